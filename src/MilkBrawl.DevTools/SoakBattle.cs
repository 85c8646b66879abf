using System.Globalization;

namespace MilkBrawl.DevTools;

/// <summary>One battle of a soak run: how it ended, what it held at most, and the memory around it.</summary>
public sealed record SoakBattle(
    int Number, string Result, double GameSeconds, long Frames, int ObjectsAtStart, int MaxObjects, int ObjectsAtEnd,
    long HeapAtStart, long HeapAtEnd, long WorkingSetAtStart, long WorkingSetAtEnd, double WallSeconds,
    IReadOnlyList<int> MaxObjectsPerMinute)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"battle {Number}: \"{Result}\" at {GameSeconds:F0} s game time, {Frames} frames, objects {ObjectsAtStart}→max {MaxObjects}→{ObjectsAtEnd} " +
        $"(most per minute {string.Join(" ", MaxObjectsPerMinute)}), " +
        $"heap {Mb(HeapAtStart):F1}→{Mb(HeapAtEnd):F1} MB, working set {Mb(WorkingSetAtStart):F0}→{Mb(WorkingSetAtEnd):F0} MB, {WallSeconds:F1} s");

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
