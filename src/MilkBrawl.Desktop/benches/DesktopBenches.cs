
namespace MilkBrawl.Desktop.Benches;

/// <summary>Benchmarks that need the window (drawing); the headless ones live in the library.</summary>
public static class DesktopBenches
{
    // Each gets the launch options too: the render bench draws at the --resolution given.
    private static readonly Dictionary<string, Func<TextWriter, LaunchOptions, int>> s_benches = new(StringComparer.Ordinal)
    {
        ["render"] = static (output, options) => RenderBench.Run(output, options.Width, options.Height, options.Graphics ?? GraphicsPreset.Low),
        ["render-parts"] = static (output, options) => RenderBench.Run(output, options.Width, options.Height, options.Graphics ?? GraphicsPreset.Low, parts: true),
        ["menus"] = static (output, options) => MenuBench.Run(output, options.Width, options.Height),
        ["menus-parts"] = static (output, options) => MenuBench.Run(output, options.Width, options.Height, parts: true),
        ["replay-list"] = static (output, options) => ReplayListBench(output, options),
    };

    /// <summary>
    /// Lists the replays of --data-dir as the main menu's list does, and says what it took: the time, the memory
    /// the list itself added to the process, and the process's peak.
    /// </summary>
    private static int ReplayListBench(TextWriter output, LaunchOptions options)
    {
        if (options.DataDir == null)
        {
            output.WriteLine("replay-list needs --data-dir FOLDER");
            return 64;
        }
        var folder = Engine.Replays.ReplayFolder.In(FilePreferenceStore.ResolveFolder(options.DataDir));
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        long before = self.WorkingSet64;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var list = Engine.Replays.ReplayFolder.List(folder);
        sw.Stop();
        self.Refresh();
        double peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"replay-list: files={list.Count} playable={list.Count(e => e.Playable)} ms={sw.Elapsed.TotalMilliseconds:F0} list_mb={(self.PeakWorkingSet64 - before) / (1024.0 * 1024.0):F1} peak_mb={peak:F0}"));
        GC.KeepAlive(list);
        return 0;
    }

    public static void Register(string name, Func<TextWriter, LaunchOptions, int> run) => s_benches[name] = run;

    public static IEnumerable<string> Names => s_benches.Keys.Order(StringComparer.Ordinal);

    public static bool TryGet(string name, LaunchOptions options, out Func<TextWriter, int> run)
    {
        if (!s_benches.TryGetValue(name, out var bench))
        {
            run = null!;
            return false;
        }
        run = output => bench(output, options);
        return true;
    }
}
