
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
    };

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
