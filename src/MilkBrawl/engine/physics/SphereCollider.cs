using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MilkBrawl.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Abs(scale);
        return new ColliderSphereShape(this, Positive(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
