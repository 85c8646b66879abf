using System.Globalization;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The main menu's rank and record pages: filled once from the profile before the first frame, and switched
/// by the tab pair. A change made elsewhere while the menu is open shows the next time the menu is entered.
/// </summary>
public sealed class MainManager : Component, IOnFirstFrame
{
    public Panel rank_image = null!;
    public Label rank_text = null!;
    /// <summary>The emblem of each tier, 0 to 5.</summary>
    public MenuPicture[] rank_sprites = Array.Empty<MenuPicture>();
    /// <summary>Progress bars: kills, kill/death ratio, kills per minute.</summary>
    public Panel[] rank_detail_image = new Panel[3];
    public Label[] rank_detail_text = new Label[3];
    /// <summary>0 the rank page, 1 the record page, 2 the history page, 3 the achievements page.</summary>
    public SceneObject[] content = new SceneObject[2];
    /// <summary>The tab buttons "Category01" to "Category04".</summary>
    public SceneObject[] category = new SceneObject[2];
    public MenuPicture sprite_active;
    public MenuPicture sprite_inactive;
    public Label total_kill_text = null!;
    public Label total_death_text = null!;
    public Label KD_text = null!;
    public Label most_kill_text = null!;
    public Label KPM_text = null!;
    public Label total_time_text = null!;
    public Label aver_time_text = null!;
    public Label most_time_text = null!;
    public RankManager rank_manager = new();

    private const string Max = " / MAX";
    private const string Of = " / ";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void OnFirstFrame()
    {
        RankPage();
        DetailPage();
    }

    /// <summary>Bound to both tab buttons.</summary>
    public void CategoryClick() =>
        CategoryTabs.Switch(PressedControl.NameOf(this), content, category, sprite_active, sprite_inactive);

    // The ratio and the pace are the ones the rank itself is computed from: no deaths gives a ratio of 0,
    // and the pace counts whole minutes only.
    private static float Ratio(PrefsDatabase p) => Utils.DevideZero(p.total_kill, p.total_death);

    private static float Pace(PrefsDatabase p) => Utils.DevideZero(p.total_kill, p.total_time / 60);

    private void RankPage()
    {
        var p = PrefsDatabase.instance;
        int r = p.rank;
        if (r >= 0 && r < rank_sprites.Length) rank_sprites[r].ShowOn(rank_image);
        rank_text.text = rank_manager.GetRankText(r);

        int needKill = rank_manager.GetNeedKill(r);
        if (needKill == -1)
            Row(0, 1f, p.total_kill.ToString(Inv) + Max);
        else
            Row(0, (float)p.total_kill / needKill, p.total_kill.ToString(Inv) + Of + needKill.ToString(Inv));

        float ratio = Ratio(p);
        float needKd = rank_manager.GetNeedKD(r);
        if (needKd == -1f)
            Row(1, 1f, N2(ratio) + Max);
        else
            Row(1, ratio / needKd, N2(ratio) + Of + N2(needKd));

        float pace = Pace(p);
        float needKpm = rank_manager.GetNeedKPM(r);
        if (needKpm == -1f)
            Row(2, 1f, N2(pace) + Max);
        else
            Row(2, pace / needKpm, N2(pace) + Of + N2(needKpm));
    }

    private void Row(int i, float fill, string text)
    {
        rank_detail_image[i].FillAmount = fill;
        rank_detail_text[i].text = text;
    }

    private void DetailPage()
    {
        var p = PrefsDatabase.instance;
        total_kill_text.text = p.total_kill.ToString(Inv);
        total_death_text.text = p.total_death.ToString(Inv);
        most_kill_text.text = p.most_kill.ToString(Inv);
        KD_text.text = N2(Ratio(p));
        total_time_text.text = Utils.GetDetailTime(p.total_time);
        most_time_text.text = Utils.GetDetailTime(p.most_time);
        // Averaged over deaths: a battle won on time adds to the time but not to the count.
        aver_time_text.text = Utils.GetDetailTime((int)Utils.DevideZero(p.total_time, p.total_death));
        KPM_text.text = N2(Pace(p));
    }

    private static string N2(float value) => value.ToString("N2", Inv);
}
