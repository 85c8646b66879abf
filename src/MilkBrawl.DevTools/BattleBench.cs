using System.Diagnostics;
using System.Globalization;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// A whole seeded battle under the autopilot, headless on the fixed clock, from a fresh profile: how fast the game
/// runs against the wall clock, what a frame costs, and what it allocates once the arena is full.
/// </summary>
public static class BattleBench
{
    public const int Seed = 7;
    /// <summary>Frames before this much game time are the loading and the first wave: left out of the steady figures.</summary>
    public const double WarmUpSeconds = 10;
    private const double FirstStretch = 30;

    public static int Run(TextWriter output)
    {
        using var sampler = new AllocationSampler();
        var pilot = new Autopilot();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: Seed, input: pilot) { FailOnFault = false };
        host.Runtime.Unseen = true;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        host.Load(GameScene.Name);
        double loadMs = wall.Elapsed.TotalMilliseconds;

        long frames = 0, steadyFrames = 0;
        double worst = 0, steadyWorst = 0, steadySum = 0;
        long steadyAlloc = 0;
        bool warm = false;
        int gcWarm = 0, gcSteady = 0;
        // Start-up against a steady stretch: the wall time of the first 30 s of game time, and of 30 s after the warm-up.
        double firstMs = 0, steadyStart = -1, steadyEnd = 0;
        var frame = new Stopwatch();
        // Room for every steady frame before the loop, so the measuring itself allocates nothing while measured.
        var steadyMs = new double[400_000];
        long searches = 0, libraryTicks = 0;
        int recycled = 0, resting = 0;
        // Until the battle is over and the menu has loaded.
        while (host.Runtime.SceneLoads < 2 && frames < 400_000)
        {
            if (!warm && host.Time.Now >= WarmUpSeconds)
            {
                warm = true;
                gcWarm = GC.CollectionCount(0);
                sampler.Counting = true;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Step();
            double ms = frame.Elapsed.TotalMilliseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            if (host.Runtime.SceneLoads < 2 && host.Runtime.Scene is { } now)
            {
                searches = now.FindSystem<Navigation>()?.Searches ?? searches;
                libraryTicks = now.FindSystem<PhysicsWorld>()?.LibraryTicks ?? libraryTicks;
                recycled = now.RecycledCopies;
                resting = now.RecyclableCount;
            }
            if (ms > worst) worst = ms;
            if (host.Time.Now <= FirstStretch) firstMs += ms;
            if (warm && host.Runtime.SceneLoads < 2)
            {
                gcSteady = GC.CollectionCount(0) - gcWarm;
                if (steadyStart < 0) steadyStart = host.Time.Now;
                steadyEnd = host.Time.Now;
                steadyMs[steadyFrames] = ms;
                steadyFrames++;
                steadySum += ms;
                if (ms > steadyWorst) steadyWorst = ms;
                steadyAlloc += a1 - a0;
            }
        }
        wall.Stop();
        sampler.Counting = false;
        Array.Sort(steadyMs, 0, (int)steadyFrames);
        double p99 = steadyFrames > 0 ? steadyMs[Math.Min(steadyFrames - 1, (long)(steadyFrames * 0.99))] : 0;
        double steadyPer30 = steadyEnd > steadyStart ? steadySum / (steadyEnd - steadyStart) * FirstStretch : 0;
        var profile = PrefsDatabase.instance;
        double game = host.Time.NowPrecise;
        double wallS = wall.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            battle: seed {Seed}, {game:F1} s of game time in {frames} frames ({host.Time.StepCount} physics steps), ended in "{host.Runtime.Scene?.Name}"
              wall time        {wallS:F2} s (scene build {loadMs:F0} ms)
              game/wall        {game / wallS:F0}x real time
              frame cost       mean {steadySum / Math.Max(1, steadyFrames):F3} ms, p99 {p99:F3} ms, worst {steadyWorst:F2} ms over {steadyFrames} frames after {WarmUpSeconds:F0} s; worst of all {worst:F2} ms
              start-up         first {FirstStretch:F0} s of game time {firstMs:F0} ms of wall time, a steady {FirstStretch:F0} s {steadyPer30:F0} ms ({firstMs / Math.Max(1e-9, steadyPer30):F1}x)
              allocated        {(double)steadyAlloc / Math.Max(1, steadyFrames):F0} bytes per steady frame
              recycled         {recycled} copies made from removed ones ({resting} waiting at the end)
              inside           physics library {libraryTicks * 1000.0 / Stopwatch.Frequency:F0} ms, path searches {searches} ({searches / Math.Max(1.0, game):F1} per s)
              collections      gen0 {GC.CollectionCount(0) - gc0} ({gcSteady} after {WarmUpSeconds:F0} s), gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}
              battle           kills {profile.total_kill}, level {profile.level}, rank {profile.rank}, deaths {profile.total_death}, time {profile.total_time} s; throws {pilot.Throws} (bananas {pilot.BananaThrows}), heals {pilot.Heals}, items taken {pilot.ItemsTaken}, faults {host.Runtime.Faults.Count}
            """));
        var top = sampler.Top(8).ToList();
        if (top.Count > 0)
            output.WriteLine("  garbage by type " + string.Join(", ", top.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Type} {t.Share:P0}"))));
        return host.Runtime.Faults.Count == 0 ? 0 : 1;
    }
}
