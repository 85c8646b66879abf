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
