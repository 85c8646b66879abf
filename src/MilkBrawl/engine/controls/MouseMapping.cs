using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// How mouse movement in pixels becomes the "Mouse X"/"Mouse Y" axes on a desktop. The orbit camera turns
/// axis × 220 × sensitivity × 0.007 degrees of yaw and axis × 100 × sensitivity × 0.005 of pitch; these scales make
/// the default sensitivity 5 turn about a quarter of a degree per pixel both ways, a usual desktop feel.
/// </summary>
public static class MouseMapping
{
    /// <summary>Degrees per pixel at the default sensitivity.</summary>
    public const float DegreesPerPixel = 0.25f;
    public const int DefaultSensitivity = 5;

    public const float XPerPixel = DegreesPerPixel / (220f * DefaultSensitivity * 0.007f);
    public const float YPerPixel = DegreesPerPixel / (100f * DefaultSensitivity * 0.005f);

    /// <summary>The axes for a pointer movement in window pixels (y down, as windows report it).</summary>
    public static Vector2 ToAxes(Vector2 pixels) => new(pixels.X * XPerPixel, -pixels.Y * YPerPixel);

    /// <summary>Look axes with up and down swapped when the player asked for it.</summary>
    public static Vector2 Invert(Vector2 axes, bool invertY) => invertY ? new Vector2(axes.X, -axes.Y) : axes;
}
