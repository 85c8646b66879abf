using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

/// <summary>A physics shape that knows the collider it was made for, so filters and queries need no lookup table.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = owner;
}

/// <summary>A collider placed off its body's origin (a centre offset, or a child object of the body).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix turn)
    : TransformedShape(inner, translation, turn), IColliderShape
{
    public Collider Collider { get; } = owner;
}
