using System.Numerics;
using MilkBrawl.Engine;
using MilkBrawl.Enemies;
using MilkBrawl.Scenes;

namespace MilkBrawl.Tests.Enemies;

/// <summary>
/// The battle's enemies as their motors move them, in the real "Game" scene, round a player who stands where the
/// battle starts (the autopilot walks off and leaves them behind; an idle player is what they come for).
/// </summary>
public class EnemyMovementTests
{
    [Fact]
    public void Enemies_stand_on_the_scenery_keep_out_of_each_other_and_close_in_on_the_player()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3);
        host.Load(GameScene.Name);
        host.RunSeconds(3.2);
        var dropAI = host.Scene.Roots.First(r => r.Name == EnemyContent.DropAIName);
        var player = host.Scene.FindByTag(MilkBrawl.Battle.BattleTags.Player)!;
        var physics = host.Scene.System<PhysicsWorld>();
        var scenery = physics.Scenery().ToList();

        double firstMean = -1, lastMean = 0;
        int worstSunk = 0, overlaps = 0, samples = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            if (frame % 10 != 0) continue;
            var enemies = dropAI.Children
                .Where(e => !e.IsRemoved && e.ActiveInHierarchy && e.Get<AI_System>() is { IsDead: false })
                .Select(e => (Body: e.Get<Body>()!, Capsule: e.Get<CapsuleCollider>()!))
                .Where(e => e.Body.InWorld)
                .ToList();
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
                    if (MathF.Abs(a.Y - b.Y) > 1f) continue;
                    float reach = enemies[i].Capsule.Radius * enemies[i].Capsule.Transform.WorldScale.X
                                  + enemies[j].Capsule.Radius * enemies[j].Capsule.Transform.WorldScale.X;
                    if (new Vector2(a.X - b.X, a.Z - b.Z).Length() < reach - 0.1f) overlaps++;
                }
            // The ten nearest: those who noticed the player; the far ones wander.
            var nearest = enemies.Select(e => Vector3.Distance(e.Body.Position, player.Transform.Position)).Order().Take(10).ToList();
            double mean = nearest.Count == 0 ? 0 : nearest.Average();
            if (firstMean < 0) firstMean = mean;
            lastMean = mean;
            samples++;
        }
        Assert.Equal(0, worstSunk);
        Assert.True(overlaps <= samples / 20, $"{overlaps} overlapping pairs in {samples} looks");
        Assert.True(lastMean < firstMean, $"the enemies close in: {firstMean:F1} m on average at first, {lastMean:F1} m after 40 s");
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
