using System.Globalization;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// The character's starting hit points (from its upgrades) and its two heal items: item 1 heals at once at the
/// end of its cool-down, item 2 heals a point every tenth of a second while it cools down.
/// </summary>
public sealed class PlayerController : Component, IOnFirstFrame, IOnFrame
{
    private const int HP_PERCENT = 100;
    private static readonly Wait s_tick = Wait.Seconds(0.1f);

    public int player_hp = 100;
    public int heal_item_value01 = 60;
    public float cooltime_item01 = 5f;
    public float cooltime_item02 = 10f;
    /// <summary>Element 0: item 1's cool-down gauge; element 1: item 2's. The battle scene sets both.</summary>
    public Panel[] item_gage = Array.Empty<Panel>();
    public bool is_cooltime01;
    public bool is_cooltime02;
    public UpgradeManager upgrade_manager = new();
    public SpManager sp_manager = new();

    public void OnFirstFrame()
    {
        is_cooltime01 = false;
        is_cooltime02 = false;
        var p = PrefsDatabase.instance;
        int level = p.upgrade_character[p.select_character];
        player_hp = upgrade_manager.AdaptUpgrade01(player_hp, level);
        int percent = sp_manager.AdaptUpgrade02(HP_PERCENT, p.upgrade_sp[1]);
        player_hp = SpManager.ApplyPercent(player_hp, percent);
    }

    public void OnFrame()
    {
        if (Input.ButtonDown(Input.Fire2)) Heal01();
        if (Input.ButtonDown(Input.Fire3)) Heal02();
    }

    public void Heal01()
    {
        var p = PrefsDatabase.instance;
        if (p.item[0] < 1 || is_cooltime01) return;
        is_cooltime01 = true;
        p.item[0] -= 1;
        GameManager.instance.item_text[0].text = "x" + p.item[0].ToString(CultureInfo.InvariantCulture);
        StartRoutine(Cooltime(cooltime_item01, 0));
    }

    public void Heal02()
    {
        var p = PrefsDatabase.instance;
        if (p.item[1] < 1 || is_cooltime02) return;
        is_cooltime02 = true;
        p.item[1] -= 1;
        GameManager.instance.item_text[1].text = "x" + p.item[1].ToString(CultureInfo.InvariantCulture);
        StartRoutine(Cooltime(cooltime_item02, 1));
    }

    /// <summary>One cool-down: the gauge drains from full in steps of 0.1 s; item 2 heals on every step.</summary>
    public IEnumerator<Wait?> Cooltime(float cool, int item_num)
    {
        float cooltime_count = 1f;
        yield return s_tick;
        while (true)
        {
            cooltime_count += -0.1f / cool;
            item_gage[item_num].FillAmount = cooltime_count;
            if (item_num == 1) GameManager.instance.Heal(1, item_num);
            if (cooltime_count > 0f) yield return s_tick;
            else break;
        }
        if (item_num == 0)
        {
            GameManager.instance.Heal(heal_item_value01, item_num);
            is_cooltime01 = false;
        }
        else is_cooltime02 = false;
    }
}
