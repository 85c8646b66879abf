using System.Globalization;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The shop's upgrade screen (one character's stats and its next upgrade, bought with gold), the SP screen
/// (three global upgrades bought with SP) and the SP and record reset popups. Every change is saved at once.
/// </summary>
public sealed class ShopItemInfo : Component, IOnFirstFrame
{
    public const string NotOwnedLog = "보유한 캐릭터가 아님";
    public const string NoGoldLog = "업그레이드 - 돈없음";
    public const string NoSpLog = "업그레이드 - SP 없음";
    public const string MaxText = "MAX";
    public const string LevelPrefix = "Lv.";
    public const int SP_RESET_PRICE = 1000000;
    public const int RECORD_RESET_PRICE = 2000000;

    /// <summary>The upgrade screen.</summary>
    public SceneObject info_popup = null!;
    /// <summary>0 the SP reset popup, 1 the record reset popup.</summary>
    public SceneObject[] reset_popup = new SceneObject[2];
    /// <summary>The record reset popup's question whether the battle history goes too.</summary>
    public HistoryResetChoice? history_choice;
    /// <summary>Bars: hit points, jump power, run speed, banana damage.</summary>
    public Panel[] State_Gage = new Panel[4];
    public Label[] State_text = new Label[4];
    public Label button_text = null!;
    public Label upgrade_level_text = null!;
    public Label[] sp_text = new Label[3];
    public Label[] sp_button_text = new Label[3];
    public Label[] sp_level_text = new Label[3];
    /// <summary>The character portraits, by character index.</summary>
    public MenuPicture[] upgrade_img_list = new MenuPicture[7];
    public Panel upgrade_img = null!;
    /// <summary>The seven character templates, named "Character01" … "Character07".</summary>
    public SceneObject[] character_list = Array.Empty<SceneObject>();
    public UpgradeManager upgrade_manager = new();
    public SpManager sp_manager = new();
    /// <summary>The character key of the button that opened the upgrade screen.</summary>
    public string upgrade_tag = "";
    /// <summary>The template of the character the upgrade screen describes.</summary>
    public SceneObject? select_character;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void OnFirstFrame()
    {
        for (int n = 0; n < sp_button_text.Length; n++) PrintSPInfo(n);
    }

    // ---- upgrade screen ---------------------------------------------------------------------------

    /// <summary>Bound to each character's upgrade button, which carries the character key as its tag.</summary>
    public void OpenButton()
    {
        info_popup.SetActive(true);
        upgrade_tag = PressedControl.TagOf(this) ?? "";
        PrintUpgradeInfo(upgrade_tag);
    }

    public void CloseButton() => info_popup.SetActive(false);

    /// <summary>Refreshes the upgrade screen for a character key such as "Character03".</summary>
    public void PrintUpgradeInfo(string tag)
    {
        foreach (var template in character_list)
        {
            if (template.Name != tag) continue;
            select_character = template;
            break;
        }

        // The portrait number sits at positions 9 and 10 of the key: the "03" of "Character03".
        if (tag.Length >= 11
            && int.TryParse(tag.AsSpan(9, 2), NumberStyles.None, Inv, out int k)
            && k >= 1 && k <= upgrade_img_list.Length)
            upgrade_img_list[k - 1].ShowOn(upgrade_img);

        var p = PrefsDatabase.instance;
        int level = p.LoadDataTypeInt(PrefKeys.UpgradePrefix + tag);
        upgrade_level_text.text = LevelPrefix + level.ToString(Inv);

        int price = upgrade_manager.getNeedGold(level);
        button_text.text = price == -1 ? MaxText : "Level Up ! (" + Utils.GoldText(price) + ")";

        if (select_character == null) return;
        var stats = CharacterBaseStats.Of(select_character);
        int hp = upgrade_manager.AdaptUpgrade01(stats.player_hp, level);
        float jump = upgrade_manager.AdaptUpgrade02(stats.jump_power, level);
        float run = upgrade_manager.AdaptUpgrade03(stats.run_speed, level);
        int banana = upgrade_manager.AdaptUpgrade04(BaseBananaDamage(select_character.Name), level);

        State_text[0].text = hp.ToString(Inv);
        State_text[1].text = StatText(jump);
        State_text[2].text = StatText(run);
        State_text[3].text = banana.ToString(Inv);
        State_Gage[0].FillAmount = hp / (float)UpgradeManager.MAX_STAT01;
        State_Gage[1].FillAmount = jump / UpgradeManager.MAX_STAT02;
        State_Gage[2].FillAmount = run / UpgradeManager.MAX_STAT03;
        State_Gage[3].FillAmount = banana / (float)UpgradeManager.MAX_STAT04;
    }

    // At most two decimals, as the record page's ratios, the halves going to the even neighbour as the rules round:
    // 5.6375 reads 5.64, 5.125 reads 5.12, and 17.5 and 6.15 stay as they are. The float goes through its shortest
    // decimal first, so 6 x 1.025 (6.1499996 as a float) is 6.15 and 9.225 is a half, not a hair below one.
    private static string StatText(float value) =>
        Math.Round((decimal)value, 2, MidpointRounding.ToEven).ToString("0.##", Inv);

    /// <summary>The banana damage each character's grenade starts from, by template name.</summary>
    public static int BaseBananaDamage(string characterKey) => characterKey switch
    {
        "Character03" => 45,
        "Character04" or "Character05" => 200,
        "Character07" => 250,
        _ => 100,
    };

    /// <summary>Buys the next upgrade level of the character on the upgrade screen.</summary>
    public void UpgradeButton()
    {
        var p = PrefsDatabase.instance;
        if (PressedControl.TryLastTwoDigits(upgrade_tag, out int n))
        {
            int i = n - 1;
            if (i < 0 || i >= p.character.Length) return;
            if (p.character[i] == 0)
            {
                DevLog.Write(NotOwnedLog);
                RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.BuyFirst);
                return;
            }
            int price = upgrade_manager.getNeedGold(p.upgrade_character[i]);
            if (price == -1) return;
            if (p.gold < price)
            {
                DevLog.Write(NoGoldLog);
                RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.NotEnoughGold);
                return;
            }
            p.gold -= price;
            p.upgrade_character[i] += 1;
        }
        p.SaveAllDataTypeInt();
        PrintUpgradeInfo(upgrade_tag);
    }

    // ---- SP screen --------------------------------------------------------------------------------

    /// <summary>Refreshes the three effect labels and the level and price of SP upgrade n (0 to 2).</summary>
    public void PrintSPInfo(int n)
    {
        var p = PrefsDatabase.instance;
        sp_text[0].text = "Attack (+" + sp_manager.AdaptUpgrade01(p.upgrade_sp[0]).ToString(Inv) + ")";
        sp_text[1].text = "HP (+" + sp_manager.AdaptUpgrade02(p.upgrade_sp[1]).ToString(Inv) + "%)";
        sp_text[2].text = "Gold (+" + sp_manager.AdaptUpgrade03(p.upgrade_sp[2]).ToString(Inv) + "%)";

        int level = p.LoadDataTypeInt(PrefKeys.UpgradeSp(n));
        sp_level_text[n].text = LevelPrefix + level.ToString(Inv);
        int price = sp_manager.getNeedGold(level);
        sp_button_text[n].text = price == -1 ? MaxText : price.ToString(Inv) + " SP";
    }

    /// <summary>Bound to the three SP upgrade buttons, whose tags end in "01", "02", "03".</summary>
    public void SpUpgradeButton()
    {
        if (!PressedControl.TryLastTwoDigits(PressedControl.TagOf(this), out int n)) return;
        var p = PrefsDatabase.instance;
        int i = n - 1;
        if (i < 0 || i >= p.upgrade_sp.Length) return;
        int price = sp_manager.getNeedGold(p.upgrade_sp[i]);
        if (price == -1) return;
        if (p.sp < price)
        {
            DevLog.Write(NoSpLog);
            RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.NotEnoughSp);
            return;
        }
        p.sp -= price;
        p.upgrade_sp[i] += 1;
        p.SaveAllDataTypeInt();
        PrintSPInfo(i);
    }

    // ---- reset popups -----------------------------------------------------------------------------

    public void OpenSpPopup() => reset_popup[0].SetActive(true);
    public void CloseSpPopup() => reset_popup[0].SetActive(false);
    public void OpenRecordPopup() => reset_popup[1].SetActive(true);
    public void CloseRecordPopup() => reset_popup[1].SetActive(false);

    /// <summary>Refunds every SP spent on the three upgrades, for a fee in gold.</summary>
    public void SpResetButton()
    {
        var p = PrefsDatabase.instance;
        if (p.gold < SP_RESET_PRICE)
        {
            RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.NotEnoughGold);
            return;
        }
        p.gold -= SP_RESET_PRICE;
        // Each level cost one SP, so the levels are what was spent.
        p.sp = Counter.Raise(p.sp, p.upgrade_sp[0] + p.upgrade_sp[1] + p.upgrade_sp[2]);
        Array.Clear(p.upgrade_sp);
        p.SaveAllDataTypeInt();
        for (int n = 0; n < 3; n++) PrintSPInfo(n);
        reset_popup[0].SetActive(false);
    }

    /// <summary>Clears the battle records and the rank, for a fee in gold.</summary>
    public void RecordResetButton()
    {
        var p = PrefsDatabase.instance;
        if (p.gold < RECORD_RESET_PRICE)
        {
            RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.NotEnoughGold);
            return;
        }
        p.gold -= RECORD_RESET_PRICE;
        p.ResetData();
        history_choice?.Apply();
        reset_popup[1].SetActive(false);
    }
}
