using System.Globalization;
using System.Runtime.InteropServices;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// A battle of the real program under the autopilot, ended from outside: by the signals of logging out, Ctrl+C
/// and a closed terminal, or killed outright. Either way its kills, time and death must reach the records,
/// like the gold it earned: at once for a signal, at the next start for a kill.
/// </summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class InterruptedBattleTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _dir = new("mb-interrupt");

    public void Dispose() => _dir.Dispose();

    private string Data => Path.Combine(_dir, "data");

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>The profile on disk, or null while there is none.</summary>
    private Dictionary<string, int>? OnDisk()
    {
        try
        {
            var parsed = FilePreferenceStore.Parse(File.ReadAllBytes(Path.Combine(Data, FilePreferenceStore.FileName)));
            return parsed.Problem == null ? parsed.Values : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>Waits until the profile on disk shows the battle that far: a kill, or seconds of its clock.</summary>
    private Dictionary<string, int> WaitFor(GameProcess game, string moment)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            if (OnDisk() is { } p && p.GetValueOrDefault(BattleJournal.TimeKey) is var t && p.GetValueOrDefault(PrefKeys.total_kill) is var k
                && (moment == "first kill" ? k >= 1 : t >= int.Parse(moment.Split(' ')[0], CultureInfo.InvariantCulture)))
                return p;
            Thread.Sleep(5);
        }
        Assert.Fail($"the battle never got to {moment}; the game said:\n{game.Transcript}");
        return null!;
    }

    private GameProcess StartBattle(int seed) =>
        GameProcess.Start("--headless", "--scene", GameScene.Name, "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", "1000000", "--data-dir", Data);

    /// <summary>What leaving a battle of a fresh profile leaves: one death, and its kills and time as the records.</summary>
    private static void AssertOneBattleLeft(Dictionary<string, int> p, Dictionary<string, int> seen, string what)
    {
        Assert.True(p[PrefKeys.total_death] == 1, $"{what}: total_death {p[PrefKeys.total_death]}");
        Assert.True(p[PrefKeys.total_kill] >= seen[PrefKeys.total_kill], $"{what}: total_kill {p[PrefKeys.total_kill]} below the {seen[PrefKeys.total_kill]} seen");
        Assert.Equal(p[PrefKeys.total_kill], p[PrefKeys.most_kill]);
        Assert.True(p[PrefKeys.total_time] >= seen.GetValueOrDefault(BattleJournal.TimeKey), $"{what}: total_time {p[PrefKeys.total_time]}");
        Assert.Equal(p[PrefKeys.total_time], p[PrefKeys.most_time]);
        Assert.True(p[PrefKeys.Gold] >= seen[PrefKeys.Gold]);
        Assert.DoesNotContain(BattleJournal.KillKey, p.Keys);
        Assert.DoesNotContain(BattleJournal.TimeKey, p.Keys);
    }

    [UnixTheory]
    [InlineData(SIGTERM, "25 s")]
    [InlineData(SIGINT, "1 s")]
    [InlineData(SIGHUP, "first kill")]
    public void A_signal_mid_battle_ends_it_as_closing_the_window_does_with_the_conventional_exit_code(int signal, string moment)
    {
        using var game = StartBattle(seed: signal);
        var seen = WaitFor(game, moment);
        Assert.Equal(0, SendSignal(game.Id, signal));
        game.WaitForExit(Patience);
        Assert.True(game.ExitCode == 128 + signal, $"exit {game.ExitCode}; the game said:\n{game.Transcript}");
        Assert.Contains(game.Lines, l => l.StartsWith("headless: scene=Game ", StringComparison.Ordinal));
        var p = OnDisk()!;
        AssertOneBattleLeft(p, seen, $"signal {signal} at {moment}");
        output.WriteLine($"signal {signal} at {moment}: kills {p[PrefKeys.total_kill]}, time {p[PrefKeys.total_time]} s, gold {p[PrefKeys.Gold]}");
    }

    [UnixTheory]
    [InlineData("first kill")]
    [InlineData("25 s")]
    public void A_battle_killed_outright_is_counted_at_the_next_start_once_as_leaving_it(string moment)
    {
        using (var game = StartBattle(seed: 11))
        {
            WaitFor(game, moment);
            Assert.Equal(0, SendSignal(game.Id, SIGKILL));
            game.WaitForExit(Patience);
        }
        var left = OnDisk()!;
        Assert.Equal(0, left[PrefKeys.total_death]);
        int kills = left[BattleJournal.KillKey], seconds = left[BattleJournal.TimeKey];
        // The kills reached the disk with their gold.
        Assert.Equal(kills, left[PrefKeys.total_kill]);

        using (var next = GameProcess.Run(Patience, "--headless", "--seconds", "0.5", "--data-dir", Data))
        {
            Assert.True(next.ExitCode == 0, next.Transcript);
            var line = Assert.Single(next.Said, l => l.Contains("battle cut short", StringComparison.Ordinal));
            Assert.StartsWith($"profile: a battle cut short ({kills} kills, {seconds} s) was counted as left", line);
        }
        var p = OnDisk()!;
        AssertOneBattleLeft(p, left, $"killed at {moment}");
        Assert.Equal(kills, p[PrefKeys.most_kill]);
        Assert.Equal(seconds, p[PrefKeys.total_time]);
        Assert.Equal(left[PrefKeys.Gold], p[PrefKeys.Gold]);
        Assert.Equal(new RankManager().GetMyRank(kills, 1, seconds), p[PrefKeys.Rank]);

        using (var again = GameProcess.Run(Patience, "--headless", "--seconds", "0.5", "--data-dir", Data))
            Assert.DoesNotContain(again.Lines, l => l.Contains("battle cut short", StringComparison.Ordinal));
        Assert.Equal(p, OnDisk());
        output.WriteLine($"killed at {moment}: {kills} kills, {seconds} s counted at the next start");
    }

    [WindowFact(Needs.Posix | Needs.Input)]
    public void A_signal_to_the_window_ends_the_battle_as_closing_it_does()
    {
        // The game's own process is found under xvfb-run.
        DesktopProcess.RequireWindow(needsInputDriver: true);
        using var game = GameProcess.StartUnder(DesktopProcess.VirtualDisplay(),
            ["--scene", GameScene.Name, "--autoplay", "--seed", "4", "--data-dir", Data]);
        var seen = WaitFor(game, "2 s");
        int pid = GamePid(game.Id) ?? throw new InvalidOperationException("no game process under xvfb-run");
        Assert.Equal(0, SendSignal(pid, SIGTERM));
        game.WaitForExit(Patience);
        Assert.True(game.ExitCode == 128 + SIGTERM, $"exit {game.ExitCode}; the game said:\n{game.Transcript}");
        AssertOneBattleLeft(OnDisk()!, seen, "SIGTERM to the window");
    }

    /// <summary>
    /// A closing terminal sends SIGHUP twice, a millisecond apart (the shell's and the kernel's): the second, or any
    /// other signal while the first is being handled, is absorbed and the shutdown runs once, whole.
    /// </summary>
    [WindowTheory(Needs.Posix | Needs.Input)]
    [InlineData("headless", SIGHUP, SIGHUP)]
    [InlineData("headless", SIGHUP, SIGTERM)]
    [InlineData("headless", SIGINT, SIGINT)]
    [InlineData("window", SIGHUP, SIGHUP)]
    [InlineData("window", SIGTERM, SIGINT)]
    public void Two_signals_a_millisecond_apart_end_the_battle_once_and_cleanly(string where, int first, int second)
    {
        GameProcess game;
        int pid;
        if (where == "headless")
        {
            game = StartBattle(seed: first + second);
            pid = game.Id;
        }
        else
        {
            // The game's own process is found under xvfb-run.
            DesktopProcess.RequireWindow(needsInputDriver: true);
            game = GameProcess.StartUnder(DesktopProcess.VirtualDisplay(),
                ["--scene", GameScene.Name, "--autoplay", "--seed", "6", "--data-dir", Data]);
            pid = 0;
        }
        using (game)
        {
            var seen = WaitFor(game, "2 s");
            if (pid == 0) pid = GamePid(game.Id) ?? throw new InvalidOperationException("no game process under xvfb-run");
            Assert.Equal(0, SendSignal(pid, first));
            Thread.Sleep(1);
            SendSignal(pid, second);
            game.WaitForExit(Patience);
            // The runtime hands each signal to a thread of its own kind, so the one sent a millisecond later can be
            // seen first: the exit code is that of whichever was taken first, never a third or the default action's.
            Assert.True(game.ExitCode == 128 + first || game.ExitCode == 128 + second, $"exit {game.ExitCode}; the game said:\n{game.Transcript}");
            AssertOneBattleLeft(OnDisk()!, seen, $"{where}: signals {first} and {second}");
            // The replay and (in the window) the battle report were written on the way out.
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(Data, "replays"), "*.mbreplay"));
            Assert.Equal(MilkBrawl.Engine.Replays.ReplayEnd.Closed, MilkBrawl.Engine.Replays.Replay.Load(replay).End);
            if (where == "window") Assert.True(File.Exists(Path.Combine(Data, "last-battle.json")), game.Transcript);
        }
    }

    [UnixFact]
    public void A_game_thread_that_stops_answering_is_ended_by_the_watchdog_with_the_signal_s_exit_code()
    {
        using var game = GameProcess.Start("--headless", "--scene", MilkBrawl.DevTools.StallScene.Name, "--seconds", "1000000", "--data-dir", Data);
        Assert.True(game.WaitForLine(l => l == MilkBrawl.DevTools.StallScene.Line, Patience), game.Transcript);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, SendSignal(game.Id, SIGTERM));
        // The stall holds the thread for two minutes, longer than the patience: only the watchdog ends it sooner.
        game.WaitForExit(Patience);
        output.WriteLine($"ended {clock.Elapsed.TotalSeconds:F1} s after the signal");
        Assert.True(game.ExitCode == 128 + SIGTERM, $"exit {game.ExitCode}; the game said:\n{game.Transcript}");
        Assert.Contains(game.Errors, l => l.StartsWith("the game did not end within 4.5 s of the signal", StringComparison.Ordinal));
    }

    /// <summary>The game's own process among the descendants of a wrapper.</summary>
    private static int? GamePid(int root)
    {
        var queue = new Queue<int>([root]);
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            try
            {
                var cmdline = File.ReadAllText($"/proc/{pid}/cmdline");
                if (pid != root && cmdline.Contains("MilkBrawl.Desktop.dll", StringComparison.Ordinal) && cmdline.StartsWith("dotnet", StringComparison.Ordinal))
                    return pid;
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                    foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        queue.Enqueue(int.Parse(child, CultureInfo.InvariantCulture));
            }
            catch (IOException) { /* gone meanwhile */ }
        }
        return null;
    }
}
