using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// The input state of the current frame, read once per frame from the source so "went down this frame" is exact.
/// Named buttons: "Fire1", "Fire2", "Fire3". Axes: "Mouse X", "Mouse Y".
///
/// The reads here are gameplay's. While a menu holds the input (<see cref="HoldForMenu"/>) they report nothing, and
/// a press the menu took (or that landed on an on-screen control, <see cref="ClaimPointerPress"/>) stays the menu's
/// until it is let go: gameplay never sees it, not even in the frame that closes the menu. Menus and controls read
/// through <see cref="Menus"/>, which is never held.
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

    private readonly HashSet<object> _holders = new();
    private readonly HashSet<Key> _takenKeys = new();
    private readonly HashSet<string> _takenButtons = new();
    private readonly HashSet<int> _takenFingers = new();
    private readonly List<Touch> _gameTouches = new();
    private bool _gameTouchesFresh;
    private bool _axesTaken;

    public Input() => Menus = new MenuInput(this);

    public IInputSource Source { get; set; } = NoInput.Instance;

    /// <summary>
    /// True while the source fills the frame. A source that looks at the world (the autopilot casts rays) must leave
    /// it as it found it, or the replay of its input, with no one looking, would play another game.
    /// </summary>
    public bool Polling { get; private set; }

    /// <summary>Told of every frame's input as the source reported it (a replay being recorded).</summary>
    public event Action<InputFrame>? Polled;

    /// <summary>What the input carries into the next frame, so a replay starts a scene with the input it had.</summary>
    public sealed class CarryState
    {
        public InputFrame Last { get; init; } = new();
        public Key[] TakenKeys { get; init; } = [];
        public string[] TakenButtons { get; init; } = [];
        public int[] TakenFingers { get; init; } = [];
        public bool AxesTaken { get; init; }
        public InputDevice? LastDevice { get; init; }
        public bool CursorLocked { get; init; }
        public bool InvertY { get; init; }
        public Vector2 ScreenSize { get; init; }
        public bool IsMobile { get; init; }
    }

    /// <summary>The carried state between frames (no menu holds the input then: a new scene starts free).</summary>
    public CarryState Capture()
    {
        var last = new InputFrame();
        _current.CopyTo(last);
        return new CarryState
        {
            Last = last,
            TakenKeys = _takenKeys.Order().ToArray(),
            TakenButtons = _takenButtons.Order(StringComparer.Ordinal).ToArray(),
            TakenFingers = _takenFingers.Order().ToArray(),
            AxesTaken = _axesTaken,
            LastDevice = _lastDevice,
            CursorLocked = CursorLocked,
            InvertY = InvertY,
            ScreenSize = ScreenSize,
            IsMobile = IsMobile,
        };
    }

    public void Restore(CarryState c)
    {
        c.Last.CopyTo(_current);
        _previous.Clear();
        _takenKeys.Clear();
        _takenKeys.UnionWith(c.TakenKeys);
        _takenButtons.Clear();
        _takenButtons.UnionWith(c.TakenButtons);
        _takenFingers.Clear();
        _takenFingers.UnionWith(c.TakenFingers);
        _axesTaken = c.AxesTaken;
        _lastDevice = c.LastDevice;
        CursorLocked = c.CursorLocked;
        InvertY = c.InvertY;
        ScreenSize = c.ScreenSize;
        IsMobile = c.IsMobile;
    }

    /// <summary>The same frame, unfiltered: for menus and on-screen controls, which own what they take.</summary>
    public MenuInput Menus { get; }

    /// <summary>Whether the platform reports itself as a phone (touch controls on screen).</summary>
    public bool IsMobile { get; set; }

    /// <summary>The cursor is hidden and held in the window; mouse movement still reports on the axes.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The device the player used last (the platform's own until the source says otherwise).</summary>
    public InputDevice LastDevice
    {
        get => _lastDevice ?? (IsMobile ? InputDevice.Touch : InputDevice.KeyboardMouse);
        set => _lastDevice = value;
    }
    private InputDevice? _lastDevice;

    /// <summary>The player's choice to swap up and down of the look (mouse and right stick); the host applies it.</summary>
    public bool InvertY { get; set; }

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

    /// <summary>Whether a menu holds the input: gameplay reads see no keys, buttons, axes or touches.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>A menu opens: from now on it owns the input, until <see cref="ReleaseFromMenu"/>.</summary>
    public void HoldForMenu(object menu)
    {
        // A menu that opens in the middle of a frame also owns whatever went down in that frame.
        if (_holders.Add(menu) && _holders.Count == 1) TakeNewPresses();
    }

    /// <summary>
    /// A menu closes. What was pressed while it was open, or in this frame, stays the menu's until let go, and this
    /// frame's mouse movement is not turned into a look.
    /// </summary>
    public void ReleaseFromMenu(object menu)
    {
        if (!_holders.Remove(menu) || _holders.Count > 0) return;
        TakeNewPresses();
        _axesTaken = true;
        _gameTouchesFresh = false;
    }

    /// <summary>Forgets every holder (a scene change: the menus that held are gone).</summary>
    public void ReleaseAllHolds()
    {
        foreach (var h in _holders.ToArray()) ReleaseFromMenu(h);
    }

    /// <summary>The pointer's press landed on a control: the button it also reports is the control's until let go.</summary>
    public void ClaimPointerPress()
    {
        if (_current.PointerButton is { } b && _current.Buttons.Contains(b)) _takenButtons.Add(b);
    }

    internal void BeginFrame(Runtime runtime)
    {
        (_previous, _current) = (_current, _previous);
        _consumed.Clear();
        _consumedAll = false;
        _current.Clear();
        _current.Pointer = _previous.Pointer;
        Polling = true;
        try { Source.Poll(_current, runtime); }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            // A broken source (a script, the autopilot) costs this frame's input, not the game.
            _current.Clear();
            runtime.Faults.Report(Source.GetType().Name, "input", e);
        }
        finally { Polling = false; }
        Polled?.Invoke(_current);
        _axesTaken = false;
        _gameTouchesFresh = false;
        if (_current.Device is { } device) _lastDevice = device;
        // What a menu took is given back once it is let go.
        if (_takenKeys.Count > 0) _takenKeys.RemoveWhere(k => !_current.Held.Contains(k));
        if (_takenButtons.Count > 0) _takenButtons.RemoveWhere(b => !_current.Buttons.Contains(b));
        if (_takenFingers.Count > 0) _takenFingers.RemoveWhere(id => !HasLiveFinger(id));
        if (IsHeld) TakeNewPresses();
    }

    private bool HasLiveFinger(int id)
    {
        foreach (var t in _current.Touches)
            if (t.FingerId == id) return true;
        return false;
    }

    private void TakeNewPresses()
    {
        foreach (var k in _current.Held)
            if (!_previous.Held.Contains(k)) _takenKeys.Add(k);
        foreach (var b in _current.Buttons)
            if (!_previous.Buttons.Contains(b)) _takenButtons.Add(b);
        foreach (var t in _current.Touches)
            if (t.Phase == TouchPhase.Began) _takenFingers.Add(t.FingerId);
    }

    public bool Key(Key k) => !IsHeld && !_takenKeys.Contains(k) && _current.Held.Contains(k);
    public bool KeyDown(Key k) => Key(k) && !_previous.Held.Contains(k) && !Consumed(k);
    public bool KeyUp(Key k) => !IsHeld && !_takenKeys.Contains(k) && !_current.Held.Contains(k) && _previous.Held.Contains(k);

    public bool Button(string name) => !IsHeld && !_takenButtons.Contains(name) && _current.Buttons.Contains(name);
    public bool ButtonDown(string name) => Button(name) && !_previous.Buttons.Contains(name) && !_consumedAll;

    private readonly HashSet<Key> _consumed = new();
    private bool _consumedAll;

    private bool Consumed(Key k) => _consumedAll || _consumed.Contains(k);

    /// <summary>A menu took this frame's press of the key: neither gameplay nor another menu sees it go down.</summary>
    public void Consume(Key k) => _consumed.Add(k);

    /// <summary>A menu took every press of this frame (the key a binding waited for).</summary>
    public void ConsumeFrame() => _consumedAll = true;

    /// <summary>A key or mouse button (by name) that went down this frame, whatever it is bound to; null when none did.</summary>
    public string? PhysicalPressed()
    {
        foreach (var c in _current.Physical)
            if (!_previous.Physical.Contains(c)) return c;
        return null;
    }
    public bool ButtonUp(string name) => !IsHeld && !_takenButtons.Contains(name) && !_current.Buttons.Contains(name) && _previous.Buttons.Contains(name);

    public float Axis(string name) =>
        !IsHeld && !_axesTaken && _current.Axes.TryGetValue(name, out var v) ? v : 0f;

    public int TouchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    /// <summary>The touches gameplay may use: none while a menu holds the input, and no finger a control took.</summary>
    public IReadOnlyList<Touch> Touches
    {
        get
        {
            if (!IsHeld && _takenFingers.Count == 0) return _current.Touches;
            if (!_gameTouchesFresh)
            {
                _gameTouchesFresh = true;
                _gameTouches.Clear();
                if (!IsHeld)
                    foreach (var t in _current.Touches)
                        if (!_takenFingers.Contains(t.FingerId)) _gameTouches.Add(t);
            }
            return _gameTouches;
        }
    }

    public Vector2 Pointer => _current.Pointer;
    public bool PointerHeld => _current.PointerHeld;
    public bool PointerDown => _current.PointerHeld && !_previous.PointerHeld;
    public bool PointerUp => !_current.PointerHeld && _previous.PointerHeld;

    /// <summary>The frame as the source reported it, for menus and on-screen controls.</summary>
    public sealed class MenuInput
    {
        private readonly Input _input;
        internal MenuInput(Input input) => _input = input;

        public bool Key(Key k) => _input._current.Held.Contains(k);
        public bool KeyDown(Key k) => _input._current.Held.Contains(k) && !_input._previous.Held.Contains(k) && !_input.Consumed(k);
        public bool KeyUp(Key k) => !_input._current.Held.Contains(k) && _input._previous.Held.Contains(k);
        public bool Button(string name) => _input._current.Buttons.Contains(name);
        public bool ButtonDown(string name) => _input._current.Buttons.Contains(name) && !_input._previous.Buttons.Contains(name) && !_input._consumedAll;
        public IReadOnlyList<Touch> Touches => _input._current.Touches;
    }
}
