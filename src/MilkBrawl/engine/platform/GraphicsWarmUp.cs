namespace MilkBrawl.Engine.Platform;

/// <summary>
/// The first start picks the graphics preset from what this machine shows it: the first frames are drawn at
/// Medium (sun shadows, the colour grade), their drawing time is measured, and the preset that fits in the
/// frame budget with room to spare is kept in the settings.
/// </summary>
public sealed class GraphicsWarmUp
{
    public const GraphicsPreset TriedPreset = GraphicsPreset.Medium;
    /// <summary>Frames left out (the first ones load and compile), then frames measured.</summary>
    public const int Skip = 10, Measure = 40;
    /// <summary>After this many frames a machine far over the Medium line is told Low at once: it is not kept slow for long.</summary>
    public const int EarlyAfter = 8;
    /// <summary>Median drawing time at Medium below which High fits, and below which Medium does.</summary>
    public const double HighBelowMs = 5.0, MediumBelowMs = 9.0;

    private readonly List<double> _ms = new();

    /// <summary>The median of the frames measured, once they are in.</summary>
    public double MedianMs { get; private set; }
    private int _seen;

    /// <summary>Takes one frame's drawing time; gives the choice once enough frames are in.</summary>
    public GraphicsPreset? Add(double drawMs)
    {
        if (++_seen <= Skip) return null;
        _ms.Add(drawMs);
        if (_ms.Count == EarlyAfter && FrameStats.Percentile(_ms, 50) > MediumBelowMs * 2)
        {
            MedianMs = FrameStats.Percentile(_ms, 50);
            return GraphicsPreset.Low;
        }
        if (_ms.Count < Measure) return null;
        MedianMs = FrameStats.Percentile(_ms, 50);
        return Choose(MedianMs);
    }

    public static GraphicsPreset Choose(double medianMs) =>
        medianMs < HighBelowMs ? GraphicsPreset.High : medianMs < MediumBelowMs ? GraphicsPreset.Medium : GraphicsPreset.Low;
}
