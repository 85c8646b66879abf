/*
 * Times the headless loop over a scene of 2,000 spinning objects and prints the mean milliseconds
 * and allocated bytes per frame.
 */
namespace MilkBrawl.DevTools;

/// <summary>Cost of the bare engine loop: objects with frame calls, routines and delayed calls.</summary>
public static class LoopBench
{
    public static int Run(TextWriter output)
    {
        var registry = new SceneRegistry().Register("bench", scene =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var o = scene.Create($"o{i}");
                o.Add(new DevScenes.Spinner { DegreesPerSecond = i });
            }
        });
        var host = new HeadlessHost(registry, seed: 1) { FailOnFault = false };
        host.Load("bench");
        // These 60 frames run before the stopwatch and the allocation counter are read, so loading
        // and first-call costs stay out of the averages.
        host.Step(60);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3000;
        host.Step(frames);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        // The byte figure is an integer division: under 3,000 bytes in total prints as 0.
        output.WriteLine($"loop: {frames} frames, 2000 objects: {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {alloc / frames} bytes allocated/frame");
        return 0;
    }
}
