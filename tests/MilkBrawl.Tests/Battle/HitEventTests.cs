/*
 * Checks the events a battle publishes when the player is struck, hurt or healed. Both tests start
 * a BattleHarness, run past loading, subscribe to the runtime's Published event with a filter on
 * the kind, and compare the collected list with what should have been told. The first lets a shot
 * meet a hit zone in the running scene; the second calls Heal and TakeHit directly, so no shot or
 * collider takes part. The subscription has to come before the action, since the list holds only
 * what is published after it.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>What the player's hit zones tell of a shot that met them, for the screen and the battle report.</summary>
[Covers("battle", "events", "scenes", "engine/loop", "engine/objects", "engine/physics")]
public class HitEventTests
{
    [Theory]
    // the shot's tag, its speed along x → the weapon told, the damage (rank 0, first half-minute, the body)
    [InlineData(BattleTags.AI_Bullet, 12f, Weapon.EnemyMilk, 14)]
    [InlineData(BattleTags.AI_SkillBullet, -3f, Weapon.EnemySkill, 5)]
    [InlineData(BattleTags.AI_Bullet, 0f, Weapon.EnemyMilk, 14)]
    public void A_hit_tells_the_weapon_zone_damage_where_the_shot_was_and_which_way_it_flew(string tag, float speed, Weapon weapon, int damage)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        var seen = new List<GameEvent>();
        b.Host.Runtime.Events.Published += e => { if (e.Kind is GameEventKind.PlayerHit or GameEventKind.PlayerStruck) seen.Add(e); };
        var at = b.Player.FindChild("Torso")!.Transform.Position;
        var shot = b.Shot(tag, at);
        shot.Get<Body>()!.Velocity = new Vector3(speed, 0, 0);
        b.Host.Step();
        // Read after the step, since a moving shot may have left its starting point, and before
        // the shot is removed from the scene.
        var place = shot.Transform.Position;
        b.Scene.Remove(shot);
        b.Host.Step();

        var struck = Assert.Single(seen, e => e.Kind == GameEventKind.PlayerStruck);
        Assert.Equal((weapon, HitZone.Body, damage), (struck.Weapon, struck.Zone, struck.Amount));
        Assert.Same(shot, struck.Object);
        var hit = Assert.Single(seen, e => e.Kind == GameEventKind.PlayerHit);
        Assert.Equal((weapon, HitZone.Body, damage), (hit.Weapon, hit.Zone, hit.Amount));
        Assert.True(Vector3.Distance(place, hit.Position) < 0.3f, $"told at {hit.Position}, the shot at {place}");
        // Only the sign of the speed matters: 12 gives (1, 0, 0), -3 gives (-1, 0, 0), and a shot
        // at rest gives the zero vector.
        Assert.Equal(speed == 0 ? Vector3.Zero : new Vector3(MathF.Sign(speed), 0, 0), hit.Direction);

        // A shot on the head in the cool-down is told as met, costing nothing; the cool-down's end lets the next one cost.
        var late = b.Shot(BattleTags.AI_SkillBullet, b.Player.FindChild("Head")!.Transform.Position);
        b.Host.Step();
        b.Scene.Remove(late);
        // The last event must be the strike itself: had the head shot also cost hit points, a
        // PlayerHit would be in the list too.
        var swallowed = seen[^1];
        Assert.Equal((GameEventKind.PlayerStruck, Weapon.EnemySkill, HitZone.Head, 0), (swallowed.Kind, swallowed.Weapon, swallowed.Zone, swallowed.Amount));
        Assert.Equal(1000 - damage, b.Gm.player_hp);
    }

    [Fact]
    public void Heals_and_hurts_are_told_by_the_hit_points_they_changed_and_not_at_all_when_none_changed()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        var seen = new List<GameEvent>();
        b.Host.Runtime.Events.Published += e => { if (e.Kind is GameEventKind.PlayerHit or GameEventKind.Heal) seen.Add(e); };
        // From 95 the heal of 60 stops at the maximum and tells 5; the next finds nothing to
        // restore and tells nothing. The fall takes the full 30. From 10 a hit of 30 tells only
        // the 10 that were left and ends the battle, so the last hit is silent.
        gm.player_hp = 95;
        gm.Heal(60, 0);
        gm.Heal(1, 1);
        gm.TakeHit(30, Weapon.Fall, HitZone.None, Vector3.Zero, Vector3.Zero);
        gm.player_hp = 10;
        gm.TakeHit(30, Weapon.EnemyMilk, HitZone.Head, Vector3.Zero, Vector3.Zero);
        gm.TakeHit(30, Weapon.EnemyMilk, HitZone.Head, Vector3.Zero, Vector3.Zero);
        Assert.Equal(
            [(GameEventKind.Heal, 0, 5), (GameEventKind.PlayerHit, 0, 30), (GameEventKind.PlayerHit, 0, 10)],
            seen.Select(e => (e.Kind, e.Index, e.Amount)));
        Assert.True(gm.game_over);
    }
}
