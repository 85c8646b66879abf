using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The card "Main" shows over its page after a battle, from the battle's report: the result, the time survived,
/// kills, the experience, gold and SP earned (counting up), the level and rank before and after with the tier's
/// emblem, and the new records. A won battle's card looks like a win (its own paper and title colours, a medal, the
/// character's portrait; the host bursts confetti over it); a lost one (died or left) is cooler and says what to try
/// next, one <see cref="LossHint"/> from the report. A click, Enter, Escape or the gamepad's A closes it. Practice
/// games keep their own result screens and bring no card.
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

    /// <summary>The card itself, its paper and the result's colour after a win and after a loss.</summary>
    public Panel? card_panel;
    public Color win_paper, loss_paper, win_ink, loss_ink;
    /// <summary>Shown after a win only: the medal and the character's portrait (its picture from <see cref="portrait_for"/>).</summary>
    public SceneObject? win_only;
    public Panel? portrait;
    public Func<int, MenuPicture?>? portrait_for;
    /// <summary>Shown after a loss only: the caption and line of what to try next.</summary>
    public SceneObject? hint_block;
    public Label? hint_text;
    /// <summary>The row of new records on its band (shown when there are any), and the news block under it.</summary>
    public SceneObject? records_row;
    public SceneObject? news_block;
    /// <summary>
    /// Under the figures, from <see cref="lower_top"/> down: the hint, the records, then the news, each only when it
    /// shows, the card's height following (<see cref="below_news"/> more for the close button).
    /// </summary>
    public float lower_top, hint_height, records_height, below_news;

    /// <summary>Whether the card up is a won battle's.</summary>
    public bool Won => Report?.Result == "cleared";

    /// <summary>What the lost battle's card says to try next; null on a win or with no card.</summary>
    public LossHint? Hint { get; private set; }

    /// <summary>Real seconds since the card opened (the host's confetti runs on it).</summary>
    public double ShownFor => Report == null ? 0 : Time.RealNow - _shownAt;

    private double _shownAt;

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
        _shownAt = Time.RealNow;
        var texts = Runtime.Texts;
        result_text.text = texts[report.Result switch { "cleared" => "results.cleared", "died" => "results.died", _ => "results.left" }];
        ShowLook(report, texts);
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
        Stack(news.Count > 0);
        ShowCounts(0f);
        popup.SetActive(true);
    }

    public void OnFrame()
    {
        if (Report == null || !popup.ActiveSelf || _counted >= 1f) return;
        _counted = MathF.Min(1f, _counted + Time.UnscaledDelta / COUNT_SECONDS);
        ShowCounts(_counted);
    }

    /// <summary>The win's or the loss's look: paper, result colour, what only one of them shows, and the hint.</summary>
    private void ShowLook(BattleReport report, StringTable texts)
    {
        bool won = report.Result == "cleared";
        if (card_panel != null) card_panel.Color = won ? win_paper : loss_paper;
        result_text.Color = won ? win_ink : loss_ink;
        win_only?.SetActive(won);
        if (won && portrait != null)
        {
            var picture = portrait_for?.Invoke(report.Character);
            portrait.Object.SetActive(picture != null);
            picture?.ShowOn(portrait);
        }
        Hint = won ? null : LossHint.For(report, texts);
        hint_block?.SetActive(Hint != null);
        if (hint_text != null) hint_text.text = Hint?.Text(texts) ?? "";
    }

    /// <summary>Puts what shows under the figures one under the other, with no gap for what does not, and sizes the card.</summary>
    private void Stack(bool records)
    {
        records_row?.SetActive(records);
        if (records_row == null || card_panel?.Rect is not { } card) return;
        float y = lower_top;
        if (Hint != null && hint_block != null)
        {
            Place(hint_block, y);
            y += hint_height;
        }
        if (records)
        {
            Place(records_row, y);
            y += records_height;
        }
        if (news_block != null) Place(news_block, y);
        card.Size = new System.Numerics.Vector2(card.Size.X, y + below_news);
    }

    private static void Place(SceneObject o, float top)
    {
        if (o.Get<ScreenRect>() is { } r) r.Position = new System.Numerics.Vector2(r.Position.X, -top);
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
    public static string Num(int v) => v == 0 ? "0" : Utils.GetThousandCommaText(v);

    /// <summary>A battle's length in the one form the card uses, the battle clock's: "4m 07s", "4분 07초".</summary>
    public static string Clock(StringTable texts, int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + texts["hud.minute_unit"] + (seconds % 60).ToString("D2", CultureInfo.InvariantCulture) + texts["hud.second_unit"];
}
