using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Navigation;

/// <summary>
/// The baked walkable grid of the battle arena, checked for islands: cells from which the player's area cannot be
/// reached. Tops of scenery are islands by nature (only a fall gets a walker there); what matters is that the floor,
/// ramps and platforms are one area, and that nothing lies where a walker stepping off a platform lands.
/// </summary>
[Covers("scenes", "engine/objects", "engine/pathing", "engine/physics")]
public class ArenaIslandsTests
{
    private static List<(Vector3 Position, int Region)> Islands(out List<(Vector3 Position, int Region)> walkable)
    {
        var host = Start(s => GameScene.BuildArena(s, out _));
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        int main = nav.MainRegion;
        Assert.Equal(main, nav.RegionOf(GameScene.PlayerStart));
        var nodes = nav.Nodes().ToList();
        walkable = nodes.Where(n => n.Region == main).ToList();
        return nodes.Where(n => n.Region != main).ToList();
    }

    private static string List(IEnumerable<(Vector3 Position, int Region)> cells) =>
        string.Join("\n", cells.GroupBy(c => c.Region).Select(g =>
            $"island {g.Key}: {g.Count()} cells at y {g.Min(c => c.Position.Y):F1}..{g.Max(c => c.Position.Y):F1}, " +
            $"x {g.Min(c => c.Position.X):F1}..{g.Max(c => c.Position.X):F1}, z {g.Min(c => c.Position.Z):F1}..{g.Max(c => c.Position.Z):F1}"));

    [Fact]
    public void Every_island_of_the_arena_is_a_top_of_scenery_above_the_floor()
    {
        var islands = Islands(out var walkable);
        // The floor, both ramps and both platforms make the one area the player starts in.
        Assert.Contains(walkable, n => n.Position.Y > 2.9f && MathF.Abs(n.Position.X + 24f) < 7f && MathF.Abs(n.Position.Z - 24f) < 7f);
        Assert.Contains(walkable, n => n.Position.Y > 2.9f && MathF.Abs(n.Position.X - 24f) < 7f && MathF.Abs(n.Position.Z + 24f) < 7f);
        var low = islands.Where(c => c.Position.Y < 0.9f).ToList();
        Assert.True(low.Count == 0, "islands on the floor:\n" + List(low));
    }

    [Fact]
    public void Nothing_but_the_ramp_rails_lies_where_a_walker_stepping_off_a_platform_lands()
    {
        var islands = Islands(out var walkable);
        var high = walkable.Where(n => n.Position.Y > 2.5f).Select(n => new Vector2(n.Position.X, n.Position.Z)).ToList();
        // Below a platform's top and within a stride or a slide of its edge.
        var landings = islands.Where(c => c.Position.Y < 2.9f
            && high.Any(h => Vector2.Distance(h, new Vector2(c.Position.X, c.Position.Z)) < 3.5f)).ToList();
        // The rails run along the ramps up to the platforms' edges; they are what the stranded-enemy check is for.
        var rails = landings.Where(c => RampFoot(c.Position)).ToList();
        var other = landings.Except(rails).ToList();
        Assert.True(other.Count == 0, "islands below a platform's edge:\n" + List(other));
    }

    // Beside one of the two ramps, which run 9 m out from the platforms' middle edges.
    private static bool RampFoot(Vector3 p) =>
        (MathF.Abs(MathF.Abs(p.X) - 24f) < 3.5f) && MathF.Abs(p.Z) is > 6.5f and < 16.5f && MathF.Sign(p.X) != MathF.Sign(p.Z);
}
