using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The card "Main" shows over its page after a battle, from the battle's report: the result, the time survived,
/// kills, the experience, gold and SP earned (counting up), the level and rank before and after with the tier's
/// emblem, and the new records. A click, Enter, Escape or the gamepad's A closes it. Practice games keep their own
/// result screens and bring no card.
/// </summary>
public sealed class ResultsCard : Component, IOnFirstFrame, IOnFrame
{
    public const float COUNT_SECONDS = 1.2f;

    public SceneObject popup = null!;
    public Label result_text = null!;
    public Label time_text = null!;
    public Label kill_text = null!;
    public Label exp_text = null!;
    public Label gold_text = null!;
    public Label sp_text = null!;
    public Label level_text = null!;
    public Label rank_text = null!;
    public Panel? rank_emblem;
    public Label records_text = null!;
    /// <summary>The emblem colour of each tier, Bronze to Master.</summary>
    public Color[] tier_colors = Array.Empty<Color>();

    /// <summary>The report on the card, while it is up.</summary>
    public BattleReport? Report { get; private set; }

    private float _counted;
    private readonly RankManager _ranks = new();

    public bool Showing => popup.ActiveSelf;

    public void OnFirstFrame()
    {
        var report = BattleReporter.For(Runtime)?.TakeUnshown();
        if (report == null)
        {
            popup.SetActive(false);
            return;
        }
        Show(report);
    }

    public void Show(BattleReport report)
    {
        Report = report;
        _counted = 0f;
        var texts = Runtime.Texts;
        result_text.text = texts[report.Result switch { "cleared" => "results.cleared", "died" => "results.died", _ => "results.left" }];
        int seconds = (int)report.DurationSeconds;
        time_text.text = texts.Format("results.time", Clock(texts, seconds));
        kill_text.text = texts.Format("results.kills", Num(report.Kills));
        level_text.text = texts.Format("results.level", Num(report.LevelBefore), Num(report.LevelAfter));
        rank_text.text = texts.Format("results.rank", _ranks.GetRankText(report.RankBefore), _ranks.GetRankText(report.RankAfter));
        if (rank_emblem != null && report.RankAfter >= 0 && report.RankAfter < tier_colors.Length) rank_emblem.Color = tier_colors[report.RankAfter];
        var news = new List<string>();
        if (report.NewBestKills) news.Add(texts.Format("results.new_kills", Num(report.BestKillsAfter)));
        if (report.NewLongest) news.Add(texts.Format("results.new_time", Clock(texts, report.LongestAfter)));
        records_text.text = string.Join("   ", news);
        ShowCounts(0f);
        popup.SetActive(true);
    }

    public void OnFrame()
    {
        if (Report == null || !popup.ActiveSelf || _counted >= 1f) return;
        _counted = MathF.Min(1f, _counted + Time.UnscaledDelta / COUNT_SECONDS);
        ShowCounts(_counted);
    }

    private void ShowCounts(float share)
    {
        var r = Report!;
        var texts = Runtime.Texts;
        // Eased so the numbers slow down as they arrive.
        float k = 1f - (1f - share) * (1f - share);
        exp_text.text = texts.Format("results.exp", Num((int)MathF.Round(r.ExpGained * k)));
        gold_text.text = texts.Format("results.gold", Utils.GoldText((int)MathF.Round(r.GoldGained * k)));
        sp_text.text = texts.Format("results.sp", Num((int)MathF.Round(r.SpGained * k)));
    }

    /// <summary>Bound to the card's close button and to the dimmed screen around it.</summary>
    public void Close()
    {
        popup.SetActive(false);
        Report = null;
    }

    // Thousands separated, as the game shows money; zero is "0", not the rules' empty text.
    private static string Num(int v) => v == 0 ? "0" : Utils.GetThousandCommaText(v);

    /// <summary>A battle's length in the one form the card uses, the battle clock's: "4m 07s", "4분 07초".</summary>
    private static string Clock(StringTable texts, int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + texts["hud.minute_unit"] + (seconds % 60).ToString("D2", CultureInfo.InvariantCulture) + texts["hud.second_unit"];
}
