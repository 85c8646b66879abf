using System.Diagnostics;
using System.Globalization;
using MilkBrawl.DevTools;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// The real program saving its profile as fast as it can, killed outright at random moments: every time,
/// what is left on disk must be one whole profile that the program had committed.
/// MILKBRAWL_CRASH_KILLS sets the number of kills (default 200), MILKBRAWL_CRASH_SEED replays a run.
/// </summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class CrashConsistencyTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("mb-crash");

    public void Dispose() => _dir.Dispose();

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killing_the_game_while_it_saves_leaves_a_whole_committed_profile()
    {
        int kills = RunSize.From("MILKBRAWL_CRASH_KILLS", 200);
        int seed = RunSize.From("MILKBRAWL_CRASH_SEED", Environment.TickCount);
        output.WriteLine($"kills={kills} seed={seed} (MILKBRAWL_CRASH_SEED={seed} replays the same kill moments)");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();

        int? onDisk = null;       // the state last found on disk; none before the first save
        int tmpLeft = 0, duringStart = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            using var child = GameProcess.Start("--headless", "--verbose", "--scene", DevScenes.SaveStress, "--seconds", "1000000",
                "--data-dir", _dir, "--seed", kill.ToString(CultureInfo.InvariantCulture));
            // Mostly while saving, sometimes anywhere in start-up (loading, the first save).
            if (random.Next(4) == 0)
            {
                duringStart++;
                Thread.Sleep(random.Next(0, 300));
            }
            else
            {
                Assert.True(child.WaitForLine(l => l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal), Patience),
                    $"kill {kill}: the game never committed a state; it said:\n{child.Transcript}");
                Thread.Sleep(random.Next(0, 40));
            }
            child.Kill();
            if (File.Exists(Path.Combine(_dir, FilePreferenceStore.FileName + ".tmp"))) tmpLeft++;

            var (start, committed) = Said(child.Said);
            if (start != null)
                Assert.True(start == (onDisk ?? 1000), $"kill {kill}: the game started after state {start}, but state {onDisk} was on disk");
            // The last state it said it committed is on disk, or the one after it, whose commit may have
            // finished just before the kill; before its first commit, what was there, or its first state.
            int? low = committed ?? onDisk;
            int high = committed + 1 ?? (start ?? onDisk ?? 1000) + 1;
            var found = ReadState(kill);
            if (found == null)
                Assert.True(onDisk == null && committed == null,
                    $"kill {kill}: the profile is gone although state {low} had been committed");
            else
                Assert.True(found == high || found == low,
                    $"kill {kill}: state {found} on disk, expected {low} or {high}; the game said:\n{string.Join("\n", child.Said.TakeLast(5))}");
            onDisk = found ?? onDisk;
        }
        Assert.NotNull(onDisk);
        Assert.Empty(Directory.GetFiles(_dir, "profile.unreadable-*"));
        output.WriteLine($"{kills} kills survived in {clock.Elapsed.TotalSeconds:F1} s: {duringStart} during start-up, " +
            $"{tmpLeft} left a temporary file behind; the last state on disk was {onDisk}");
    }

    private static (int? Start, int? Committed) Said(IReadOnlyList<string> lines)
    {
        int? start = null, committed = null;
        foreach (var l in lines)
        {
            if (l.StartsWith(SaveStress.StartPrefix, StringComparison.Ordinal))
                start = int.Parse(l.AsSpan(SaveStress.StartPrefix.Length), CultureInfo.InvariantCulture);
            else if (l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal))
                committed = int.Parse(l.AsSpan(SaveStress.CommittedPrefix.Length), CultureInfo.InvariantCulture);
        }
        return (start, committed);
    }

    /// <summary>The state number of the profile on disk (checked to be that whole state), or null when there is no file.</summary>
    private int? ReadState(int kill)
    {
        var path = Path.Combine(_dir, FilePreferenceStore.FileName);
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var parsed = FilePreferenceStore.Parse(bytes);
        Assert.True(parsed.Problem == null && parsed.Notes.Count == 0,
            $"kill {kill}: the profile on disk is damaged ({parsed.Problem ?? string.Join("; ", parsed.Notes)}):\n{System.Text.Encoding.UTF8.GetString(bytes)}");
        Assert.Equal(PrefKeys.All, parsed.Order);
        int state = parsed.Values[PrefKeys.Gold];
        for (int i = 0; i < PrefKeys.All.Count; i++)
            Assert.True(parsed.Values[PrefKeys.All[i]] == SaveStress.ValueOf(state, i),
                $"kill {kill}: \"{PrefKeys.All[i]}\" holds {parsed.Values[PrefKeys.All[i]]}, not the {SaveStress.ValueOf(state, i)} of state {state}: a mix of two saves");
        return state;
    }
}
