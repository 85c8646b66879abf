using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// The physics world's filters: keeps triggers and ignored pairs out of collision response and notes every touching
/// pair of solid colliders. The library may call these on worker threads, so they only read shared settings and
/// record under a lock; the game hears about the touches after the step.
/// </summary>
internal sealed class ContactRecorder(HashSet<long> ignored) : INarrowPhaseFilter, IBroadPhaseFilter
{
    internal readonly record struct Touch(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    public readonly List<Touch> Touches = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Collider: var a } || proxyB is not IColliderShape { Collider: var b }) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return !IsIgnored(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape { Collider: var a } || shapeB is not IColliderShape { Collider: var b }) return true;
        if (IsIgnored(a, b)) return false;
        // Predicted contacts of fast bodies count too: the solver stops the body at the surface, so it may never overlap.
        var point = (Vector3)((pointA + pointB) * 0.5f);
        lock (Touches) Touches.Add(new Touch(a, b, point, normal));
        return true;
    }

    private bool IsIgnored(Collider a, Collider b)
    {
        if (ignored.Count == 0) return false;
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        return ignored.Contains(key);
    }
}
