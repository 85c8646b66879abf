using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MilkBrawl.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Abs(Size * scale);
        return new ColliderBoxShape(this, new(Positive(s.X), Positive(s.Y), Positive(s.Z)));
    }
}
