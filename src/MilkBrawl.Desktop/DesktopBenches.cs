namespace MilkBrawl.Desktop;

/// <summary>Benchmarks that need the window (drawing); the headless ones live in the library.</summary>
public static class DesktopBenches
{
    private static readonly Dictionary<string, Func<TextWriter, int>> s_benches = new(StringComparer.Ordinal)
    {
        ["render"] = RenderBench.Run,
    };

    public static void Register(string name, Func<TextWriter, int> run) => s_benches[name] = run;

    public static IEnumerable<string> Names => s_benches.Keys.Order(StringComparer.Ordinal);

    public static bool TryGet(string name, out Func<TextWriter, int> run) => s_benches.TryGetValue(name, out run!);
}
