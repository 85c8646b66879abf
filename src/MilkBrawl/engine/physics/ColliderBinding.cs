using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace MilkBrawl.Engine.Physics;

/// <summary>Where a collider sits in the physics world: its shape, and the body (ours or a static holder) carrying it.</summary>
internal sealed class ColliderBinding
{
    public required RigidBodyShape Shape;
    public required RigidBody Handle;
    /// <summary>Null for a static collider with a holder of its own.</summary>
    public Body? Body;
    /// <summary>Transform version (relative to the body for child colliders) the shape was placed for.</summary>
    public int PlacedVersion;
    /// <summary>The offset shape, when the collider is off its body's origin and can be re-placed.</summary>
    public ColliderOffsetShape? Offset;

    public bool IsStatic => Body == null;

    // A static box's place in the world and the upright box around it, worked out for the placement of PlacedVersion
    // (a character's step tests the same scenery several times).
    internal bool BoxKnown;
    internal int BoxVersion;
    internal Vector3 BoxCentre, BoxHalf, BoxLow, BoxHigh;
    internal Quaternion BoxTurn;
}
