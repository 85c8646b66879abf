using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>
/// What the history page draws, computed from the reports alone: for the last battles (oldest on the left) the kills
/// as bars on a scale rounded up to a multiple of five, the time survived as a line on the five-minute scale, which
/// were won, the rank after each as a step line, and over the same battles the accuracy of each weapon and the hits
/// taken on each zone. Shares are 0 to 1 of the chart's height or length.
/// </summary>
public sealed class HistoryChart
{
    public const int Shown = 30;
    /// <summary>The survival line's full height: a battle's whole five minutes.</summary>
    public const double FullBattleSeconds = 300;

    public int Count { get; private init; }
    /// <summary>The kills the bars' full height stands for.</summary>
    public int KillScale { get; private init; }
    public int[] Kills { get; private init; } = [];
    public double[] KillShares { get; private init; } = [];
    public double[] SurvivalShares { get; private init; } = [];
    public bool[] Won { get; private init; } = [];
    /// <summary>The rank after each battle shown.</summary>
    public int[] RankAfter { get; private init; } = [];
    /// <summary>Landed over thrown per weapon (<see cref="BattleReport.PlayerWeapons"/>); null for a weapon never thrown.</summary>
    public double?[] Accuracy { get; private init; } = [];
    public int[] Thrown { get; private init; } = [];
    /// <summary>Hits taken per zone (<see cref="BattleReport.Zones"/>) and as shares of the most taken on one zone.</summary>
    public int[] ZoneHits { get; private init; } = [];
    public double[] ZoneShares { get; private init; } = [];

    public static HistoryChart From(IReadOnlyList<BattleReport> battles, int shown = Shown)
    {
        var last = battles.Skip(Math.Max(0, battles.Count - shown)).ToArray();
        int n = last.Length;
        int maxKills = n == 0 ? 0 : last.Max(r => r.Kills);
        int scale = Math.Max(5, (maxKills + 4) / 5 * 5);
        var thrown = new int[BattleReport.PlayerWeapons.Length];
        var landed = new int[thrown.Length];
        var zones = new int[BattleReport.Zones.Length];
        foreach (var r in last)
        {
            for (int w = 0; w < thrown.Length; w++) { thrown[w] += r.PlayerShotsFired[w]; landed[w] += r.PlayerShotsLanded[w]; }
            for (int z = 0; z < zones.Length; z++) zones[z] += r.HitsByZone[z];
        }
        int maxZone = zones.Length == 0 ? 0 : zones.Max();
        return new HistoryChart
        {
            Count = n,
            KillScale = scale,
            Kills = last.Select(r => r.Kills).ToArray(),
            KillShares = last.Select(r => (double)r.Kills / scale).ToArray(),
            SurvivalShares = last.Select(r => Math.Clamp(r.DurationSeconds / FullBattleSeconds, 0, 1)).ToArray(),
            Won = last.Select(r => r.Result == "cleared").ToArray(),
            RankAfter = last.Select(r => r.RankAfter).ToArray(),
            Thrown = thrown,
            Accuracy = thrown.Select((t, w) => t == 0 ? (double?)null : Math.Min(1.0, (double)landed[w] / t)).ToArray(),
            ZoneHits = zones,
            ZoneShares = zones.Select(z => maxZone == 0 ? 0 : (double)z / maxZone).ToArray(),
        };
    }

    /// <summary>
    /// The rank's step line: battle i holds a level piece from i to i + 1 (in battles along the chart) at the rank it
    /// ended with, and where the next battle ended with another rank a riser joins the two at i + 1.
    /// </summary>
    public IEnumerable<(int At, int From, int To)> RankRisers()
    {
        for (int i = 0; i + 1 < Count; i++)
            if (RankAfter[i] != RankAfter[i + 1]) yield return (i + 1, RankAfter[i], RankAfter[i + 1]);
    }
}
