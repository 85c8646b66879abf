using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The rectangle of a control inside its parent (another control or the overlay), in reference units.
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick two points of the parent's rectangle as shares
/// of its size; with both equal the control keeps its <see cref="Size"/>, with them apart it stretches over
/// the span and <see cref="Size"/> is added to it (negative values leave a margin). <see cref="Position"/>
/// is the offset of the control's <see cref="Pivot"/> from the anchor point.
///
/// The layout writes the object's local position; code may also move the object through its transform
/// (a stick knob, say) and the rectangle keeps that placement, measured from its anchors.
/// </summary>
public sealed class ScreenRect : Component, IOnCreate
{
    public Vector2 AnchorMin = Anchors.Center;
    public Vector2 AnchorMax = Anchors.Center;
    public Vector2 Pivot = Anchors.Center;
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    private Area _rect;
    private Vector2 _anchorPoint;
    private Vector3 _written;
    private bool _laidOut;

    /// <summary>Sets both anchors to one point (the control keeps its size).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>The control's rectangle in its own local space (the pivot at the origin), in reference units.</summary>
    public Area Rect
    {
        get
        {
            _controls?.EnsureLayout();
            return LaidOutRect;
        }
    }

    /// <summary>The rectangle as last laid out, for the layout itself.</summary>
    internal Area LaidOutRect => _laidOut ? _rect : new Area(-Vector2.Max(Size, Vector2.Zero) * Pivot, Vector2.Max(Size, Vector2.Zero));

    private ScreenControls? _controls;

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The control's rectangle on screen, in pixels (origin bottom-left, y up).</summary>
    public Area ScreenArea
    {
        get
        {
            var r = Rect;
            var a = Transform.PointToWorld(new Vector3(r.Min, 0));
            var b = Transform.PointToWorld(new Vector3(r.Max, 0));
            return Area.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
    }

    /// <summary>Screen pixels per reference unit at this control (the overlay's scale times any scales between).</summary>
    public float ScreenScale => MathF.Abs(Transform.WorldScale.Y);

    public bool Contains(Vector2 screenPoint) => ScreenArea.Contains(screenPoint);

    /// <summary>A rectangle stretched over its parent, leaving a margin on every side.</summary>
    public static ScreenRect Stretch(float margin = 0f) => new()
    {
        AnchorMin = Anchors.BottomLeft,
        AnchorMax = Anchors.TopRight,
        Size = new Vector2(-2 * margin, -2 * margin),
    };

    /// <summary>A rectangle of a fixed size whose pivot sits at the anchor, offset by <paramref name="position"/>.</summary>
    public static ScreenRect At(Vector2 anchor, Vector2 position, Vector2 size) => new()
    {
        Anchor = anchor,
        Pivot = anchor,
        Position = position,
        Size = size,
    };

    public void OnCreate()
    {
        _controls = Scene.Controls();
        _controls.LayoutFrom(Object);
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy is placed anew; whatever its transform says when first laid out is where it stays.
        _laidOut = false;
    }

    /// <summary>Lays the rectangle out inside its parent's rectangle (given in the parent's local space).</summary>
    internal void LayoutIn(Area parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = Vector2.Max(aMax - aMin + Size, Vector2.Zero);
        var anchorPoint = Vector2.Lerp(aMin, aMax, Pivot);

        var local = Transform.LocalPosition;
        // Moved through the transform since the last layout (or placed so before the first): keep it.
        bool movedOutside = _laidOut ? local != _written : local != Vector3.Zero;
        if (movedOutside)
            Position = new Vector2(local.X, local.Y) - (_laidOut ? _anchorPoint : anchorPoint);

        var p = new Vector3(anchorPoint + Position, local.Z);
        if (p != local) Transform.LocalPosition = p;
        _written = p;
        _anchorPoint = anchorPoint;
        _rect = new Area(-size * Pivot, size);
        _laidOut = true;
    }
}
