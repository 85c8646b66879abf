/*
 * Tests the enemies' two weapons, the milk shot and the banana, by placing copies of their
 * templates straight into the scene. The milk tests let a shot touch something and follow its
 * splash. The banana tests go through Ready, which pins the player and sets damage, range and
 * delay on the template, and then through Throw, which hangs a copy at a chosen distance. Ready
 * must come first, since a copy takes the values its template has when it is made.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

[Covers("battle", "enemies", "events", "projectiles", "scenes", "engine/loop", "engine/objects", "engine/pathing", "engine/physics")]
public class EnemyWeaponTests
{
    [Fact]
    public void Milk_shot_that_lands_on_the_ground_splashes_once_and_is_gone_hurting_nobody()
    {
        var h = Start();
        h.Battle.RunPastLoading();
        int hp = h.Gm.player_hp;
        var shot = h.Scene.Copy(h.Milk, new Vector3(5, 1.5f, -4), Quaternion.Identity);
        Assert.True(h.Host.RunUntil(() => shot.IsRemoved, 120), "removed after touching the floor");
        // The effect's name comes from the shot's template, so copies of the splash are found
        // among the scene's roots without fixing a name here.
        var splashes = h.Scene.Roots.Where(o => o.Name == h.Milk.Get<AI_MilkInActive>()!.Effect!.Name).ToList();
        var splash = Assert.Single(splashes);
        Assert.Equal(5f, splash.Transform.Position.X, 2);
        Assert.InRange(splash.Transform.Position.Y, 0f, 0.5f);
        // Together with the next run this brackets the splash's life: still there after 0.25 s,
        // gone by about 0.35 s.
        h.Host.RunSeconds(0.25);
        Assert.False(splash.IsRemoved);
        h.Host.RunSeconds(0.1);
        Assert.True(splash.IsRemoved);
        Assert.Equal(hp, h.Gm.player_hp);
    }

    [Fact]
    public void Milk_shot_touching_two_things_at_once_splashes_once()
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var at = new Vector3(5, 3f, -4);
        // The shot sits in a gap of 0.2 m between two crates, so both contacts fall together and
        // each could set off a splash.
        foreach (float dx in new[] { -0.3f, 0.3f })
        {
            var crate = h.Scene.Create("Crate");
            crate.Transform.Position = at + new Vector3(dx, 0, 0);
            crate.Add(new BoxCollider { Size = new Vector3(0.4f) });
        }
        var shot = h.Scene.Copy(h.Milk, at, Quaternion.Identity);
        shot.Get<Body>()!.Gravity = false;
        Assert.True(h.Host.RunUntil(() => shot.IsRemoved, 30), "removed at its first contacts");
        var splash = h.Milk.Get<AI_MilkInActive>()!.Effect!.Name;
        Assert.Single(h.Scene.Roots, o => o.Name == splash && !o.IsRemoved);
    }

    private sealed record Blast(EnemyHarness H, SceneObject Player);

    // The player held still in the air at (0, 1, -28), so distances to the blast are exact.
    private static Blast Ready(int damage, float range)
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var player = h.Battle.Player;
        var body = player.Get<Body>()!;
        // Keeps gravity and blast pushes from moving the player, whose distance decides the
        // damage.
        body.Kinematic = true;
        body.Position = new Vector3(0, 1, -28);
        var banana = h.Banana.Get<AI_banana>()!;
        // Changes the template, not a copy, so each banana thrown afterwards carries these values.
        // The short delay keeps the runs brief.
        banana.temp_damage = damage;
        banana.range = range;
        banana.Delay = 0.1f;
        h.Banana.Get<Body>()!.Gravity = false;
        h.Host.Step();
        return new Blast(h, player);
    }

    /// <summary>
    /// Given no velocity and no gravity, the copy hangs where it is made, so dx is also the
    /// distance of the blast from the player's position.
    /// </summary>
    private static SceneObject Throw(Blast b, float dx) =>
        b.H.Scene.Copy(b.H.Banana, new Vector3(dx, 1, -28), Quaternion.Identity);

    /// <summary>
    /// With a range of 6 the near zone ends at 3: a blast at 3 costs the full 40, one at 3.01 only
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(40, 3f, 40)]     // R/2 itself is near
    [InlineData(40, 3.01f, 20)]
    [InlineData(40, 1f, 40)]
    [InlineData(45, 2f, 45)]
    [InlineData(45, 5f, 22)]     // half of an odd damage, truncated
    [InlineData(40, 5.9f, 20)]   // the sight ray reaches past the radius to the character's surface
    [InlineData(40, 6.5f, 0)]    // outside the blast
    public void Blast_hurts_the_player_fully_within_half_its_range_and_half_as_much_beyond(int damage, float dx, int loss)
    {
        var b = Ready(damage, range: 6f);
        int hp = b.H.Gm.player_hp;
        var heard = new List<GameEvent>();
        b.H.Host.Runtime.Events.Published += heard.Add;
        var g = Throw(b, dx);
        // Stops at half the delay of 0.1 s, when nothing may have happened yet; the next run
        // passes it, to 0.15 s.
        b.H.Host.RunSeconds(0.05);
        Assert.Equal(hp, b.H.Gm.player_hp);
        b.H.Host.RunSeconds(0.1);
        Assert.Equal(hp - loss, b.H.Gm.player_hp);
        var blast = Assert.Single(heard, e => e.Kind == GameEventKind.Blast);
        Assert.Equal((Weapon.EnemyBanana, new Vector3(dx, 1, -28)), (blast.Weapon, blast.Position));
        // A blast that misses has no hit to look up, so the zone is compared only where damage is
        // expected.
        if (loss > 0)
            Assert.Equal(dx <= 3f ? HitZone.BlastNear : HitZone.BlastFar, Assert.Single(heard, e => e.Kind == GameEventKind.PlayerHit).Zone);
        // The banana outlives its own blast for a moment: present at 0.15 s, removed by 0.27 s.
        Assert.False(g.IsRemoved);
        b.H.Host.RunSeconds(0.12);
        Assert.True(g.IsRemoved);
        // Once only.
        b.H.Host.RunSeconds(1);
        Assert.Equal(hp - loss, b.H.Gm.player_hp);
    }

    [Fact]
    public void Ground_between_the_blast_and_the_player_shields_completely()
    {
        var b = Ready(40, range: 6f);
        var wall = b.H.Scene.Create("Wall");
        wall.Tag = BattleTags.Ground;
        // The wall fills x = 0.85 to 1.15, between the player at 0 and the blast at 2.
        wall.Transform.Position = new Vector3(1f, 1f, -28f);
        wall.Add(new BoxCollider { Size = new Vector3(0.3f, 3f, 3f) });
        int hp = b.H.Gm.player_hp;
        // At 2 m, inside the near zone, this blast would cost the full 40 without the wall.
        Throw(b, 2f);
        b.H.Host.RunSeconds(0.3);
        Assert.Equal(hp, b.H.Gm.player_hp);
    }

    [Fact]
    public void Something_thrown_in_front_of_the_cover_does_not_open_a_way_through_it()
    {
        var b = Ready(40, range: 6f);
        var wall = b.H.Scene.Create("Wall");
        wall.Tag = BattleTags.Ground;
        wall.Transform.Position = new Vector3(1f, 1f, -28f);
        wall.Add(new BoxCollider { Size = new Vector3(0.3f, 3f, 3f) });
        // A milk shot hanging between the blast and the wall, on the layer thrown things fly in.
        var shot = b.H.Scene.Create("Milk in flight");
        shot.Layer = BlastStepLayer;
        // Fills x = 1.4 to 1.8, so a ray from the blast meets the shot first and the wall after
        // it. Looking through the shot must not mean looking through the wall.
        shot.Transform.Position = new Vector3(1.6f, 1f, -28f);
        shot.Add(new Body { Kinematic = true, Gravity = false });
        shot.Add(new SphereCollider { Radius = 0.2f });
        int hp = b.H.Gm.player_hp;
        Throw(b, 2f);
        b.H.Host.RunSeconds(0.3);
        Assert.Equal(hp, b.H.Gm.player_hp);
    }

    private const int BlastStepLayer = AI_banana.IGNORED_LAYER;

    [Fact]
    public void Blast_shows_its_effect_pushes_bodies_in_range_and_leaves_enemies_unhurt()
    {
        var b = Ready(40, range: 6f);
        var crate = b.H.Scene.Create("Crate");
        crate.Transform.Position = new Vector3(4f, 1f, -26f);
        var crateBody = crate.Add(new Body { Gravity = false, Mass = 1f });
        crate.Add(new BoxCollider { Size = new Vector3(0.5f) });
        // Stands about as near the blast as the crate, some 2.4 m against 2.2 m, so being out of
        // range cannot be why it stays unhurt. Level 0 keeps its 100 hit points.
        var enemy = b.H.Spawn(4f, a => { a.level = 0; a.health = 100; }, z: -30f);
        b.H.Host.Step();
        var effect = b.H.Banana.Get<AI_banana>()!.Effect!;
        Throw(b, 3f);
        b.H.Host.RunSeconds(0.15);
        var shown = Assert.Single(b.H.Scene.Roots, o => o.Name == effect.Name);
        Assert.Equal(new Vector3(3, 1, -28), shown.Transform.Position);
        Assert.True(crateBody.Velocity.Length() > 0.05f, $"pushed: {crateBody.Velocity}");
        Assert.Equal(100, enemy.health);
        // The blast must not alert the enemy either: trace is what a milk hit turns on.
        Assert.False(enemy.trace);
        b.H.Host.RunSeconds(0.5);
        Assert.True(shown.IsRemoved);
    }
}
