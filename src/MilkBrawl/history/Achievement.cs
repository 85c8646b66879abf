/*
 * Defines the achievements as data: each pairs a target with a function that reads one number from
 * an AchievementBook. Progress and Met call that function anew and store nothing; which
 * achievements were earned is kept by the book. Build fills the shared list once, as the type
 * initializes: first the fixed entries, then one per rank tier.
 */
using MilkBrawl.Profile;

namespace MilkBrawl.History;

/// <summary>
/// One achievement: its name in the texts ("ach.ID"), its badge, and how far a player is
/// towards it: a measure of the <see cref="AchievementBook"/> against a target.
/// </summary>
public sealed record Achievement(string Id, string Mark, BadgeFamily Family, int Target, Func<AchievementBook, int> Measure)
{
    /// <summary>
    /// Clamped to 0..Target, so 130 kills against a target of 100 give 100.
    /// </summary>
    public int Progress(AchievementBook book) => Math.Min(Target, Math.Max(0, Measure(book)));

    public bool Met(AchievementBook book) => Measure(book) >= Target;

    public string NameKey => "ach." + Id;

    /// <summary>The game's achievements, in the order the page lists them.</summary>
    public static readonly IReadOnlyList<Achievement> All = Build();

    /// <summary>
    /// Null for an unknown id, which lets the book's Parse skip such entries.
    /// </summary>
    public static Achievement? Find(string id) => All.FirstOrDefault(a => a.Id == id);

    private static List<Achievement> Build()
    {
        var list = new List<Achievement>
        {
            new("first_kill", "1", BadgeFamily.Kills, 1, b => b.TotalKills),
            new("kills_100", "100", BadgeFamily.Kills, 100, b => b.TotalKills),
            new("kills_500", "500", BadgeFamily.Kills, 500, b => b.TotalKills),
            new("kills_1000", "1K", BadgeFamily.Kills, 1000, b => b.TotalKills),
            new("kills_20", "20", BadgeFamily.Kills, 20, b => b.MostKills),
            new("kills_40", "40", BadgeFamily.Kills, 40, b => b.MostKills),
            new("minute_10", "10/m", BadgeFamily.Kills, 10, b => b.BestMinuteKills),
            new("triple_blast", "x3", BadgeFamily.Feats, 3, b => b.BestBlastKills),
            new("first_win", "W", BadgeFamily.Wins, 1, b => b.Wins),
            new("wins_10", "10W", BadgeFamily.Wins, 10, b => b.Wins),
            new("no_heal_win", "+0", BadgeFamily.Wins, 1, b => b.NoHealWins),
            new("untouchable", "-5", BadgeFamily.Wins, 1, b => b.FewHitWins),
            new("head_hits", "5H", BadgeFamily.Feats, 5, b => b.MostHeadHitsInWin),
            new("sharpshooter", "60%", BadgeFamily.Feats, 1, b => b.SharpBattles),
            new("collector", "15", BadgeFamily.Feats, AchievementBook.CollectorItems, b => b.MostItems),
            new("all_characters", "7", BadgeFamily.Feats, PrefsDatabase.MAX_CHARACTER, b => System.Numerics.BitOperations.PopCount((uint)b.CharactersPlayed)),
            new("battles_10", "10", BadgeFamily.Time, 10, b => b.Battles),
            new("battles_50", "50", BadgeFamily.Time, 50, b => b.Battles),
            new("hour", "60'", BadgeFamily.Time, 60, b => b.TotalSeconds / 60),
        };
        for (int tier = 1; tier <= RankManager.MAX_RANK; tier++)
        {
            // A for loop's lambdas share its variable; without this copy they would all read its
            // final value, MAX_RANK + 1.
            int t = tier;
            // The measure is the smaller of BestRank and t: with a best rank of 3, t = 2 measures
            // 2 and is met, t = 5 measures 3 and is not. The rank text needs at least one
            // character for [..1].
            list.Add(new("tier_" + t, new RankManager().GetRankText(t)[..1], BadgeFamily.Tiers, t, b => b.BestRank >= t ? t : b.BestRank));
        }
        return list;
    }
}
