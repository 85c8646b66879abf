/*
 * Runs the real battle for 40 seconds under the autopilot and watches how the enemies move. Every
 * tenth frame it collects the living enemies under the drop object and measures their height,
 * their overlap with the scenery and with each other, how far they have come and how near the
 * player they are. Sinking below the floor fails at once; the other measures are gathered in
 * counters and extremes and judged after the loop.
 */
using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Enemies;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

/// <summary>The battle's enemies as their motors move them, in the real "Game" scene under the autopilot.</summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
public class EnemyMovementTests
{
    [Fact]
    public void Enemies_stand_on_the_scenery_keep_out_of_each_other_and_come_up_to_the_player()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, input: new Autopilot());
        host.Load(GameScene.Name);
        host.RunSeconds(3.2);
        var dropAI = host.Scene.Roots.First(r => r.Name == EnemyContent.DropAIName);
        var player = host.Scene.FindByTag(MilkBrawl.Battle.BattleTags.Player)!;
        var physics = host.Scene.System<PhysicsWorld>();
        // Taken once before the loop, so the overlap checks compare against the scenery as it
        // stood at this moment.
        var scenery = physics.Scenery().ToList();

        double nearest = double.MaxValue;
        var start = new Dictionary<SceneObject, Vector3>();
        double moved = 0;
        int worstSunk = 0, overlaps = 0, samples = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            // Looks at 240 of the 2400 frames, which keeps the costly overlap checks affordable.
            if (frame % 10 != 0) continue;
            var enemies = dropAI.Children
                .Where(e => !e.IsRemoved && e.ActiveInHierarchy && e.Get<AI_System>() is { IsDead: false })
                .Select(e => (Body: e.Get<Body>()!, Capsule: e.Get<CapsuleCollider>()!))
                .Where(e => e.Body.InWorld)
                .ToList();
            // Passes on an empty list too. A battle without enemies is caught at the end instead,
            // where moved would still be 0.
            Assert.All(enemies, e => Assert.True(e.Body.Kinematic));
            foreach (var e in enemies)
            {
                // Never sunk into the floor or into a wall, crate or ramp.
                Assert.True(e.Body.Position.Y > -0.05f, $"an enemy below the floor at {e.Body.Position}");
                if (PhysicsWorld.DeepestOverlap(e.Capsule, e.Body.Position, scenery, out _, out float depth, out _) && depth > 0.05f)
                    worstSunk++;
            }
            for (int i = 0; i < enemies.Count; i++)
                for (int j = i + 1; j < enemies.Count; j++)
                {
                    var a = enemies[i].Body.Position;
                    var b = enemies[j].Body.Position;
                    // The distance below is measured flat, so a pair more than 1 m apart in height
                    // would look overlapped while one merely stands above the other.
                    if (MathF.Abs(a.Y - b.Y) > 1f) continue;
                    // Two upright capsules touch when their centres are as far apart as both radii
                    // together, each scaled to world size; 0.1 m of overlap is tolerated.
                    float reach = enemies[i].Capsule.Radius * enemies[i].Capsule.Transform.WorldScale.X
                                  + enemies[j].Capsule.Radius * enemies[j].Capsule.Transform.WorldScale.X;
                    if (new Vector2(a.X - b.X, a.Z - b.Z).Length() < reach - 0.1f) overlaps++;
                }
            foreach (var e in enemies)
            {
                // The first look at an enemy fixes its starting point. Later looks measure the
                // straight distance from there, so pacing to and fro does not add up.
                if (!start.TryGetValue(e.Body.Object, out var s0)) start[e.Body.Object] = e.Body.Position;
                else moved = Math.Max(moved, Vector3.Distance(s0, e.Body.Position));
                nearest = Math.Min(nearest, Vector3.Distance(e.Body.Position, player.Transform.Position));
            }
            samples++;
        }
        Assert.Equal(0, worstSunk);
        // Brief contact is allowed: with 240 looks, up to 12 overlapping pairs pass.
        Assert.True(overlaps <= samples / 20, $"{overlaps} overlapping pairs in {samples} looks");
        // They walk the arena and come up to the player (who keeps moving, so the average distance tells little).
        Assert.True(moved > 10, $"the farthest an enemy walked from where it was first seen: {moved:F1} m");
        Assert.True(nearest < 6, $"the closest an enemy came to the player: {nearest:F1} m");
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
