using System.Numerics;
using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// Turns the devices into the game's inputs: the named inputs through the key bindings, and the fixed menu
/// controls — arrows, the d-pad and the left stick move the focus, Enter, Space and gamepad A press, Escape and
/// gamepad B go back. On the gamepad the left stick walks, the right stick looks and Start pauses, whatever else is
/// bound; the buttons of play are the pad bindings (<see cref="PadBindings"/>: out of the box the right trigger
/// throws, X and Y heal, A jumps, B crouches, the right shoulder switches, the left stick's press runs).
/// </summary>
public static class DeviceMapping
{
    private static readonly (string Control, Key Key)[] s_fixed =
    {
        (PhysicalControls.Escape, Key.Escape), (PhysicalControls.Enter, Key.Enter), (PhysicalControls.Space, Key.Enter),
        ("Up", Key.Up), ("Down", Key.Down), ("Left", Key.Left), ("Right", Key.Right),
        ("1", Key.Digit1), ("2", Key.Digit2), ("3", Key.Digit3),
        ("F3", Key.F3), ("F11", Key.F11), ("Q", Key.Q), ("E", Key.E), ("R", Key.R),
        (PhysicalControls.Pad.A, Key.Enter), (PhysicalControls.Pad.B, Key.Back), (PhysicalControls.Pad.Start, Key.Escape),
        ("F1", Key.F1),
        (PhysicalControls.Pad.Up, Key.Up), (PhysicalControls.Pad.Down, Key.Down),
        (PhysicalControls.Pad.Left, Key.Left), (PhysicalControls.Pad.Right, Key.Right),
    };

    /// <summary>The game key or named button an input stands for.</summary>
    public static (Key Key, string? Button) Meaning(InputAction action) => action switch
    {
        InputAction.Throw => (Key.None, Input.Fire1),
        InputAction.Heal1 => (Key.None, Input.Fire2),
        InputAction.Heal2 => (Key.None, Input.Fire3),
        InputAction.SwitchWeapon => (Key.Tab, null),
        InputAction.Jump => (Key.Space, null),
        InputAction.Run => (Key.LeftShift, null),
        InputAction.Crouch => (Key.C, null),
        InputAction.Pause => (Key.Escape, null),
        InputAction.Forward => (Key.W, null),
        InputAction.Left => (Key.A, null),
        InputAction.Back => (Key.S, null),
        _ => (Key.D, null),
    };

    /// <param name="touch">The mouse is a finger (the host turns it into a touch): its buttons are no inputs.</param>
    /// <param name="invertY">The look's up and down swapped (<see cref="Input.InvertY"/>).</param>
    public static void Fill(DeviceState d, GameSettings settings, InputFrame frame, float dt, bool touch, bool invertY)
    {
        var bindings = settings.Bindings;
        foreach (var a in KeyBindings.Actions)
        {
            var control = bindings[a];
            if (!d.Held.Contains(control) || (touch && PhysicalControls.IsMouse(control))) continue;
            var (key, button) = Meaning(a);
            if (button != null) frame.Buttons.Add(button);
            else frame.Held.Add(key);
        }
        foreach (var (control, key) in s_fixed)
            if (d.Held.Contains(control)) frame.Held.Add(key);
        var pad = settings.PadBindings;
        foreach (var a in PadBindings.Actions)
        {
            if (!d.Held.Contains(pad[a])) continue;
            var (key, button) = Meaning(a);
            if (button != null) frame.Buttons.Add(button);
            else frame.Held.Add(key);
        }

        GamepadMapping.StickToKeys(d.LeftStick, frame.Held);
        // The same lean moves a menu's focus.
        var lean = GamepadMapping.Direction(d.LeftStick);
        if (lean.X < 0) frame.Held.Add(Key.Left);
        if (lean.X > 0) frame.Held.Add(Key.Right);
        if (lean.Y > 0) frame.Held.Add(Key.Up);
        if (lean.Y < 0) frame.Held.Add(Key.Down);

        var axes = GamepadMapping.StickToAxes(d.RightStick, dt);
        if (!touch) axes += MouseMapping.ToAxes(d.MouseDelta);
        axes = MouseMapping.Invert(axes, invertY);
        frame.Axes[Input.MouseX] = axes.X;
        frame.Axes[Input.MouseY] = axes.Y;

        bool keys = false, padUsed = d.LeftStick.Length() > GamepadMapping.KeyDeadZone || d.RightStick.Length() > GamepadMapping.AxisDeadZone;
        foreach (var c in d.Held)
        {
            if (PhysicalControls.IsKnown(c))
            {
                frame.Physical.Add(c);
                keys = true;
            }
            else if (PhysicalControls.Pad.IsPad(c))
            {
                // By name as well, for the binding screen's wait for a button.
                frame.Physical.Add(c);
                padUsed = true;
            }
        }
        // The device played with last, for the controls help and the pad's aim assist.
        if (padUsed) frame.Device = InputDevice.Gamepad;
        else if (keys || (!touch && d.MouseDelta != Vector2.Zero)) frame.Device = touch ? InputDevice.Touch : InputDevice.KeyboardMouse;
        frame.Pointer = d.Pointer;
        frame.PointerHeld = d.Held.Contains(PhysicalControls.MouseLeft);
        // A press of the mouse on a control is the control's, not also a throw.
        if (!touch && bindings[InputAction.Throw] == PhysicalControls.MouseLeft) frame.PointerButton = Input.Fire1;
    }
}
