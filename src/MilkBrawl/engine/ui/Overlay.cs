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

    /// <summary>Places the overlay's object for the screen and computes its size.</summary>
    internal void Apply(Vector2 screen, Area safe)
    {
        var area = UseSafeArea ? safe : new Area(0, 0, screen.X, screen.Y);
        if (area.Width <= 0 || area.Height <= 0) area = new Area(0, 0, MathF.Max(screen.X, 1), MathF.Max(screen.Y, 1));
        float s = MathF.Max(ScaleFor(Scaling, ReferenceSize, area.Size), 1e-4f);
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

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
