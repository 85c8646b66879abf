using System.Numerics;

namespace MilkBrawl.Engine.Physics;

/// <summary>What a ray hit first.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The object carrying the hit collider's body, or the collider's own object when it has none.</summary>
    public SceneObject Object => Collider.Owner;

    public Body? Body => Collider.Body;

    public Vector3 Point { get; }
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Collider.Object?.Name} at {MathX.Format(Point)} ({Distance:0.###})";
}
