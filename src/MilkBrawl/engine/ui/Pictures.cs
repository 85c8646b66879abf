namespace MilkBrawl.Engine.Ui;

/// <summary>Names of the pictures every host can draw without image files.</summary>
public static class Pictures
{
    /// <summary>An ellipse filling the rectangle.</summary>
    public const string Circle = "Circle";
    /// <summary>An elliptical ring along the rectangle's edge.</summary>
    public const string Ring = "Ring";
    /// <summary>A rectangle with rounded corners.</summary>
    public const string Rounded = "Rounded";
    /// <summary>A banana: a thick crescent opening upwards, with dark tips.</summary>
    public const string Banana = "Banana";
    /// <summary>A drop: round below, pointed at the top.</summary>
    public const string Drop = "Drop";
    /// <summary>A medal: a disc with a toothed rim and a star, two ribbon tails showing below it.</summary>
    public const string Medal = "Medal";
    /// <summary>Names starting so show a character's model (the template of that name), lit and turning, on a soft disc of the panel's colour.</summary>
    public const string ModelPrefix = "Model:";

    public static string Model(string templateName) => ModelPrefix + templateName;

    /// <summary>The template a model picture shows, or null for any other picture.</summary>
    public static string? ModelOf(string? picture) =>
        picture != null && picture.StartsWith(ModelPrefix, StringComparison.Ordinal) ? picture[ModelPrefix.Length..] : null;
}
