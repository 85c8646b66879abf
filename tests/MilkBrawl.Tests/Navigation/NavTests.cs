/*
 * Walks agents through a small arena with a wall, a ramp and a platform, and checks the paths they
 * plan and where they stop. Agents are created while the scene starts; the grid is baked later, by
 * a step or by the first query. Some tests let the agent move its own transform, others pass its
 * desired velocity to a character motor through Chaser, so that physics moves the body. Distances
 * are compared with the arena's measures, so a change to Arena also shifts the expected numbers in
 * the tests that use it.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Navigation;

[Covers("engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class NavTests
{
    private static readonly Vector3 Start = new(-6, 0, -6);
    /// <summary>
    /// The middle of the platform's top: its box is centred at y = 0.75 and is 1.5 high.
    /// </summary>
    private static readonly Vector3 OnPlatform = new(8, 1.5f, 8);

    /// <summary>
    /// A 30 × 30 floor; a wall along z from −12 to 4 at x = 0; a platform 1.5 high over x, z in [5, 11] reached by a
    /// ramp that climbs along +z from z = −1 to the platform's edge at z = 5.
    /// </summary>
    internal static void Arena(Scene s)
    {
        // Other tests build this layout too, so moving a piece here changes their runs as well.
        Ground(s, 30);
        Box(s, "wall", new Vector3(0, 1.5f, -4), new Vector3(1, 3, 16));
        Box(s, "platform", new Vector3(8, 0.75f, 8), new Vector3(6, 1.5f, 6));
        float run = 6f, rise = 1.5f, thick = 0.2f;
        // atan2(1.5, 6) is about 14°. The angle is negated below because a negative turn about x
        // lifts the ramp's +z end.
        float pitch = MathF.Atan2(rise, run);
        var rot = MathX.FromEuler(-pitch * MathX.Rad2Deg, 0, 0);
        var up = Vector3.Transform(MathX.Up, rot);
        // The box is centred half its thickness below the slope, measured along the slope's
        // normal, so that its top face, not its middle, runs from y = 0 at z = -1 to y = 1.5 at z
        // = 5. Its length is the slanted one, √(6² + 1.5²) ≈ 6.18; with the flat 6 it would fall
        // short at both ends.
        var ramp = Box(s, "ramp", new Vector3(8, rise / 2, 2) - up * (thick / 2), new Vector3(3, thick, MathF.Sqrt(run * run + rise * rise)));
        ramp.Transform.Rotation = rot;
    }

    /// <summary>
    /// The bounds are the wall box's own faces and are strict, so a walker that only touches a face
    /// does not count as inside.
    /// </summary>
    private static bool InsideWall(Vector3 p) => MathF.Abs(p.X) < 0.5f && p.Z > -12f && p.Z < 4f && p.Y < 3f;

    [Fact]
    public void An_agent_walks_around_a_wall_and_up_a_ramp_and_stops_within_its_stopping_distance()
    {
        NavAgent? agent = null;
        var host = Start(s =>
        {
            Arena(s);
            var o = s.Create("agent");
            o.Transform.Position = Start;
            agent = o.Add(new NavAgent { Speed = 4, StoppingDistance = 0.5f, Destination = OnPlatform });
        });
        // A destination set while the scene starts is kept, but there is no path to measure until
        // the first step.
        Assert.Equal(0f, agent!.RemainingPathDistance);
        Assert.False(host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>().IsBaked, "nothing is baked while the scene starts");
        host.Step();
        float first = agent.RemainingPathDistance;
        Assert.True(agent.DestinationReachable);
        // The straight distance is about 19.9 m, so the path must be longer than about 21.9 m. A
        // line straight through the wall would fail here.
        Assert.True(first > Vector3.Distance(Start, OnPlatform) + 2f, $"the path goes around the wall ({first})");

        float last = first;
        var trail = new List<Vector3>();
        // 600 steps of 0.02 s are 12 s, enough for 48 m at 4 m/s; the limit only ends the loop if
        // the agent never arrives.
        for (int i = 0; i < 600 && !agent.HasArrived; i++)
        {
            host.Step();
            trail.Add(agent.Transform.Position);
            // The way left may stay the same but not grow, beyond a millimetre of rounding. A
            // detour or a worse new plan on the way would show as a rise.
            Assert.True(agent.RemainingPathDistance <= last + 1e-3f, $"step {i}: {agent.RemainingPathDistance} after {last}");
            last = agent.RemainingPathDistance;
        }
        Assert.True(agent.HasArrived);
        var at = agent.Transform.Position;
        // The agent should halt 0.5 m short of the goal, neither running on to the point itself
        // nor stopping early.
        Assert.InRange(Vector3.Distance(at, OnPlatform), 0.45f, 0.55f);
        Assert.Equal(1.5f, at.Y, 2);
        Assert.DoesNotContain(trail, InsideWall);
        Assert.Contains(trail, p => p.Z > 4f && p.X > -1f && p.X < 1f);      // past the wall's end
        Assert.Contains(trail, p => p.X > 6.5f && p.X < 9.5f && p.Z > 0f && p.Z < 5f && p.Y > 0.2f && p.Y < 1.4f); // on the ramp

        var stopped = agent.Transform.Position;
        // Once it has arrived it must not creep on or jitter, so the position is compared exactly
        // after 20 more steps.
        host.Step(20);
        Assert.Equal(stopped, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void A_character_motor_fed_the_desired_velocity_brings_a_body_up_to_the_platform()
    {
        NavAgent? agent = null;
        var host = Start(s =>
        {
            Arena(s);
            var o = s.Create("enemy");
            // Half the capsule's height is 0.9, so at y = 1 it starts 0.1 above the floor and does
            // not overlap it.
            o.Transform.Position = Start + new Vector3(0, 1, 0);
            o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
            o.Add(new Body { Locks = BodyLocks.Turn, Friction = 0 });
            o.Add(new CharacterMotor { MoveSpeed = 4 });
            // The body's position is the capsule's middle, so an offset of 0.9, half its height,
            // puts the agent's path point at its feet.
            agent = o.Add(new NavAgent { Speed = 3.5f, StoppingDistance = 1f, BaseOffset = 0.9f, RotationUpdates = false });
            o.Add(new Chaser());
        });
        // Set only after the scene has started, unlike in the test above.
        agent!.Destination = OnPlatform;
        Assert.True(host.RunUntil(() => agent.HasArrived, 60 * 50), $"stuck at {agent.Transform.Position}, {agent.RemainingPathDistance} left");
        var at = agent.Transform.Position;
        // The platform's top at 1.5 plus the offset of 0.9 gives 2.4 for the body's middle.
        Assert.InRange(at.Y, 2.3f, 2.5f);
        // Measured flat, because the body's middle stands 0.9 above the destination and would add
        // to the distance.
        Assert.InRange(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(8, 0, 8)), 0.5f, 1.3f);
    }

    /// <summary>What the enemy does with its agent: hand the desired velocity to the motor on every step.</summary>
    private sealed class Chaser : Component, IOnPhysicsStep
    {
        /// <summary>
        /// Both components must be on the same object. The velocity is handed over on each physics
        /// step, so the motor follows the agent's turns and also gets the zero that makes it stop.
        /// </summary>
        public void OnPhysicsStep() => Get<CharacterMotor>()!.Move(Get<NavAgent>()!.DesiredVelocity);
    }

    [Theory]
    [InlineData(8f, 3f, 8f, 0.01f)]     // above the platform: reachable, on its top
    [InlineData(0f, 1f, -4f, 1.3f)]     // inside the wall: beside it
    [InlineData(60f, 0f, 60f, 64.5f)]   // far outside the arena: its nearest corner
    [InlineData(12f, 0f, -12f, 4.2f)]   // inside a fenced yard: just outside the fence
    public void An_unreachable_destination_leads_to_the_closest_reachable_point(float x, float y, float z, float within)
    {
        NavAgent? agent = null;
        var host = Start(s =>
        {
            Arena(s);
            // A closed yard around (12, -12).
            Box(s, "fence-n", new Vector3(12, 1, -9), new Vector3(6, 2, 0.4f));
            // The four sides overlap at the corners, so there is no gap through which the grid
            // could join the yard to the floor outside.
            Box(s, "fence-s", new Vector3(12, 1, -15), new Vector3(6, 2, 0.4f));
            Box(s, "fence-e", new Vector3(15, 1, -12), new Vector3(0.4f, 2, 6));
            Box(s, "fence-w", new Vector3(9, 1, -12), new Vector3(0.4f, 2, 6));
            var o = s.Create("agent");
            o.Transform.Position = Start;
            agent = o.Add(new NavAgent { Speed = 6 });
        });
        var target = new Vector3(x, y, z);
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        // No step has run yet, so this query has to bring about the bake itself. It is asked
        // before the agent gets its target, which makes it an independent answer to compare the
        // agent's stopping point with.
        var closest = nav.ClosestReachable(Start, target);
        agent!.Destination = target;
        // Read straight after the destination is set, without a step between. Only the first case,
        // the one with x = 8, can be reached.
        Assert.Equal(x == 8f, agent.DestinationReachable);
        Assert.True(host.RunUntil(() => agent.HasArrived, 60 * 20));
        var at = agent.Transform.Position;
        Assert.True(Vector3.Distance(at, closest) < 0.05f, $"{MathX.Format(at)} vs {MathX.Format(closest)}");
        // The bounds come from the layout: from (60, 60) to the floor's corner at (15, 15) is
        // about 63.6 m, and the fence's outer faces are 3.2 m from the yard's centre, which leaves
        // about a metre for the walker's clearance.
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(x, 0, z)) < within, MathX.Format(at));
    }

    [Fact]
    public void Paths_are_pulled_tight_to_a_few_corners()
    {
        var host = Start(Arena);
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        var corners = new List<Vector3>();
        Assert.True(nav.FindPath(new Vector3(-6, 0, 6), new Vector3(-6, 0, -10), corners));
        // Nothing stands on this line, so the end is the only corner. The start is never listed.
        Assert.Equal(new[] { new Vector3(-6, 0, -10) }, corners);

        Assert.True(nav.FindPath(Start, new Vector3(6, 0, -6), corners));
        // The list still holds the last path's corner when it is passed in again, so the search
        // has to empty it first.
        Assert.InRange(corners.Count, 2, 4);
        Assert.Equal(new Vector3(6, 0, -6), corners[^1]);
        float length = Vector3.Distance(Start, corners[0]);
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // Around the wall's south end at z = −12 with some clearance: a little over 2 × √(6² + 6²) ≈ 17.
        Assert.InRange(length, 17.5f, 20f);
    }

    [Fact]
    public void Many_agents_retargeted_every_step_reuse_their_paths()
    {
        var agents = new List<NavAgent>();
        var host = Start(s =>
        {
            Arena(s);
            for (int i = 0; i < 30; i++)
            {
                var o = s.Create($"agent{i}");
                // Six columns and five rows, 1.5 m apart, west of the wall: agent 13 is in column
                // 1 of row 2, at (-10.5, -9).
                o.Transform.Position = new Vector3(-12 + (i % 6) * 1.5f, 0, -12 + (i / 6) * 1.5f);
                agents.Add(o.Add(new NavAgent { Speed = 3, StoppingDistance = 1 }));
            }
        });
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        host.Step();
        var target = new Vector3(6, 0, -8);
        foreach (var a in agents) a.Destination = target;
        // Read before the next step: setting a destination searches at once until the step's
        // allowance is used up, and the agents left over wait as pending.
        Assert.Equal(nav.SearchesPerStep, nav.Searches);
        Assert.Contains(agents, a => a.PathPending);
        host.Step(4);
        Assert.DoesNotContain(agents, a => a.PathPending);
        long planned = nav.Searches;
        // One search for each of the 30 agents, with room for a few repeats.
        Assert.InRange(planned, 30, 40);

        // The target wanders inside one cell: nobody searches again.
        for (int i = 0; i < 50; i++)
        {
            var t = target + new Vector3(0.2f * MathF.Sin(i * 0.3f), 0, 0.2f * MathF.Cos(i * 0.3f));
            foreach (var a in agents) a.Destination = t;
            host.Step();
        }
        // The 50 rounds set 1500 destinations in all, so a search for each one would go far past
        // this limit.
        Assert.InRange(nav.Searches - planned, 0, 5);
        Assert.True(host.RunUntil(() => agents.All(a => a.HasArrived), 60 * 30));
        Assert.All(agents, a => Assert.False(InsideWall(a.Transform.Position)));
    }

    [Fact]
    public void A_walker_held_up_by_something_that_is_not_scenery_plans_again_and_steps_round_it()
    {
        NavAgent? agent = null;
        float worst = 0f;
        var host = Start(s =>
        {
            Ground(s, 30);
            // A heavy crate that is not part of the baked scenery stands right on the straight way.
            var crate = Box(s, "crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            // At 5000 kg against the walker's 40 kg, the crate cannot simply be shoved out of the
            // way.
            crate.Add(new Body { Mass = 5000f, Locks = BodyLocks.Turn, Friction = 1f });
            var o = s.Create("enemy");
            o.Transform.Position = new Vector3(0, 1, -6);
            o.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            o.Add(new Body { Mass = 40f, Locks = BodyLocks.Turn, Friction = 0 });
            o.Add(new CharacterMotor { MoveSpeed = 3 });
            agent = o.Add(new NavAgent { Speed = 3.5f, StoppingDistance = 0.5f, BaseOffset = 0.9f, RotationUpdates = false });
            o.Add(new Chaser());
        });
        agent!.Destination = new Vector3(0, 0, 6);
        Assert.True(host.RunUntil(() =>
        {
            // The condition is run over and over while the walk goes on, so it also serves to
            // record the longest time without headway.
            worst = MathF.Max(worst, agent.NoProgressSeconds);
            return agent.HasArrived;
        }, 50 * 20), $"still at {MathX.Format(agent.Transform.Position)}, {agent.RemainingPathDistance:F1} to go");
        // Without this lower bound the test would also pass if the walker had missed the crate
        // altogether.
        Assert.True(worst >= NavAgent.ReplanAfter, "the crate held it up");
        Assert.True(worst < 2f * NavAgent.StuckAfter, $"without headway for {worst:F2} s");
    }
}
