using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine;

/// <summary>
/// The scene's rigid-body world. The loop steps it once per fixed physics step, after the components' step calls:
/// bodies and colliders that became active join, transforms moved by game code are taken over, queued forces act,
/// the world steps, transforms follow the bodies, then contact and trigger notifications go out on the game thread.
/// Time scale 0 takes no steps, so the world stands still.
///
/// The world steps on the game thread in the library's deterministic solver order: the regular order follows
/// object hash codes, which differ from one process to the next, so seeded runs would not repeat. At this game's
/// body counts extra threads gain nothing.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    private readonly ContactRecorder _recorder;
    private readonly List<Body> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Body> _forced = new();
    private Dictionary<long, ContactRecord> _contacts = new();
    private Dictionary<long, ContactRecord> _contactsNext = new();
    private Dictionary<long, TriggerPair> _overlaps = new();
    private Dictionary<long, TriggerPair> _overlapsNext = new();
    private readonly HashSet<long> _ignored = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PhysicsEvent> _stepEvents = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<long> _scratchKeys = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _nextId;
    private bool _dispatching;
    private bool _disposed;

    // Settings of the ray in flight (queries run on the game thread only).
    private int _rayMask;
    private bool _rayTriggers;
    private bool _rayStaticOnly;

    public PhysicsWorld()
    {
        Jitter = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        _recorder = new ContactRecorder(_ignored);
        Jitter.NarrowPhaseFilter = _recorder;
        Jitter.BroadPhaseFilter = _recorder;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    internal World Jitter { get; }

    /// <summary>Steps on the library's worker threads instead (not repeatable between runs; for measurements).</summary>
    internal bool MultiThreaded { get; set; }

    public override int Order => 0;

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Whether rays and sphere queries see trigger volumes (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Stopwatch ticks spent inside the physics library's own step, summed (for measurements).</summary>
    internal long LibraryTicks { get; set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    public int ContactCount => _contacts.Count;
    public int TriggerOverlapCount => _overlaps.Count;

    // ---- joining and leaving -------------------------------------------------------------------

    internal void Enter(Body b)
    {
        if (_disposed || b.Handle != null || _pendingBodies.Contains(b)) return;
        _pendingBodies.Add(b);
    }

    internal void Enter(Collider c)
    {
        if (_disposed) return;
        EnsureId(c);
        if (c.Binding != null || _pendingColliders.Contains(c)) return;
        _pendingColliders.Add(c);
    }

    internal void Leave(Body b)
    {
        _pendingBodies.Remove(b);
        _forced.Remove(b);
        b.HasPendingForce = false;
        if (b.Handle != null && !_disposed) RemoveBody(b);
    }

    internal void Leave(Collider c)
    {
        _pendingColliders.Remove(c);
        if (c.Binding != null && !_disposed) Unbind(c);
    }

    /// <summary>Takes a collider out and lets it join again (its trigger flag changed).</summary>
    internal void Rebind(Collider c)
    {
        if (_disposed) return;
        if (c.Binding != null) Unbind(c);
        if (c.WantsWorld && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
    }

    internal void QueueForce(Body b) => _forced.Add(b);

    internal void EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextId;
    }

    /// <summary>Brings bodies and colliders that became active into the world. Runs before every step and query.</summary>
    internal void Flush()
    {
        if (_disposed || (_pendingBodies.Count == 0 && _pendingColliders.Count == 0)) return;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            if (!b.WantsWorld || b.Handle != null) continue;
            CreateBody(b);
            // Colliders below the new body belong to it now, even if they joined before it (as scenery or on a body higher up).
            ClaimColliders(b, b.Object);
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (c.WantsWorld && c.Binding == null) Bind(c);
        }
        _pendingColliders.Clear();
    }

    private void ClaimColliders(Body body, SceneObject o)
    {
        if (o != body.Object && o.Get<Body>() is { WantsWorld: true }) return;
        foreach (var comp in o.Components)
        {
            if (comp is not Collider { WantsWorld: true } c) continue;
            if (c.Binding != null && c.Binding.Body == body) continue;
            if (c.Binding != null) Unbind(c);
            if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c);
        }
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy) ClaimColliders(body, child);
    }

    private void CreateBody(Body b)
    {
        var rb = Jitter.CreateRigidBody();
        rb.Tag = b;
        var tf = b.Transform;
        rb.Position = tf.Position;
        rb.Orientation = tf.Rotation;
        rb.MotionType = b.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AffectedByGravity = b.Gravity;
        rb.EnableCcd = b.Continuous;
        rb.AllowedMotion = b.Locks.ToAllowed();
        rb.Friction = b.Friction;
        rb.Restitution = b.Bounciness;
        rb.DeactivationTime = SleepDelay(b.CanSleep);
        b.Handle = rb;
        ApplyDamping(b);
        ApplyMass(b);
        var (v, w) = b.StoredMotion;
        rb.Velocity = v;
        rb.AngularVelocity = w;
        b.MarkSynced();
        _bodies.Add(b);
    }

    private void RemoveBody(Body b)
    {
        b.KeepState();
        foreach (var c in b.Colliders)
        {
            c.Binding = null;
            EndPairsOf(c);
            _colliders.Remove(c);
            _triggers.Remove(c);
            // A collider whose object stays active looks for another owner (a body higher up, or the scenery).
            if (c.WantsWorld && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
        }
        b.Colliders.Clear();
        Jitter.Remove(b.Handle!);
        b.Handle = null;
        _bodies.Remove(b);
    }

    private static Body? OwnerBody(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Body>() is { WantsWorld: true, Handle: not null } b) return b;
        return null;
    }

    private void Bind(Collider c)
    {
        var body = OwnerBody(c.Object);
        var scale = c.Object.Transform.WorldScale;
        ColliderBinding binding;
        if (body != null)
        {
            bool child = c.Object != body.Object;
            var (pos, rot) = PlacementOnBody(c, body);
            var shape = MakeShape(c, scale, pos, rot, movable: child, out var offset);
            body.Handle!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            binding = new ColliderBinding { Shape = shape, Handle = body.Handle, Body = body, Offset = offset, PlacedVersion = RelativeVersion(c, body) };
            c.Binding = binding;
            body.Colliders.Add(c);
            ApplyMass(body);
        }
        else
        {
            var holder = Jitter.CreateRigidBody();
            holder.Tag = c;
            var tf = c.Object.Transform;
            var shape = MakeShape(c, scale, c.Center * scale, Quaternion.Identity, movable: false, out _);
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            holder.Position = tf.Position;
            holder.Orientation = tf.Rotation;
            holder.MotionType = MotionType.Static;
            binding = new ColliderBinding { Shape = shape, Handle = holder, Body = null, PlacedVersion = tf.Version };
            c.Binding = binding;
        }
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    private void Unbind(Collider c)
    {
        var bnd = c.Binding!;
        c.Binding = null;
        EndPairsOf(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        if (bnd.Body != null)
        {
            if (bnd.Handle.IsValid) bnd.Handle.RemoveShape(bnd.Shape, MassInertiaUpdateMode.Preserve);
            bnd.Body.Colliders.Remove(c);
            if (bnd.Body.Handle != null) ApplyMass(bnd.Body);
        }
        else if (bnd.Handle.IsValid)
        {
            Jitter.Remove(bnd.Handle);
        }
    }

    /// <summary>A collider's pose in its body's frame: its object's place relative to the body, plus its centre.</summary>
    private static (Vector3 Position, Quaternion Rotation) PlacementOnBody(Collider c, Body body)
    {
        var scale = c.Object.Transform.WorldScale;
        if (c.Object == body.Object) return (c.Center * scale, Quaternion.Identity);
        var inv = Quaternion.Inverse(body.Transform.Rotation);
        var rot = Quaternion.Normalize(inv * c.Object.Transform.Rotation);
        var pos = Vector3.Transform(c.Object.Transform.Position - body.Transform.Position, inv)
                  + Vector3.Transform(c.Center * scale, rot);
        return (pos, rot);
    }

    private static RigidBodyShape MakeShape(Collider c, Vector3 scale, Vector3 pos, Quaternion rot, bool movable, out ColliderOffsetShape? offset)
    {
        var prim = c.CreatePrimitive(scale);
        if (!movable && pos == Vector3.Zero && rot == Quaternion.Identity)
        {
            offset = null;
            return prim;
        }
        offset = new ColliderOffsetShape(c, prim, pos, JMatrix.CreateFromQuaternion(rot));
        return offset;
    }

    /// <summary>Changes of the transforms between a child collider and its body (the body's own moves cancel out).</summary>
    private static int RelativeVersion(Collider c, Body body) =>
        c.Object == body.Object ? 0 : c.Object.Transform.Version - body.Transform.Version;

    internal static void ApplyMass(Body b)
    {
        var rb = b.Handle!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in b.Colliders)
        {
            // Triggers carry no mass.
            if (c.IsTrigger || c.Binding == null) continue;
            c.Binding.Shape.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            volume += m;
        }
        try
        {
            if (volume > 1e-9f) rb.SetMassInertia(inertia * (b.Mass / volume), b.Mass);
            else rb.SetMassInertia(JSymmetricMatrix.Identity * b.Mass, b.Mass);
        }
        catch (ArgumentException)
        {
            rb.SetMassInertia(JSymmetricMatrix.Identity * b.Mass, b.Mass);
        }
    }

    internal void ApplyDamping(Body b)
    {
        if (b.Handle == null) return;
        float dt = Scene?.Runtime.Time.PhysicsStep ?? GameTime.DefaultPhysicsStep;
        b.Handle.Damping = (PerStep(b.Drag, dt), PerStep(b.AngularDrag, dt));
    }

    private static float PerStep(float ratePerSecond, float dt) => Math.Clamp(1f - MathF.Exp(-ratePerSecond * dt), 0f, 1f);

    internal static TimeSpan SleepDelay(bool canSleep) => canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;

    // ---- stepping -----------------------------------------------------------------------------

    public override void PhysicsStep(float dt)
    {
        if (_disposed) return;
        Flush();
        TakeMovedTransforms();
        ApplyForces(dt);
        _recorder.Touches.Clear();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Jitter.Step(dt, MultiThreaded);
        LibraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        FollowBodies();
        CompareContacts();
        CompareOverlaps();
        Dispatch();
    }

    public override void AfterFrame() => Dispatch();

    public override void Unload()
    {
        if (_disposed) return;
        _disposed = true;
        _events.Clear();
        Jitter.Dispose();
    }

    private void TakeMovedTransforms()
    {
        foreach (var b in _bodies)
        {
            var tf = b.Transform;
            int v = tf.Version;
            if (v == b.SyncedVersion) continue;
            var p = tf.Position;
            var r = tf.Rotation;
            // Setting a body's pose drops its cached contacts, so only what really changed is set.
            if (p != b.SyncedPosition) b.Handle!.Position = p;
            if (r != b.SyncedRotation) b.Handle!.Orientation = r;
            b.SyncedVersion = v;
            b.SyncedPosition = p;
            b.SyncedRotation = r;
        }
        foreach (var c in _colliders)
        {
            var bnd = c.Binding!;
            if (bnd.Body == null)
            {
                var tf = c.Object.Transform;
                int v = tf.Version;
                if (v == bnd.PlacedVersion) continue;
                bnd.Handle.Position = tf.Position;
                bnd.Handle.Orientation = tf.Rotation;
                bnd.PlacedVersion = v;
            }
            else if (bnd.Offset != null && c.Object != bnd.Body.Object)
            {
                int v = RelativeVersion(c, bnd.Body);
                if (v == bnd.PlacedVersion) continue;
                var (pos, rot) = PlacementOnBody(c, bnd.Body);
                bnd.Offset.Translation = pos;
                bnd.Offset.Transformation = JMatrix.CreateFromQuaternion(rot);
                bnd.PlacedVersion = v;
                bnd.Handle.SetActivationState(true);
            }
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (var b in _forced)
        {
            if (!b.HasPendingForce) continue;
            if (b.Handle != null && !b.Kinematic) b.Handle.ApplyImpulse(b.PendingForce * dt);
            b.PendingForce = Vector3.Zero;
            b.HasPendingForce = false;
        }
        _forced.Clear();
    }

    private void FollowBodies()
    {
        foreach (var b in _bodies)
        {
            var rb = b.Handle!;
            if (!rb.IsActive) continue;
            b.Transform.SetPositionAndRotation(rb.Position, rb.Orientation);
            b.MarkSynced();
        }
    }

    // ---- contacts and triggers ------------------------------------------------------------------

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Resting(Collider c) =>
        c.Binding is { } b && (b.Handle.MotionType == MotionType.Static || !b.Handle.IsActive);

    private void CompareContacts()
    {
        var next = _contactsNext;
        next.Clear();
        foreach (var t in _recorder.Touches)
        {
            var a = t.A;
            var b = t.B;
            if (a.Binding == null || b.Binding == null) continue;
            var normal = t.Normal;
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                normal = -normal;
            }
            long key = Key(a.Id, b.Id);
            if (!next.ContainsKey(key)) next[key] = new ContactRecord(a, b, t.Point, normal);
        }
        _stepEvents.Clear();
        foreach (var (key, rec) in _contacts)
        {
            if (next.ContainsKey(key)) continue;
            // Sleeping bodies are not tested, but what touched when they fell asleep still touches.
            if (Resting(rec.A) && Resting(rec.B)) next[key] = rec;
            else _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
        }
        foreach (var (key, rec) in next)
            if (!_contacts.ContainsKey(key))
                _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.ContactBegan, key, rec.A, rec.B, rec.Point, rec.Normal));
        (_contacts, _contactsNext) = (next, _contacts);
        QueueStepEvents();
    }

    private void CompareOverlaps()
    {
        var next = _overlapsNext;
        next.Clear();
        foreach (var trigger in _triggers)
        {
            var tb = trigger.Binding!;
            var box = tb.Shape.WorldBoundingBox;
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape { Collider: var other } || other == trigger || other.IsTrigger) continue;
                var ob = other.Binding;
                if (ob == null || ob.Handle == tb.Handle) continue;
                // Scenery does not sense scenery.
                if (tb.IsStatic && ob.IsStatic) continue;
                long key = Key(trigger.Id, other.Id);
                if (_ignored.Count > 0 && _ignored.Contains(key)) continue;
                var tr = tb.Handle;
                var or = ob.Handle;
                if (!NarrowPhase.Overlap(tb.Shape, ob.Shape, tr.Orientation, or.Orientation, tr.Position, or.Position)) continue;
                next[key] = new TriggerPair(trigger, other);
            }
        }
        _stepEvents.Clear();
        foreach (var (key, pair) in _overlaps)
            if (!next.ContainsKey(key))
                _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        foreach (var (key, pair) in next)
        {
            var kind = _overlaps.ContainsKey(key) ? PhysicsEventKind.TriggerStayed : PhysicsEventKind.TriggerEntered;
            _stepEvents.Add(new PhysicsEvent(kind, key, pair.Trigger, pair.Other, default, default));
        }
        (_overlaps, _overlapsNext) = (next, _overlaps);
        QueueStepEvents();
    }

    /// <summary>Queues this step's events in a fixed order (kind, then pair), whatever order the solver found them in.</summary>
    private void QueueStepEvents()
    {
        if (_stepEvents.Count == 0) return;
        _stepEvents.Sort(static (x, y) => x.Kind != y.Kind ? x.Kind.CompareTo(y.Kind) : x.Key.CompareTo(y.Key));
        _events.AddRange(_stepEvents);
        _stepEvents.Clear();
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the world.</summary>
    private void EndPairsOf(Collider c)
    {
        _scratchKeys.Clear();
        foreach (var (key, rec) in _contacts)
            if (rec.A == c || rec.B == c) _scratchKeys.Add(key);
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys)
        {
            var rec = _contacts[key];
            _contacts.Remove(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
        }
        _scratchKeys.Clear();
        foreach (var (key, pair) in _overlaps)
            if (pair.Trigger == c || pair.Other == c) _scratchKeys.Add(key);
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys)
        {
            var pair = _overlaps[key];
            _overlaps.Remove(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        }
    }

    private void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Handlers may end more contacts (deactivating objects); those are delivered in the same pass.
            for (int i = 0; i < _events.Count && i < 1_000_000; i++) Deliver(_events[i]);
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.ContactBegan:
                Notify<IContactBegan, Contact>(e.A.Object, new Contact(e.A, e.B, e.Point, -e.Normal), static (l, c) => l.ContactBegan(c), "contact began");
                Notify<IContactBegan, Contact>(e.B.Object, new Contact(e.B, e.A, e.Point, e.Normal), static (l, c) => l.ContactBegan(c), "contact began");
                break;
            case PhysicsEventKind.ContactEnded:
                Notify<IContactEnded, Contact>(e.A.Object, new Contact(e.A, e.B, e.Point, -e.Normal), static (l, c) => l.ContactEnded(c), "contact ended");
                Notify<IContactEnded, Contact>(e.B.Object, new Contact(e.B, e.A, e.Point, e.Normal), static (l, c) => l.ContactEnded(c), "contact ended");
                break;
            case PhysicsEventKind.TriggerEntered:
                Notify<ITriggerEntered, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerEntered(o), "trigger entered");
                Notify<ITriggerEntered, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerEntered(o), "trigger entered");
                break;
            case PhysicsEventKind.TriggerStayed:
                Notify<ITriggerStayed, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerStayed(o), "trigger stayed");
                Notify<ITriggerStayed, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerStayed(o), "trigger stayed");
                break;
            case PhysicsEventKind.TriggerExited:
                Notify<ITriggerExited, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerExited(o), "trigger exited");
                Notify<ITriggerExited, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerExited(o), "trigger exited");
                break;
        }
    }

    private void Notify<TListener, TArg>(SceneObject obj, TArg arg, Action<TListener, TArg> call, string what) where TListener : class
    {
        if (obj.IsRemoved) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not TListener l || !c.IsLive) continue;
            Runtime.Faults.Guard(c, what, (l, arg, call), static s => { s.call(s.l, s.arg); return true; }, false);
        }
    }

    private Runtime Runtime => Scene.Runtime;

    // ---- ignoring pairs -------------------------------------------------------------------------

    /// <summary>Makes two colliders pass through each other (or stops doing so). Holds across deactivation and return.</summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        long key = Key(a.Id, b.Id);
        if (!ignore)
        {
            _ignored.Remove(key);
            return;
        }
        if (!_ignored.Add(key)) return;
        if (a.Binding is { } ba && b.Binding is { } bb && !_disposed)
        {
            // Pairs already touching keep their cached contact unless it is dropped.
            var (lo, hi) = ba.Shape.ShapeId < bb.Shape.ShapeId ? (ba.Shape, bb.Shape) : (bb.Shape, ba.Shape);
            if (Jitter.GetArbiter(lo.ShapeId, hi.ShapeId, out var arbiter)) Jitter.Remove(arbiter);
            if (_contacts.Remove(key, out var rec))
                _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
            if (_overlaps.Remove(key, out var pair))
                _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        }
    }

    public bool IsPairIgnored(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignored.Contains(Key(a.Id, b.Id));

    // ---- queries --------------------------------------------------------------------------------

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

    // ---- records ---------------------------------------------------------------------------------

    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private enum PhysicsEventKind { ContactEnded, ContactBegan, TriggerExited, TriggerEntered, TriggerStayed }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, long Key, Collider A, Collider B, Vector3 Point, Vector3 Normal);
}
