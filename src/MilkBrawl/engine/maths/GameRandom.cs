namespace MilkBrawl.Engine.Maths;

/// <summary>
/// The seeded source of every random draw in the game (xoshiro128**: small, fast and the same on every platform).
/// <see cref="Range(float, float)"/> includes both bounds; <see cref="Range(int, int)"/> includes a, excludes b,
/// and gives a when b ≤ a.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        State = ((uint)SplitMix(ref x), (uint)SplitMix(ref x), (uint)SplitMix(ref x), (uint)SplitMix(ref x));
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
        return z ^ (z >> 31);
    }

    /// <summary>The generator's whole state, so a replay continues the draws exactly where a scene began.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = value;
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        }
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform real in [0, 1], both ends included.</summary>
    // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>Uniform real between the bounds, both included (either order).</summary>
    public float Range(float a, float b)
    {
        // Held to the interval against rounding at its ends.
        return Math.Clamp(a + (b - a) * Value, MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>Uniform integer in [a, b); a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        // Stryker disable once Equality : with b = a the span is 0, and the draw below gives a as well
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        // Lemire's unbiased bounded draw on 32 bits (span fits in 32 bits for int bounds): the low 2^32 mod span
        // products of each column would favour it, so they are drawn again.
        uint threshold = (uint)(0x1_0000_0000UL % span);
        ulong m = (ulong)NextUInt() * span;
        while ((uint)m < threshold) m = (ulong)NextUInt() * span;
        // Stryker disable once Bitwise : an unsigned value, so >>> shifts as >> does
        return (int)((long)a + (long)(m >> 32));
    }

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            // Stryker disable once Equality : a draw exactly on the surface is as good as one just inside
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
