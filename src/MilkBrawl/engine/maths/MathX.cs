using System.Numerics;

namespace MilkBrawl.Engine.Maths;

/// <summary>
/// Vector and rotation helpers. World axes: x right, y up, z forward. Euler angles are degrees,
/// applied roll (z) first, then pitch (x), then yaw (y); a positive pitch tips the forward axis down.
/// </summary>
public static class MathX
{
    /// <summary>The world's up direction.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(MathX.Up, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float r12 = 2f * (q.Y * q.Z - q.W * q.X);
        float x, y, z;
        // Stryker disable once Equality : the two ways of reading the angles meet at the threshold
        if (MathF.Abs(r12) > 0.99999f)
        {
            x = MathF.CopySign(90f, -r12);
            float r20 = 2f * (q.X * q.Z - q.W * q.Y);
            float r00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            y = MathF.Atan2(-r20, r00) * Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(-r12) * Rad2Deg;
            float r02 = 2f * (q.X * q.Z + q.W * q.Y);
            float r22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            y = MathF.Atan2(r02, r22) * Rad2Deg;
            float r10 = 2f * (q.X * q.Y + q.W * q.Z);
            float r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            z = MathF.Atan2(r10, r11) * Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        // Stryker disable once Equality : 0 taken up to 360 comes back as 0 below
        if (a < 0) a += 360f;
        // Values a hair below 360 would print as 360.
        return a >= 359.9999f ? 0f : a;
    }

    /// <summary>Rotation whose forward axis points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Stryker disable once Equality : float equality at a tiny threshold only
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, forward);
        // Stryker disable once Equality : float equality at a tiny threshold only
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: pick any right that is perpendicular.
            right = Vector3.Cross(MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, forward);
            right = Vector3.Cross(forward, right);
        }
        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, MathX.Up);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    // Stryker disable once Equality : exactly at the limit both ways land on the target
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        // Stryker disable once Equality : 180 taken down to -180 is brought back to 180 below
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Stryker disable once Equality : float equality at a tiny threshold only
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float l = v.Length();
        // Stryker disable once Equality : float equality at a tiny threshold only
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    /// <summary>The engine's default text of a vector, as the development log shows it: "(1.00, 2.00, 3.00)".</summary>
    public static string Format(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
