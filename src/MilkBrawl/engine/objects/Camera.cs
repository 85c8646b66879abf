using System.Numerics;

namespace MilkBrawl.Engine.Objects;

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
