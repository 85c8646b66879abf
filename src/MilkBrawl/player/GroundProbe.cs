using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>
/// The ground test of the player's movement: nine short rays straight down, one under the body's centre at the left
/// foot's height and four around each foot. Something under any of them that is not the player itself is ground.
/// </summary>
public static class GroundProbe
{
    public const float RAY_LENGTH = 0.3f;

    private static readonly Vector3[] s_offsets =
    {
        new(0.1f, 0, 0.1f), new(0.1f, 0, -0.1f), new(-0.1f, 0, 0.1f), new(-0.1f, 0, -0.1f),
    };

    private static void Fill(Span<Vector3> points, Transform self, Transform footLeft, Transform footRight)
    {
        var centre = self.Position;
        var left = footLeft.Position;
        var right = footRight.Position;
        points[0] = new Vector3(centre.X, left.Y, centre.Z);
        for (int i = 0; i < 4; i++)
        {
            // Stryker disable once Arithmetic : the four offsets are symmetric, so subtracting them gives the same probes
            points[1 + i] = left + s_offsets[i];
            // Stryker disable once Arithmetic : the four offsets are symmetric, so subtracting them gives the same probes
            points[5 + i] = right + s_offsets[i];
        }
    }

    public static bool IsGrounded(Component self, SceneObject footLeft, SceneObject footRight, ref RayHit hit)
    {
        var physics = self.Scene.System<PhysicsWorld>();
        // On the stack: this runs every physics step.
        Span<Vector3> points = stackalloc Vector3[9];
        Fill(points, self.Transform, footLeft.Transform, footRight.Transform);
        foreach (var p in points)
        {
            if (physics.CastRay(p, -MathX.Up, out hit, RAY_LENGTH, Layers.AllButIgnoreRays)
                && hit.Object.Tag != BattleTags.Player)
                return true;
        }
        return false;
    }
}
