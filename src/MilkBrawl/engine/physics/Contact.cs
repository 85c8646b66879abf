using System.Numerics;

namespace MilkBrawl.Engine.Physics;

/// <summary>Two solid colliders touching, seen from one of them (<see cref="Collider"/>).</summary>
public readonly struct Contact
{
    internal Contact(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        Collider = self;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the object receiving the notification.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider Other { get; }

    /// <summary>The object carrying the other collider (read its tag from here).</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The object of the other collider's body, or its own object when it has none.</summary>
    public SceneObject OtherOwner => Other.Owner;

    /// <summary>Where they touch, in world space (the last known point when the contact ended).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit direction pushing <see cref="Collider"/> away from <see cref="Other"/>.</summary>
    public Vector3 Normal { get; }

    public override string ToString() => $"{Collider.Object?.Name} touches {Other.Object?.Name} at {MathX.Format(Point)}";
}
