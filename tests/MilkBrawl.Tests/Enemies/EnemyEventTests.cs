/*
 * Checks the events an enemy and its shots publish on the runtime: hits, throws, level-ups and
 * splashes. Each test starts an EnemyHarness, subscribes through Listen to one kind of event, then
 * triggers it by a message, a call to fire or a real collision. Listen has to be called before the
 * trigger, because its list holds only what is published afterwards. The checks compare weapon,
 * zone, amount, place and object, and also that nothing is told twice or told when it should not
 * be.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

/// <summary>What an enemy tells the sound, the effects and the battle report: its hits, its throws, the level-ups it brings.</summary>
[Covers("battle", "enemies", "events", "profile", "projectiles", "scenes", "engine/loop", "engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class EnemyEventTests
{
    /// <summary>
    /// Returns a live list that keeps growing as events of this kind are published, so a test can
    /// wait on its count while the host runs.
    /// </summary>
    private static List<GameEvent> Listen(EnemyHarness h, GameEventKind kind)
    {
        var heard = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == kind) heard.Add(e); };
        return heard;
    }

    /// <summary>
    /// Near blasts lose the armour from the full damage: 100 - 5 = 95. Banana and mega halve it
    /// first when far: 250 / 2 - 5 = 120. The mini's far blast does 140 before armour, hence 135.
    /// The multi loses only 2 to armour: 45 - 2 = 43 near, 22 - 2 = 20 far.
    /// </summary>
    [Theory]
    // Damage values: banana 100, mini 200, multi 45, mega 250; 500 hit points, armour 5.
    [InlineData("ExplodeDamage", Weapon.Banana, HitZone.BlastNear, 95)]
    [InlineData("ExplodeLowDamage", Weapon.Banana, HitZone.BlastFar, 45)]
    [InlineData("ExplodeminiDamage", Weapon.MiniBanana, HitZone.BlastNear, 195)]
    [InlineData("ExplodeminiLowDamage", Weapon.MiniBanana, HitZone.BlastFar, 135)]
    [InlineData("ExplodemultiDamage", Weapon.MultiBanana, HitZone.BlastNear, 43)]
    [InlineData("ExplodemultiLowDamage", Weapon.MultiBanana, HitZone.BlastFar, 20)]
    [InlineData("ExplodeMegaDamage", Weapon.MegaBanana, HitZone.BlastNear, 245)]
    [InlineData("ExplodeMegaLowDamage", Weapon.MegaBanana, HitZone.BlastFar, 120)]
    public void Each_blast_message_tells_its_weapon_the_near_or_far_zone_and_the_points_lost(string message, Weapon weapon, HitZone zone, int lost)
    {
        var h = Start();
        // Level 0 keeps these values clear of the level tables, and 500 hit points outlast the
        // largest loss of 245, so Kill must be false in each row.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 500; a.armor = 5; });
        h.Host.Step();
        var hits = Listen(h, GameEventKind.EnemyHit);
        ai.Object.Send(message);
        var hit = Assert.Single(hits);
        Assert.Equal((weapon, zone, lost, false), (hit.Weapon, hit.Zone, hit.Amount, hit.Kill));
        Assert.Same(ai.Object, hit.Object);
        // Exact equality holds because no step runs between the message and this check, so the
        // enemy has not moved.
        Assert.Equal(ai.Transform.Position, hit.Position);
    }

    [Fact]
    public void A_milk_hit_tells_milk_and_the_killing_hit_is_the_last_one_told()
    {
        var h = Start();
        // Without armour the sums are plain: 120 - 40 for the milk leaves 80, and the banana's 100
        // then kills.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 120; a.armor = 0; });
        h.Host.Step();
        var hits = Listen(h, GameEventKind.EnemyHit);
        var milk = h.Scene.Create("milk");
        milk.Tag = BattleTags.Bullet;
        milk.Transform.Position = ai.Transform.Position + new Vector3(-3f, 1f, 0);
        milk.Add(new Body { Gravity = false, Mass = 0.2f, Velocity = new Vector3(15f, 0, 0), Continuous = true });
        milk.Add(new SphereCollider { Radius = 0.15f });
        Assert.True(h.Host.RunUntil(() => hits.Count > 0, 60), "the milk never hit");
        Assert.Equal((Weapon.Milk, HitZone.None, 40, false), (hits[0].Weapon, hits[0].Zone, hits[0].Amount, hits[0].Kill));

        ai.Object.Send(nameof(AI_System.ExplodeDamage));   // 80 - 100: dead
        // Sent to an enemy that is already dead, so it must add no third event.
        ai.Object.Send(nameof(AI_System.ExplodeMegaDamage));
        Assert.Equal(2, hits.Count);
        // The amount told is the full 100 of the blast, not the 80 hit points that were left.
        Assert.Equal((Weapon.Banana, 100, true), (hits[1].Weapon, hits[1].Amount, hits[1].Kill));
    }

    /// <summary>
    /// Level 1 needs 100 experience: 80 + 30 = 110 and 70 + 30 = 100 reach it, while 69 + 30 = 99
    /// falls one short.
    /// </summary>
    [Theory]
    // experience before, reward → level-up told?
    [InlineData(80, 30, true)]
    [InlineData(69, 30, false)]
    [InlineData(70, 30, true)]    // exactly the 100 level 1 needs
    public void A_kill_that_brings_a_level_tells_the_new_level_where_the_enemy_fell(int exp, int reward, bool levelUp)
    {
        var h = Start(stored: [(PrefKeys.Level, 1), (PrefKeys.Exp, exp)]);
        // The reward stays as given only because level 0 has no table row; a level from 1 to 60
        // would replace it at the first step.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 10; a.exp = reward; a.gold = 0; });
        h.Host.Step();
        var ups = Listen(h, GameEventKind.LevelUp);
        ai.Object.Send(nameof(AI_System.ExplodeDamage));
        if (!levelUp)
        {
            Assert.Empty(ups);
            return;
        }
        var up = Assert.Single(ups);
        // For a level-up the amount carries the new level, 2, and not the experience gained.
        Assert.Equal(2, up.Amount);
        Assert.Equal(ai.Transform.Position, up.Position);
    }

    /// <summary>
    /// Template 0 throws milk and template 3 bananas, so both kinds of shot are told with their own
    /// weapon.
    /// </summary>
    [Theory]
    [InlineData(0, Weapon.EnemyMilk)]
    [InlineData(3, Weapon.EnemyBanana)]
    public void A_throw_tells_its_weapon_from_where_and_which_way(int template, Weapon weapon)
    {
        var h = Start();
        var ai = h.Spawn(-20f, k: template);
        h.Host.Step();
        // Turned away from the heading it was spawned with, so a direction that ignores the
        // enemy's rotation would fail below.
        ai.Transform.Rotation = MathX.FromEuler(0, 90f, 0);
        var throws = Listen(h, GameEventKind.Throw);
        // Called directly and with no step afterwards, so the shot still lies exactly at the spawn
        // point when it is compared.
        ai.fire();
        var told = Assert.Single(throws);
        Assert.Equal(weapon, told.Weapon);
        Assert.Equal(ai.shotspawn!.Position, told.Position);
        Assert.Equal(ai.Transform.Forward, told.Direction);
        Assert.NotNull(told.Object);
        Assert.Equal(ai.shotspawn.Position, told.Object!.Transform.Position);
        // The event must carry the copy that flies, not the template it was made from.
        Assert.False(told.Object.IsTemplate);
    }

    [Fact]
    public void An_enemy_milk_shot_splash_tells_where_it_landed_once()
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var splashes = Listen(h, GameEventKind.Splash);
        var at = new Vector3(5, 3f, -4);
        // Crates 0.4 m wide, centred 0.3 m to either side, leave a gap of 0.2 m around the shot,
        // so it meets both at once and could splash twice.
        foreach (float dx in new[] { -0.3f, 0.3f })
        {
            var crate = h.Scene.Create("Crate");
            crate.Transform.Position = at + new Vector3(dx, 0, 0);
            crate.Add(new BoxCollider { Size = new Vector3(0.4f) });
        }
        var shot = h.Scene.Copy(h.Milk, at, Quaternion.Identity);
        shot.Get<Body>()!.Gravity = false;
        Assert.True(h.Host.RunUntil(() => shot.IsRemoved, 30), "removed at its first contacts");
        var told = Assert.Single(splashes);
        Assert.Equal((Weapon.EnemyMilk, shot), (told.Weapon, told.Object));
        Assert.True(Vector3.Distance(at, told.Position) < 0.1f, $"told at {told.Position}");
    }

    [Theory]
    // a trigger on the way: a hit zone of the player, or any other → does the shot splash there?
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_enemy_milk_shot_splashes_on_a_hit_zone_and_flies_through_any_other_trigger(bool hitZone, bool splashes)
    {
        var h = Start();
        h.Battle.RunPastLoading();
        var told = Listen(h, GameEventKind.Splash);
        var gate = h.Scene.Create("Gate");
        gate.Transform.Position = new Vector3(5f, 6f, -4f);
        // Spans x = 4.75 to 5.25, straight across the path of the shot, which starts at x = 2.
        gate.Add(new BoxCollider { Size = new Vector3(0.5f, 2f, 2f), IsTrigger = true });
        // This component is the only difference between the two cases, so it alone decides whether
        // the trigger stops the shot.
        if (hitZone) gate.Add(new BodyCollision());
        var shot = h.Scene.Copy(h.Milk, new Vector3(2f, 6f, -4f), Quaternion.Identity);
        var body = shot.Get<Body>()!;
        body.Gravity = false;
        body.Velocity = new Vector3(10f, 0, 0);
        // At 10 m/s a shot that is not stopped covers 6 m, to about x = 8, well beyond the gate
        // and the limit of 6 below.
        h.Host.RunSeconds(0.6);
        Assert.Equal(splashes, shot.IsRemoved);
        Assert.Equal(splashes ? 1 : 0, told.Count);
        if (!splashes) Assert.True(shot.Transform.Position.X > 6f, $"flew on to {shot.Transform.Position}");
    }
}
