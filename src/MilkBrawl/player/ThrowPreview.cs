using System.Numerics;

namespace MilkBrawl.Player;

/// <summary>
/// Where the selected weapon would fly if thrown now: the pushes the weapons give for the camera's pitch (the weapons
/// use these same rules), then the flight step by step under gravity and drag, as the physics moves it, until it meets
/// scenery. Read only: nothing of the weapons changes.
/// </summary>
public static class ThrowPreview
{
    private const int Substeps = 2;

    /// <summary>The milk's pushes at a pitch: looking up (negative) lifts the throw; far down it is pushed down instead.</summary>
    public static (float Forward, float Up, float Down) MilkPush(float forward, float up, float down, float angle)
    {
        up -= 10f * angle;
        if (up < 0f)
        {
            up = 0f;
            down += 10f * angle - 100f;
        }
        return (forward, up, down);
    }

    /// <summary>The banana's pushes at a pitch; the flat one (type 1) follows the milk's rule.</summary>
    public static (float Forward, float Up, float Down) SkillPush(int bananaType, float forward, float up, float down, float angle)
    {
        if (bananaType == 1) return MilkPush(forward, up, down, angle);
        up += -6f * angle;
        // Stryker disable once Equality : at a level view both sides add nothing
        if (angle < 0f) forward += angle;
        else forward += -3f * angle;
        return (forward, up, down);
    }

    /// <summary>
    /// The path of the selected weapon thrown now from the throw point at the camera's pitch, one point per physics
    /// step, ending where it meets scenery (or after <paramref name="maxSteps"/>). Empty when nothing can be thrown.
    /// </summary>
    public static List<Vector3> Path(PlayerAttack attack, int maxSteps = 200)
    {
        var path = new List<Vector3>();
        var scene = attack.Scene;
        var world = scene.FindSystem<PhysicsWorld>();
        var template = attack.Default_Bullet ? attack.NomalBullet : attack.SkillBullet;
        if (world == null || template?.Get<Body>() is not { } body || attack.shotspawn == null) return path;
        float angle = CameraController.Bullet_Angle;
        var (f, u, d) = attack.Default_Bullet
            ? MilkPush(attack.bulletForwardForce, attack.bulletUpForce, attack.bulletDownForce, angle)
            : SkillPush(attack.bananaType, attack.skillForwardForce, attack.skillUpForce, attack.skillDownForce, angle);
        float dt = scene.Runtime.Time.PhysicsStep;
        var push = attack.Transform.Forward * f + attack.Transform.Up * (u - d);
        // A push acts for one step: it changes the velocity by force / mass times the step.
        var v = push / MathF.Max(body.Mass, 1e-4f) * dt;
        var g = body.Gravity ? world.Gravity : Vector3.Zero;
        float keep = MathF.Exp(-body.Drag * dt);
        float radius = template.Get<SphereCollider>()?.Radius ?? 0f;
        var p = attack.shotspawn.Position;
        path.Add(p);
        for (int i = 0; i < maxSteps; i++)
        {
            // The physics moves bodies in two half steps and damps once per step; a body just thrown in joins
            // the world on its first step, which carries the push alone.
            var next = p;
            for (int h = 0; h < Substeps; h++)
            {
                if (i > 0) v += g * (dt / Substeps);
                next += v * (dt / Substeps);
            }
            v *= keep;
            var step = next - p;
            float len = step.Length();
            if (len > 1e-6f && world.CastRayAtSceneryForView(p, step, len, out var hit))
            {
                path.Add(hit.Point);
                return path;
            }
            p = next;
            path.Add(p);
            // It touches down when the floor comes within its radius.
            if (radius > 0f && v.Y < 0f && world.CastRayAtSceneryForView(p, -MathX.Up, radius, out _)) return path;
        }
        return path;
    }
}
