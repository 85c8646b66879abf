using MilkBrawl.History;

namespace MilkBrawl.Menus;

/// <summary>
/// The results card's own small block for what the battle brought beyond its numbers: the personal bests it
/// beat and the achievements it earned, each with its badge. Shown with the card, from the history's news.
/// </summary>
public sealed class ResultsNews : Component, IOnFirstFrame
{
    public ResultsCard card = null!;
    public SceneObject block = null!;
    public Label bests_text = null!;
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
        News = card.Showing ? GameHistory.For(Runtime)?.Last : null;
        bool shown = News is { } n && (n.Bests.Count > 0 || n.Earned.Count > 0);
        block.SetActive(shown);
        if (card_rect != null && shown) card_rect.Size = new System.Numerics.Vector2(card_rect.Size.X, card_rect.Size.Y + grow_by);
        if (News is not { } news) return;
        var t = Runtime.Texts;
        bests_text.text = news.Bests.Count == 0 ? "" : t.Format("results.news.bests", string.Join(", ",
            news.Bests.Select(b => t[HistoryPage.BestKey(b)] + " " + HistoryPage.BestText(t, b, news.After[b]))));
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
}
