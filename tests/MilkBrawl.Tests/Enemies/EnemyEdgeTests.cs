/*
 * Puts enemies and their shots into corner cases: a part missing, a touch that must not hurt, a
 * kill that must be stored at once, a timer read exactly at its limit. All but the level-table
 * test run on an EnemyHarness; those about a living enemy spawn one and step the host before
 * acting on it. They then send a message, call fire or Tick, or fly a body into something, and
 * read back fields, events, scene objects and stored values. BananaAtThePlayer sets up the player
 * and a flying banana for the hit-zone test.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

/// <summary>Enemies set up short of something, the hits that do not count, and what a kill writes at once.</summary>
[Covers("battle", "enemies", "events", "profile", "projectiles", "scenes", "engine/loop", "engine/objects", "engine/pathing", "engine/physics")]
public class EnemyEdgeTests
{
    [Fact]
    public void Level_tables_on_an_object_that_is_no_enemy_do_nothing()
    {
        AI_StatSetting stats = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s => stats = s.Create("Prop").Add(new AI_StatSetting())));
        host.Load("t");
        host.Step(2);
        // With no AI_System beside it the reference stays null, yet the tables are still filled:
        // the last hp row, level 60, reads 6500.
        Assert.Null(stats.ai_system);
        Assert.Equal(6500, stats.hp[^1]);
    }

    public enum Missing { Shot, SpawnPoint, ShotBody }

    [Theory]
    [InlineData(Missing.Shot)]
    [InlineData(Missing.SpawnPoint)]
    [InlineData(Missing.ShotBody)]
    public void An_enemy_short_of_its_shot_its_spawn_point_or_a_shot_that_can_fly_throws_nothing(Missing missing)
    {
        var h = Start();
        var ai = h.Spawn(-20f);
        h.Host.Step();
        var throws = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.Throw) throws.Add(e); };
        // Made in all three cases though only ShotBody uses it, so the count by name below can
        // expect 0 in the other two.
        var bodiless = h.Scene.CreateTemplate("Bodiless shot");
        bodiless.Tag = BattleTags.AI_Bullet;
        switch (missing)
        {
            case Missing.Shot: ai.AIBullet = null; break;
            case Missing.SpawnPoint: ai.shotspawn = null; break;
            case Missing.ShotBody: ai.AIBullet = bodiless; break;
        }
        ai.fire();
        h.Host.Step();
        Assert.Empty(throws);
        // Only the bodiless copy shows, lying where it was made.
        int copies = h.Scene.Roots.Count(o => o.Name == bodiless.Name);
        Assert.Equal(missing == Missing.ShotBody ? 1 : 0, copies);
        // Catches a normal shot copied in spite of the missing part, which the count by name above
        // would not notice.
        Assert.DoesNotContain(h.Scene.FindAllByTag(BattleTags.AI_Bullet), o => o.Get<Body>() != null);
    }

    [Theory]
    // the tag of what runs into the enemy → hurts?
    [InlineData(BattleTags.Bullet, true)]
    [InlineData(BattleTags.AI_Bullet, false)]
    [InlineData(BattleTags.AI_SkillBullet, false)]
    [InlineData(Tags.Untagged, false)]
    public void Only_the_player_s_milk_hurts_by_touch(string tag, bool hurts)
    {
        var h = Start();
        // Level 0 lies outside the level tables, so the health and armour set here survive the
        // first step instead of being overwritten by a level row.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 300; a.armor = 5; });
        h.Host.Step();
        var thing = h.Scene.Create("Thing");
        thing.Tag = tag;
        thing.Transform.Position = ai.Transform.Position + new Vector3(-3f, 1f, 0);
        // From 3 m away at 15 m/s the thing arrives within 0.2 s, and without gravity it keeps its
        // height on the way.
        var body = thing.Add(new Body { Gravity = false, Mass = 0.2f, Velocity = new Vector3(15f, 0, 0), Continuous = true });
        thing.Add(new SphereCollider { Radius = 0.15f });
        // Proves that a touch took place. Without it the rows that expect no harm would also pass
        // if the thing simply missed.
        var seen = ai.Object.Add(new ContactCount());
        Assert.True(h.Host.RunUntil(() => seen.Count > 0, 60), "never touched");
        h.Host.Step();
        // Milk does 40 and armour takes off 5, so 300 - 35 = 265. The same hit sets trace, which a
        // harmless touch must leave false.
        Assert.Equal(hurts ? 265 : 300, ai.health);
        Assert.Equal(hurts, ai.trace);
    }

    private sealed class ContactCount : Component, IContactBegan
    {
        public int Count;
        public void ContactBegan(Contact contact) => Count++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_in_a_battle_reaches_the_store_with_its_journal_at_once_and_one_in_practice_does_not(bool practice)
    {
        var h = Start(stored: [(PrefKeys.total_kill, 40)]);
        h.Gm.is_practice = practice;
        // A single blast message is enough to kill 10 hit points; zero experience and gold keep
        // rewards out of the result.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 10; a.exp = 0; a.gold = 0; });
        h.Host.Step();
        var store = h.Battle.Store;
        // Emptied just before the kill, so an entry read back afterwards can only come from it.
        BattleJournal.Clear(store);
        ai.Object.Send(nameof(AI_System.ExplodeDamage));

        // No step runs after the message, so the writing must happen while it is handled. The
        // profile in memory reaches 41 either way, but in practice the store stays at 40.
        Assert.Equal(41, h.Battle.Profile.total_kill);
        Assert.Equal(practice ? 40 : 41, store.GetInt(PrefKeys.total_kill));
        Assert.Equal(!practice, BattleJournal.TryRead(store, out int kills, out _));
        // The journal holds the kills since it was cleared, 1, and not the running total of 41.
        if (!practice) Assert.Equal(1, kills);
    }

    [Fact]
    public void A_wandering_enemy_keeps_its_way_until_the_two_seconds_are_past()
    {
        var h = Start();
        var target = h.Target(29f);
        var ai = h.Spawn(-29f, a => a.target = target.Transform);
        h.Host.Step(3);
        var way = (ai.randX, ai.randZ);
        // Sets the deadline to exactly now: the limit is reached but not past, so Tick must change
        // neither the direction nor the deadline.
        ai.randmove = h.Host.Time.Now;
        ai.Tick();
        Assert.Equal(way, (ai.randX, ai.randZ));
        Assert.Equal(h.Host.Time.Now, ai.randmove);
        // The largest float below now puts the deadline in the past by the smallest possible
        // amount, and Tick must then set a new one two seconds ahead.
        ai.randmove = MathF.BitDecrement(h.Host.Time.Now);
        ai.Tick();
        Assert.Equal(h.Host.Time.Now + 2f, ai.randmove);
    }

    /// <summary>The player held still in the air at (0, 1, -28); an enemy banana flying at it that would not go off yet.</summary>
    private static (EnemyHarness H, SceneObject Banana) BananaAtThePlayer(float fromX, float speed)
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var body = h.Battle.Player.Get<Body>()!;
        // A kinematic body is neither pulled down nor pushed away, so the player stays at the
        // exact point the banana is aimed at.
        body.Kinematic = true;
        body.Position = new Vector3(0, 1, -28);
        h.Host.Step();
        var banana = h.Scene.Copy(h.Banana, new Vector3(fromX, 1, -28), Quaternion.Identity);
        var b = banana.Get<Body>()!;
        b.Gravity = false;
        b.Velocity = new Vector3(speed, 0, 0);
        return (h, banana);
    }

    [Fact]
    public void An_enemy_banana_flies_through_the_player_s_body_to_its_hit_zones()
    {
        var (h, banana) = BananaAtThePlayer(-2f, 8f);
        // Half a second at 8 m/s carries an unhindered banana from x = -2 to about 2. One stopped
        // by the body at x = 0 would stay short of 1.5.
        h.Host.RunSeconds(0.5);
        Assert.True(banana.Transform.Position.X > 1.5f, $"stopped at {banana.Transform.Position}");
    }

    [Fact]
    public void A_thrown_thing_beside_an_enemy_blast_is_not_pushed_since_its_sight_ray_looks_through_thrown_things()
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var milk = h.Scene.Create("Milk in flight");
        milk.Layer = AI_banana.IGNORED_LAYER;
        milk.Transform.Position = new Vector3(2f, 3f, -20f);
        var body = milk.Add(new Body { Gravity = false, Mass = 0.2f });
        milk.Add(new SphereCollider { Radius = 0.2f });
        var crate = h.Scene.Create("Crate");
        crate.Transform.Position = new Vector3(-2f, 3f, -20f);
        var crateBody = crate.Add(new Body { Gravity = false, Mass = 1f });
        crate.Add(new BoxCollider { Size = new Vector3(0.5f) });
        // Goes off midway between the milk and the crate, 2 m from each, so distance cannot
        // explain why only the crate is pushed.
        var banana = h.Scene.Copy(h.Banana, new Vector3(0f, 3f, -20f), Quaternion.Identity);
        banana.Get<Body>()!.Gravity = false;
        Assert.True(h.Host.RunUntil(() => banana.IsRemoved, 240), "never went off");
        Assert.True(crateBody.Velocity.X < -0.05f, $"crate pushed {crateBody.Velocity}");
        // The milk has no gravity and starts at rest, so any push at all would show as a velocity
        // other than zero.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
