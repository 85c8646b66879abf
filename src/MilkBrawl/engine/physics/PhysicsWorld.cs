using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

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
public sealed partial class PhysicsWorld : SceneSystem
{
    private readonly List<Body> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private int _nextId;
    private bool _disposed;

    public PhysicsWorld()
    {
        Jitter = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        _recorder = new ContactRecorder(_ignored);
        Jitter.NarrowPhaseFilter = _recorder;
        Jitter.BroadPhaseFilter = _recorder;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        PairTableSized = PairTable.TrySize(Jitter.DynamicTree, PairTable.Slots);
        if (!PairTableSized && !s_pairTableToldOnce)
        {
            s_pairTableToldOnce = true;
            DevLog.Write("the physics library's pair table could not be sized; it keeps its default size");
        }
    }

    internal World Jitter { get; }

    /// <summary>Whether the library's pair table was given the size a battle needs (else it keeps its default).</summary>
    internal bool PairTableSized { get; }

    private static bool s_pairTableToldOnce;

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
        b.Round = false;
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
            UpdateRound(body);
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
            if (bnd.Body.Handle != null)
            {
                ApplyMass(bnd.Body);
                UpdateRound(bnd.Body);
            }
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

    /// <summary>Whether a turn changes nothing but the heading: about the upright axis only.</summary>
    private static bool Upright(Quaternion r) => MathF.Abs(r.X) < 1e-6f && MathF.Abs(r.Z) < 1e-6f;

    /// <summary>
    /// Gives the library a body's rotation. A round body keeps the plain upright pose in the library while it only
    /// changes heading: a new pose there redoes its bounds and drops its contacts, for a shape that looks the same.
    /// </summary>
    internal static void Orient(Body b, Quaternion r)
    {
        var rb = b.Handle!;
        var wanted = b.Round && Upright(r) ? Quaternion.Identity : r;
        if ((Quaternion)rb.Orientation != wanted) rb.Orientation = wanted;
    }

    /// <summary>Works out again whether a body is round about its upright axis, after its colliders or locks changed.</summary>
    internal static void UpdateRound(Body b)
    {
        bool round = b.Kinematic && (b.Locks & BodyLocks.Turn) == BodyLocks.Turn && b.Colliders.Count > 0;
        foreach (var c in b.Colliders)
            round &= c.Object == b.Object && c is (CapsuleCollider or SphereCollider) && c.Center.X == 0f && c.Center.Z == 0f;
        if (round == b.Round) return;
        b.Round = round;
        if (b.Handle != null) Orient(b, b.Transform.Rotation);
    }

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
            if (r != b.SyncedRotation) Orient(b, r);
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

    private void FollowBodies()
    {
        foreach (var b in _bodies)
        {
            var rb = b.Handle!;
            if (!rb.IsActive) continue;
            if (b.Round) b.Transform.Position = rb.Position;
            else b.Transform.SetPositionAndRotation(rb.Position, rb.Orientation);
            b.MarkSynced();
        }
    }
}
