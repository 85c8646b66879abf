/*
 * Builds the battle arena without a display and asks its navigation for a path from floor spots
 * that lie under or close beside scenery. Each start is given at y = 0 and must lead to one open
 * floor point by low corners and without a long detour. A start taken for a point on the ramp or
 * crate above it would break one of those checks.
 */
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Navigation;

/// <summary>Paths on the battle arena itself, from the places where walkers end up in play.</summary>
[Covers("scenes", "engine/maths", "engine/objects", "engine/pathing")]
public class ArenaNavTests
{
    private static readonly Vector3 OpenFloor = new(0, 0, -5);

    /// <summary>On the floor under the high end of both ramps, and round the three stacked, turned crates.</summary>
    public static TheoryData<string, float, float> Overhangs()
    {
        var data = new TheoryData<string, float, float>();
        // The last three points mirror the first three through the arena's centre, one set for
        // each ramp.
        foreach (var (x, z) in new[] { (-24f, 15.5f), (-22.2f, 15f), (-25.8f, 14.6f), (24f, -15.5f), (22.2f, -15f), (25.8f, -14.6f) })
            data.Add("under a ramp", x, z);
        foreach (var (cx, cz) in new[] { (18f, 16f), (-18f, -16f), (32f, 30f) })
            for (int i = 0; i < 16; i++)
            {
                // Sixteen directions, 22.5° apart, at 1.45 m and 1.6 m from the stack's centre by
                // turns.
                float a = i * MathF.Tau / 16f, r = i % 2 == 0 ? 1.45f : 1.6f;
                data.Add("beside a crate stack", cx + MathF.Sin(a) * r, cz + MathF.Cos(a) * r);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Overhangs))]
    public void A_walker_on_the_floor_under_scenery_plans_from_the_floor(string where, float x, float z)
    {
        var host = Start(s => GameScene.BuildArena(s, out _));
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        var from = new Vector3(x, 0, z);
        var corners = new List<Vector3>();
        Assert.True(nav.FindPath(from, OpenFloor, corners), $"{where}: reachable from {MathX.Format(from)}");
        Assert.All(corners, c => Assert.True(c.Y < 0.5f, $"{where}: a corner up on the scenery at {MathX.Format(c)}"));
        // The start is not among the corners, so its leg to the first one is added separately.
        float length = Vector3.Distance(from, corners[0]);
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // From (-24, 15.5) the straight distance is about 31.6 m, so the path may be up to about
        // 44 m long.
        Assert.True(length < Vector3.Distance(from, OpenFloor) * 1.3f + 3f, $"{where}: a path of {length:F1} m");
    }
}
