using System.Numerics;

namespace MilkBrawl.Engine;

/// <summary>Keys the game reads. The desktop host maps physical keys onto these.</summary>
public enum Key
{
    None = 0,
    Space, LeftShift, C, Tab, W, A, S, D, Escape, Enter,
    Digit1, Digit2, Digit3,
    Up, Down, Left, Right,
    F3, F11, Q, E, R,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are window pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<string> Buttons = new();
    /// <summary>Axis values such as "Mouse X" / "Mouse Y" (mouse movement this frame).</summary>
    public readonly Dictionary<string, float> Axes = new();
    public readonly List<Touch> Touches = new();
    /// <summary>Pointer in window pixels, origin top-left (the mouse; for on-screen controls).</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>The keys and mouse buttons held, by name (<see cref="PhysicalControls"/>), whatever they are bound to.</summary>
    public readonly HashSet<string> Physical = new(StringComparer.Ordinal);

    public void Clear()
    {
        Held.Clear();
        Physical.Clear();
        Buttons.Clear();
        Axes.Clear();
        Touches.Clear();
        PointerHeld = false;
    }
}

/// <summary>Where input comes from: the keyboard, mouse and gamepad in a window; a script in tests; the autopilot.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's state. Called once at the start of every frame.</summary>
    void Poll(InputFrame frame, Runtime runtime);
}

/// <summary>An input source that reports nothing.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();
    public void Poll(InputFrame frame, Runtime runtime) { }
}

/// <summary>
/// The input state of the current frame, read once per frame from the source so "went down this frame" is exact.
/// Named buttons: "Fire1", "Fire2", "Fire3". Axes: "Mouse X", "Mouse Y".
/// </summary>
public sealed class Input
{
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private InputFrame _current = new();
    private InputFrame _previous = new();

    public IInputSource Source { get; set; } = NoInput.Instance;

    /// <summary>Whether the platform reports itself as a phone (touch controls on screen).</summary>
    public bool IsMobile { get; set; }

    /// <summary>The cursor is hidden and held in the window; mouse movement still reports on the axes.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Screen size in pixels, as the host reports it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels (origin bottom-left).
    /// The whole screen unless the host reports less.
    /// </summary>
    public Area SafeArea
    {
        get => _safeArea ?? new Area(0, 0, ScreenSize.X, ScreenSize.Y);
        set => _safeArea = value;
    }
    private Area? _safeArea;

    /// <summary>Forgets a reported safe area (the whole screen is safe again).</summary>
    public void ClearSafeArea() => _safeArea = null;

    internal void BeginFrame(Runtime runtime)
    {
        (_previous, _current) = (_current, _previous);
        _consumed.Clear();
        _consumedAll = false;
        _current.Clear();
        _current.Pointer = _previous.Pointer;
        try { Source.Poll(_current, runtime); }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            // A broken source (a script, the autopilot) costs this frame's input, not the game.
            _current.Clear();
            runtime.Faults.Report(Source.GetType().Name, "input", e);
        }
    }

    public bool Key(Key k) => _current.Held.Contains(k);
    public bool KeyDown(Key k) => _current.Held.Contains(k) && !_previous.Held.Contains(k) && !_consumedAll && !_consumed.Contains(k);
    public bool KeyUp(Key k) => !_current.Held.Contains(k) && _previous.Held.Contains(k);

    public bool Button(string name) => _current.Buttons.Contains(name);
    public bool ButtonDown(string name) => _current.Buttons.Contains(name) && !_previous.Buttons.Contains(name) && !_consumedAll;

    private readonly HashSet<Key> _consumed = new();
    private bool _consumedAll;

    /// <summary>A menu took this frame's press of the key: nothing else sees it go down.</summary>
    public void Consume(Key k) => _consumed.Add(k);

    /// <summary>A menu took every press of this frame (the key a binding waited for).</summary>
    public void ConsumeFrame() => _consumedAll = true;
    public bool ButtonUp(string name) => !_current.Buttons.Contains(name) && _previous.Buttons.Contains(name);

    public float Axis(string name) => _current.Axes.TryGetValue(name, out var v) ? v : 0f;

    public int TouchCount => _current.Touches.Count;
    public Touch GetTouch(int index) => _current.Touches[index];
    public IReadOnlyList<Touch> Touches => _current.Touches;

    /// <summary>A key or mouse button (by name) that went down this frame, whatever it is bound to; null when none did.</summary>
    public string? PhysicalPressed()
    {
        foreach (var c in _current.Physical)
            if (!_previous.Physical.Contains(c)) return c;
        return null;
    }

    public Vector2 Pointer => _current.Pointer;
    public bool PointerHeld => _current.PointerHeld;
    public bool PointerDown => _current.PointerHeld && !_previous.PointerHeld;
    public bool PointerUp => !_current.PointerHeld && _previous.PointerHeld;
}

/// <summary>
/// A scripted input source for tests and tools: hold keys and buttons, set axes, touches and the pointer.
/// Held state persists until released; axes and touches are cleared after each frame unless held.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<string> _buttons = new();
    private readonly Dictionary<string, float> _axes = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Action<ScriptedInput, Runtime>> _perFrame = new();

    private readonly SortedDictionary<int, (FingerTracker Tracker, Vector2 Position, bool Down)> _fingers = new();

    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>
    /// Puts a finger down at a position (pixels, origin bottom-left), or moves it there if it is down.
    /// It reports Began, then Moved or Stationary each frame, until lifted.
    /// </summary>
    public ScriptedInput PutFinger(int fingerId, Vector2 position)
    {
        var tracker = _fingers.TryGetValue(fingerId, out var f) ? f.Tracker : new FingerTracker(fingerId);
        _fingers[fingerId] = (tracker, position, true);
        return this;
    }

    /// <summary>Lifts a finger: it reports Ended once, at its last position.</summary>
    public ScriptedInput LiftFinger(int fingerId)
    {
        if (_fingers.TryGetValue(fingerId, out var f)) _fingers[fingerId] = (f.Tracker, f.Position, false);
        return this;
    }

    public ScriptedInput Hold(Key k) { _held.Add(k); return this; }
    public ScriptedInput Release(Key k) { _held.Remove(k); return this; }
    public ScriptedInput HoldButton(string name) { _buttons.Add(name); return this; }
    public ScriptedInput ReleaseButton(string name) { _buttons.Remove(name); return this; }
    /// <summary>Sets an axis for the next frame only.</summary>
    public ScriptedInput SetAxis(string name, float value) { _axes[name] = value; return this; }
    /// <summary>Adds a touch for the next frame only.</summary>
    public ScriptedInput AddTouch(Touch t) { _touches.Add(t); return this; }
    public void ReleaseAll()
    {
        _held.Clear();
        _buttons.Clear();
        PointerHeld = false;
        foreach (var id in _fingers.Keys.ToArray()) LiftFinger(id);
    }

    /// <summary>Runs before every poll; lets a test script input by frame or time.</summary>
    public void OnEveryFrame(Action<ScriptedInput, Runtime> script) => _perFrame.Add(script);

    public void Poll(InputFrame frame, Runtime runtime)
    {
        foreach (var s in _perFrame) s(this, runtime);
        frame.Held.UnionWith(_held);
        frame.Buttons.UnionWith(_buttons);
        foreach (var (k, v) in _axes) frame.Axes[k] = v;
        frame.Touches.AddRange(_touches);
        if (_fingers.Count > 0)
        {
            foreach (var (id, f) in _fingers.ToArray())
            {
                if (f.Tracker.Next(f.Position, f.Down) is { } t) frame.Touches.Add(t);
                if (!f.Down) _fingers.Remove(id);
            }
        }
        frame.Pointer = Pointer;
        frame.PointerHeld = PointerHeld;
        _axes.Clear();
        _touches.Clear();
    }
}
