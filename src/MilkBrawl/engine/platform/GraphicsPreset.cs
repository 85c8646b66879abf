namespace MilkBrawl.Engine.Platform;

/// <summary>How much the drawing does: Low is the plain look that any machine keeps at full speed.</summary>
public enum GraphicsPreset { Low, Medium, High }

public static class GraphicsPresets
{
    public static readonly IReadOnlyList<GraphicsPreset> All = [GraphicsPreset.Low, GraphicsPreset.Medium, GraphicsPreset.High];

    /// <summary>The word in settings.txt and on the command line.</summary>
    public static string Code(this GraphicsPreset p) => p switch
    {
        GraphicsPreset.Medium => "medium",
        GraphicsPreset.High => "high",
        _ => "low",
    };

    public static bool TryParse(string? text, out GraphicsPreset preset)
    {
        foreach (var p in All)
            if (string.Equals(text, p.Code(), StringComparison.OrdinalIgnoreCase))
            {
                preset = p;
                return true;
            }
        preset = GraphicsPreset.Low;
        return false;
    }

    /// <summary>The next preset in the settings screen's cycle.</summary>
    public static GraphicsPreset Next(this GraphicsPreset p) => All[((int)p + 1) % All.Count];
}
