using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    // Settings of the ray in flight (queries run on the game thread only).
    private int _rayMask;
    private bool _rayTriggers;
    private bool _rayStaticOnly;

    /// <summary>
    /// The first collider along a ray, within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>
    /// (by default every layer but <see cref="Layers.IgnoreRays"/>). A collider that contains the origin is not hit.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllButIgnoreRays) =>
        Cast(origin, direction, maxDistance, layerMask, QueriesHitTriggers, staticOnly: false, out hit);

    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllButIgnoreRays) =>
        CastRay(origin, direction, out _, maxDistance, layerMask);

    /// <summary>A ray against solid scenery only (no bodies, no triggers), every layer.</summary>
    public bool CastRayAtScenery(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        Cast(origin, direction, maxDistance, ~0, triggers: false, staticOnly: true, out hit);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, bool staticOnly, out RayHit hit)
    {
        hit = default;
        if (_disposed) return false;
        Flush();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        _rayMask = mask;
        _rayTriggers = triggers;
        _rayStaticOnly = staticOnly;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : Jitter.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape { Collider: var c }) return false;
        hit = new RayHit(c, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var c } || c.Binding == null) return false;
        if (_rayStaticOnly && (c.Binding.Body != null || c.IsTrigger)) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        return ((1 << c.Object.Layer) & _rayMask) != 0;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: that is not a hit.
    private static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f);

    /// <summary>Every collider whose volume lies at least partly within the sphere, in the order they joined the world.</summary>
    public List<Collider> QuerySphere(Vector3 centre, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        QuerySphere(centre, radius, list, layerMask);
        return list;
    }

    /// <summary>As <see cref="QuerySphere(Vector3, float, int)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int QuerySphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        if (_disposed || !float.IsFinite(radius) || radius < 0f) return 0;
        Flush();
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(radius);
        var box = new JBoundingBox(centre - r, centre + r);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        JVector at = centre;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Collider: var c } || c.Binding is not { } bnd) continue;
            if (((1 << c.Object.Layer) & layerMask) == 0) continue;
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            var h = bnd.Handle;
            if (NarrowPhase.Overlap(sphere, bnd.Shape, identity, h.Orientation, at, h.Position)) results.Add(c);
        }
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>Whether any solid scenery overlaps an upright box (navigation clearance).</summary>
    internal bool SceneryOverlapsBox(Vector3 centre, Vector3 halfExtents)
    {
        if (_disposed) return false;
        Flush();
        var prim = SupportPrimitives.CreateBox(halfExtents);
        var box = new JBoundingBox(centre - halfExtents, centre + halfExtents);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        JVector at = centre;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Collider: var c } || c.Binding is not { IsStatic: true } bnd || c.IsTrigger) continue;
            var h = bnd.Handle;
            if (NarrowPhase.Overlap(prim, bnd.Shape, identity, h.Orientation, at, h.Position)) return true;
        }
        return false;
    }

    /// <summary>The solid scenery colliders (static, not triggers) now in the world.</summary>
    internal IEnumerable<Collider> Scenery()
    {
        Flush();
        foreach (var c in _colliders)
            if (c.Binding is { IsStatic: true } && !c.IsTrigger) yield return c;
    }

    internal static JBoundingBox BoundsOf(Collider c) => c.Binding!.Shape.WorldBoundingBox;
}
