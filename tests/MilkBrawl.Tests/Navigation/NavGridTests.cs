using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Navigation;

/// <summary>What the walkable grid takes from small pieces of scenery: steps, slopes, head room, stacked floors, size.</summary>
[Covers("engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class NavGridTests
{
    private static MilkBrawl.Engine.Pathing.Navigation Nav(HeadlessHost host) => host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();

    /// <summary>A 20 × 20 floor with a 6 × 6 block of the given height in the middle of its east half.</summary>
    private static HeadlessHost Block(float height) => Start(s =>
    {
        Ground(s, 20);
        Box(s, "block", new Vector3(5, height / 2f, 0), new Vector3(6, height, 6));
    });

    [Theory]
    [InlineData(0.3f, true)]    // a step: walked onto
    [InlineData(0.6f, false)]   // a wall: its top is an island
    public void A_rise_up_to_the_step_height_links_the_floors_and_a_higher_one_parts_them(float height, bool linked)
    {
        var host = Block(height);
        var nav = Nav(host);
        int top = nav.RegionOf(new Vector3(5, height, 0));
        Assert.Equal(linked, top == nav.RegionOf(new Vector3(-5, 0, 0)));
        Assert.Equal(height, nav.ClosestReachable(new Vector3(5, height, 0), new Vector3(6, height, 1)).Y, 2);
        var corners = new List<Vector3>();
        Assert.Equal(linked, nav.FindPath(new Vector3(-5, 0, 0), new Vector3(6, height, 1), corners));
        if (!linked) Assert.Equal(0f, corners[^1].Y, 2);   // as far as the foot of the wall
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void Slopes_steeper_than_the_limit_are_not_walked(float degrees, bool walked)
    {
        var host = Start(s =>
        {
            Ground(s, 30);
            var ramp = Box(s, "ramp", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 6));
            ramp.Transform.Rotation = MathX.FromEuler(-degrees, 0, 0);
        });
        var nav = Nav(host);
        // Nodes above the floor and within the ramp's run lie on it.
        var onRamp = nav.Nodes().Where(n => n.Position.Y > 0.5f && MathF.Abs(n.Position.X) < 1.5f).ToList();
        Assert.Equal(walked, onRamp.Count > 0);
    }

    [Theory]
    [InlineData(1.2f, false)]   // a table: no room for a walker under it
    [InlineData(2.5f, true)]    // a roof: walked under
    public void The_floor_under_scenery_is_walked_only_with_room_for_the_walker(float underside, bool walked)
    {
        var host = Start(s =>
        {
            Ground(s, 20);
            Box(s, "slab", new Vector3(0, underside + 0.1f, 0), new Vector3(4, 0.2f, 4));
        });
        var nav = Nav(host);
        var under = nav.Nodes().Where(n => n.Position.Y < 0.1f && MathF.Abs(n.Position.X) < 1f && MathF.Abs(n.Position.Z) < 1f).ToList();
        Assert.Equal(walked, under.Count > 0);
        // The slab's top is walkable either way: stacked floors each get their node.
        Assert.Contains(nav.Nodes(), n => MathF.Abs(n.Position.Y - (underside + 0.2f)) < 0.01f);
    }

    [Fact]
    public void Floors_stacked_past_the_layer_limit_keep_only_the_highest()
    {
        var host = Start(s =>
        {
            s.System<MilkBrawl.Engine.Pathing.Navigation>().Settings.MaxLayers = 2;
            Ground(s, 10);
            for (int i = 1; i <= 3; i++) Box(s, $"shelf{i}", new Vector3(0, i * 2.5f, 0), new Vector3(3, 0.2f, 3));
        });
        var heights = Nav(host).Nodes().Where(n => MathF.Abs(n.Position.X) < 1f && MathF.Abs(n.Position.Z) < 1f)
            .Select(n => MathF.Round(n.Position.Y, 1)).Distinct().OrderByDescending(y => y).ToArray();
        Assert.Equal(new[] { 7.6f, 5.1f }, heights);
    }

    [Fact]
    public void A_floor_too_big_for_the_cell_limit_bakes_with_larger_cells()
    {
        var host = Start(s =>
        {
            s.System<MilkBrawl.Engine.Pathing.Navigation>().Settings.MaxCells = 400;
            Ground(s, 100);
        });
        var nav = Nav(host);
        // 100 m × 100 m in 400 cells: 5 m each, 20 a side; the rim within the walker's radius of the edge stays walkable
        // here (nothing stands beside it), so every cell has its node.
        Assert.Equal(5f, nav.CellSize, 3);
        Assert.Equal(400, nav.NodeCount);
        Assert.Equal(1, nav.RegionCount);
    }

    [Fact]
    public void Baking_again_after_the_scenery_changed_sends_walkers_round_the_new_wall()
    {
        NavAgent? agent = null;
        var host = Start(s =>
        {
            Ground(s, 30);
            var o = s.Create("agent");
            o.Transform.Position = new Vector3(0, 0, -8);
            agent = o.Add(new NavAgent { Speed = 4 });
        });
        var nav = Nav(host);
        agent!.Destination = new Vector3(0, 0, 8);
        host.Step();
        // Planned and walked in the same step: 16 m less one step at 4 m/s.
        Assert.Equal(16f - 4f * 0.02f, agent.RemainingPathDistance, 3);
        int version = nav.Version;

        Box(host.Scene, "wall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 1));
        host.Step();
        nav.Bake();
        Assert.Equal(version + 1, nav.Version);
        host.Step();
        // Round one end of the 10 m wall: at least 2 × √(5² + 8²) ≈ 18.9.
        Assert.True(agent.RemainingPathDistance > 18.8f, $"{agent.RemainingPathDistance}");
        Assert.True(agent.Corners.Count >= 2);
        Assert.True(host.RunUntil(() => agent.HasArrived, 50 * 15));
        Assert.Equal(8f, agent.Transform.Position.Z, 1);
    }

    [Fact]
    public void An_agent_told_to_stop_stands_and_one_sent_away_and_back_takes_its_way_afresh()
    {
        NavAgent? agent = null;
        var host = Start(s =>
        {
            Ground(s, 30);
            var o = s.Create("agent");
            o.Transform.Position = new Vector3(-8, 0, 0);
            agent = o.Add(new NavAgent { Speed = 4, Destination = new Vector3(8, 0, 0) });
        });
        host.Step(10);
        Assert.False(agent!.HasArrived);
        Assert.Equal(4f, agent.DesiredVelocity.Length(), 3);
        agent.ClearDestination();
        var at = agent.Transform.Position;
        host.Step(10);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasArrived);
        Assert.False(agent.HasDestination);
        Assert.Equal(0f, agent.RemainingPathDistance);
        Assert.Empty(agent.Corners);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        // Away and back with a destination set meanwhile: it takes the way afresh from where it stands.
        agent.Object.SetActive(false);
        agent.Destination = new Vector3(at.X, 0, 8);
        host.Step(5);
        Assert.Equal(at, agent.Transform.Position);
        agent.Object.SetActive(true);
        host.Step();
        Assert.Equal(8f - 4f * 0.02f, agent.RemainingPathDistance, 3);
        Assert.True(host.RunUntil(() => agent.HasArrived, 50 * 5));
        Assert.Equal(8f, agent.Transform.Position.Z, 1);
    }
}
