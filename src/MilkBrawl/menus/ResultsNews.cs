using MilkBrawl.History;

namespace MilkBrawl.Menus;

/// <summary>
/// The results card's own small block for what the battle brought beyond its numbers: the personal bests it
/// beat (but those the card's records line says already) and the achievements it earned, each with its badge.
/// Shown with the card, from the history's news.
/// </summary>
public sealed class ResultsNews : Component, IOnFirstFrame
{
    public ResultsCard card = null!;
    public SceneObject block = null!;
    public Label bests_text = null!;
    /// <summary>The band that makes the new bests stand out, shown when there are any.</summary>
    public SceneObject? bests_band;
    public Label earned_text = null!;
    public Panel[] badges = [];
    public Label[] marks = [];
    /// <summary>The card's rectangle and how much taller it grows to hold the block.</summary>
    public ScreenRect? card_rect;
    public float grow_by;

    /// <summary>What the card shows, once it is up.</summary>
    public BattleNews? News { get; private set; }

    public void OnFirstFrame()
    {
        // The card has taken its report in its own first frame: the news is of that battle when it is the last one kept.
        Show(card.Showing ? GameHistory.For(Runtime)?.Last : null);
    }

    /// <summary>Fills the block with a battle's news and grows the card to hold it; none hides it.</summary>
    public void Show(BattleNews? battle)
    {
        News = battle;
        // The card's own records line already says a new most kills and a new longest battle.
        var r = card.Report;
        var bests = battle?.Bests.Where(b => !(b == BestKind.MostKills && r is { NewBestKills: true } || b == BestKind.LongestSurvival && r is { NewLongest: true })).ToList() ?? [];
        bool shown = News is { } n && (bests.Count > 0 || n.Earned.Count > 0);
        block.SetActive(shown);
        if (card_rect != null && shown) card_rect.Size = new System.Numerics.Vector2(card_rect.Size.X, card_rect.Size.Y + grow_by);
        if (News is not { } news) return;
        var t = Runtime.Texts;
        bests_text.text = bests.Count == 0 ? "" : t.Format("results.news.bests", string.Join(", ",
            bests.Select(b => t[HistoryPage.BestKey(b)] + " " + BestText(t, b, news.After[b]))));
        bests_band?.SetActive(bests.Count > 0);
        earned_text.text = news.Earned.Count == 0 ? "" : t.Format("results.news.earned", string.Join(", ", news.Earned.Take(4).Select(a => t[a.NameKey]))
            + (news.Earned.Count > 4 ? " +" + (news.Earned.Count - 4).ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
        for (int i = 0; i < badges.Length; i++)
        {
            bool on = i < news.Earned.Count;
            badges[i].Object.SetActive(on);
            if (!on) continue;
            badges[i].Color = AchievementsPage.BadgeColor(news.Earned[i]);
            marks[i].text = news.Earned[i].Mark;
        }
    }

    /// <summary>A best as the card writes it: a time in the card's one form, the rest as the history page does.</summary>
    public static string BestText(StringTable texts, BestKind kind, double? value) =>
        value is not double v || kind == BestKind.Accuracy ? HistoryPage.BestText(texts, kind, value)
        : kind == BestKind.LongestSurvival ? ResultsCard.Clock(texts, (int)v) : ResultsCard.Num((int)v);
}
