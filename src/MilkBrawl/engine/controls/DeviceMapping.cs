using System.Numerics;
using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// Turns the devices into the game's inputs: the named inputs through the key bindings, and the fixed menu
/// controls — arrows, the d-pad and the left stick move the focus, Enter, Space and gamepad A press, Escape and
/// gamepad B go back. The gamepad's own layout is fixed: right trigger throws, X and Y heal, A jumps, B crouches,
/// a shoulder switches, the left stick's press runs, Start pauses, the left stick walks, the right stick looks.
/// </summary>
public static class DeviceMapping
{
    private static readonly (string Control, Key Key)[] s_fixed =
    {
        (PhysicalControls.Escape, Key.Escape), (PhysicalControls.Enter, Key.Enter), (PhysicalControls.Space, Key.Enter),
        ("Up", Key.Up), ("Down", Key.Down), ("Left", Key.Left), ("Right", Key.Right),
        ("1", Key.Digit1), ("2", Key.Digit2), ("3", Key.Digit3),
        ("F3", Key.F3), ("F11", Key.F11), ("Q", Key.Q), ("E", Key.E), ("R", Key.R),
        (PhysicalControls.Pad.A, Key.Enter), (PhysicalControls.Pad.A, Key.Space), (PhysicalControls.Pad.B, Key.Back),
        (PhysicalControls.Pad.B, Key.C), (PhysicalControls.Pad.Start, Key.Escape),
        (PhysicalControls.Pad.LeftShoulder, Key.Tab), (PhysicalControls.Pad.RightShoulder, Key.Tab),
        (PhysicalControls.Pad.LeftStickPress, Key.LeftShift), ("F1", Key.F1),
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
        if (d.Held.Contains(PhysicalControls.Pad.RightTrigger)) frame.Buttons.Add(Input.Fire1);
        if (d.Held.Contains(PhysicalControls.Pad.X)) frame.Buttons.Add(Input.Fire2);
        if (d.Held.Contains(PhysicalControls.Pad.Y)) frame.Buttons.Add(Input.Fire3);

        GamepadMapping.StickToKeys(d.LeftStick, frame.Held);
        // The same lean moves a menu's focus.
        if (d.LeftStick.X <= -GamepadMapping.KeyDeadZone) frame.Held.Add(Key.Left);
        if (d.LeftStick.X >= GamepadMapping.KeyDeadZone) frame.Held.Add(Key.Right);
        if (d.LeftStick.Y >= GamepadMapping.KeyDeadZone) frame.Held.Add(Key.Up);
        if (d.LeftStick.Y <= -GamepadMapping.KeyDeadZone) frame.Held.Add(Key.Down);

        var axes = GamepadMapping.StickToAxes(d.RightStick, dt);
        if (!touch) axes += MouseMapping.ToAxes(d.MouseDelta);
        axes = MouseMapping.Invert(axes, invertY);
        frame.Axes[Input.MouseX] = axes.X;
        frame.Axes[Input.MouseY] = axes.Y;

        bool keys = false, pad = d.LeftStick.Length() > GamepadMapping.KeyDeadZone || d.RightStick.Length() > GamepadMapping.AxisDeadZone;
        foreach (var c in d.Held)
        {
            if (PhysicalControls.IsKnown(c))
            {
                frame.Physical.Add(c);
                keys = true;
            }
            else pad = true;
        }
        // The device played with last, for the controls help.
        if (pad) frame.Device = InputDevice.Gamepad;
        else if (keys || (!touch && d.MouseDelta != Vector2.Zero)) frame.Device = touch ? InputDevice.Touch : InputDevice.KeyboardMouse;
        frame.Pointer = d.Pointer;
        frame.PointerHeld = d.Held.Contains(PhysicalControls.MouseLeft);
        // A press of the mouse on a control is the control's, not also a throw.
        if (!touch && bindings[InputAction.Throw] == PhysicalControls.MouseLeft) frame.PointerButton = Input.Fire1;
    }
}
