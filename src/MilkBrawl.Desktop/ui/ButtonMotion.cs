using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// Buttons answer the pointer in the drawing only: one under the mouse (or picked by the keyboard) swells a
/// little and brightens, one held down sinks, and each eases back. The button's own pictures and labels move
/// with it, about its centre; hit testing keeps the layout's rectangles.
/// </summary>
internal sealed class ButtonMotion
{
    public const float HoverGrow = 0.035f, PressShrink = 0.07f, HoverLight = 0.04f;

    private readonly Dictionary<TapButton, (float Hover, float Press)> _state = new();
    private readonly Dictionary<SceneObject, TapButton?> _owners = new();
    private readonly List<TapButton> _gone = new();
    private Scene? _scene;

    public void Update(Scene scene, float dt)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _state.Clear();
        }
        _owners.Clear();
        dt = Math.Clamp(dt, 0f, 0.1f);
        var input = scene.Runtime.Input;
        TapButton? over = null;
        if (!input.IsMobile && !input.CursorLocked)
        {
            var at = scene.Controls().ControlAt(new Vector2(input.Pointer.X, input.ScreenSize.Y - input.Pointer.Y));
            if (at != null) over = OwnerOf(at);
        }
        TapButton? focused = scene.FindSystem<MenuFocus>() is { RingVisible: true, Focused: { } f } ? OwnerOf(f) : null;
        _gone.Clear();
        foreach (var (b, _) in _state)
            if (!b.IsLive) _gone.Add(b);
        foreach (var b in _gone) _state.Remove(b);
        foreach (var b in scene.ComponentsOf<TapButton>())
        {
            if (!b.IsLive) continue;
            _state.TryGetValue(b, out var s);
            float hover = b.Interactable && (b == over || b == focused) ? 1f : 0f, press = b.IsHeld ? 1f : 0f;
            s.Hover += (hover - s.Hover) * MathF.Min(1f, dt * 14f);
            // Down at once, back up a little slower, so a quick click still shows.
            s.Press += (press - s.Press) * MathF.Min(1f, dt * (press > s.Press ? 40f : 9f));
            if (s.Hover < 1e-3f && s.Press < 1e-3f && hover == 0f && press == 0f) _state.Remove(b);
            else _state[b] = s;
        }
    }

    private TapButton? OwnerOf(SceneObject o)
    {
        if (_owners.TryGetValue(o, out var b)) return b;
        b = o.Get<TapButton>() ?? (o.Parent != null ? OwnerOf(o.Parent) : null);
        _owners[o] = b;
        return b;
    }

    /// <summary>
    /// How an element of a button is drawn now: its rectangle scaled about the button's centre, and for the
    /// button's own picture a lighter colour. Returns the scale (1 for anything not in a moving button).
    /// </summary>
    public float Apply(ScreenElement e, ref Rectangle r, ref RColor colour, Func<Area, Rectangle> toWindow)
    {
        if (_state.Count == 0) return 1f;
        var b = OwnerOf(e.Object);
        if (b == null || !_state.TryGetValue(b, out var s) || b.Object.Get<ScreenRect>() is not { } rect) return 1f;
        float scale = 1f + HoverGrow * s.Hover - PressShrink * s.Press;
        var home = toWindow(rect.ScreenArea);
        var c = new Vector2(home.X + home.Width / 2, home.Y + home.Height / 2);
        r = new Rectangle(c.X + (r.X - c.X) * scale, c.Y + (r.Y - c.Y) * scale, r.Width * scale, r.Height * scale);
        if (e.Object == b.Object && s.Hover > 0f)
        {
            float t = HoverLight * s.Hover * (1f - s.Press);
            colour = new RColor((byte)(colour.R + (255 - colour.R) * t), (byte)(colour.G + (255 - colour.G) * t), (byte)(colour.B + (255 - colour.B) * t), colour.A);
        }
        return scale;
    }
}
