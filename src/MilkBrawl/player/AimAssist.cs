using System.Numerics;
using MilkBrawl.Enemies;

namespace MilkBrawl.Player;

/// <summary>
/// Help for aiming with a stick, which is coarser than a mouse: while the gamepad is the device used last (and the
/// setting is on), the look slows a little with an enemy in front, and while throwing the aim leans slowly toward it.
/// A mouse, the keyboard, touch and the autopilot never get it.
/// </summary>
public static class AimAssist
{
    /// <summary>How far either side of the aim, in degrees of yaw, an enemy counts as in front.</summary>
    public const float Cone = 8f;
    /// <summary>The farthest an enemy is helped toward (about a long throw).</summary>
    public const float Reach = 30f;
    /// <summary>The look's speed with an enemy in front.</summary>
    public const float SlowDown = 0.6f;
    /// <summary>Degrees of yaw a second the aim leans toward it while a throw is held: less than a slow stick.</summary>
    public const float PullPerSecond = 10f;

    public static bool Applies(Runtime runtime) =>
        runtime.Settings.AimAssist && !runtime.Input.IsMobile && runtime.Input.LastDevice == InputDevice.Gamepad;

    /// <summary>The yaw (degrees, signed) from an aim at <paramref name="yaw"/> to the nearest live enemy in front, if any.</summary>
    public static float? Offset(Scene scene, Vector3 from, float yaw)
    {
        float? best = null;
        foreach (var e in scene.ComponentsOf<AI_System>())
        {
            if (e.IsDead || !e.Object.ActiveInHierarchy) continue;
            var d = e.Transform.Position - from;
            d.Y = 0f;
            float distance = d.Length();
            if (distance < 0.5f || distance > Reach) continue;
            float delta = Wrap(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - yaw);
            if (MathF.Abs(delta) <= Cone && (best == null || MathF.Abs(delta) < MathF.Abs(best.Value))) best = delta;
        }
        return best;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
