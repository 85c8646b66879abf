/*
 * Builds battle reports and history entries from a few numbers, with defaults for the rest, so a
 * test states only what it checks.
 */
using MilkBrawl.Battle;
using MilkBrawl.History;

namespace MilkBrawl.Tests.History;

/// <summary>Small hand-made reports and history entries for the history's tests.</summary>
internal static class HistoryFixtures
{
    public static readonly DateTime Start = new(2026, 12, 1, 18, 0, 0, DateTimeKind.Utc);

    public static BattleReport Report(int kills, double seconds = 300, string result = "cleared", int rankAfter = 0, int character = 0,
        int[]? fired = null, int[]? landed = null, int[]? zones = null, int rankBefore = -1)
    {
        var r = new BattleReport { Scene = "Game", Result = result, Kills = kills, DurationSeconds = seconds, RankAfter = rankAfter, Character = character };
        // Left at its negative default, the rank before equals the rank after: rankAfter 3 alone
        // gives 3 and 3.
        r.RankBefore = rankBefore < 0 ? rankAfter : rankBefore;
        (fired ?? []).CopyTo(r.PlayerShotsFired, 0);
        (landed ?? []).CopyTo(r.PlayerShotsLanded, 0);
        (zones ?? []).CopyTo(r.HitsByZone, 0);
        return r;
    }

    /// <summary>
    /// Entries start ten minutes apart: n = 2 gets the times 18:20 and 18:25.
    /// </summary>
    public static HistoryEntry Entry(int n, BattleReport? report = null) =>
        new(Start.AddMinutes(10 * n), Start.AddMinutes(10 * n + 5), report ?? Report(kills: n));
}
