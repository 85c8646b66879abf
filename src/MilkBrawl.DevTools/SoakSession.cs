using MilkBrawl.Battle;

namespace MilkBrawl.DevTools;

/// <summary>
/// Back-to-back battles on the headless loop under a given input source (the autopilot): each battle is
/// played to its end, the game returns through "Main" (when the game has it) and the next one starts from
/// there. Every frame is checked for caught faults; each battle reports its object counts and the process's
/// memory after a full collection at its start and its end.
/// </summary>
public sealed class SoakSession
{
    /// <summary>Game seconds a battle may take before the run counts it as stuck (five minutes and the way out).</summary>
    public const double BattleLimitSeconds = 330;

    /// <summary>Game seconds spent in "Main" between battles, as a player reading the result would.</summary>
    public const double SecondsInMain = 3;

    private readonly SceneRegistry _registry;
    private readonly int _seed;
    private readonly IInputSource _input;
    private readonly IPreferenceStore _prefs;

    public SoakSession(SceneRegistry registry, int seed, IInputSource input, IPreferenceStore? prefs = null)
    {
        _registry = registry;
        _seed = seed;
        _input = input;
        _prefs = prefs ?? new MemoryPreferenceStore();
    }

    public List<SoakBattle> Battles { get; } = new();

    /// <summary>The first thing that went wrong, or null.</summary>
    public string? Problem { get; private set; }

    public Runtime? Runtime { get; private set; }

    /// <summary>Called after each battle (for progress lines).</summary>
    public Action<SoakBattle>? BattleDone { get; init; }

    public bool Run(int battles)
    {
        var host = new HeadlessHost(_registry, _seed, prefs: _prefs, input: _input) { FailOnFault = false };
        var rt = Runtime = host.Runtime;
        bool hasMain = _registry.Contains(SceneNames.Main);
        host.Load(hasMain ? SceneNames.Main : SceneNames.Game);

        for (int n = 1; n <= battles; n++)
        {
            if (rt.Scene!.Name != SceneNames.Game)
            {
                // A player reads the result in the menu, then goes to battle again.
                if (!Steps(host, SecondsInMain)) return false;
                if (rt.Scene!.Name != SceneNames.Game)
                {
                    rt.LoadScene(SceneNames.Game);
                    if (!Steps(host, 1)) return false;
                }
            }

            var battleScene = rt.Scene!;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            long heap0 = Heap(), ws0 = Environment.WorkingSet;
            long frame0 = rt.Time.FrameCount;
            double t0 = rt.Time.NowPrecise;
            int objects0 = battleScene.ObjectCount, maxObjects = objects0;
            var manager = battleScene.FindComponent<GameManager>();
            if (manager == null) return Fail($"battle {n}: the scene \"{SceneNames.Game}\" has no battle controller");

            // Play until the battle is over, then until the game leaves it (or, without "Main", a little past its return).
            double overAt = double.NaN;
            string result = "";
            int objectsEnd = objects0;
            var perMinute = new List<int>();
            while (rt.Scene == battleScene)
            {
                if (!Steps(host, 0)) return false;
                if (rt.Scene == battleScene) objectsEnd = battleScene.ObjectCount;
                maxObjects = Math.Max(maxObjects, objectsEnd);
                int minute = (int)((rt.Time.NowPrecise - t0) / 60);
                while (perMinute.Count <= minute) perMinute.Add(0);
                perMinute[minute] = Math.Max(perMinute[minute], objectsEnd);
                if (manager.game_over && double.IsNaN(overAt))
                {
                    overAt = rt.Time.NowPrecise;
                    // The banner tells a won battle from a lost one; without it the battle was left.
                    result = manager.game_result_text.Object.ActiveInHierarchy ? manager.game_result_text.text : $"left with {manager.player_hp} hit points";
                }
                if (!hasMain && !double.IsNaN(overAt) && rt.Time.NowPrecise - overAt > 5) break;
                if (rt.Time.NowPrecise - t0 > BattleLimitSeconds)
                    return Fail($"battle {n}: not over after {BattleLimitSeconds} s of game time (clock {manager.time_second} s, time scale {rt.Time.Scale})");
            }
            if (!manager.game_over) return Fail($"battle {n}: the game left the battle before it was over, for \"{rt.Scene!.Name}\"");
            if (hasMain && rt.Scene!.Name != SceneNames.Main) return Fail($"battle {n}: the game went to \"{rt.Scene!.Name}\" after the battle, not \"{SceneNames.Main}\"");
            if (!hasMain)
            {
                // Without a main menu to return to, the run starts the next battle itself.
                rt.LoadScene(SceneNames.Game);
                if (!Steps(host, 0)) return false;
            }

            var battle = new SoakBattle(n, result, overAt - t0, rt.Time.FrameCount - frame0,
                objects0, maxObjects, objectsEnd, heap0, Heap(), ws0, Environment.WorkingSet, wall.Elapsed.TotalSeconds, perMinute);
            Battles.Add(battle);
            BattleDone?.Invoke(battle);
        }
        return true;
    }

    /// <summary>
    /// What the battles say about leaks, or null: no battle holds far more objects than the first, no battle
    /// piles them up as it goes (no minute far above the busiest of its first two), and from the second battle
    /// on (the first warms caches and compiled code) the heap at a battle's start holds still.
    /// </summary>
    public static string? Judge(IReadOnlyList<SoakBattle> battles)
    {
        if (battles.Count == 0) return "no battle was played";
        var first = battles[0];
        foreach (var b in battles)
        {
            if (b.MaxObjects > first.MaxObjects * 5 / 4 + 20)
                return $"{b}: far more objects than the first battle ({first.MaxObjects})";
            int early = b.MaxObjectsPerMinute.Take(2).DefaultIfEmpty(b.ObjectsAtStart).Max();
            if (b.MaxObjectsPerMinute.Any(m => m > early * 5 / 4 + 20))
                return $"{b}: objects pile up as the battle goes on";
        }
        if (battles.Count >= 3)
        {
            long baseline = battles[1].HeapAtStart;
            foreach (var b in battles.Skip(2))
                if (b.HeapAtStart > baseline + baseline / 10 + (2 << 20))
                    return $"{b}: the heap grew from {baseline / 1024} KiB at the start of battle 2";
        }
        return null;
    }

    /// <summary>Steps whole frames for that much game time (0: one frame), failing on the first caught fault.</summary>
    private bool Steps(HeadlessHost host, double seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / host.FrameDuration - 1e-9));
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (host.Runtime.Faults.Count > 0)
                return Fail($"frame {host.Time.FrameCount} in \"{host.Runtime.Scene?.Name}\": {host.Runtime.Faults.Count} fault(s) caught (seed {_seed})");
            if (host.Runtime.HasQuit) return Fail($"frame {host.Time.FrameCount}: the game quit");
        }
        return true;
    }

    private bool Fail(string why)
    {
        Problem = why;
        return false;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
