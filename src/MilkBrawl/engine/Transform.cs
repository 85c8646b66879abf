using System.Numerics;

namespace MilkBrawl.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent,
/// with world-space views computed through the parent chain.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>Bumped on every change here or in a parent, so caches (physics, drawing) can tell.</summary>
    public int Version => _version + (Object.Parent?.Transform.Version ?? 0);
    private int _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _version++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _version++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    private Transform? ParentTransform => Object.Parent?.Transform;

    public Vector3 Position
    {
        get => ParentTransform is { } p ? p.PointToWorld(_localPosition) : _localPosition;
        set => LocalPosition = ParentTransform is { } p ? p.PointToLocal(value) : value;
    }

    public Quaternion Rotation
    {
        get => ParentTransform is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = ParentTransform is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler degrees, each reported in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain (exact when no parent is rotated and non-uniformly scaled).</summary>
    public Vector3 WorldScale => ParentTransform is { } p ? p.WorldScale * _localScale : _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix => ParentTransform is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 PointToWorld(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 PointToLocal(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    /// <summary>Rotates a direction into world space (scale not applied).</summary>
    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 DirectionToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 VectorToWorld(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public void LookAt(Vector3 target) => LookAt(target, MathX.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = _localRotation * MathX.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _version++;
    }
}
