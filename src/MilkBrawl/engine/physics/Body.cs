using System.Numerics;
using Jitter2.Dynamics;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// A rigid body: the object moves under gravity, forces and contacts, and its transform follows the body after
/// every physics step. Colliders on this object and on child objects (down to the next body) make its volume.
/// Moving the transform from game code teleports the body before the next step. Deactivating the object takes the
/// body out of the world (its velocity is kept for when it comes back); a copy of a template gets a fresh body.
/// </summary>
public sealed class Body : Component, IOnActivate, IOnDeactivate
{
    /// <summary>Velocity lost per second by default (1/s); about what the physics library uses per 50 Hz step.</summary>
    public const float DefaultDrag = 0.1f;
    public const float DefaultAngularDrag = 0.25f;

    private float _mass = 1f;
    private bool _gravity = true;
    private bool _kinematic;
    private bool _continuous;
    private bool _canSleep = true;
    private BodyLocks _locks;
    private float _drag = DefaultDrag;
    private float _angularDrag = DefaultAngularDrag;
    private float _friction = 0.2f;
    private float _bounciness;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? Handle;
    internal PhysicsWorld? World;
    internal bool WantsWorld;
    internal List<Collider> Colliders = new();
    internal Vector3 PendingForce;
    internal bool HasPendingForce;
    internal int SyncedVersion;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>
    /// A kinematic body whose every collider is round about its upright axis, and that physics never turns: a turn about that axis
    /// changes nothing the world sees, so only the transform turns (the library's bounds and contacts stay).
    /// </summary>
    internal bool Round;

    /// <summary>Mass in kilograms (one unit is one metre); at least a tiny positive value.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Handle != null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool Gravity
    {
        get => _gravity;
        set { _gravity = value; if (Handle != null) Handle.AffectedByGravity = value; }
    }

    /// <summary>Moved only by its velocity and by game code; pushes dynamic bodies, is never pushed.</summary>
    public bool Kinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Handle != null)
            {
                var v = Handle.Velocity;
                Handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Handle.Velocity = v;
                PhysicsWorld.UpdateRound(this);
            }
        }
    }

    /// <summary>Continuous collision detection, for fast bodies that would otherwise pass through thin walls.</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; if (Handle != null) Handle.EnableCcd = value; }
    }

    public BodyLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            if (Handle == null) return;
            Handle.AllowedMotion = value.ToAllowed();
            PhysicsWorld.UpdateRound(this);
        }
    }

    /// <summary>Share of velocity lost per second, as an exponential rate (1/s).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); World?.ApplyDamping(this); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); World?.ApplyDamping(this); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Handle != null) Handle.Friction = _friction; }
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Handle != null) Handle.Restitution = _bounciness; }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (it wakes on any push or move).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set { _canSleep = value; if (Handle != null) Handle.DeactivationTime = PhysicsWorld.SleepDelay(value); }
    }

    public Vector3 Velocity
    {
        get => Handle != null ? Handle.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Handle != null) Handle.Velocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle != null ? Handle.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Handle != null) Handle.AngularVelocity = value;
        }
    }

    /// <summary>World position. Setting it moves the body and its object at once.</summary>
    public Vector3 Position
    {
        // A transform moved since the last step is where the body is about to be.
        get => Handle != null && !TransformMoved ? Handle.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Handle != null) Handle.Position = value;
            MarkSynced();
        }
    }

    /// <summary>World rotation. Setting it turns the body and its object at once (rotation locks do not stop this).</summary>
    public Quaternion Rotation
    {
        get => Handle != null && !TransformMoved && !Round ? Handle.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Handle != null) PhysicsWorld.Orient(this, Transform.Rotation);
            MarkSynced();
        }
    }

    /// <summary>True while the body is in the physics world (its object is active and the component enabled).</summary>
    public bool InWorld => Handle != null;

    public bool IsSleeping => Handle != null && !Handle.IsActive;

    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>
    /// A force that acts during the next physics step only (its velocity change, force × step / mass, shows right
    /// after that step). Forces added before the same step add up. Ignored by kinematic and inactive bodies.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (!IsLive || _kinematic || !IsFinite(force)) return;
        PendingForce += force;
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            Scene.System<PhysicsWorld>().QueueForce(this);
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (!IsLive || _kinematic || !IsFinite(impulse)) return;
        if (Handle != null) Handle.ApplyImpulse(impulse);
        else _velocity += impulse / _mass;
    }

    /// <summary>
    /// The push of a blast at <paramref name="centre"/>, as a force for one step. It points from a spot
    /// <paramref name="upwardModifier"/> below the centre towards the body (so a positive modifier lifts), and its size
    /// falls linearly with the distance d from the centre to the body: strength × (1 − d / radius). Nothing at or beyond the radius.
    /// A kinematic body driven by a <see cref="CharacterMotor"/> takes the same velocity change (force × step / mass) as
    /// the motor's knock-back.
    /// </summary>
    public void AddBlastForce(float strength, Vector3 centre, float radius, float upwardModifier = 0f)
    {
        var force = BlastForce(Position, strength, centre, radius, upwardModifier);
        if (_kinematic && IsLive && Get<CharacterMotor>() is { IsLive: true } motor)
        {
            if (IsFinite(force)) motor.Push(force * (Scene.Runtime.Time.PhysicsStep / _mass));
            return;
        }
        AddForce(force);
    }

    /// <summary>The force <see cref="AddBlastForce"/> gives a body at <paramref name="position"/>.</summary>
    public static Vector3 BlastForce(Vector3 position, float strength, Vector3 centre, float radius, float upwardModifier)
    {
        if (!(radius > 0f)) return Vector3.Zero;
        float d = Vector3.Distance(position, centre);
        if (d >= radius) return Vector3.Zero;
        var from = centre - new Vector3(0f, upwardModifier, 0f);
        var dir = MathX.NormalizedOrZero(position - from);
        if (dir == Vector3.Zero) dir = MathX.Up;
        return dir * (strength * (1f - d / radius));
    }

    public void WakeUp() => Handle?.SetActivationState(true);

    public void OnActivated()
    {
        WantsWorld = true;
        World = Scene.System<PhysicsWorld>();
        World.Enter(this);
    }

    public void OnDeactivated()
    {
        WantsWorld = false;
        PendingForce = Vector3.Zero;
        World?.Leave(this);
    }

    protected internal override void OnCopied(Component original)
    {
        Handle = null;
        World = null;
        WantsWorld = false;
        Colliders = new();
        PendingForce = Vector3.Zero;
        HasPendingForce = false;
        SyncedVersion = 0;
        Round = false;
    }

    /// <summary>Takes the body's state back before it leaves the world, so a later return continues from it.</summary>
    internal void KeepState()
    {
        if (Handle == null) return;
        _velocity = Handle.Velocity;
        _angularVelocity = Handle.AngularVelocity;
    }

    private bool TransformMoved => Transform.Version != SyncedVersion;

    internal (Vector3 Velocity, Vector3 AngularVelocity) StoredMotion => (_velocity, _angularVelocity);

    internal void MarkSynced()
    {
        SyncedVersion = Transform.Version;
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
