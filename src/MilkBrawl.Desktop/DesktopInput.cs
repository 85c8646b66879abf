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
    };

    /// <summary>Mouse pixels per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public float MouseScale = 0.1f;

    public void Poll(InputFrame frame, Runtime runtime)
    {
        foreach (var (k, g) in s_keys)
            if (IsKeyDown(k)) frame.Held.Add(g);
        if (IsMouseButtonDown(MouseButton.Left)) frame.Buttons.Add(Engine.Input.Fire1);
        if (frame.Held.Contains(Key.Digit1)) frame.Buttons.Add(Engine.Input.Fire2);
        if (frame.Held.Contains(Key.Digit2)) frame.Buttons.Add(Engine.Input.Fire3);
        var d = GetMouseDelta();
        frame.Axes[Engine.Input.MouseX] = d.X * MouseScale;
        frame.Axes[Engine.Input.MouseY] = -d.Y * MouseScale;
        frame.Pointer = GetMousePosition();
        frame.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        runtime.Input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
    }
}
