using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// An upright capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full height, caps included
/// (as a drawn capsule's size), <see cref="Radius"/> is scaled by the larger horizontal scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Abs(scale);
        float r = Positive(Radius * MathF.Max(s.X, s.Z));
        float h = MathF.Abs(Height * s.Y);
        return new ColliderCapsuleShape(this, r, MathF.Max(0f, h - 2f * r));
    }
}
