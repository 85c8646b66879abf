using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// A text shown over an object in the world (an enemy's level), drawn on top of the scene at the screen
/// point of the object's position plus <see cref="Offset"/>, sized by distance. <see cref="Height"/> is the
/// line height in world units.
/// </summary>
public sealed class WorldLabel : Component
{
    public string text = "";
    /// <summary>The string-table name of the text, when it is a fixed one: a change of language rewrites it.</summary>
    public string? key;
    public float Height = 0.35f;
    public Color Color = Color.White;
    public Color Shadow = new(0, 0, 0, 0.6f);
    public Vector3 Offset;
    /// <summary>Not drawn beyond this distance from the camera.</summary>
    public float MaxDistance = 60f;

    public Vector3 Anchor => Transform.Position + Offset;
}

/// <summary>
/// A bar shown over an object in the world (an enemy's hit points). Its filled share is the horizontal
/// scale of its own object, clamped to 0..1, so code shows a share by setting that scale; the bar empties
/// towards its left end. <see cref="Size"/> is the full bar in world units.
/// </summary>
public sealed class WorldBar : Component
{
    public Vector2 Size = new(1f, 0.12f);
    public Color Color = new(0.9f, 0.15f, 0.15f);
    public Color BackColor = new(0, 0, 0, 0.55f);
    public Vector3 Offset;
    public float MaxDistance = 60f;

    public float Share
    {
        get
        {
            float s = Transform.LocalScale.X;
            return float.IsNaN(s) ? 0f : Math.Clamp(s, 0f, 1f);
        }
    }

    public Vector3 Anchor => Transform.Position + Offset;
}

/// <summary>Where a world point appears on screen for a camera (the same perspective the scene is drawn with).</summary>
public static class ScreenProjection
{
    /// <summary>
    /// Projects a world point to screen pixels (origin bottom-left, y up). False when the point is behind the
    /// camera or nearer than its near plane. <paramref name="pixelsPerUnit"/> is the size on screen of one world
    /// unit at the point's depth; <paramref name="distance"/> its distance from the camera.
    /// </summary>
    public static bool TryProject(Camera camera, Vector2 screen, Vector3 world, out Vector2 point, out float pixelsPerUnit, out float distance)
    {
        var rel = world - camera.Eye;
        distance = rel.Length();
        var view = Vector3.Transform(rel, Quaternion.Inverse(camera.ViewRotation));
        point = default;
        pixelsPerUnit = 0;
        if (view.Z < MathF.Max(camera.Near, 1e-4f) || screen.X <= 0 || screen.Y <= 0) return false;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float focal = screen.Y * 0.5f / tanHalf;
        pixelsPerUnit = focal / view.Z;
        point = new Vector2(screen.X * 0.5f + view.X * pixelsPerUnit, screen.Y * 0.5f + view.Y * pixelsPerUnit);
        return true;
    }
}
