using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

/// <summary>The battle scene's enemies, items and spawn positions, as the spawners find them.</summary>
[Covers("battle", "enemies", "player", "projectiles", "scenes", "engine/animation", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/pathing", "engine/physics", "engine/ui")]
public class EnemyContentTests
{
    private static HeadlessHost Game(int seed = 1)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed);
        host.Load(GameScene.Name);
        return host;
    }

    [Fact]
    public void Enemy_templates_run_weakest_to_strongest_and_cover_the_window_at_rank_five()
    {
        var host = Game();
        var list = host.Scene.FindComponent<AI_Response>()!.ai_list;
        // Rank 5 late in a battle: index 50 + 299 / 30 = 59, plus up to 4.
        Assert.True(list.Length >= 64);
        var levels = list.Select(t => t.Get<AI_System>()!.level).ToArray();
        for (int k = 0; k < list.Length; k++) Assert.Equal(Math.Min(60, k + 1), levels[k]);

        var stats = list.Select(t => (Motor: t.Get<CharacterMotor>()!.MoveSpeed, Ai: t.Get<AI_System>()!, Size: t.FindChild("Look")!.Transform.LocalScale.X)).ToArray();
        for (int k = 1; k < list.Length; k++)
        {
            Assert.True(stats[k].Motor >= stats[k - 1].Motor);
            Assert.True(stats[k].Size >= stats[k - 1].Size);
        }
        Assert.True(stats[^1].Motor > stats[0].Motor && stats[^1].Size > stats[0].Size);
        // Throw cadence by kind of throw: no later tier throws less often than the first tier's quickest of that kind.
        for (int k = EnemyContent.TemplatesPerTier; k < list.Length; k++)
        {
            float quickestFirst = stats.Take(EnemyContent.TemplatesPerTier).Where((_, j) => EnemyContent.ThrowsBananas(j) == EnemyContent.ThrowsBananas(k))
                .Min(s => s.Ai.fire_rate);
            Assert.True(stats[k].Ai.fire_rate <= quickestFirst, $"template {k} throws every {stats[k].Ai.fire_rate:F1} s");
        }
        Assert.True(stats[45].Ai.fire_rate < stats[15].Ai.fire_rate, "a rank-4 tier throws quicker than a rank-1 tier");
        Assert.True(stats[3].Ai.fire_rate > stats[0].Ai.fire_rate, "grenades come less often than milk");
        // Milk and banana throwers both appear, in every tier.
        for (int tier = 0; tier * 10 < list.Length; tier++)
        {
            var kinds = list.Skip(tier * 10).Take(10).Select(t => t.Get<AI_System>()!.AIBullet!.Tag).Distinct().ToList();
            Assert.Contains(BattleTags.AI_Bullet, kinds);
            Assert.Contains(BattleTags.AI_SkillBullet, kinds);
        }
    }

    [Fact]
    public void Every_enemy_template_carries_what_the_agent_relies_on()
    {
        var host = Game();
        foreach (var t in host.Scene.FindComponent<AI_Response>()!.ai_list)
        {
            Assert.Equal(BattleTags.Enemy, t.Tag);
            var ai = t.Get<AI_System>()!;
            Assert.NotNull(t.Get<AI_StatSetting>());
            Assert.NotNull(t.GetInChildren<NavAgent>(includeInactive: true));
            Assert.NotNull(t.Get<CharacterMotor>());
            Assert.NotNull(t.Get<Body>());
            Assert.NotNull(t.Get<Collider>());
            var anim = t.Get<AnimationController>()!;
            // The throw hangs on an animation event that names the method, so a graph without that
            // event would leave the enemy with no throw from its animation.
            Assert.Contains(anim.Graph!.States, s => s.Events.Any(e => e.Method == nameof(AI_System.fire)));
            Assert.True(anim.Graph.Parameters.ContainsKey(EnemyAnim.attacked));
            Assert.NotNull(ai.hp_bar!.Object.Get<WorldBar>());
            Assert.NotNull(ai.level_text);
            Assert.NotNull(ai.hp_bar.Object.GetInParent<Billboard>());
            // A spawn point outside the template would not move along with the enemy.
            Assert.True(ai.shotspawn!.IsChildOfTemplate(t));
            var shot = ai.AIBullet!;
            Assert.Equal(EnemyContent.ProjectileLayer, shot.Layer);
            Assert.NotNull(shot.Get<Body>());
            // The shot's tag decides which component it must carry, and either one needs its
            // effect set.
            if (shot.Tag == BattleTags.AI_Bullet) Assert.NotNull(shot.Get<AI_MilkInActive>()!.Effect);
            else Assert.NotNull(shot.Get<AI_banana>()!.Effect);
        }
    }

    [Fact]
    public void Item_templates_are_four_still_trigger_volumes_one_per_tag()
    {
        var host = Game();
        var items = host.Scene.FindComponent<ItemResponse>()!.item_list;
        // The four kinds in the order of their tags, then a repeat for the last entry, which is never drawn.
        Assert.Equal(ItemTags.All, items[..^1].Select(i => i.Tag));
        Assert.Same(items[2], items[^1]);
        foreach (var i in items)
        {
            Assert.Null(i.GetInChildren<Body>(includeInactive: true));
            Assert.True(i.Get<Collider>()!.IsTrigger);
            Assert.True(i.GetAllInChildren<Model>(includeInactive: true).Count >= 2);
        }
        Assert.All(host.Scene.FindComponent<ItemResponse>()!.response_area, a => Assert.NotNull(a));
        Assert.True(host.Scene.FindComponent<ItemResponse>()!.response_area.Length >= 3);
        var characters = host.Scene.FindIncludingInactive(GameScene.CharactersName)!;
        foreach (var c in CharacterCatalog.All) Assert.NotNull(characters.FindChild(c.Key)!.Get<ItemPharming>());
    }

    [Fact]
    public void Spawn_positions_are_spread_over_the_floor_and_the_platforms_on_open_walkable_ground()
    {
        var host = Game();
        host.RunSeconds(2.1);
        var gm = GameManager.instance;
        var positions = gm.response_position.Where(p => p != Vector3.Zero).ToArray();
        Assert.InRange(positions.Length, 40, 100);
        // None of them sits on the origin, which the slot list would take for an empty slot.
        Assert.Equal(positions.Length, positions.Distinct().Count());
        // Every spot in its four turns, less those close to where the player starts: nothing lands there at 3 s.
        var candidates = EnemyContent.RepeatedSpots.SelectMany(s => Enumerable.Range(0, 4).Select(i =>
                Vector3.Transform(new Vector3(s.X, EnemyContent.MarkerLift, s.Y), MathX.FromEuler(0, 90f * i, 0))))
            .Concat(EnemyContent.SingleSpots).ToList();
        static float FromStart(Vector3 p) => new Vector2(p.X - GameScene.PlayerStart.X, p.Z - GameScene.PlayerStart.Z).Length();
        Assert.Equal(candidates.Count(c => FromStart(c) >= EnemyContent.ClearOfStart), positions.Length);
        Assert.InRange(positions.Min(FromStart), EnemyContent.ClearOfStart - 0.01f, float.MaxValue);
        // Every quarter of the arena and both platforms have some.
        Assert.True(positions.Count(p => p.X > 0 && p.Z > 0) >= 8);
        Assert.True(positions.Count(p => p.X < 0 && p.Z > 0) >= 8);
        Assert.True(positions.Count(p => p.X < 0 && p.Z < 0) >= 8);
        Assert.True(positions.Count(p => p.X > 0 && p.Z < 0) >= 8);
        Assert.True(positions.Count(p => p.Y > 2.5f) >= 6);

        var physics = host.Scene.System<PhysicsWorld>();
        // Solid things only: the items lying on the spots are triggers.
        physics.QueriesHitTriggers = false;
        foreach (var p in positions)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, GameScene.ArenaHalf - 2f);
            Assert.InRange(MathF.Abs(p.Z), 0f, GameScene.ArenaHalf - 2f);
            // Straight down from above, the first solid thing is the ground just under the marker.
            Assert.True(physics.CastRay(p + new Vector3(0, 20, 0), -MathX.Up, out var hit, 40f), $"{p}: nothing under it");
            Assert.Equal(BattleTags.Ground, hit.Object.Tag);
            Assert.InRange(p.Y - hit.Point.Y, 0f, 0.1f);
            // Room to stand: nothing solid within an enemy's reach around it, above the floor.
            var room = physics.QuerySphere(p + new Vector3(0, 1.2f, 0), 0.9f).Where(c => c.Body == null).ToList();
            Assert.True(room.Count == 0, $"{p}: blocked by {string.Join(", ", room.Select(c => c.Object.Name))}");
        }
        // The items went down on these spots, one per spot.
        var items = host.Scene.Roots.First(r => r.Name == EnemyContent.DropItemName).Children;
        Assert.Equal(30, items.Count);
        Assert.All(items, i => Assert.Contains(i.Transform.Position, positions));
    }
}

internal static class TemplateAsserts
{
    /// <summary>
    /// Lets a transform be asked directly, by way of the object that owns it.
    /// </summary>
    public static bool IsChildOfTemplate(this Transform t, SceneObject template) => t.Object.IsChildOf(template);
}
