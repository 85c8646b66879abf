using MilkBrawl.Settings;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Presentation;

/// <summary>
/// The palette for a colour vision. <see cref="Simulate"/> shows a colour as a dichromat sees it (the usual
/// full-severity matrices on linear light); <see cref="Remap"/> moves what that eye loses into what it keeps,
/// so red against green becomes light against dark, or blue against yellow. The desktop remaps every colour it
/// draws; tests simulate the result to see the pairs that must stay apart still do.
/// </summary>
public static class ColourVisionFilter
{
    // Rows of each 3x3 matrix on linear red, green, blue.
    private static readonly float[] s_protan = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f];
    private static readonly float[] s_deutan = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f];
    private static readonly float[] s_tritan = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f];

    /// <summary>A colour as an eye of that vision sees it; off and alpha untouched.</summary>
    public static EColor Simulate(ColourVision vision, EColor c)
    {
        var m = Matrix(vision);
        if (m == null) return c;
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return new EColor(
            Gamma(m[0] * r + m[1] * g + m[2] * b),
            Gamma(m[3] * r + m[4] * g + m[5] * b),
            Gamma(m[6] * r + m[7] * g + m[8] * b), c.A);
    }

    /// <summary>A colour of the game's palette as drawn for that vision.</summary>
    public static EColor Remap(ColourVision vision, EColor c)
    {
        if (vision == ColourVision.Off) return c;
        var seen = Simulate(vision, c);
        float er = c.R - seen.R, eb = c.B - seen.B;
        // What the eye misses is added where it still tells colours apart: the red lost to a red or green blind eye
        // goes to green and blue; the blue lost to a blue blind eye is doubled against red and green. The weights
        // are the ones that kept the game's closest pairs furthest apart.
        return vision == ColourVision.Tritanopia
            ? new EColor(Clamp(c.R - 0.2f * eb), Clamp(c.G - 0.2f * eb), Clamp(c.B + eb), c.A)
            : new EColor(c.R, Clamp(c.G + 0.7f * er), Clamp(c.B + 0.7f * er), c.A);
    }

    /// <summary>How far apart two colours look (CIE 1976 distance in L*a*b*): about 2 is just seen, 20 plainly.</summary>
    public static float Distance(EColor a, EColor b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static float[]? Matrix(ColourVision v) => v switch
    {
        ColourVision.Protanopia => s_protan,
        ColourVision.Deuteranopia => s_deutan,
        ColourVision.Tritanopia => s_tritan,
        _ => null,
    };

    private static (float L, float A, float B) Lab(EColor c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Linear(float s) => s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float l)
    {
        l = Clamp(l);
        return l <= 0.0031308f ? l * 12.92f : 1.055f * MathF.Pow(l, 1f / 2.4f) - 0.055f;
    }

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}
