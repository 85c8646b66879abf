using System.Numerics;

namespace MilkBrawl.Engine;

/// <summary>
/// Turns and moves a character's body from a world-space movement vector (x and z used). The character turns toward
/// the vector and walks forward at a pace that grows with the vector's length (full pace at length 1 or more) and
/// with how far it already faces that way; a near-zero vector leaves it turning in place. The last vector holds
/// until the next <see cref="Move"/>. Vertical motion is left to physics; without a body it moves its transform.
/// </summary>
public sealed class CharacterMotor : Component, IOnPhysicsStep
{
    /// <summary>Walking pace at full length, units per second.</summary>
    public float MoveSpeed = 4f;
    /// <summary>Degrees per second when standing; turning slows toward <see cref="MovingTurnSpeed"/> at full pace.</summary>
    public float StationaryTurnSpeed = 540f;
    public float MovingTurnSpeed = 360f;

    private Vector3 _move;

    /// <summary>The vector given last.</summary>
    public Vector3 MoveVector => _move;

    /// <summary>Current forward pace, units per second.</summary>
    public float Pace { get; private set; }

    public void Move(Vector3 move)
    {
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Z)) move = Vector3.Zero;
        _move = new Vector3(move.X, 0, move.Z);
    }

    public void OnPhysicsStep()
    {
        float dt = Time.Delta;
        var move = _move;
        float length = move.Length();
        if (length > 1f) move /= length;
        var body = Get<Body>();
        var rotation = body?.Rotation ?? Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward = MathX.NormalizedOrZero(new Vector3(forward.X, 0, forward.Z));
        float along = MathF.Max(0f, Vector3.Dot(forward, move));
        if (length > 1e-6f)
        {
            float current = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
            float wanted = MathF.Atan2(move.X, move.Z) * MathX.Rad2Deg;
            float rate = StationaryTurnSpeed + (MovingTurnSpeed - StationaryTurnSpeed) * MathX.Clamp01(along);
            float yaw = current + Math.Clamp(MathX.DeltaAngle(current, wanted), -rate * dt, rate * dt);
            rotation = MathX.FromEuler(0, yaw, 0);
            forward = Vector3.Transform(Vector3.UnitZ, rotation);
            if (body != null) body.Rotation = rotation;
            else Transform.Rotation = rotation;
            along = MathF.Max(0f, Vector3.Dot(forward, move));
        }
        Pace = along * MoveSpeed;
        var v = forward * Pace;
        if (body != null && !body.Kinematic)
        {
            var old = body.Velocity;
            body.Velocity = new Vector3(v.X, old.Y, v.Z);
        }
        else if (body != null) body.Velocity = v;
        else Transform.Position += v * dt;
    }
}
