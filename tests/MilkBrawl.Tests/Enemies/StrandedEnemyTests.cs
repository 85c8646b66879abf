using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

/// <summary>An enemy that ends up on an island of the real arena, in the real "Game" scene (the player stands still).</summary>
[Covers("battle", "enemies", "scenes", "engine/loop", "engine/objects", "engine/pathing")]
public class StrandedEnemyTests
{
    [Theory]
    // Over the north wall and falling outside it; dropped below the floor.
    [InlineData(0f, 5f, 42f)]
    [InlineData(5f, -3f, 5f)]
    public void An_enemy_milk_shot_that_leaves_the_arena_is_taken_off_at_once(float x, float y, float z)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4);
        host.Load(GameScene.Name);
        host.RunSeconds(5);
        var splashes = 0;
        host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.Splash) splashes++; };
        var shot = host.Scene.Copy(host.Scene.FindTemplate("AI_Milk")!, new Vector3(x, y, z), Quaternion.Identity);
        var life = shot.Handle;
        host.Step(2);
        Assert.True(life.IsRemoved);
        Assert.Equal(0, splashes);
    }

    [Theory]
    // A single crate by the west ramp and a stacked crate's top hold it until it is taken off; from the high end
    // of a ramp's rail it may slip down by itself.
    [InlineData(-26f, 2f, 2f, true)]
    [InlineData(18f, 4f, 16f, true)]
    [InlineData(-26.8f, 3.6f, 15f, false)]
    public void An_enemy_put_on_an_island_is_off_it_within_ten_seconds(float x, float y, float z, bool holds)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4);
        using var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        // Past the first wave and each enemy's 3 s before it hunts the player.
        host.RunSeconds(6.5);
        var gm = GameManager.instance;
        var dropAI = host.Scene.Roots.First(r => r.Name == EnemyContent.DropAIName);
        var enemy = dropAI.Children.First(e => !e.IsRemoved && e.Get<AI_System>() is { IsDead: false });
        var life = enemy.Handle;
        var body = enemy.Get<Body>()!;
        body.Position = enemy.Transform.Position = new Vector3(x, y + 0.05f, z);
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        Assert.NotEqual(nav.MainRegion, nav.RegionOf(enemy.Transform.Position));

        double placedAt = host.Time.NowPrecise;
        Assert.True(host.RunUntil(() => life.IsRemoved || nav.RegionOf(enemy.Transform.Position) == nav.MainRegion, 60 * 10),
            "the enemy came off its island within 10 s");
        Assert.True(host.Time.NowPrecise - placedAt <= 10.0);
        if (!life.IsRemoved)
        {
            Assert.False(holds, "a crate top held the enemy");
            return;
        }
        Assert.True(host.Time.NowPrecise - placedAt >= StrandedCheck.TAKE_OFF_AFTER - 0.1);
        host.Step(2);
        // No kill was counted, and the spawner filled the place.
        Assert.Equal(0, PrefsDatabase.instance.current_kill);
        Assert.Equal(30, gm.current_ai_count);
        Assert.Equal(30, dropAI.Children.Count(e => !e.IsRemoved && e.Get<AI_System>() is { IsDead: false }));
        // The report saw an enemy with no full path to the player.
        Assert.True(reporter.Current!.EnemyStrandedSeconds >= 1, $"stranded {reporter.Current.EnemyStrandedSeconds} s");
        Assert.True(reporter.Current.EnemyStrandedLongestSeconds >= 1);
    }
}
