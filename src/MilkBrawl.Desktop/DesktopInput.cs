/*
 * Gathers one frame of input from raylib's keyboard, first gamepad and mouse. Poll fills the frame
 * it is given in a fixed order: keys, then pad, then mouse, which stands in for a finger when the
 * runtime is in mobile mode. Each stage may claim frame.Device, so a later source wins over an
 * earlier one, and with no activity the value stays as it came. The finger tracker is the one
 * thing that carries state from poll to poll.
 */
using System.Numerics;
using MilkBrawl.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop;

/// <summary>Feeds the engine's input from the keyboard and mouse of the window.</summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (KeyboardKey Physical, Key Game)[] s_keys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.C, Key.C),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.R, Key.R),
        (KeyboardKey.F1, Key.F1),
    };

    /// <summary>Gamepad buttons that stand for keys: A jumps, B crouches, a shoulder switches, the left stick's press runs, Start pauses.</summary>
    private static readonly (GamepadButton Pad, Key Game)[] s_padKeys =
    {
        (GamepadButton.RightFaceDown, Key.Space), (GamepadButton.RightFaceRight, Key.C),
        (GamepadButton.LeftTrigger1, Key.Tab), (GamepadButton.RightTrigger1, Key.Tab),
        (GamepadButton.LeftThumb, Key.LeftShift), (GamepadButton.MiddleRight, Key.Escape),
    };

    private const int Pad = 0;
    /// <summary>
    /// Kept across polls because a touch is a sequence. Without window focus Cancel is asked first,
    /// and if it gives nothing Next still runs.
    /// </summary>
    private readonly FingerTracker _finger = new(0);

    public void Poll(InputFrame frame, Runtime runtime)
    {
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        runtime.Input.ScreenSize = screen;
        foreach (var (k, g) in s_keys)
            if (IsKeyDown(k)) frame.Held.Add(g);
        // Tested before the pad adds its own entries to Held, or a pad button would pass for the
        // keyboard.
        if (frame.Held.Count > 0) frame.Device = InputDevice.KeyboardMouse;

        bool pad = IsGamepadAvailable(Pad);
        var rightStick = Vector2.Zero;
        if (pad)
        {
            // The library reports stick y as positive downwards, so it is negated to make a push
            // up positive.
            GamepadMapping.StickToKeys(new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)), frame.Held);
            rightStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            // Triggers rest at -1 and read +1 fully pulled.
            if (GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0f || IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2))
                frame.Buttons.Add(Engine.Input.Fire1);
            if (IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft)) frame.Buttons.Add(Engine.Input.Fire2);
            if (IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp)) frame.Buttons.Add(Engine.Input.Fire3);
            foreach (var (b, g) in s_padKeys)
                if (IsGamepadButtonDown(Pad, b)) frame.Held.Add(g);
            // Small stick drift, inside the dead zones, does not claim the device. The left
            // stick's y needs no negation here, as only the length counts.
            if (GetGamepadButtonPressed() != (int)GamepadButton.Unknown || frame.Buttons.Count > 0
                || rightStick.Length() > GamepadMapping.AxisDeadZone
                || new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)).Length() > GamepadMapping.KeyDeadZone)
                frame.Device = InputDevice.Gamepad;
        }
        // Digits 1 and 2 double as Fire2 and Fire3. They are added after the pad's test of
        // Buttons.Count, or a digit key would mark a connected gamepad as the device in use.
        if (frame.Held.Contains(Key.Digit1)) frame.Buttons.Add(Engine.Input.Fire2);
        if (frame.Held.Contains(Key.Digit2)) frame.Buttons.Add(Engine.Input.Fire3);

        var mouse = GetMousePosition();
        bool left = IsMouseButtonDown(MouseButton.Left);
        // A held stick is a rate, so it needs the frame's length; the mouse delta added further
        // down is already a distance.
        var axes = GamepadMapping.StickToAxes(rightStick, runtime.Time.UnscaledDelta);
        if (runtime.Input.IsMobile)
        {
            // Touch mode: the mouse is one finger, as on a phone; it is neither "Fire1" nor mouse movement.
            if (!IsWindowFocused() && _finger.Cancel() is { } lost) frame.Touches.Add(lost);
            else if (_finger.Next(FingerTracker.FromWindow(mouse, screen.Y), left) is { } t) frame.Touches.Add(t);
            if (left) frame.Device = InputDevice.Touch;
        }
        else
        {
            if (left) frame.Buttons.Add(Engine.Input.Fire1);
            frame.PointerButton = Engine.Input.Fire1;
            var delta = GetMouseDelta();
            axes += MouseMapping.ToAxes(delta);
            if (left || delta != Vector2.Zero) frame.Device = InputDevice.KeyboardMouse;
        }
        axes = MouseMapping.Invert(axes, runtime.Input.InvertY);
        frame.Axes[Engine.Input.MouseX] = axes.X;
        frame.Axes[Engine.Input.MouseY] = axes.Y;
        // Window pixels with y down in both modes, whereas the touch position goes through
        // FromWindow with the window's height.
        frame.Pointer = mouse;
        frame.PointerHeld = left;
    }
}
