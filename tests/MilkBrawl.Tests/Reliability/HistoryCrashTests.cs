using System.Globalization;
using MilkBrawl.DevTools;
using MilkBrawl.History;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// The real program adding battles to its history as fast as it can, killed outright at random moments: every
/// time, what is left on disk must be a whole history of the battles it had written, with no damaged line.
/// MILKBRAWL_HISTORY_KILLS sets the number of kills (default 30), MILKBRAWL_CRASH_SEED replays a run.
/// </summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class HistoryCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("mb-history-crash");

    public void Dispose() => _dir.Dispose();

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killing_the_game_while_it_writes_its_history_leaves_a_whole_history_it_had_written()
    {
        int kills = RunSize.From("MILKBRAWL_HISTORY_KILLS", 30);
        int seed = RunSize.From("MILKBRAWL_CRASH_SEED", Environment.TickCount);
        output.WriteLine($"kills={kills} seed={seed}");
        var random = new Random(seed);
        int onDisk = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            using var child = GameProcess.Start("--headless", "--verbose", "--scene", DevScenes.HistoryStress, "--seconds", "1000000",
                "--data-dir", _dir, "--seed", kill.ToString(CultureInfo.InvariantCulture));
            Assert.True(child.WaitForLine(l => l.StartsWith(HistoryStress.CommittedPrefix, StringComparison.Ordinal), Patience),
                $"kill {kill}: the game never wrote a battle; it said:\n{child.Transcript}");
            Thread.Sleep(random.Next(0, 60));
            child.Kill();

            int? start = null, committed = null;
            foreach (var l in child.Lines)
            {
                if (l.StartsWith(HistoryStress.StartPrefix, StringComparison.Ordinal)) start = int.Parse(l.AsSpan(HistoryStress.StartPrefix.Length), CultureInfo.InvariantCulture);
                else if (l.StartsWith(HistoryStress.CommittedPrefix, StringComparison.Ordinal)) committed = int.Parse(l.AsSpan(HistoryStress.CommittedPrefix.Length), CultureInfo.InvariantCulture);
            }
            Assert.Equal(onDisk, start);
            using var log = DevLog.StartCapture();
            var h = BattleHistory.Load(_dir);
            Assert.Equal(0, h.DamagedLines);
            int found = h.Entries.Count == 0 ? 0 : h.Entries[^1].Report.Kills;
            // The last battle it said it wrote is there, or the one after it, whose write may have finished just before the kill.
            Assert.True(found == committed || found == committed + 1, $"kill {kill}: battle {found} on disk, but {committed} had been written");
            // Whole and in order: the newest 500 battles up to the last one, none missing.
            Assert.Equal(Enumerable.Range(Math.Max(1, found - BattleHistory.Keep + 1), Math.Min(found, BattleHistory.Keep)), h.Entries.Select(e => e.Report.Kills));
            onDisk = found;
        }
        Assert.Empty(Directory.GetFiles(_dir, "history.damaged-*"));
        output.WriteLine($"{kills} kills survived; {onDisk} battles were written in all");
    }
}
