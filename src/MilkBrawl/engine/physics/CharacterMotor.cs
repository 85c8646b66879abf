using System.Numerics;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// Turns and moves a character's body from a world-space movement vector (x and z used). The character turns toward
/// the vector and walks forward at a pace that grows with the vector's length (full pace at length 1 or more) and
/// with how far it already faces that way; a near-zero vector leaves it turning in place. The last vector holds
/// until the next <see cref="Move"/>. On a dynamic body vertical motion is left to physics; without a body it moves
/// its transform.
///
/// On a kinematic body the motor is the whole character: it falls under the world's gravity, stands on ground no
/// steeper than <see cref="SlopeLimit"/>, steps onto ledges up to <see cref="StepHeight"/>, slides along solid
/// scenery, keeps out of other upright characters, and carries the knock-back of blasts, which ground friction
/// wears off. The body's velocity is set so that the world's step lands it where the motor worked out.
/// </summary>
public sealed class CharacterMotor : Component, IOnPhysicsStep, IOnActivate
{
    /// <summary>Walking pace at full length, units per second.</summary>
    public float MoveSpeed = 4f;
    /// <summary>Degrees per second when standing; turning slows toward <see cref="MovingTurnSpeed"/> at full pace.</summary>
    public float StationaryTurnSpeed = 540f;
    public float MovingTurnSpeed = 360f;
    /// <summary>Steepest ground stood on, degrees (kinematic bodies).</summary>
    public float SlopeLimit = 50f;
    /// <summary>Highest ledge walked onto, units (kinematic bodies).</summary>
    public float StepHeight = 0.3f;
    /// <summary>Friction between feet and ground: knock-back slows by this × gravity while grounded (kinematic bodies).</summary>
    public float GroundFriction = 0.6f;

    private const int Passes = 4;

    private Vector3 _move;
    private Vector3 _knock;
    private float _fall;
    private readonly List<Collider> _near = new();
    private readonly List<Collider> _scenery = new();
    // Looked up once: the motor runs every physics step for every character.
    private Body? _body;
    private Collider? _capsule;

    /// <summary>The vector given last.</summary>
    public Vector3 MoveVector => _move;

    /// <summary>Current forward pace, units per second.</summary>
    public float Pace { get; private set; }

    /// <summary>Whether the last step ended on ground (kinematic bodies).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Knock-back still carried, units per second (kinematic bodies).</summary>
    public Vector3 KnockBack => _knock;

    public void Move(Vector3 move)
    {
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Z)) move = Vector3.Zero;
        _move = new Vector3(move.X, 0, move.Z);
    }

    /// <summary>A sudden change of velocity (a blast's push) that the motor carries on a kinematic body.</summary>
    public void Push(Vector3 velocityChange)
    {
        if (!float.IsFinite(velocityChange.X) || !float.IsFinite(velocityChange.Y) || !float.IsFinite(velocityChange.Z)) return;
        _knock += velocityChange;
    }

    public void OnActivated()
    {
        // A copy, or a character back in the arena, starts at rest.
        _knock = Vector3.Zero;
        _fall = 0f;
        IsGrounded = false;
    }

    public void OnPhysicsStep()
    {
        float dt = Time.Delta;
        var move = _move;
        float length = move.Length();
        if (length > 1f) move /= length;
        var body = _body ??= Get<Body>();
        var rotation = body?.Rotation ?? Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward = MathX.NormalizedOrZero(new Vector3(forward.X, 0, forward.Z));
        float along = MathF.Max(0f, Vector3.Dot(forward, move));
        if (length > 1e-6f)
        {
            float current = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
            float wanted = MathF.Atan2(move.X, move.Z) * MathX.Rad2Deg;
            float rate = StationaryTurnSpeed + (MovingTurnSpeed - StationaryTurnSpeed) * MathX.Clamp01(along);
            float turn = Math.Clamp(MathX.DeltaAngle(current, wanted), -rate * dt, rate * dt);
            // Facing the way already: nothing is written (a new pose makes the physics world redo the body's bounds).
            if (turn != 0f)
            {
                rotation = MathX.FromEuler(0, current + turn, 0);
                forward = Vector3.Transform(Vector3.UnitZ, rotation);
                if (body != null) body.Rotation = rotation;
                else Transform.Rotation = rotation;
            }
            along = MathF.Max(0f, Vector3.Dot(forward, move));
        }
        Pace = along * MoveSpeed;
        var v = forward * Pace;
        if (body == null) Transform.Position += v * dt;
        else if (!body.Kinematic)
        {
            var old = body.Velocity;
            body.Velocity = new Vector3(v.X, old.Y, v.Z);
        }
        else if (body.InWorld && dt > 0f && body.World is { } world && CapsuleOf(body) is { } capsule) Walk(world, body, capsule, v, dt);
        else body.Velocity = v;
    }

    private Collider? CapsuleOf(Body body)
    {
        if (_capsule is { } known && known.Binding?.Body == body && !known.IsTrigger) return known;
        return _capsule = FindCapsule(body);
    }

    private static Collider? FindCapsule(Body body)
    {
        var list = body.AttachedColliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { IsTrigger: false } c && c.Object == body.Object) return c;
        return null;
    }

    private void Walk(PhysicsWorld world, Body body, Collider capsule, Vector3 walk, float dt)
    {
        float g = -world.Gravity.Y;
        var start = body.Position;
        bool wasGrounded = IsGrounded;

        // Knock-back: upward parts lift at once, the ground wears off the rest.
        if (_knock.Y != 0f)
        {
            _fall += _knock.Y;
            _knock.Y = 0f;
        }
        if (wasGrounded && _fall <= 0f)
        {
            float speed = _knock.Length();
            float loss = GroundFriction * g * dt;
            _knock = speed > loss ? _knock * ((speed - loss) / speed) : Vector3.Zero;
            _fall = 0f;
        }
        _fall -= g * dt;

        var target = start + new Vector3(walk.X + _knock.X, _fall, walk.Z + _knock.Z) * dt;

        // One look around for the whole step: the box swept by the move, widened by a ledge and a little room.
        var bounds = PhysicsWorld.BoundsOf(capsule);
        var min = Vector3.Min((Vector3)bounds.Min, (Vector3)bounds.Min + target - start);
        var max = Vector3.Max((Vector3)bounds.Max, (Vector3)bounds.Max + target - start);
        var room = new Vector3(0.05f + StepHeight);
        world.Surroundings(capsule, min - room, max + room, _scenery, _near);
        target += Separation(capsule, target - start);

        bool grounded = false;
        float cosLimit = MathF.Cos(SlopeLimit * MathX.Deg2Rad);
        for (int pass = 0; pass < Passes; pass++)
        {
            if (!PhysicsWorld.DeepestOverlap(capsule, target, _scenery, out var outward, out float depth, out var point)) break;
            if (outward.Y >= cosLimit)
            {
                // Ground: lifted straight up, so standing on a slope does not slide down it.
                target.Y += depth / outward.Y;
                grounded = true;
                if (_fall < 0f) _fall = 0f;
                continue;
            }
            float ledge = point.Y - target.Y;
            if (wasGrounded && ledge > 0f && ledge <= StepHeight && outward.Y > -0.1f)
            {
                // A low ledge: stepped onto instead of stopped by.
                target.Y += ledge + 0.001f;
                grounded = true;
                continue;
            }
            target += outward * depth;
            if (outward.Y < -0.5f && _fall > 0f) _fall = 0f;
            float into = Vector3.Dot(_knock, outward);
            if (into < 0f) _knock -= outward * into;
        }
        IsGrounded = grounded;
        body.Velocity = (target - start) / dt;
        _scenery.Clear();
        _near.Clear();
    }

    /// <summary>How far to step aside so the body keeps out of the characters found nearby (half each between two motors).</summary>
    private Vector3 Separation(Collider capsule, Vector3 delta)
    {
        var push = Vector3.Zero;
        if (_near.Count == 0) return push;
        var bounds = PhysicsWorld.BoundsOf(capsule);
        var min = (Vector3)bounds.Min + delta;
        var max = (Vector3)bounds.Max + delta;
        float radius = (max.X - min.X) * 0.5f;
        var centre = (min + max) * 0.5f;
        foreach (var other in _near)
        {
            var ob = PhysicsWorld.BoundsOf(other);
            var omin = (Vector3)ob.Min;
            var omax = (Vector3)ob.Max;
            if (omax.Y <= min.Y || omin.Y >= max.Y) continue;
            var oc = (omin + omax) * 0.5f;
            float reach = radius + (omax.X - omin.X) * 0.5f;
            var away = new Vector3(centre.X - oc.X, 0f, centre.Z - oc.Z);
            float d = away.Length();
            if (d >= reach) continue;
            // Exactly on top of each other: part along a fixed axis, by id, so both sides agree.
            away = d > 1e-5f ? away / d : (capsule.Id < other.Id ? Vector3.UnitX : -Vector3.UnitX);
            float share = other.Object.Get<CharacterMotor>() is { IsLive: true } && other.Body is { Kinematic: true } ? 0.5f : 1f;
            push += away * ((reach - d) * share);
        }
        return push;
    }
}
