using MilkBrawl.History;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.History.HistoryFixtures;

namespace MilkBrawl.Tests.History;

/// <summary>What the history page draws, from a few fixture reports worked out by hand.</summary>
[Covers("history", "battle")]
public sealed class HistoryChartTests
{
    // Oldest first.
    private static readonly MilkBrawl.Battle.BattleReport[] Four =
    [
        Report(kills: 12, seconds: 300, result: "cleared", rankAfter: 0, fired: [40, 10], landed: [20, 5], zones: [2, 4]),
        Report(kills: 23, seconds: 150, result: "died", rankBefore: 0, rankAfter: 1, fired: [60], landed: [45], zones: [1, 2, 3, 0, 4]),
        Report(kills: 7, seconds: 75, result: "left", rankAfter: 1, zones: [0, 0, 0, 2]),
        Report(kills: 0, seconds: 30, result: "died", rankBefore: 1, rankAfter: 3),
    ];

    [Fact]
    public void Bars_line_wins_and_rank_steps_come_from_the_reports()
    {
        var c = HistoryChart.From(Four);
        Assert.Equal(4, c.Count);
        // The most kills, 23, rounds up to a scale of 25: 12/25, 23/25, 7/25, 0.
        Assert.Equal(25, c.KillScale);
        Assert.Equal([0.48, 0.92, 0.28, 0.0], c.KillShares.Select(s => Math.Round(s, 6)));
        // Survival on the five-minute scale: 300, 150, 75 and 30 seconds.
        Assert.Equal([1.0, 0.5, 0.25, 0.1], c.SurvivalShares.Select(s => Math.Round(s, 6)));
        Assert.Equal([true, false, false, false], c.Won);
        // Rank after each: 0, 1, 1, 3; it rises after the first battle and after the third.
        Assert.Equal([0, 1, 1, 3], c.RankAfter);
        Assert.Equal([(1, 0, 1), (3, 1, 3)], c.RankRisers());
    }

    [Fact]
    public void Accuracy_by_weapon_and_hits_by_zone_add_up_the_battles_shown()
    {
        var c = HistoryChart.From(Four);
        // Milk (20 + 45) of (40 + 60), banana 5 of 10; weapons never thrown have none.
        Assert.Equal([0.65, 0.5, null, null, null], c.Accuracy.Select(a => a is double v ? Math.Round(v, 6) : (double?)null));
        Assert.Equal([100, 10, 0, 0, 0], c.Thrown);
        // Head 2 + 1, body 4 + 2, arm 3, leg 2, skill 4: the body's 6 is the full bar.
        Assert.Equal([3, 6, 3, 2, 4], c.ZoneHits);
        Assert.Equal([0.5, 1.0, 0.5, 0.333333, 0.666667], c.ZoneShares.Select(s => Math.Round(s, 6)));
    }

    [Theory]
    [InlineData(0, 0, 5)]       // no battles: an empty chart on the smallest scale
    [InlineData(35, 30, 35)]    // only the last 30 (kills 6 to 35), on a scale of 35
    public void The_chart_shows_the_last_thirty_battles(int battles, int shown, int scale)
    {
        var reports = Enumerable.Range(1, battles).Select(i => Report(kills: i)).ToArray();
        var c = HistoryChart.From(reports);
        Assert.Equal((shown, scale), (c.Count, c.KillScale));
        if (shown > 0) Assert.Equal((battles - shown + 1, battles), (c.Kills[0], c.Kills[^1]));
    }

    [Fact]
    public void Personal_bests_come_from_the_battles_and_a_battle_beats_only_bests_already_held()
    {
        var bests = PersonalBests.Of(Four);
        Assert.Equal(23, bests[BestKind.MostKills]);
        Assert.Equal(300, bests[BestKind.LongestSurvival]);
        // Accuracy counts battles of 10 throws or more: 25 of 50 and 45 of 60.
        Assert.Equal(0.75, bests[BestKind.Accuracy]);
        // Only the first battle was won, taking 6 hits.
        Assert.Equal(6, bests[BestKind.FewestHitsInWin]);

        var better = Report(kills: 30, seconds: 100, result: "cleared", fired: [10], landed: [9], zones: [1]);
        Assert.Equal([BestKind.MostKills, BestKind.Accuracy, BestKind.FewestHitsInWin], bests.BeatenBy(better));
        // A shot that met two enemies lands twice in the report; accuracy counts it once: never above 100 %.
        var twice = Report(kills: 1, fired: [10, 2], landed: [14, 1]);
        Assert.Equal(11 / 12.0, PersonalBests.ValueOf(twice, BestKind.Accuracy));
        // A first battle beats nothing: there was no best to beat.
        Assert.Empty(PersonalBests.Of([]).BeatenBy(better));
    }
}
