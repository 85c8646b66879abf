using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The keyboard and gamepad focus of the menus. Arrows (the d-pad, the left stick) move it to the nearest
/// control in that direction (within 45° of it, or level with the focused one); with none that way it stays; Enter (Space, gamepad A) presses the
/// focused button; Escape (gamepad B) goes back. A focused fader moves with left and right. Moving or pressing
/// the mouse hides the ring; the next arrow or press shows it again where it was, without acting.
/// </summary>
public sealed class MenuFocus : SceneSystem
{
    private readonly List<FocusScope> _scopes = new();
    private readonly Dictionary<FocusScope, SceneObject> _lastFocus = new();
    private readonly List<(SceneObject Control, Area Area)> _candidates = new();
    private int _registrations;
    private FocusScope? _top;
    private Vector2 _lastPointer;
    private int _pointerFrames;
    private Action<string?>? _capture;

    // Runs after the controls have taken this frame's pointer.
    public override int Order => -90;

    /// <summary>The focused control (a button or a fader), if any.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether the focus ring is drawn (false once the mouse moved, until a key asks for it).</summary>
    public bool RingVisible { get; private set; } = true;

    /// <summary>The scope that owns the focus now.</summary>
    public FocusScope? Scope => _top;

    /// <summary>Waiting for the next key or mouse button for a binding: menus and controls ignore the devices meanwhile.</summary>
    public bool Capturing => _capture != null;

    internal void Register(FocusScope s)
    {
        s.Registration = _registrations++;
        _scopes.Add(s);
    }

    internal void Unregister(FocusScope s) => _scopes.Remove(s);

    /// <summary>
    /// Hands the next key or mouse button pressed to <paramref name="done"/>, or with <paramref name="accepts"/> the
    /// next control it takes (the gamepad's buttons). Escape, the gamepad's Start, or a press of a control it does
    /// not take cancel: it gets null, so a player on the other device is never left waiting. The press goes nowhere else.
    /// </summary>
    public void CaptureNextControl(Action<string?> done, Func<string, bool>? accepts = null)
    {
        _capture = done;
        _accepts = accepts ?? PhysicalControls.IsKnown;
    }

    public void CancelCapture() => _capture = null;

    private Func<string, bool> _accepts = PhysicalControls.IsKnown;

    /// <summary>Puts the focus on a control of the top scope and shows the ring.</summary>
    public void FocusOn(SceneObject control)
    {
        Focused = control;
        RingVisible = true;
    }

    public override void BeforeFrame()
    {
        var input = Scene.Runtime.Input;
        // A phone has no keys to move a focus with: no ring until a key (a connected keyboard or pad) asks.
        if (input.IsMobile && _pointerFrames == 0)
        {
            RingVisible = false;
            _pointerFrames = 3;
        }
        if (_capture != null)
        {
            var pressed = input.PhysicalPressed();
            if (pressed == null) return;
            var done = _capture;
            _capture = null;
            input.ConsumeFrame();
            bool cancel = pressed is PhysicalControls.Escape or PhysicalControls.Pad.Start || !_accepts(pressed);
            done(cancel ? null : pressed);
            return;
        }

        if (!input.IsMobile)
        {
            // The pointer's first reports settle where the window put it; only a move after that is the player's.
            var p = input.Pointer;
            if (_pointerFrames >= 3 && (p != _lastPointer || input.PointerDown)) RingVisible = false;
            _lastPointer = p;
            if (_pointerFrames < 3) _pointerFrames++;
        }

        var top = TopScope();
        if (top != _top)
        {
            // Back in a scope left for a popup: the focus is where it was. A scope that closed starts afresh.
            if (_top != null && Focused != null)
            {
                if (_top.IsLive && _top.Object.ActiveInHierarchy && ScopeOf(Focused) == _top) _lastFocus[_top] = Focused;
                else _lastFocus.Remove(_top);
            }
            _top = top;
            // A control of the new scope already given the focus (FocusOn as it opened) keeps it.
            bool given = Focused != null && IsFocusable(Focused) && top != null && ScopeOf(Focused) == top;
            if (top != null && given) _lastFocus.Remove(top);
            else Focused = top == null ? null
                : _lastFocus.Remove(top, out var was) && IsFocusable(was) && ScopeOf(was) == top ? was : StartOf(top);
        }
        if (top == null) return;
        // Menus read the devices as they are: a paused battle holds gameplay's reads, not these.
        var keys = input.Menus;
        if (Focused == null || !IsFocusable(Focused) || ScopeOf(Focused) != top) Focused = StartOf(top);

        if (keys.KeyDown(Key.Escape) || keys.KeyDown(Key.Back))
        {
            if (top.back is { } back && back.IsLive && back.Object.ActiveInHierarchy)
            {
                input.Consume(Key.Escape);
                input.Consume(Key.Back);
                Press(back.Object);
            }
            return;
        }
        if (keys.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            if (!RingVisible) RingVisible = true;
            else if (Focused != null) Press(Focused);
            return;
        }
        var dir = keys.KeyDown(Key.Up) ? new Vector2(0, 1) : keys.KeyDown(Key.Down) ? new Vector2(0, -1)
            : keys.KeyDown(Key.Left) ? new Vector2(-1, 0) : keys.KeyDown(Key.Right) ? new Vector2(1, 0) : Vector2.Zero;
        if (dir == Vector2.Zero) return;
        if (!RingVisible)
        {
            RingVisible = true;
            return;
        }
        if (Focused?.Get<Fader>() is { } f && dir.Y == 0)
        {
            float step = f.WholeNumbers ? 1f : (f.MaxValue - f.MinValue) / 10f;
            f.Value += dir.X * step;
            return;
        }
        Move(top, dir);
    }

    private void Press(SceneObject control)
    {
        var controls = Scene.Controls();
        controls.Selected = control;
        if (control.Get<TapButton>() is { } b)
        {
            b.Click();
            controls.TellClicked(control);
        }
    }

    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        int bestOrder = int.MinValue;
        foreach (var s in _scopes)
        {
            if (!s.IsLive || !s.Object.ActiveInHierarchy) continue;
            int order = OverlayOf(s.Object)?.SortOrder ?? 0;
            if (best == null || order > bestOrder || (order == bestOrder && s.Registration > best.Registration))
            {
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    private static Overlay? OverlayOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Overlay>() is { } ov) return ov;
        return null;
    }

    private static FocusScope? ScopeOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<FocusScope>() is { IsLive: true } s) return s;
        return null;
    }

    private static bool IsFocusable(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.Get<ScreenRect>() == null) return false;
        if (o.Get<TapButton>() is { IsLive: true, Interactable: true }) return true;
        return o.Get<Fader>() is { IsLive: true, Interactable: true };
    }

    /// <summary>The controls of a scope that the focus can reach, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<SceneObject> ControlsOf(FocusScope scope)
    {
        Collect(scope);
        return _candidates.Select(c => c.Control).ToList();
    }

    private void Collect(FocusScope scope)
    {
        _candidates.Clear();
        Walk(scope.Object, scope);
        // Rows by the top edge, a little slack for controls that are not quite level.
        _candidates.Sort(static (a, b) =>
        {
            float ta = a.Area.Y + a.Area.Height, tb = b.Area.Y + b.Area.Height;
            if (MathF.Abs(ta - tb) > 8f) return tb.CompareTo(ta);
            return a.Area.X.CompareTo(b.Area.X);
        });
    }

    private void Walk(SceneObject o, FocusScope scope)
    {
        if (!o.ActiveSelf) return;
        if (o != scope.Object && o.Get<FocusScope>() is { IsLive: true }) return;
        // A popup's own layer may close it when pressed; it is the backdrop, not one of its buttons.
        if (o != scope.Object && IsFocusable(o)) _candidates.Add((o, o.Get<ScreenRect>()!.ScreenArea));
        foreach (var c in o.Children) Walk(c, scope);
    }

    private SceneObject? StartOf(FocusScope scope)
    {
        Collect(scope);
        foreach (var (c, _) in _candidates)
            if (c.Get<FirstFocus>() != null) return c;
        return _candidates.Count > 0 ? _candidates[0].Control : null;
    }

    private void Move(FocusScope scope, Vector2 dir)
    {
        Collect(scope);
        if (_candidates.Count == 0) return;
        int at = _candidates.FindIndex(c => c.Control == Focused);
        if (at < 0)
        {
            Focused = _candidates[0].Control;
            return;
        }
        var best = NearestThatWay(_candidates, at, dir);
        if (best != null) Focused = best;
    }

    /// <summary>
    /// The control a move from <paramref name="at"/> lands on: the nearest whose middle lies that way, within 45° of
    /// the arrow or level with the control in the other axis (sideways distance counts double); none stays put.
    /// </summary>
    private static SceneObject? NearestThatWay(IReadOnlyList<(SceneObject Control, Area Area)> controls, int at, Vector2 dir)
    {
        var here = controls[at].Area;
        var from = here.Center;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < controls.Count; i++)
        {
            if (i == at) continue;
            var (c, a) = controls[i];
            var d = a.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            bool level = dir.X != 0
                ? a.Y < here.Y + here.Height && here.Y < a.Y + a.Height
                : a.X < here.X + here.Width && here.X < a.X + a.Width;
            if (!level && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    public override void ObjectRemoved(SceneObject obj)
    {
        if (Focused == obj) Focused = null;
    }

    public override void Unload()
    {
        _scopes.Clear();
        _lastFocus.Clear();
        _candidates.Clear();
        Focused = null;
        _top = null;
        _capture = null;
    }
}
