using System.Numerics;

namespace MilkBrawl.DevTools;

/// <summary>
/// An input source that plays like a cat on the keyboard: random keys and buttons held and let go, mouse
/// moves (sometimes the big jumps of a pointer that left the window), clicks and drags, up to three fingers,
/// fingers cancelled or vanishing without lifting, and presses on the scene's own controls at random points
/// inside them. Its draws come from its own seeded source, so the same seed replays the same input and the
/// game's random draws stay its own.
/// </summary>
public sealed class InputFuzzer : IInputSource
{
    private const int Fingers = 3;
    /// <summary>The finger that presses controls on a phone; apart from the wandering ones.</summary>
    private const int ControlFinger = 7;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly string[] s_buttons = [Input.Fire1, Input.Fire2, Input.Fire3];

    private readonly GameRandom _random;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<string> _buttons = new();
    private readonly FingerTracker?[] _fingers = new FingerTracker?[Fingers];
    private readonly Vector2[] _fingerAt = new Vector2[Fingers];
    private readonly List<ScreenElement> _controls = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private int _pressFramesLeft;
    private FingerTracker? _controlFinger;
    private Vector2 _controlAt;

    public InputFuzzer(int seed) => _random = new GameRandom(seed);

    public long KeyPresses { get; private set; }
    public long Clicks { get; private set; }
    public long ControlPresses { get; private set; }
    public long Touches { get; private set; }
    public long MouseMoves { get; private set; }

    public void Poll(InputFrame frame, Runtime runtime)
    {
        var screen = runtime.Input.ScreenSize;
        Keys();
        Mouse(screen);
        WanderingFingers(frame, screen);
        ControlPress(frame, runtime, screen);

        frame.Held.UnionWith(_held);
        frame.Buttons.UnionWith(_buttons);
        frame.Pointer = _pointer;
        frame.PointerHeld = _pointerHeld;
    }

    private bool Chance(float p) => _random.Value < p;

    private void Keys()
    {
        if (Chance(0.005f)) _held.Clear();
        foreach (var k in s_keys)
        {
            if (_held.Contains(k)) { if (Chance(0.1f)) _held.Remove(k); }
            else if (Chance(0.008f)) { _held.Add(k); KeyPresses++; }
        }
        foreach (var b in s_buttons)
        {
            if (_buttons.Contains(b)) { if (Chance(0.1f)) _buttons.Remove(b); }
            else if (Chance(0.01f)) _buttons.Add(b);
        }
    }

    private void Mouse(Vector2 screen)
    {
        if (_pressFramesLeft > 0 && _controlFinger == null) return;   // holding still on a control
        if (Chance(0.5f))
        {
            float dx = Chance(0.01f) ? _random.Range(-3000f, 3000f) : _random.Range(-40f, 40f);
            float dy = Chance(0.01f) ? _random.Range(-3000f, 3000f) : _random.Range(-40f, 40f);
            _pointer += new Vector2(dx, dy);
            _pointer = Vector2.Clamp(_pointer, new Vector2(-100), screen + new Vector2(100));
            MouseMoves++;
        }
        if (Chance(0.03f)) _pointer = RandomPoint(screen, margin: 50);
        if (Chance(0.05f))
        {
            _pointerHeld = !_pointerHeld;
            if (!_pointerHeld) Clicks++;
        }
    }

    private void WanderingFingers(InputFrame frame, Vector2 screen)
    {
        for (int i = 0; i < Fingers; i++)
        {
            var f = _fingers[i];
            if (f == null)
            {
                if (!Chance(0.01f)) continue;
                _fingers[i] = f = new FingerTracker(i);
                _fingerAt[i] = RandomPoint(screen, margin: 0);
                Touches++;
            }
            if (Chance(0.001f))
            {
                _fingers[i] = null;   // gone without a word (the app lost focus)
                continue;
            }
            if (Chance(0.002f))
            {
                frame.Touches.Add(new Touch(i, _fingerAt[i], Vector2.Zero, TouchPhase.Canceled));
                _fingers[i] = null;
                continue;
            }
            bool lift = Chance(0.04f);
            if (!lift && Chance(0.7f))
                _fingerAt[i] = Vector2.Clamp(_fingerAt[i] + new Vector2(_random.Range(-50f, 50f), _random.Range(-50f, 50f)), Vector2.Zero, screen);
            if (f.Next(_fingerAt[i], !lift) is { } t) frame.Touches.Add(t);
            if (lift) _fingers[i] = null;
        }
    }

    private void ControlPress(InputFrame frame, Runtime runtime, Vector2 screen)
    {
        if (_pressFramesLeft > 0)
        {
            _pressFramesLeft--;
            bool done = _pressFramesLeft == 0;
            if (_controlFinger != null)
            {
                if (_controlFinger.Next(_controlAt, !done) is { } t) frame.Touches.Add(t);
                if (done) _controlFinger = null;
            }
            else if (done) _pointerHeld = false;
            return;
        }
        if (!Chance(0.03f) || runtime.Scene is not { } scene) return;
        if (!runtime.Input.IsMobile && _pointerHeld) return;   // a press needs the button up first
        _controls.Clear();
        foreach (var e in scene.FindComponents<ScreenElement>())
            if (e.HitTarget && e.Rect != null) _controls.Add(e);
        if (_controls.Count == 0) return;
        var area = _controls[_random.Range(0, _controls.Count)].Rect!.ScreenArea;
        var at = new Vector2(_random.Range(area.X, area.X + area.Width), _random.Range(area.Y, area.Y + area.Height));
        _pressFramesLeft = _random.Range(1, 9);
        ControlPresses++;
        if (runtime.Input.IsMobile)
        {
            _controlAt = at;
            _controlFinger = new FingerTracker(ControlFinger);
            if (_controlFinger.Next(at, true) is { } t) frame.Touches.Add(t);
        }
        else
        {
            // The pointer is measured from the top-left corner, controls from the bottom-left.
            _pointer = new Vector2(at.X, screen.Y - at.Y);
            _pointerHeld = true;
        }
    }

    private Vector2 RandomPoint(Vector2 screen, float margin) =>
        new(_random.Range(-margin, screen.X + margin), _random.Range(-margin, screen.Y + margin));
}
