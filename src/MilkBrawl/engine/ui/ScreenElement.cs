namespace MilkBrawl.Engine.Ui;

/// <summary>
/// Something an overlay draws in its object's <see cref="ScreenRect"/>: a panel or a label.
/// Elements that are hit targets catch pointers (and so count as "over a control"); the pointer then goes
/// to the nearest object up the hierarchy that listens for it.
/// </summary>
public abstract class ScreenElement : Component
{
    public bool HitTarget = true;

    public ScreenRect? Rect => Object.Get<ScreenRect>();
}

/// <summary>How a panel shows a partial fill.</summary>
public enum FillMethod
{
    None,
    /// <summary>From the left edge (or the right, reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, reversed).</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock (counter-clockwise, reversed).</summary>
    Radial,
}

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

/// <summary>
/// A coloured rectangle on an overlay, showing a picture when it has one, and partly filled when it is a
/// gauge (hit points, experience, loading). The fill amount always stays within 0..1.
/// </summary>
public sealed class Panel : ScreenElement
{
    private float _fill = 1f;

    public Color Color = Color.White;
    /// <summary>Picture by name (see <see cref="Pictures"/>); none draws a plain rectangle.</summary>
    public string? Picture;
    public FillMethod Fill = FillMethod.None;
    public bool FillReversed;

    /// <summary>Share shown when <see cref="Fill"/> is set; values outside 0..1 are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour to draw with: darker while its button is held, faded while its control is switched off.</summary>
    public Color ShownColor
    {
        get
        {
            var c = Color;
            if (Object.Get<TapButton>() is { } b)
            {
                if (!b.Interactable) return c.WithAlpha(c.A * 0.5f);
                if (b.IsHeld) return new Color(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
            }
            else if (Object.Get<Fader>() is { Interactable: false })
                return c.WithAlpha(c.A * 0.5f);
            return c;
        }
    }
}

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
