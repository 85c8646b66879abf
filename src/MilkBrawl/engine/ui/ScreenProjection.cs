using System.Numerics;

namespace MilkBrawl.Engine.Ui;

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
