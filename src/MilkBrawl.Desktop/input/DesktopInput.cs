using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Input;

/// <summary>
/// Feeds the engine's input from the keyboard, mouse and gamepad of the window: reads what is held by
/// control name and leaves the meaning (key bindings, menu controls) to <see cref="DeviceMapping"/>.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (KeyboardKey Key, string Name)[] s_keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, string> s_keyNames = KeyNames();

    private static Dictionary<KeyboardKey, string> KeyNames()
    {
        var names = new Dictionary<KeyboardKey, string>();
        foreach (var (k, name) in s_keys) names.TryAdd(k, name);
        return names;
    }
    private static readonly (MouseButton Button, string Name)[] s_mouse =
    {
        (MouseButton.Left, PhysicalControls.MouseLeft), (MouseButton.Right, PhysicalControls.MouseRight),
        (MouseButton.Middle, PhysicalControls.MouseMiddle), (MouseButton.Side, PhysicalControls.MouseSide),
        (MouseButton.Extra, PhysicalControls.MouseExtra),
    };
    private static readonly (GamepadButton Button, string Name)[] s_pad =
    {
        (GamepadButton.RightFaceDown, PhysicalControls.Pad.A), (GamepadButton.RightFaceRight, PhysicalControls.Pad.B),
        (GamepadButton.RightFaceLeft, PhysicalControls.Pad.X), (GamepadButton.RightFaceUp, PhysicalControls.Pad.Y),
        (GamepadButton.LeftFaceUp, PhysicalControls.Pad.Up), (GamepadButton.LeftFaceDown, PhysicalControls.Pad.Down),
        (GamepadButton.LeftFaceLeft, PhysicalControls.Pad.Left), (GamepadButton.LeftFaceRight, PhysicalControls.Pad.Right),
        (GamepadButton.MiddleRight, PhysicalControls.Pad.Start), (GamepadButton.RightTrigger2, PhysicalControls.Pad.RightTrigger),
        (GamepadButton.LeftTrigger1, PhysicalControls.Pad.LeftShoulder), (GamepadButton.RightTrigger1, PhysicalControls.Pad.RightShoulder),
        (GamepadButton.LeftThumb, PhysicalControls.Pad.LeftStickPress), (GamepadButton.RightThumb, PhysicalControls.Pad.RightStickPress),
        (GamepadButton.LeftTrigger2, PhysicalControls.Pad.LeftTrigger),
    };

    private const int Pad = 0;
    private readonly FingerTracker _finger = new(0);
    private readonly DeviceState _state = new();

    /// <summary>The window's key for each bindable key name ("0" is the Zero key).</summary>
    private static (KeyboardKey, string)[] BuildKeys()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var list = new List<(KeyboardKey, string)>();
        foreach (var name in PhysicalControls.All)
        {
            if (PhysicalControls.IsMouse(name)) continue;
            string raylibName = name.Length == 1 && char.IsDigit(name[0]) ? digits[name[0] - '0'] : name;
            if (Enum.TryParse<KeyboardKey>(raylibName, out var k)) list.Add((k, name));
        }
        return list.ToArray();
    }

    public void Poll(InputFrame frame, Runtime runtime)
    {
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        runtime.Input.ScreenSize = screen;
        _state.Clear();
        foreach (var (k, name) in s_keys)
            if (IsKeyDown(k)) _state.Held.Add(name);
        // A key pressed and let go again since the last poll (a key sent with no hold) is not down now, but the
        // window's queue of presses still has it: it counts as held for this frame, so the press and its release
        // both reach the game, a frame apart.
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            if (s_keyNames.TryGetValue((KeyboardKey)key, out var tapped)) _state.Held.Add(tapped);
        foreach (var (b, name) in s_mouse)
            if (IsMouseButtonDown(b)) _state.Held.Add(name);

        if (IsGamepadAvailable(Pad))
        {
            foreach (var (b, name) in s_pad)
                if (IsGamepadButtonDown(Pad, b)) _state.Held.Add(name);
            // Triggers rest at -1 and read +1 fully pulled.
            if (GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0f) _state.Held.Add(PhysicalControls.Pad.RightTrigger);
            if (GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0f) _state.Held.Add(PhysicalControls.Pad.LeftTrigger);
            _state.LeftStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            _state.RightStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        }

        var mouse = GetMousePosition();
        _state.Pointer = mouse;
        bool touch = runtime.Input.IsMobile;
        if (!touch) _state.MouseDelta = GetMouseDelta();
        DeviceMapping.Fill(_state, runtime.Settings, frame, runtime.Time.UnscaledDelta, touch, runtime.Input.InvertY);
        if (touch)
        {
            // Touch mode: the mouse is one finger, as on a phone; it is neither a press on a control nor mouse movement.
            bool left = IsMouseButtonDown(MouseButton.Left);
            if (!IsWindowFocused() && _finger.Cancel() is { } lost) frame.Touches.Add(lost);
            else if (_finger.Next(FingerTracker.FromWindow(mouse, screen.Y), left) is { } t) frame.Touches.Add(t);
            frame.PointerHeld = left;
            if (left) frame.Device = InputDevice.Touch;
        }
    }
}
