using System.Numerics;

namespace MilkBrawl.Engine.Objects;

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

    // When this transform or one up its chain last changed (or was moved to another parent), on one clock for
    // every transform: a later change anywhere above shows as a larger stamp, which the cached matrices rely on.
    private long _stamp = NextStamp();
    private static long s_clock;
    private static long NextStamp() => Interlocked.Increment(ref s_clock);
    private long Stamp => Object.Parent is { } p ? Math.Max(_stamp, p.Transform.Stamp) : _stamp;

    /// <summary>Marks a move to another parent, for the cached world views.</summary>
    internal void Reparented() => _stamp = NextStamp();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _version++; _stamp = NextStamp(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _version++; _stamp = NextStamp(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _version++; _stamp = NextStamp(); }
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
        get
        {
            if (ParentTransform is not { } p) return _localRotation;
            long v = Stamp;
            if (v != _rotationStamp)
            {
                _rotation = Quaternion.Normalize(p.Rotation * _localRotation);
                _rotationStamp = v;
            }
            return _rotation;
        }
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

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localMatrixStamp != _stamp)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixStamp = _stamp;
            }
            return _localMatrix;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var p = ParentTransform;
            if (p == null) return LocalMatrix;
            long v = Stamp;
            if (v != _worldStamp)
            {
                _world = LocalMatrix * p.WorldMatrix;
                _worldStamp = v;
            }
            return _world;
        }
    }

    // Kept until a change here or up the chain: read many times a frame (drawing, physics, queries).
    private Matrix4x4 _localMatrix;
    private long _localMatrixStamp = -1;
    private Matrix4x4 _world;
    private long _worldStamp = -1;
    private Quaternion _rotation;
    private long _rotationStamp = -1;
    private Matrix4x4 _inverse;
    private long _inverseStamp = -1;
    private bool _invertible;

    public Vector3 PointToWorld(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Into local space: the inverse is kept until a change here or up the chain (the physics sets the world position of every moving child each step).</summary>
    public Vector3 PointToLocal(Vector3 world)
    {
        long v = Stamp;
        if (v != _inverseStamp)
        {
            _invertible = Matrix4x4.Invert(WorldMatrix, out _inverse);
            _inverseStamp = v;
        }
        return _invertible ? Vector3.Transform(world, _inverse) : world - Position;
    }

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

    /// <summary>As a new transform given the template's local placement: what a recycled copy starts from.</summary>
    internal void RecycleFrom(Transform other)
    {
        _localPosition = default;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        _version = 0;
        _stamp = NextStamp();
        _localMatrix = _world = _inverse = default;
        _rotation = default;
        _invertible = false;
        _localMatrixStamp = _worldStamp = _rotationStamp = _inverseStamp = -1;
        CopyLocalFrom(other);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _version++;
        _stamp = NextStamp();
    }
}
