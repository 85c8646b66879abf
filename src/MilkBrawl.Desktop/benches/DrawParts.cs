using System.Diagnostics;
using Raylib_cs;

namespace MilkBrawl.Desktop.Benches;

/// <summary>
/// Where a frame's drawing goes, part by part, for the render bench. Each mark first waits until everything
/// queued so far is on the screen (a one-pixel read back), so a part's time is what it cost the renderer and not
/// only the calls that queued it. The waits take away the overlap a renderer has between parts, so a frame
/// measured this way is slower than one that is not: the parts tell shares, the plain bench tells totals.
/// </summary>
internal sealed unsafe class DrawParts
{
    private readonly Dictionary<string, List<double>> _times = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private long _last;

    /// <summary>Whether this frame's marks count (the bench's warm-up frames do not).</summary>
    public bool Counting { get; set; }

    /// <summary>The frame's drawing begins: what comes before is not any part's.</summary>
    public void Begin()
    {
        Finish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The part named ends here.</summary>
    public void Mark(string part)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        if (Counting)
        {
            if (!_times.TryGetValue(part, out var list))
            {
                _times[part] = list = new List<double>();
                _order.Add(part);
            }
            list.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }
        _last = now;
    }

    /// <summary>The parts in the order first met, with every frame's time of each (a frame that skipped one has none).</summary>
    public IEnumerable<(string Part, List<double> Ms)> Results => _order.Select(p => (p, _times[p]));

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
    }
}
