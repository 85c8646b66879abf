using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The root of a screen overlay (HUD, menus, loading screen). Controls under it are laid out in reference
/// units (1920x1080 by default, a landscape phone) and scaled to the window. The overlay's object is placed
/// at the centre of the usable screen area with its scale set to the pixels per reference unit, so the world
/// position of any control below it is its position in screen pixels (origin bottom-left, y up), the same
/// space as touch and pointer positions.
/// </summary>
public sealed class Overlay : Component, IOnCreate, IOnRemove
{
    public Vector2 ReferenceSize = new(1920, 1080);
    public OverlayScaling Scaling = OverlayScaling.Fit;
    /// <summary>Lay controls out inside the platform's safe area (clear of notches and rounded corners).</summary>
    public bool UseSafeArea = true;
    /// <summary>Overlays with a higher order are drawn later (on top) and get pointers first.</summary>
    public int SortOrder;
    /// <summary>
    /// The reference area the layout needs whole (pieces anchored to opposite edges stop overlapping at it). A UI
    /// scale above 100 % grows the overlay only while this, and every shown <see cref="WholeOnScreen"/> card, still
    /// fits; null is the reference size, so a layout designed to fill the screen never grows past it.
    /// </summary>
    public Vector2? LeastSize;

    /// <summary>Reference units kept free around a <see cref="WholeOnScreen"/> card when the UI grows.</summary>
    public const float CardMargin = 40f;

    /// <summary>Screen pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The overlay's size in reference units (at least the reference size in the fitted direction).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The screen pixels the overlay covers (origin bottom-left).</summary>
    public Area ScreenArea { get; private set; }

    /// <summary>The overlay's own rectangle in its local space (centred on its object).</summary>
    public Area Rect => new(-Size * 0.5f, Size);

    internal int Registration { get; set; }

    public void OnCreate()
    {
        var controls = Scene.Controls();
        Scene.System<MenuFocus>();
        controls.Register(this);
        controls.LayoutOverlay(this);
    }

    public void OnRemoved() => Scene.FindSystem<ScreenControls>()?.Unregister(this);

    /// <summary>The pixels per reference unit for a screen of that size.</summary>
    public static float ScaleFor(OverlayScaling scaling, Vector2 reference, Vector2 area)
    {
        if (reference.X <= 0 || reference.Y <= 0 || area.X <= 0 || area.Y <= 0) return 1f;
        float sx = area.X / reference.X, sy = area.Y / reference.Y;
        return scaling switch
        {
            OverlayScaling.MatchHeight => sy,
            OverlayScaling.MatchWidth => sx,
            OverlayScaling.Pixels => 1f,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>
    /// The pixels per reference unit at a UI scale: the plain scale times <paramref name="uiScale"/>, but above 1
    /// never more than keeps <paramref name="least"/> on the screen (and never less than the plain scale).
    /// </summary>
    public static float ScaleFor(OverlayScaling scaling, Vector2 reference, Vector2 area, float uiScale, Vector2 least)
    {
        float plain = ScaleFor(scaling, reference, area);
        if (!float.IsFinite(uiScale) || uiScale <= 0) return plain;
        float s = plain * uiScale;
        if (uiScale <= 1f || least.X <= 0 || least.Y <= 0 || area.X <= 0 || area.Y <= 0) return s;
        float fits = MathF.Min(area.X / least.X, area.Y / least.Y);
        return MathF.Min(s, MathF.Max(plain, fits));
    }

    /// <summary>The UI scale this overlay was last laid out at, after its limits (1 is as designed).</summary>
    public float Growth { get; private set; } = 1f;

    /// <summary>Places the overlay's object for the screen and computes its size.</summary>
    internal void Apply(Vector2 screen, Area safe, float uiScale = 1f)
    {
        var area = UseSafeArea ? safe : new Area(0, 0, screen.X, screen.Y);
        if (area.Width <= 0 || area.Height <= 0) area = new Area(0, 0, MathF.Max(screen.X, 1), MathF.Max(screen.Y, 1));
        float plain = MathF.Max(ScaleFor(Scaling, ReferenceSize, area.Size), 1e-4f);
        float s = uiScale > 1f ? ScaleFor(Scaling, ReferenceSize, area.Size, uiScale, Needed()) : ScaleFor(Scaling, ReferenceSize, area.Size, uiScale, default);
        s = MathF.Max(s, 1e-4f);
        Growth = s / plain;
        ScaleFactor = s;
        ScreenArea = area;
        Size = area.Size / s;
        var centre = area.Center;
        var pos = new Vector3(centre.X, centre.Y, 0);
        var parentScale = Object.Parent?.Transform.WorldScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.Position != pos) Transform.Position = pos;
    }

    /// <summary>The least size, widened to each shown card that must stay whole.</summary>
    private Vector2 Needed()
    {
        var need = LeastSize ?? ReferenceSize;
        Widen(Object, ref need);
        return need;
    }

    private static void Widen(SceneObject parent, ref Vector2 need)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            if (c.Get<WholeOnScreen>() != null && c.Get<ScreenRect>() is { } r)
            {
                var size = Vector2.Max(r.Size, Vector2.Zero) + 2 * Vector2.Abs(r.Position) + new Vector2(2 * CardMargin);
                need = Vector2.Max(need, size);
                continue;
            }
            Widen(c, ref need);
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
