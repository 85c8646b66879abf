using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// How a gamepad's sticks stand in for keys and mouse movement: the left stick holds W/A/S/D past a dead
/// zone, the right stick turns into "Mouse X"/"Mouse Y" movement at a steady rate.
/// Stick values are -1..1 with y up.
/// </summary>
public static class GamepadMapping
{
    /// <summary>How far a stick must lean before it counts as a key.</summary>
    public const float KeyDeadZone = 0.5f;

    /// <summary>Below this lean the right stick moves nothing (sticks rarely rest at exactly 0).</summary>
    public const float AxisDeadZone = 0.15f;

    /// <summary>Mouse-axis units per second at full lean (about what a brisk mouse gives).</summary>
    public const float AxisPerSecond = 15f;

    public static void StickToKeys(Vector2 stick, HashSet<Key> held)
    {
        if (stick.X <= -KeyDeadZone) held.Add(Key.A);
        if (stick.X >= KeyDeadZone) held.Add(Key.D);
        if (stick.Y >= KeyDeadZone) held.Add(Key.W);
        if (stick.Y <= -KeyDeadZone) held.Add(Key.S);
    }

    /// <summary>The mouse-axis movement the right stick gives over a frame of <paramref name="dt"/> seconds.</summary>
    public static Vector2 StickToAxes(Vector2 stick, float dt)
    {
        if (!(dt > 0)) return Vector2.Zero;
        float x = MathF.Abs(stick.X) < AxisDeadZone ? 0 : stick.X;
        float y = MathF.Abs(stick.Y) < AxisDeadZone ? 0 : stick.Y;
        return new Vector2(x, y) * AxisPerSecond * dt;
    }
}
