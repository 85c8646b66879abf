namespace MilkBrawl.Engine.Ui;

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
