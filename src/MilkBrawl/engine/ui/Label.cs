namespace MilkBrawl.Engine.Ui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label on an overlay. <see cref="text"/> may hold Korean and ASCII; the host loads the glyphs it
/// needs. <see cref="FontSize"/> is the line height in reference units. Labels are no hit targets unless
/// asked, so a number on the HUD never blocks the camera drag behind it.
/// </summary>
public sealed class Label : ScreenElement
{
    public string text = "";
    /// <summary>The string-table name of the text, when it is a fixed one: a change of language rewrites it.</summary>
    public string? key;
    public float FontSize = 36f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.MiddleCenter;
    /// <summary>A drop shadow behind the text; fully transparent draws none.</summary>
    public Color Shadow = Color.Clear;

    public Label() => HitTarget = false;
}
