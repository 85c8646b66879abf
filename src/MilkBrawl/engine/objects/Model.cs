using System.Numerics;

namespace MilkBrawl.Engine.Objects;

public enum Shape { Box, Sphere, Capsule, Cylinder, Cone, Plane }

/// <summary>
/// A lit primitive drawn at its object's placement: a box, sphere, capsule, cylinder, cone or plane
/// of <see cref="Size"/> (full extents; a capsule's and cylinder's height along y), offset and turned locally.
/// </summary>
public sealed class Model : Component
{
    public Shape Shape = Shape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Quaternion LocalTurn = Quaternion.Identity;
    public Color Color = Color.White;
    /// <summary>Added on top of lighting (glow); black means none.</summary>
    public Color Emissive = Color.Black;
    /// <summary>Drawn without lighting (effects, markers).</summary>
    public bool Unlit;
    public bool Visible = true;

    /// <summary>World matrix of the drawn primitive (its unit mesh scaled to <see cref="Size"/>).</summary>
    public Matrix4x4 DrawMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalTurn) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;
}

/// <summary>A view into the scene. The live camera with the highest <see cref="Depth"/> is drawn.</summary>
public sealed class Camera : Component, IOnActivate, IOnDeactivate
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public float Depth;
    public Color Background = Color.FromRgb(0x87CEEB);

    /// <summary>
    /// Where the view is drawn from, when that is not the object's own position (a camera kept out of scenery).
    /// Null: the object's position.
    /// </summary>
    public Vector3? EyeOverride;

    /// <summary>The point the view is drawn from.</summary>
    public Vector3 Eye => EyeOverride ?? Transform.Position;

    /// <summary>Which way the view is drawn, when that is not the object's own turn (an eye moved aside). Null: the object's rotation.</summary>
    public Quaternion? ViewRotationOverride;

    /// <summary>The rotation the view is drawn with.</summary>
    public Quaternion ViewRotation => ViewRotationOverride ?? Transform.Rotation;

    /// <summary>
    /// Objects drawn see-through from this view, with the share of their opacity kept (0 to 1); it holds for
    /// everything under them too. Drawing only.
    /// </summary>
    public readonly Dictionary<SceneObject, float> SeeThrough = new();

    /// <summary>The camera that is drawn: the live one with the highest depth (latest on ties).</summary>
    public static Camera? Current(Scene scene)
    {
        // Billboards ask every frame; only the few live cameras are looked at, and nothing is allocated.
        Camera? best = null;
        foreach (var c in scene.LiveCameras)
        {
            if (!c.IsLive) continue;
            if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.Order > best.Order)) best = c;
        }
        return best;
    }

    public void OnActivated()
    {
        if (!Scene.LiveCameras.Contains(this)) Scene.LiveCameras.Add(this);
    }

    public void OnDeactivated() => Scene.LiveCameras.Remove(this);
}
