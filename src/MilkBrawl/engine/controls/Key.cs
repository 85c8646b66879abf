namespace MilkBrawl.Engine.Controls;

/// <summary>Keys the game reads. The desktop host maps physical keys onto these.</summary>
public enum Key
{
    None = 0,
    Space, LeftShift, C, Tab, W, A, S, D, Escape, Enter,
    Digit1, Digit2, Digit3,
    Up, Down, Left, Right,
    F3, F11, Q, E, R, F1,
    /// <summary>Back in a menu only (gamepad B, which crouches in play); Escape goes back too.</summary>
    Back,
}
