using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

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

    /// <summary>
    /// The same ray for the drawing's sake: it leaves objects waiting to join the world waiting, so a look that asks
    /// every frame never changes when bodies join, nor a seeded battle's course. Scenery joined at the first step.
    /// </summary>
    public bool CastRayAtSceneryForView(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        Cast(origin, direction, maxDistance, ~0, triggers: false, staticOnly: true, out hit, settle: false);

    /// <summary>
    /// A ball swept along a ray against solid scenery, for the drawing's sake like
    /// <see cref="CastRayAtSceneryForView"/>: the first scenery the ball of <paramref name="radius"/> would touch,
    /// with the distance its centre travels before it does. Scenery that already holds the ball at the start is
    /// passed through, as a ray passes out of a shape it starts in.
    /// </summary>
    public bool CastSphereAtSceneryForView(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(len) || !(radius > 0f)) return false;
        var dir = direction / len;
        _rayMask = ~0;
        _rayTriggers = false;
        _rayStaticOnly = true;
        JVector at = origin, way = dir;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, at, way, maxDistance, _sweepPre, _sweepPost, out var proxy,
                out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape { Collider: var c }) return false;
        hit = new RayHit(c, pointB, normal, lambda);
        return true;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => RayPre(proxy);

    // Overlapping at the start reports distance 0: not a hit (the ball leaves that shape).
    private static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, bool staticOnly, out RayHit hit,
        bool settle = true)
    {
        hit = default;
        if (_disposed) return false;
        if (settle) FlushForQuery();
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
        FlushForQuery();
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
        FlushForQuery();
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
        FlushForQuery();
        foreach (var c in _colliders)
            if (c.Binding is { IsStatic: true } && !c.IsTrigger) yield return c;
    }

    /// <summary>
    /// What lies around a body's collider within a box, in one look: the solid scenery it may touch and the solid
    /// capsules of other upright characters (bodies that may not turn), each in the order they joined the world.
    /// </summary>
    internal void Surroundings(Collider c, Vector3 min, Vector3 max, List<Collider> scenery, List<Collider> characters)
    {
        scenery.Clear();
        characters.Clear();
        if (_disposed || c.Binding is not { Body: { } self }) return;
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, new JBoundingBox(min, max));
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Collider: var other } || other.IsTrigger || other.Binding is not { } ob) continue;
            if (_ignored.Count > 0 && _ignored.Contains(Key(c.Id, other.Id))) continue;
            if (ob.IsStatic) scenery.Add(other);
            else if (other is CapsuleCollider && ob.Body != self && (ob.Body!.Locks & BodyLocks.Turn) == BodyLocks.Turn) characters.Add(other);
        }
        if (scenery.Count > 1) scenery.Sort(s_byId);
        if (characters.Count > 1) characters.Sort(s_byId);
    }

    /// <summary>
    /// The deepest overlap of a body's collider with the given scenery, were the body at <paramref name="position"/>
    /// (same rotation): the way out of it, how deep, and the scenery's point nearest the collider.
    /// </summary>
    internal static bool DeepestOverlap(Collider c, Vector3 position, List<Collider> scenery, out Vector3 outward, out float depth, out Vector3 point)
    {
        outward = default;
        point = default;
        depth = 0f;
        if (c.Binding is not { Body.Handle: { } rb } bnd) return false;
        var shape = bnd.Shape;
        Quaternion turn = rb.Orientation;
        bool capsule = Segment(shape, position, turn, out var a, out var b, out float radius);
        // The upright box around the capsule, with room to spare for rounding: a scenery box whose own upright box
        // lies apart from it is farther than the radius, so the exact test would find nothing.
        var reach = new Vector3(radius + BoxCullRoom);
        var low = Vector3.Min(a, b) - reach;
        var high = Vector3.Max(a, b) + reach;
        foreach (var other in scenery)
        {
            if (other.Binding is not { IsStatic: true } ob) continue;
            Vector3 n, at;
            float pen;
            if (capsule && KnownBox(ob))
            {
                if (Apart(low, high, ob.BoxLow, ob.BoxHigh)) continue;
                // Capsules against boxes, the whole of this game's scenery, worked out directly: far cheaper than the general search.
                if (!CapsuleInBox(a, b, radius, ob.BoxCentre, ob.BoxTurn, ob.BoxHalf, out n, out pen, out at)) continue;
            }
            else
            {
                var h = ob.Handle;
                JVector jat = position;
                if (!NarrowPhase.Collision(shape, ob.Shape, rb.Orientation, h.Orientation, jat, h.Position, out _, out var onOther, out var normal, out pen)) continue;
                // The library's normal points from the body into the scenery.
                n = -(Vector3)normal;
                at = onOther;
            }
            if (!(pen > depth) || !float.IsFinite(pen)) continue;
            depth = pen;
            outward = n;
            point = at;
        }
        return depth > 0f;
    }

    private const float BoxCullRoom = 1e-3f;

    private static bool Apart(Vector3 lowA, Vector3 highA, Vector3 lowB, Vector3 highB) =>
        highA.X < lowB.X || highB.X < lowA.X || highA.Y < lowB.Y || highB.Y < lowA.Y || highA.Z < lowB.Z || highB.Z < lowA.Z;

    /// <summary>A static box's centre, rotation, half size and upright bounds, worked out again only when it was moved.</summary>
    private static bool KnownBox(ColliderBinding bnd)
    {
        if (bnd.BoxKnown && bnd.BoxVersion == bnd.PlacedVersion) return true;
        if (!BoxOf(bnd, out var centre, out var turn, out var half)) return false;
        bnd.BoxCentre = centre;
        bnd.BoxTurn = turn;
        bnd.BoxHalf = half;
        // The upright box around the turned one: each axis reaches as far as the turned half sizes project on it.
        var m = Matrix4x4.CreateFromQuaternion(turn);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var room = new Vector3(BoxCullRoom);
        bnd.BoxLow = centre - extent - room;
        bnd.BoxHigh = centre + extent + room;
        bnd.BoxVersion = bnd.PlacedVersion;
        bnd.BoxKnown = true;
        return true;
    }

    /// <summary>The core segment and radius of a capsule collider's shape, for the body at the given pose.</summary>
    private static bool Segment(RigidBodyShape shape, Vector3 position, Quaternion turn, out Vector3 a, out Vector3 b, out float radius)
    {
        Vector3 centre;
        CapsuleShape cap;
        if (shape is ColliderCapsuleShape plain) (cap, centre) = (plain, Vector3.Zero);
        else if (shape is ColliderOffsetShape { OriginalShape: CapsuleShape inner } offset) (cap, centre) = (inner, offset.Translation);
        else
        {
            a = b = default;
            radius = 0f;
            return false;
        }
        var axis = Vector3.Transform(MathX.Up, turn) * (cap.Length * 0.5f);
        var mid = position + Vector3.Transform(centre, turn);
        a = mid - axis;
        b = mid + axis;
        radius = cap.Radius;
        return true;
    }

    /// <summary>A static box collider's centre, rotation and half size in the world.</summary>
    private static bool BoxOf(ColliderBinding bnd, out Vector3 centre, out Quaternion turn, out Vector3 half)
    {
        var h = bnd.Handle;
        turn = h.Orientation;
        Vector3 offset;
        BoxShape box;
        // Scenery shapes are placed off their holder by the collider's centre only, never turned.
        if (bnd.Shape is ColliderBoxShape plain) (box, offset) = (plain, Vector3.Zero);
        else if (bnd.Shape is ColliderOffsetShape { OriginalShape: BoxShape inner } o) (box, offset) = (inner, o.Translation);
        else
        {
            centre = half = default;
            return false;
        }
        centre = (Vector3)h.Position + Vector3.Transform(offset, turn);
        half = (Vector3)box.Size * 0.5f;
        return true;
    }

    /// <summary>
    /// How a capsule (segment a–b, radius r) sits in a turned box: the way out, the depth and the box's point nearest
    /// the capsule's core. False when they do not overlap.
    /// </summary>
    internal static bool CapsuleInBox(Vector3 a, Vector3 b, float radius, Vector3 centre, Quaternion turn, Vector3 half,
        out Vector3 outward, out float depth, out Vector3 point)
    {
        var back = Quaternion.Conjugate(turn);
        var la = Vector3.Transform(a - centre, back);
        var lb = Vector3.Transform(b - centre, back);
        var p = NearestOnSegment(la, lb, half);
        var q = Vector3.Clamp(p, -half, half);
        var gap = p - q;
        float d2 = gap.LengthSquared();
        Vector3 n;
        if (d2 > 1e-12f)
        {
            if (d2 >= radius * radius) { outward = point = default; depth = 0f; return false; }
            float d = MathF.Sqrt(d2);
            n = gap / d;
            depth = radius - d;
        }
        else
        {
            // The core is inside the box: out through the nearest face.
            var room = half - Vector3.Abs(p);
            if (room.X <= room.Y && room.X <= room.Z) { n = new Vector3(MathF.Sign(p.X) is 0 ? 1 : MathF.Sign(p.X), 0, 0); depth = radius + room.X; q.X = n.X * half.X; }
            else if (room.Y <= room.Z) { n = new Vector3(0, MathF.Sign(p.Y) is 0 ? 1 : MathF.Sign(p.Y), 0); depth = radius + room.Y; q.Y = n.Y * half.Y; }
            else { n = new Vector3(0, 0, MathF.Sign(p.Z) is 0 ? 1 : MathF.Sign(p.Z)); depth = radius + room.Z; q.Z = n.Z * half.Z; }
        }
        outward = Vector3.Transform(n, turn);
        point = centre + Vector3.Transform(q, turn);
        return true;
    }

    private static float OutsideSq(Vector3 p, Vector3 half) => (p - Vector3.Clamp(p, -half, half)).LengthSquared();

    /// <summary>The point of segment a–b nearest a box centred on the origin (a deepest one when it passes inside).</summary>
    private static Vector3 NearestOnSegment(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        // Along one of the box's axes (an upright character by a box turned about the vertical only): exact at once.
        int axis = MathF.Abs(d.X) + MathF.Abs(d.Z) < 1e-6f ? 1 : MathF.Abs(d.Y) + MathF.Abs(d.Z) < 1e-6f ? 0 : MathF.Abs(d.X) + MathF.Abs(d.Y) < 1e-6f ? 2 : -1;
        if (axis >= 0)
        {
            // The other coordinates are fixed: the nearest point is the one closest to the box's middle plane.
            var p = a;
            p[axis] = Math.Clamp(0f, MathF.Min(a[axis], b[axis]), MathF.Max(a[axis], b[axis]));
            return p;
        }
        // Otherwise the distance from the box to a point of the segment is convex along it: narrow down to the nearest point.
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = t0 + (t1 - t0) / 3f, m2 = t1 - (t1 - t0) / 3f;
            if (OutsideSq(Vector3.Lerp(a, b, m1), half) <= OutsideSq(Vector3.Lerp(a, b, m2), half)) t1 = m2;
            else t0 = m1;
        }
        return Vector3.Lerp(a, b, (t0 + t1) * 0.5f);
    }

    private static readonly Comparison<Collider> s_byId = static (a, b) => a.Id.CompareTo(b.Id);

    internal static JBoundingBox BoundsOf(Collider c) => c.Binding!.Shape.WorldBoundingBox;

    /// <summary>
    /// A query takes in what joined the world since the last step, except one made while the input is polled: the
    /// bodies join at the game's own time whether or not an input source looked.
    /// </summary>
    private void FlushForQuery()
    {
        if (Scene.Runtime.Input.Polling) return;
        Flush();
    }
}
