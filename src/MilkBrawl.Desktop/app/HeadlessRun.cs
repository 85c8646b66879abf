/*
 * Plays one scene without a window, stepping a headless host until the requested game time is used
 * up, the game quits or the caller asks to stop. Each of these endings goes through the same
 * runtime shutdown before the results are read. The exit code is 2 when a requested report cannot
 * be produced, otherwise 1 if the runtime counted faults and 0 if not.
 */
using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Scenes;

namespace MilkBrawl.Desktop.App;

/// <summary>The executable's --headless mode: runs a scene on the fixed clock and prints a one-line summary.</summary>
public static class HeadlessRun
{
    /// <param name="stop">Asked before every frame: true ends the run there, as a quit does (a signal, say).</param>
    /// <param name="dataFolder">Where the battles' replays go; none records nothing.</param>
    public static int Run(LaunchOptions o, SceneRegistry registry, string scene, IPreferenceStore store, Func<bool>? stop = null, string? dataFolder = null)
    {
        int seed = o.Seed ?? 1;
        var host = new HeadlessHost(registry, seed, prefs: store, input: DevelopmentTools.HeadlessPilot(o), language: o.Language) { FailOnFault = false };
        using var reporter = new BattleReporter(host.Runtime);
        // Built on the reporter, so it is declared after it: using declarations are disposed in
        // reverse order.
        using var history = dataFolder != null ? new GameHistory(host.Runtime, reporter, dataFolder) : null;
        host.Runtime.Unseen = true;
        if (store is FilePreferenceStore) host.Runtime.CommitInterval = Runtime.DiskCommitInterval;
        using var recorder = dataFolder != null ? GameReplays.Record(host.Runtime, dataFolder) : null;
        host.Runtime.ReplayFolder = dataFolder != null ? ReplayFolder.In(dataFolder) : null;
        // Started before the load and stopped after shutdown, so wall_ms covers both as well as
        // the frames.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Load(scene);
        // Part frames round up; the 1e-9 keeps division error from adding one. With frames of 1/60
        // s, 10 s gives 600 even if the quotient comes out a hair above, and 0 s gives none.
        int frames = (int)Math.Ceiling(o.Seconds / host.FrameDuration - 1e-9);
        for (int i = 0; i < frames && !host.Runtime.HasQuit && stop?.Invoke() != true; i++) host.Step();
        host.Runtime.Shutdown();
        sw.Stop();
        var rt = host.Runtime;
        if (recorder?.LastPath is { } replay) Console.WriteLine($"replay: {replay}");
        var report = reporter.Close();
        string written = "";
        if (o.Report != null)
        {
            // Returning here skips the summary line, and 2 hides any faults.
            if (report == null)
            {
                Console.Error.WriteLine($"no battle was played in {scene}: no report written to {o.Report}");
                return 2;
            }
            try
            {
                report.WriteTo(o.Report);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the report to {o.Report}: {e.Message}");
                return 2;
            }
            written = $" report={o.Report}";
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: scene={rt.Scene?.Name} started={scene} seed={seed} game_seconds={rt.Time.Now:F2} frames={rt.Time.FrameCount} steps={rt.Time.StepCount} objects={rt.Scene?.ObjectCount} scene_loads={rt.SceneLoads} faults={rt.Faults.Count} wall_ms={sw.Elapsed.TotalMilliseconds:F0}{written}"));
        return rt.Faults.Count == 0 ? 0 : 1;
    }
}
