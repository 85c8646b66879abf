using System.Numerics;

namespace MilkBrawl.Projectiles;

/// <summary>
/// The space a thrown shot can still land in: above <see cref="Below"/> and within <see cref="Beyond"/> of the
/// arena's middle on both floor axes. Past either, nothing is left to meet.
/// </summary>
public readonly record struct ShotBounds(float Below, float Beyond)
{
    public static readonly ShotBounds Unbounded = new(float.NegativeInfinity, float.PositiveInfinity);

    public bool Outside(Vector3 p) => p.Y < Below || MathF.Abs(p.X) > Beyond || MathF.Abs(p.Z) > Beyond;
}
