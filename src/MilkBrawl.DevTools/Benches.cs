/*
 * Holds the table that turns a benchmark name into a runnable function with a one-line
 * description. A lookup through TryGet first calls EnsureRegistered, which fills the table once;
 * the function found takes the writer for its report and returns an int. Names compare ordinally,
 * so case matters.
 */
namespace MilkBrawl.DevTools;

/// <summary>Benchmark programs by name, run by the executable's --bench mode (Release build).</summary>
public static class Benches
{
    private static readonly Dictionary<string, (string About, Func<TextWriter, int> Run)> s_benches = new(StringComparer.Ordinal);

    /// <summary>
    /// Assigns through the indexer, so registering a name again replaces the earlier entry instead
    /// of throwing.
    /// </summary>
    public static void Register(string name, string about, Func<TextWriter, int> run) => s_benches[name] = (about, run);

    public static IEnumerable<(string Name, string About)> All =>
        s_benches.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value.About));

    public static bool TryGet(string name, out Func<TextWriter, int> run)
    {
        EnsureRegistered();
        if (s_benches.TryGetValue(name, out var b)) { run = b.Run; return true; }
        run = null!;
        return false;
    }

    private static bool s_registered;

    /// <summary>Every headless bench of the library registers itself here.</summary>
    public static void EnsureRegistered()
    {
        if (s_registered) return;
        // Set once and for all: later lookups skip the registrations and cannot overwrite an entry
        // replaced in the meantime.
        s_registered = true;
        Register("loop", "engine loop: 2,000 objects with frame calls and routines, headless", LoopBench.Run);
        Register("battle", "a seeded 300 s battle under the autopilot from a fresh profile, headless", BattleBench.Run);
        Register("opening", "the first 10 s of 20 seeded rank-0 battles: most enemies within throwing range at once, idle and novice", OpeningBench.Run);
        Register("physics", "physics step: 30 agents, 20 fast projectiles, 5 grenades in an 80 x 80 arena, against the bare library", PhysicsBench.Run);
    }
}
