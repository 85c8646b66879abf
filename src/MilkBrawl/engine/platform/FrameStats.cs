namespace MilkBrawl.Engine.Platform;

/// <summary>Figures of a set of frame times.</summary>
public static class FrameStats
{
    /// <summary>The p-th percentile (0 to 100), between the two nearest values.</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
