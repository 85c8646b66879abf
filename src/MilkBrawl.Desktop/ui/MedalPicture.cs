using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// A rank medal drawn from its colour: two ribbon tails in the corners below, a toothed rim, the face, and a
/// five-pointed star raised in a lighter shade. The face fills the rectangle's inscribed circle, as a disc would.
/// </summary>
internal static class MedalPicture
{
    private const int Teeth = 28;
    /// <summary>The face inside the teeth, and the star, as shares of the radius.</summary>
    public const float Face = 0.9f, Star = 0.42f;

    public static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    public static RColor Towards(RColor c, RColor to, float t) => new(
        (byte)(c.R + (to.R - c.R) * t), (byte)(c.G + (to.G - c.G) * t), (byte)(c.B + (to.B - c.B) * t), c.A);

    public static void Draw(Raylib_cs.Rectangle r, RColor c)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rad = MathF.Min(r.Width, r.Height) / 2;
        var ribbon = Shade(c, 0.72f);
        // The tails, from behind the face down to the bottom corners, each cut in a notch.
        foreach (float side in new[] { -1f, 1f })
        {
            var top = centre + new Vector2(side * rad * 0.25f, 0);
            var foot = new Vector2(centre.X + side * rad * 0.78f, r.Y + r.Height);
            var across = new Vector2(rad * 0.2f, 0);
            var notch = foot + Vector2.Normalize(top - foot) * rad * 0.2f;
            Triangle(top - across, top + across, notch, ribbon);
            Triangle(top + across, foot + across, notch, ribbon);
            Triangle(top - across, notch, foot - across, ribbon);
            var stripe = Towards(ribbon, new RColor((byte)255, (byte)255, (byte)255, c.A), 0.55f);
            Quad(top - across * 0.3f, top + across * 0.3f, notch + across * 0.3f, notch - across * 0.3f, stripe);
        }
        // The teeth round the rim, then the face and a ring stamped just inside it.
        var rim = Shade(c, 0.8f);
        for (int i = 0; i < Teeth; i++)
        {
            float a0 = MathF.Tau * i / Teeth, a1 = MathF.Tau * (i + 0.5f) / Teeth, a2 = MathF.Tau * (i + 1) / Teeth;
            Triangle(centre, centre + Dir(a0) * rad * Face, centre + Dir(a1) * rad, rim);
            Triangle(centre, centre + Dir(a1) * rad, centre + Dir(a2) * rad * Face, rim);
        }
        DrawCircleV(centre, rad * Face, c);
        DrawRing(centre, rad * 0.8f, rad * 0.84f, 0, 360, 48, Shade(c, 0.88f));
        // The star, lit from the top left: the lighter half of each point towards the light.
        var light = Towards(c, new RColor((byte)255, (byte)255, (byte)255, c.A), 0.5f);
        var dark = Towards(c, new RColor((byte)255, (byte)255, (byte)255, c.A), 0.22f);
        for (int i = 0; i < 5; i++)
        {
            float tip = -MathF.PI / 2 + MathF.Tau * i / 5, left = tip - MathF.PI / 5, right = tip + MathF.PI / 5;
            var t = centre + Dir(tip) * rad * Star;
            var l = centre + Dir(left) * rad * Star * 0.42f;
            var rr = centre + Dir(right) * rad * Star * 0.42f;
            Triangle(centre, l, t, i is 0 or 4 or 3 ? light : dark);
            Triangle(centre, t, rr, i is 0 or 1 ? light : dark);
        }
    }

    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>A triangle whichever way its corners wind (the drawing library draws only one winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, colour);
        else DrawTriangle(a, b, c, colour);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }
}
