using System.Numerics;

namespace MilkBrawl.Engine.Controls;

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
    /// <summary>The named button the pointer's press also reports, as a desktop mouse does with "Fire1".</summary>
    public string? PointerButton { get; set; }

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
        frame.PointerButton = PointerButton;
        _axes.Clear();
        _touches.Clear();
    }
}
