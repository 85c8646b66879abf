using System.Diagnostics;
using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Scenes;

namespace MilkBrawl.Desktop.Benches;

/// <summary>
/// What a frame of a full battle costs in the window: a seeded battle with a full arena of enemies, their throws
/// and the effects, drawn at 1280x720 (or the size given with --resolution) as fast as the machine can, each frame 1/60 s of game time. Prints the median,
/// 95th percentile and worst of the loop step (game code and physics), of the drawing (scene, overlays, presenting)
/// and of both, and the draw calls per frame.
/// </summary>
public static class RenderBench
{
    public const int Seed = 7;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>Game seconds left out at the start: loading, and the arena filling up.</summary>
    public const double WarmUpSeconds = 8;
    public const double MeasuredSeconds = 40;


    public static int Run(TextWriter output) => Run(output, DefaultWidth, DefaultHeight);

    /// <param name="parts">Also time the drawing part by part (<see cref="DrawParts"/>), which slows every frame.</param>
    public static int Run(TextWriter output, int width, int height, GraphicsPreset preset = GraphicsPreset.Low, bool parts = false)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            output.WriteLine($"render bench: {why}");
            return 2;
        }
        var options = new LaunchOptions { Width = width, Height = height, ResolutionGiven = true, Seed = Seed, WindowModeGiven = true, Graphics = preset };
        var store = new MemoryPreferenceStore();
        var update = new List<double>();
        var draw = new List<double>();
        var total = new List<double>();
        var calls = new List<int>();
        var instances = new List<int>();
        // The first seconds hold the frames that compile code on first use: what ReadyToRun is for.
        var first = new List<double>();
        // Of those, the frames of play after the loading screen: the first ones the player sees.
        var afterLoading = new List<double>();
        var slowAfterLoading = new List<(double At, double Update, double Draw)>();
        long enemies = 0, projectiles = 0, particles = 0;
        int maxEnemies = 0;
        // The autopilot plays: it moves, throws milk and bananas, heals and picks things up.
        var pilot = new Autopilot();
        using var host = new DesktopHost(options, DevScenes.CreateRegistry(), store, input: pilot)
        {
            Unthrottled = true,
            FixedStep = true,
            FrameLimit = (int)((WarmUpSeconds + MeasuredSeconds) * 60),
        };
        var wall = Stopwatch.StartNew();
        var timer = parts ? new DrawParts() : null;
        // Play begins when the battle says its loading is done.
        bool loaded = false;
        host.Measured = t =>
        {
            if (timer != null && host.Renderer is { } renderer)
            {
                renderer.Parts = timer;
                // Set for the next frame's marks.
                timer.Counting = host.Runtime.Time.Now >= WarmUpSeconds;
            }
            var scene = host.Runtime.Scene;
            if (scene == null) return;
            if (host.Runtime.Time.Now < WarmUpSeconds)
            {
                first.Add(t.UpdateMs + t.DrawMs);
                foreach (ref readonly var ev in host.Runtime.Events.ThisFrame)
                    if (ev.Kind == GameEventKind.LoadingDone) loaded = true;
                if (loaded)
                {
                    afterLoading.Add(t.UpdateMs + t.DrawMs);
                    if (t.UpdateMs + t.DrawMs > 33.0) slowAfterLoading.Add((host.Runtime.Time.Now, t.UpdateMs, t.DrawMs));
                }
                return;
            }
            update.Add(t.UpdateMs);
            draw.Add(t.DrawMs);
            total.Add(t.UpdateMs + t.DrawMs);
            calls.Add(t.DrawCalls);
            instances.Add(t.Instances);
            int e = scene.FindAllByTag(BattleTags.Enemy).Count;
            maxEnemies = Math.Max(maxEnemies, e);
            enemies += e;
            projectiles += scene.FindAllByTag(BattleTags.Bullet).Count + scene.FindAllByTag(BattleTags.AI_Bullet).Count
                           + scene.FindAllByTag(BattleTags.AI_SkillBullet).Count;
            particles += host.Renderer?.Particles.Count ?? 0;
        };
        int code = host.Run(GameScene.Name);
        wall.Stop();
        if (code != 0 || total.Count == 0)
        {
            output.WriteLine($"render bench: the window run ended with {code} after {total.Count} measured frames");
            return code != 0 ? code : 1;
        }
        int n = total.Count;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"render: seed {Seed}, {width}x{height}, graphics {preset.Code()}, {n} frames measured after {WarmUpSeconds:F0} s of game time ({wall.Elapsed.TotalSeconds:F1} s wall), the autopilot threw {pilot.Throws} times ({pilot.BananaThrows} bananas)"));
        output.WriteLine(Line("update+physics", update));
        output.WriteLine(Line("drawing", draw));
        output.WriteLine(Line("total", total));
        output.WriteLine(Line($"first {WarmUpSeconds:F0} s", first) + string.Create(inv, $"   ({first.Sum():F0} ms for {first.Count} frames)"));
        if (afterLoading.Count > 0)
            output.WriteLine(Line("after loading", afterLoading) + string.Create(inv,
                $"   ({afterLoading.Count} frames of play before {WarmUpSeconds:F0} s, {afterLoading.Count(ms => ms > 33.0)} over 33 ms)"));
        foreach (var (at, u, d) in slowAfterLoading.Take(8))
            output.WriteLine(string.Create(inv, $"    over 33 ms at {at:F2} s: update {u:F1} ms, drawing {d:F1} ms"));
        output.WriteLine(string.Create(inv, $"  draw calls      median {FrameStats.Percentile(calls.Select(c => (double)c).ToList(), 50):F0}, worst {calls.Max()} per frame ({instances.Average():F0} primitives on average)"));
        output.WriteLine(string.Create(inv, $"  on screen       {enemies / (double)n:F1} enemies on average (most {maxEnemies}), {projectiles / (double)n:F1} projectiles, {particles / (double)n:F0} particles"));
        double p95 = FrameStats.Percentile(total, 95);
        output.WriteLine(string.Create(inv, $"  60 fps budget   p95 total {p95:F2} ms against 16.7 ms: {(p95 <= 16.7 ? "within" : "over")}"));
        if (timer != null)
        {
            output.WriteLine("  drawing by part, each waited for (so the frames above are slower than a plain run's):");
            WriteParts(output, timer, n);
        }
        return 0;
    }

    /// <summary>Each part's mean over the <paramref name="frames"/> measured, its median and 95th percentile where it ran, and their sum.</summary>
    internal static void WriteParts(TextWriter output, DrawParts timer, int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        double sum = 0;
        foreach (var (part, ms) in timer.Results)
        {
            sum += ms.Sum() / frames;
            output.WriteLine(string.Create(inv, $"    {part,-15} mean {ms.Sum() / frames,6:F2} ms   p50 {FrameStats.Percentile(ms, 50),6:F2} ms   p95 {FrameStats.Percentile(ms, 95),6:F2} ms"));
        }
        output.WriteLine(string.Create(inv, $"    {"all parts",-15} mean {sum,6:F2} ms a frame"));
    }

    private static string Line(string what, List<double> ms) => string.Create(CultureInfo.InvariantCulture,
        $"  {what,-15} p50 {FrameStats.Percentile(ms, 50),6:F2} ms   p95 {FrameStats.Percentile(ms, 95),6:F2} ms   worst {ms.Max(),6:F2} ms");
}
