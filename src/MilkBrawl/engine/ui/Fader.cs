using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// A slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the pointer sets by
/// pressing or dragging along the control's rectangle. With <see cref="WholeNumbers"/> the value is rounded
/// (halves to even). The optional <see cref="FillPanel"/> shows the value as a fill and the optional
/// <see cref="Handle"/> rides along the track.
/// </summary>
public sealed class Fader : Component, IOnPointer, IOnCreate
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public FaderDirection Direction = FaderDirection.LeftToRight;
    public bool Interactable = true;
    /// <summary>Calls made whenever the value changes, given the new value.</summary>
    public List<BoundCall> ChangeCalls = new();
    public Panel? FillPanel;
    public ScreenRect? Handle;

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Value = _value; }
    }
    private bool _whole;

    public float MinValue
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    /// <summary>Kept between the two bounds (whichever is lower) and rounded when whole numbers are asked for.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? Low : Math.Clamp(value, Low, High);
            if (_whole) v = MathF.Round(v);
            v = Math.Clamp(v, Low, High);
            bool changed = v != _value;
            _value = v;
            ShowValue();
            if (changed && Object != null)
                foreach (var c in ChangeCalls.ToArray()) c.Invoke(v);
        }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => High > Low ? (_value - Low) / (High - Low) : 0f;
        set => Value = Low + Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f) * (High - Low);
    }

    private float Low => MathF.Min(_min, _max);
    private float High => MathF.Max(_min, _max);

    public void OnCreate() => ShowValue();

    /// <summary>Sets the value from a screen position along the track.</summary>
    public void SetFromScreen(Vector2 screenPoint)
    {
        if (!Interactable || Object.Get<ScreenRect>() is not { } rect) return;
        var a = rect.ScreenArea;
        float t = Direction switch
        {
            FaderDirection.LeftToRight => Share(screenPoint.X, a.X, a.Width),
            FaderDirection.RightToLeft => 1f - Share(screenPoint.X, a.X, a.Width),
            FaderDirection.BottomToTop => Share(screenPoint.Y, a.Y, a.Height),
            _ => 1f - Share(screenPoint.Y, a.Y, a.Height),
        };
        NormalizedValue = t;
    }

    private static float Share(float p, float start, float length) =>
        length > 0 ? Math.Clamp((p - start) / length, 0f, 1f) : 0f;

    internal void ShowValue()
    {
        float t = NormalizedValue;
        if (FillPanel != null)
        {
            FillPanel.Fill = Direction is FaderDirection.LeftToRight or FaderDirection.RightToLeft ? FillMethod.Horizontal : FillMethod.Vertical;
            FillPanel.FillReversed = Direction is FaderDirection.RightToLeft or FaderDirection.TopToBottom;
            FillPanel.FillAmount = t;
        }
        if (Handle != null)
        {
            var anchor = Direction switch
            {
                FaderDirection.LeftToRight => new Vector2(t, 0.5f),
                FaderDirection.RightToLeft => new Vector2(1 - t, 0.5f),
                FaderDirection.BottomToTop => new Vector2(0.5f, t),
                _ => new Vector2(0.5f, 1 - t),
            };
            if (Handle.Anchor != anchor || Handle.Position != Vector2.Zero)
            {
                Handle.Anchor = anchor;
                Handle.Position = Vector2.Zero;
                if (Handle.Object != null && !Handle.Object.IsTemplate && Handle.Created) Handle.Scene.Controls().LayoutFrom(Handle.Object);
            }
        }
    }

    void IOnPointer.PointerPressed(PointerEvent e) => SetFromScreen(e.Position);

    void IOnPointer.PointerReleased(PointerEvent e) { }
}
