namespace MilkBrawl.Engine.Objects;

/// <summary>
/// A scene object in one life. Copies of templates are recycled once removed, so a plain reference kept across a
/// removal could see the object come back as a new copy; a handle keeps reading it as removed. Two handles are
/// equal when they name the same object in the same life.
/// </summary>
public readonly struct ObjectHandle : IEquatable<ObjectHandle>
{
    private readonly SceneObject? _object;
    private readonly int _generation;

    public ObjectHandle(SceneObject? obj)
    {
        _object = obj;
        _generation = obj?.Generation ?? 0;
    }

    /// <summary>Removed, as <see cref="SceneObject.IsRemoved"/> reads for that life (and ever after); false for no object.</summary>
    public bool IsRemoved => _object != null && (_object.IsRemoved || _object.Generation != _generation);

    /// <summary>The object while this life lasts (removed or not yet), null once it lives again as another copy.</summary>
    public SceneObject? Object => _object != null && _object.Generation == _generation ? _object : null;

    /// <summary>Whether <paramref name="obj"/> is this object in this life.</summary>
    public bool Is(SceneObject? obj) => obj != null && ReferenceEquals(obj, _object) && obj.Generation == _generation;

    public bool Equals(ObjectHandle other) => ReferenceEquals(_object, other._object) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is ObjectHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_object), _generation);

    public static bool operator ==(ObjectHandle a, ObjectHandle b) => a.Equals(b);

    public static bool operator !=(ObjectHandle a, ObjectHandle b) => !a.Equals(b);
}
