namespace MilkBrawl.DevTools;

/// <summary>
/// Random input over every scene of a registry, with scene changes in between, on the headless loop.
/// After each frame: no fault may have been caught, and a scene left while its time was stopped must not
/// leave the next one stopped. Harness-made changes happen at random frames; changes the game makes itself
/// (a menu button the fuzzer hit, say) are checked the same way.
/// </summary>
public sealed class FuzzSession
{
    private readonly SceneRegistry _registry;
    private readonly int _seed;
    private readonly IPreferenceStore _prefs;

    public FuzzSession(SceneRegistry registry, int seed, IPreferenceStore? prefs = null)
    {
        _registry = registry;
        _seed = seed;
        _prefs = prefs ?? new MemoryPreferenceStore();
    }

    /// <summary>The scenes visited; all of the registry unless limited.</summary>
    public IReadOnlyList<string>? Scenes { get; init; }

    /// <summary>The input source of the latest start of the game (a quit button starts it again).</summary>
    public InputFuzzer? Fuzzer { get; private set; }

    public Runtime? Runtime { get; private set; }

    public FuzzReport Run(long frames)
    {
        var report = new FuzzReport();
        // The harness's own draws (which scene, when, phone or not) come from a source of their own.
        var plan = new GameRandom(unchecked(_seed * 31 + 7));
        var names = (Scenes ?? _registry.Names).ToList();
        var order = new List<string>();
        string NextScene()
        {
            if (order.Count == 0)
            {
                order.AddRange(names);
                for (int i = order.Count - 1; i > 0; i--)
                {
                    int j = plan.Range(0, i + 1);
                    (order[i], order[j]) = (order[j], order[i]);
                }
            }
            var n = order[^1];
            order.RemoveAt(order.Count - 1);
            return n;
        }

        // A quit button ends a start of the game; a player would start it again, and so does the harness.
        for (int start = 0; report.Frames < frames && report.Problem == null; start++)
            RunOnce(report, frames, unchecked(_seed + start), plan, NextScene);
        return report;
    }

    private void RunOnce(FuzzReport report, long frames, int seed, GameRandom plan, Func<string> nextScene)
    {
        var fuzzer = Fuzzer = new InputFuzzer(seed);
        var host = new HeadlessHost(_registry, seed, prefs: _prefs, input: fuzzer) { FailOnFault = false };
        var rt = Runtime = host.Runtime;

        bool harnessLoad = false, pausedHere = false, checkScaleNextFrame = false;
        rt.SceneLoaded += _ =>
        {
            if (harnessLoad) report.SceneChangesByHarness++;
            else report.SceneChangesByGame++;
            if (pausedHere)
            {
                report.PausedScenesLeft++;
                // Only the game's own ways out of a stopped scene are judged; the harness restarts time itself.
                if (harnessLoad) rt.Time.Scale = 1f;
                else
                {
                    checkScaleNextFrame = true;
                    report.PausedScenesLeftByGame++;
                }
            }
            pausedHere = false;
        };

        harnessLoad = true;
        host.Load(nextScene());
        harnessLoad = false;
        long segmentEnds = report.Frames + plan.Range(200, 2001);

        while (report.Frames < frames)
        {
            if (report.Frames >= segmentEnds)
            {
                segmentEnds = report.Frames + plan.Range(200, 2001);
                rt.Input.IsMobile = plan.Range(0, 2) == 1;
                harnessLoad = true;
                rt.LoadScene(nextScene());
            }
            host.Step();
            harnessLoad = false;
            long f = ++report.Frames;
            var scene = rt.Scene!;
            report.FramesPerScene[scene.Name] = report.FramesPerScene.GetValueOrDefault(scene.Name) + 1;
            int objects = scene.ObjectCount;
            if (objects > report.MaxObjects) report.MaxObjects = objects;
            if (rt.Time.Scale == 0f) pausedHere = true;
            report.Mix(scene.Name);
            report.Mix(objects);
            report.Mix(BitConverter.SingleToInt32Bits(rt.Time.Scale));
            report.Mix(BitConverter.DoubleToInt64Bits(rt.Time.NowPrecise));

            if (rt.Faults.Count > 0)
            {
                report.Problem = $"frame {f} in \"{scene.Name}\": {rt.Faults.Count} fault(s) caught (seed {_seed})";
                return;
            }
            if (checkScaleNextFrame)
            {
                checkScaleNextFrame = false;
                if (rt.Time.Scale != 1f)
                {
                    report.Problem = $"frame {f}: the game left a paused scene for \"{scene.Name}\" with the time scale still at {rt.Time.Scale} (seed {_seed})";
                    return;
                }
            }
            if (rt.HasQuit)
            {
                report.Quits++;
                return;
            }
        }
    }
}
