using System.Numerics;
using MilkBrawl.Events;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The scene's on-screen controls: lays out every overlay for the current screen size, sends pointer and
/// touch notifications to controls before the frame calls (so components see a click in that frame), keeps
/// the selected control, answers "is this finger over a control", and holds the texts drawn this frame.
///
/// Drawing order is hierarchy order: overlays by <see cref="Overlay.SortOrder"/> (then creation), each
/// depth first, parents before children. The topmost hit target under a pointer gets it; inactive objects
/// neither draw nor receive pointers.
/// </summary>
public sealed class ScreenControls : SceneSystem
{
    /// <summary>Pointer id of the mouse (touch fingers use their own ids, from 0).</summary>
    public const int MousePointerId = -1;

    private readonly List<Overlay> _overlays = new();
    private readonly List<(ScreenElement Element, Area Area)> _hits = new();
    // The hit list is gathered at the first look of a frame: a frame with no pointer over the screen needs none.
    private bool _hitsStale = true;
    // Headless nobody looks at the screen: the layout waits until something reads a rectangle or hit-tests.
    private bool _layoutStale;
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly Dictionary<int, bool> _overThisFrame = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly List<ScreenText> _texts = new();
    private int _registrations;

    private sealed class PointerState
    {
        public Vector2 PressPosition;
        public Vector2 Last;
        public SceneObject? PressReceiver;
        public SceneObject? DragReceiver;
        public SceneObject? ClickReceiver;
        public bool Dragging;
    }

    public override int Order => -100;

    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control last clicked (or pressed): a button or a fader. Handlers read its tag or name.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>Told after a click was delivered, with the control that took it (the desktop plays its click sound).</summary>
    public event Action<SceneObject>? Clicked;

    /// <summary>The overlays of the scene in drawing order.</summary>
    public IReadOnlyList<Overlay> Overlays
    {
        get
        {
            SortOverlays();
            return _overlays;
        }
    }

    /// <summary>Texts shown this frame; cleared at the start of every frame.</summary>
    public IReadOnlyList<ScreenText> Texts => _texts;

    // ---- immediate-mode text ----------------------------------------------------------------------------

    /// <summary>Draws a text this frame inside an area given in pixels from the top-left corner.</summary>
    public void ShowText(string text, Area area, float height, Color color, TextAlign align = TextAlign.UpperLeft)
    {
        if (string.IsNullOrEmpty(text) || !(height > 0)) return;
        _texts.Add(new ScreenText(text, area, height, color, align));
    }

    /// <summary>Draws a text this frame with its top-left corner at a position in pixels from the top-left corner.</summary>
    public void ShowText(string text, Vector2 topLeft, float height, Color color) =>
        ShowText(text, new Area(topLeft.X, topLeft.Y, 0, 0), height, color);

    /// <summary>Called by a host each time it draws: components implementing <see cref="IOnScreenDraw"/> add their texts.</summary>
    public void RunScreenDraw() =>
        Scene.Broadcast<IOnScreenDraw>(static c => c.OnScreenDraw(), "screen draw");

    // ---- overlays and layout ----------------------------------------------------------------------------

    internal void Register(Overlay o)
    {
        if (_overlays.Contains(o)) return;
        o.Registration = _registrations++;
        _overlays.Add(o);
    }

    internal void Unregister(Overlay o) => _overlays.Remove(o);

    private void SortOverlays() =>
        _overlays.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration));

    /// <summary>Lays out every overlay for the screen the host reports.</summary>
    public void Layout()
    {
        _layoutStale = false;
        foreach (var o in _overlays) LayoutOverlay(o);
    }

    /// <summary>Lays out now if this frame's layout was put off (a run nobody sees), before its results are read.</summary>
    internal void EnsureLayout()
    {
        if (_layoutStale) Layout();
    }

    internal void LayoutOverlay(Overlay o)
    {
        var input = Scene.Runtime.Input;
        o.Apply(input.ScreenSize, input.SafeArea, Scene.Runtime.Settings.UiScale / 100f);
        LayoutChildren(o.Object, o.Rect);
    }

    /// <summary>Lays out an object's rectangle (and everything below it) inside its parent, if it sits on an overlay.</summary>
    internal void LayoutFrom(SceneObject obj)
    {
        if (ParentArea(obj) is not { } parent) return;
        LayoutNode(obj, parent);
    }

    private static Area? ParentArea(SceneObject obj)
    {
        var p = obj.Parent;
        if (p == null) return null;
        if (p.Get<Overlay>() is { } ov) return ov.Rect;
        if (p.Get<ScreenRect>() is { } r) return r.LaidOutRect;
        if (ParentArea(p) is not { } above) return null;
        var lp = p.Transform.LocalPosition;
        return above.Offset(-new Vector2(lp.X, lp.Y));
    }

    private static void LayoutChildren(SceneObject parent, Area area)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i], area);
    }

    private static void LayoutNode(SceneObject node, Area parentArea)
    {
        Area own;
        if (node.Get<ScreenRect>() is { } r)
        {
            r.LayoutIn(parentArea);
            own = r.LaidOutRect;
        }
        else
        {
            // A plain folder object: its children use the same rectangle, seen from the folder.
            var lp = node.Transform.LocalPosition;
            own = parentArea.Offset(-new Vector2(lp.X, lp.Y));
        }
        LayoutChildren(node, own);
    }

    // ---- what is drawn, and hit testing -------------------------------------------------------------------

    /// <summary>The live panels and labels of every overlay, in drawing order (last is on top).</summary>
    public void CollectDrawList(List<ScreenElement> into)
    {
        into.Clear();
        EnsureLayout();
        SortOverlays();
        foreach (var o in _overlays)
            if (o.IsLive) Collect(o.Object, into);
    }

    private static void Collect(SceneObject obj, List<ScreenElement> into)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
            if (c is ScreenElement e && e.IsLive && obj.Get<ScreenRect>() != null) into.Add(e);
        foreach (var child in obj.Children) Collect(child, into);
    }

    private readonly List<ScreenElement> _scratch = new();

    private void RebuildHits()
    {
        _hitsStale = false;
        _hits.Clear();
        CollectDrawList(_scratch);
        foreach (var e in _scratch)
            if (e.HitTarget && e.Rect is { } r) _hits.Add((e, r.ScreenArea));
        _scratch.Clear();
    }

    /// <summary>Tells the listeners that a control was pressed another way (the keyboard's focus).</summary>
    internal void TellClicked(SceneObject control) => Clicked?.Invoke(control);

    /// <summary>The topmost hit target at a screen position (pixels, origin bottom-left), as of this frame's layout.</summary>
    public SceneObject? ControlAt(Vector2 screenPoint)
    {
        if (_hitsStale) RebuildHits();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var (e, a) = _hits[i];
            if (a.Contains(screenPoint) && e.IsLive) return e.Object;
        }
        return null;
    }

    /// <summary>Whether a screen position (pixels, origin bottom-left) lies over a control.</summary>
    public bool IsOverControl(Vector2 screenPoint) => ControlAt(screenPoint) != null;

    /// <summary>Whether the pointer with that id (a touch's finger id, or the mouse) is over a control in this frame.</summary>
    public bool IsPointerOverControl(int pointerId) => _overThisFrame.TryGetValue(pointerId, out var over) && over;

    // ---- the frame ----------------------------------------------------------------------------------------

    public override void BeforeFrame()
    {
        _texts.Clear();
        if (Scene.Runtime.Unseen) _layoutStale = true;
        else Layout();
        _hitsStale = true;
        _overThisFrame.Clear();
        _seen.Clear();

        var input = Scene.Runtime.Input;
        var touches = input.Menus.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!_seen.Add(t.FingerId)) continue;
            bool down = t.Phase is TouchPhase.Began;
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Handle(t.FingerId, t.Position, down, !up, up && t.Phase == TouchPhase.Ended);
        }
        // A locked cursor is hidden and held still: its clicks are throws, not presses on controls. While a
        // binding waits for its key, the mouse button pressed is that key, not a press.
        if (!input.IsMobile && !input.CursorLocked && Scene.FindSystem<MenuFocus>() is not { Capturing: true })
        {
            var mouse = new Vector2(input.Pointer.X, input.ScreenSize.Y - input.Pointer.Y);
            _seen.Add(MousePointerId);
            Handle(MousePointerId, mouse, input.PointerDown, input.PointerHeld, input.PointerUp);
        }

        // A finger that vanished without lifting (the app lost focus, say) is let go without a click.
        _gone.Clear();
        foreach (var id in _pointers.Keys)
            if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone) Release(id, _pointers[id].Last, click: false);
    }

    private void Handle(int id, Vector2 pos, bool down, bool held, bool released)
    {
        var hit = ControlAt(pos);
        _overThisFrame[id] = hit != null;

        if (down)
        {
            if (_pointers.ContainsKey(id)) Release(id, pos, click: false);
            Press(id, pos, hit);
            return;
        }
        if (!_pointers.TryGetValue(id, out var st)) return;
        if (held)
        {
            Move(id, st, pos, hit);
            return;
        }
        Release(id, pos, click: released);
    }

    private void Press(int id, Vector2 pos, SceneObject? hit)
    {
        var st = new PointerState
        {
            PressPosition = pos,
            Last = pos,
            PressReceiver = Receiver<IOnPointer>(hit),
            DragReceiver = Receiver<IOnDrag>(hit),
            ClickReceiver = Receiver<IOnClick>(hit),
        };
        _pointers[id] = st;
        // A press on a control is the control's: the mouse button must not also throw.
        if (id == MousePointerId && hit != null) Scene.Runtime.Input.ClaimPointerPress();
        if (SelectableAbove(hit) is { } sel) Selected = sel;
        if (st.PressReceiver is { } r)
        {
            var e = new PointerEvent(id, pos, Vector2.Zero, pos, hit);
            Deliver<IOnPointer>(r, static (c, ev) => c.PointerPressed(ev), e, "pointer pressed");
        }
    }

    private void Move(int id, PointerState st, Vector2 pos, SceneObject? hit)
    {
        var delta = pos - st.Last;
        st.Last = pos;
        if (delta == Vector2.Zero) return;
        var e = new PointerEvent(id, pos, delta, st.PressPosition, hit);
        // A fader follows the pointer from the press on, without waiting for the drag threshold.
        if (st.PressReceiver is { } pr && pr.ActiveInHierarchy && pr.Get<Fader>() is { IsLive: true } f)
            f.SetFromScreen(pos);
        if (st.DragReceiver is not { } dr) return;
        if (!st.Dragging)
        {
            if (Vector2.Distance(pos, st.PressPosition) < DragThreshold) return;
            st.Dragging = true;
        }
        Deliver<IOnDrag>(dr, static (c, ev) => c.Dragged(ev), e, "dragged");
    }

    private void Release(int id, Vector2 pos, bool click)
    {
        if (!_pointers.Remove(id, out var st)) return;
        var hit = ControlAt(pos);
        var e = new PointerEvent(id, pos, pos - st.Last, st.PressPosition, hit);
        if (st.Dragging && st.DragReceiver is { } dr)
            Deliver<IOnDrag>(dr, static (c, ev) => c.DragEnded(ev), e, "drag ended");
        if (st.PressReceiver is { } pr)
            Deliver<IOnPointer>(pr, static (c, ev) => c.PointerReleased(ev), e, "pointer released");
        if (click && st.ClickReceiver is { } cr && cr.ActiveInHierarchy && Receiver<IOnClick>(hit) == cr)
        {
            if (IsSelectable(cr)) Selected = cr;
            Deliver<IOnClick>(cr, static (c, ev) => c.Clicked(ev), e, "clicked");
            Clicked?.Invoke(cr);
            Scene.Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.ControlPressed, Object = cr });
        }
    }

    /// <summary>The first object from the hit up to its overlay with a live listener of that kind.</summary>
    private static SceneObject? Receiver<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is T && c.IsLive) return o;
            if (o.Get<Overlay>() != null) break;
        }
        return null;
    }

    private static SceneObject? SelectableAbove(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (IsSelectable(o)) return o;
            if (o.Get<Overlay>() != null) break;
        }
        return null;
    }

    private static bool IsSelectable(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.IsLive && c is TapButton { Interactable: true } or Fader { Interactable: true }) return true;
        return false;
    }

    private void Deliver<T>(SceneObject target, Action<T, PointerEvent> call, PointerEvent e, string what) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T t && c.IsLive) Scene.Runtime.Faults.Guard(c, what, () => call(t, e));
        }
    }

    public override void ObjectRemoved(SceneObject obj)
    {
        if (Selected == obj) Selected = null;
        foreach (var st in _pointers.Values)
        {
            if (st.PressReceiver == obj) st.PressReceiver = null;
            if (st.DragReceiver == obj) st.DragReceiver = null;
            if (st.ClickReceiver == obj) st.ClickReceiver = null;
        }
    }

    public override void Unload()
    {
        _pointers.Clear();
        _hits.Clear();
        _texts.Clear();
        _overlays.Clear();
        Selected = null;
    }
}

public static class ScreenControlsExtensions
{
    /// <summary>The scene's on-screen controls (created on first use).</summary>
    public static ScreenControls Controls(this Scene scene) => scene.System<ScreenControls>();
}
