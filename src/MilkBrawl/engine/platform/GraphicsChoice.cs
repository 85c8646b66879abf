using System.Globalization;

namespace MilkBrawl.Engine.Platform;

/// <summary>
/// The first start's choice of graphics preset, made from what this machine shows (no <c>graphics=</c> kept yet,
/// none given for the run). A software renderer is told Low at once: it draws a battle several times slower than a
/// menu, so no menu frame says what a battle will cost it. Otherwise the first menu frames are timed at Medium
/// (<see cref="GraphicsWarmUp"/>), and then the first battle is watched: a preset whose battle frames take more than
/// <see cref="BattleBudgetMs"/> at the 95th percentile is not kept, the next one down is, until Low.
/// Every choice goes to the log with its figure.
/// </summary>
public sealed class GraphicsChoice
{
    /// <summary>Battle frames slower than this (30 fps) at the 95th percentile cost the preset its place.</summary>
    public const double BattleBudgetMs = 1000.0 / 30;
    /// <summary>Battle frames left out (the arena loads and the code warms), then frames measured.</summary>
    public const int BattleSkip = 120, BattleMeasure = 300;

    private GraphicsWarmUp? _warmUp;
    private readonly List<double> _battleMs = new();
    private int _battleSeen;

    private GraphicsChoice(GraphicsPreset start, GraphicsWarmUp? warmUp)
    {
        Preset = start;
        _warmUp = warmUp;
    }

    /// <summary>The preset to draw at now.</summary>
    public GraphicsPreset Preset { get; private set; }

    /// <summary>Whether frames are still being timed as fast as they come (the menu warm-up).</summary>
    public bool Unthrottled => _warmUp != null;

    /// <summary>Renderers that draw on the processor, as their contexts name themselves.</summary>
    private static readonly string[] s_software =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render", "apple software renderer"];

    public static bool IsSoftwareRenderer(string renderer) =>
        s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>Starts the choice for a window whose context reports this renderer.</summary>
    public static GraphicsChoice Start(string renderer)
    {
        if (IsSoftwareRenderer(renderer))
        {
            DevLog.Write($"graphics: a software renderer ({renderer}) draws here; {GraphicsPreset.Low.Code()} chosen");
            return new GraphicsChoice(GraphicsPreset.Low, null);
        }
        return new GraphicsChoice(GraphicsWarmUp.TriedPreset, new GraphicsWarmUp());
    }

    /// <summary>
    /// Takes one frame: the time its drawing took (for the warm-up), whether it drew a battle, and the whole frame's
    /// real length (for a battle). Gives a preset to change to and keep, or null.
    /// </summary>
    public GraphicsPreset? Add(double drawMs, bool battle, double frameMs)
    {
        if (_warmUp != null)
        {
            if (_warmUp.Add(drawMs) is not { } chosen) return null;
            DevLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"graphics: the first frames took {_warmUp.MedianMs:F1} ms (median) at {GraphicsWarmUp.TriedPreset.Code()}; {chosen.Code()} chosen"));
            _warmUp = null;
            return Preset = chosen;
        }
        if (!battle || Preset == GraphicsPreset.Low) return null;
        if (++_battleSeen <= BattleSkip) return null;
        _battleMs.Add(frameMs);
        if (_battleMs.Count < BattleMeasure) return null;
        double p95 = FrameStats.Percentile(_battleMs, 95);
        _battleMs.Clear();
        _battleSeen = 0;
        if (p95 <= BattleBudgetMs)
        {
            DevLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"graphics: battle frames took {p95:F1} ms (95th percentile) at {Preset.Code()}; {Preset.Code()} kept"));
            // The preset has shown it holds a battle: nothing more to watch.
            _settled = true;
            return null;
        }
        var lower = Preset - 1;
        DevLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"graphics: battle frames took {p95:F1} ms (95th percentile) at {Preset.Code()}, over {BattleBudgetMs:F1} ms; {lower.Code()} chosen"));
        return Preset = lower;
    }

    private bool _settled;

    /// <summary>Whether the choice is made for good (a battle held at the preset, or Low reached): nothing is left to watch.</summary>
    public bool Settled => _settled || (_warmUp == null && Preset == GraphicsPreset.Low);
}
