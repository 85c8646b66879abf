using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// How a gamepad's sticks stand in for keys and mouse movement. The left stick holds W/A/S/D once its lean passes a
/// radial dead zone, in eight directions; the right stick turns into "Mouse X"/"Mouse Y" movement through a radial
/// dead zone and a response curve, fine near the centre and full speed at the rim.
/// Stick values are -1..1 with y up.
/// </summary>
public static class GamepadMapping
{
    /// <summary>How far the left stick must lean (any way) before it counts as keys.</summary>
    public const float KeyDeadZone = 0.5f;

    /// <summary>Below this lean the right stick moves nothing (sticks rarely rest at exactly 0).</summary>
    public const float AxisDeadZone = 0.15f;

    /// <summary>The power of the look's response past the dead zone: a half lean gives a quarter speed.</summary>
    public const float ResponseExponent = 2f;

    /// <summary>Mouse-axis units per second at full lean (about what a brisk mouse gives).</summary>
    public const float AxisPerSecond = 15f;

    /// <summary>A lean's side of the eight directions: each of x and y is -1, 0 or 1 (all 0 inside the dead zone).</summary>
    public static (int X, int Y) Direction(Vector2 stick)
    {
        float m = stick.Length();
        if (!(m >= KeyDeadZone)) return (0, 0);
        // Within 22.5 degrees of an axis only that axis counts; between, both.
        const float Side = 0.3827f;
        int x = stick.X / m >= Side ? 1 : stick.X / m <= -Side ? -1 : 0;
        int y = stick.Y / m >= Side ? 1 : stick.Y / m <= -Side ? -1 : 0;
        return (x, y);
    }

    public static void StickToKeys(Vector2 stick, HashSet<Key> held)
    {
        var (x, y) = Direction(stick);
        if (x < 0) held.Add(Key.A);
        if (x > 0) held.Add(Key.D);
        if (y > 0) held.Add(Key.W);
        if (y < 0) held.Add(Key.S);
    }

    /// <summary>
    /// A stick's lean after the radial dead zone and the response curve: the same direction, a length from 0 at the
    /// dead zone's edge to 1 at the rim (never more).
    /// </summary>
    public static Vector2 Shape(Vector2 stick, float deadZone = AxisDeadZone, float exponent = ResponseExponent)
    {
        float m = stick.Length();
        if (!(m > deadZone)) return Vector2.Zero;
        float u = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * MathF.Pow(u, exponent);
    }

    /// <summary>The mouse-axis movement the right stick gives over a frame of <paramref name="dt"/> seconds.</summary>
    public static Vector2 StickToAxes(Vector2 stick, float dt)
    {
        if (!(dt > 0)) return Vector2.Zero;
        return Shape(stick) * AxisPerSecond * dt;
    }
}
