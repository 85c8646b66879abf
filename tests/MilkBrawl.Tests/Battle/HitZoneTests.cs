/*
 * Checks what a shot costs the player by the zone it meets, the rank, the age of the battle and
 * the cool-down that follows a hit. Most tests go through Ready, which starts a battle with plenty
 * of hit points, and Loss, which sends one shot at a named zone and returns the hit points it
 * took. The cool-down is shared by the zones through the GameManager, while each zone's
 * BodyCollision holds its own base damage. The last test flies copies of the real milk shot
 * through the physics instead of placing a shot on the zone.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "events", "scenes", "engine/loop", "engine/maths", "engine/objects", "engine/physics")]
public class HitZoneTests
{
    private static BattleHarness Ready(int rank = 0)
    {
        var b = BattleHarness.Start(stored: [("Rank", rank)]);
        b.RunPastLoading();
        // Enough hit points that no test ends the battle.
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        return b;
    }

    /// <summary>
    /// Measures by difference, so it works from whatever hit points are left. It moves the battle
    /// clock on by at least 0.15 s a call, longer than the 0.1 s cool-down, so that successive
    /// calls don't swallow each other's shots.
    /// </summary>
    private static int Loss(BattleHarness b, string zone, string tag = BattleTags.AI_Bullet)
    {
        int before = b.Gm.player_hp;
        b.HitZone(zone, tag);
        // Let the cool-down pass before the next shot.
        b.Host.RunSeconds(0.15);
        return before - b.Gm.player_hp;
    }

    [Theory]
    [InlineData(0, 20, 14, 8, 6)]
    [InlineData(1, 30, 21, 12, 9)]
    [InlineData(2, 40, 28, 16, 12)]
    [InlineData(3, 50, 35, 20, 15)]
    [InlineData(4, 60, 42, 24, 18)]
    [InlineData(5, 70, 49, 28, 21)]
    public void An_enemy_shot_costs_hit_points_by_zone_and_rank(int rank, int head, int body, int arm, int leg)
    {
        // The base is 20 + 10 × rank, and the zones take 100, 70, 40 and 30 % of it: at rank 3 the
        // base is 50, giving 50, 35, 20 and 15. The six shots are over within the first
        // half-minute, so time adds nothing yet.
        var b = Ready(rank);
        Assert.Equal(head, Loss(b, "Head"));
        Assert.Equal(body, Loss(b, "Torso"));
        Assert.Equal(arm, Loss(b, "ArmR"));
        Assert.Equal(arm, Loss(b, "ArmL"));
        Assert.Equal(leg, Loss(b, "LegL"));
        Assert.Equal(leg, Loss(b, "LegR"));
        b.AssertNoFaults();
    }

    [Fact]
    public void Every_ordinary_hit_on_a_zone_raises_its_base_by_the_half_minutes_of_the_battle()
    {
        var b = Ready();
        var arm = b.Player.FindChild("ArmR")!.Get<BodyCollision>()!;
        Assert.Equal(20, arm.DEFAULT_DAMAGE);
        b.RunClockTo(65);
        // At 65 s two half-minutes have passed: the base goes from 20 to 22 and 40 % of that, 8.8,
        // is cut to 8.
        Assert.Equal(8, Loss(b, "ArmR"));
        Assert.Equal(22, arm.DEFAULT_DAMAGE);
        b.RunClockTo(95);
        // The raise builds on the base the last hit left, not on the starting 20: 22 + 3 = 25, and
        // 40 % of 25 is 10.
        Assert.Equal(10, Loss(b, "ArmR"));
        Assert.Equal(25, arm.DEFAULT_DAMAGE);
        // The other arm kept its own base.
        Assert.Equal(20, b.Player.FindChild("ArmL")!.Get<BodyCollision>()!.DEFAULT_DAMAGE);
        // The body's first hit at 95 s: base 20 + 3 half-minutes, 70 % of 23.
        Assert.Equal(16, Loss(b, "Torso"));
    }

    [Fact]
    public void A_skill_shot_costs_5_on_any_zone_and_leaves_the_base_alone()
    {
        var b = BattleHarness.Start(stored: [("Rank", 3)], tweak: refs =>
        {
            // A zone with a tag outside the table (a hat, say).
            var hat = refs.Scene.Create("Hat", refs.Characters[0]);
            // The tag decides the share of the damage, so one without an entry shows what happens
            // outside head, body, arm and leg.
            hat.Tag = "Hat";
            hat.Transform.LocalPosition = new System.Numerics.Vector3(0, 3f, 0);
            hat.Add(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            hat.Add(new BodyCollision());
        });
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        // One half-minute has passed at 40 s, so an ordinary hit would raise a base by 1; the
        // skill shots below must leave the head's at rank 3's 50.
        b.RunClockTo(40);
        foreach (var zone in new[] { "Head", "Torso", "ArmL", "LegR", "Hat" })
            Assert.Equal(5, Loss(b, zone, BattleTags.AI_SkillBullet));
        Assert.Equal(50, b.Player.FindChild("Head")!.Get<BodyCollision>()!.DEFAULT_DAMAGE);

        // An ordinary shot on the unknown zone costs nothing, but its base still grows.
        var hat = b.Player.FindChild("Hat")!.Get<BodyCollision>()!;
        Assert.Equal(0, Loss(b, "Hat"));
        // 50 from the rank plus 1 for the half-minute: the raise happens even where the hit costs
        // nothing.
        Assert.Equal(51, hat.DEFAULT_DAMAGE);
        Assert.False(b.Gm.is_damage_cool);
    }

    [Fact]
    public void After_a_hit_every_zone_ignores_shots_for_a_tenth_of_a_second()
    {
        var b = Ready();
        int start = b.Gm.player_hp;
        var head = b.Shot(BattleTags.AI_Bullet, b.Player.FindChild("Head")!.Transform.Position);
        Assert.True(b.Host.RunUntil(() => b.Gm.player_hp != start, 5));
        double hitAt = b.Time.NowPrecise;
        Assert.True(b.Gm.is_damage_cool);
        Assert.Equal(start - 20, b.Gm.player_hp);
        // Taken away so that it can't hurt again once the cool-down ends; the leg shot below is
        // removed for the same reason.
        b.Scene.Remove(head);

        // 0.05 s later a shot reaches a leg: lost.
        b.Host.RunSeconds(0.05);
        var leg = b.Shot(BattleTags.AI_Bullet, b.Player.FindChild("LegL")!.Transform.Position);
        b.Host.Step(2);
        Assert.Equal(start - 20, b.Gm.player_hp);
        b.Scene.Remove(leg);

        Assert.True(b.Host.RunUntil(() => !b.Gm.is_damage_cool, 30));
        // Compared to two decimals, because the end of the cool-down is only seen at a whole step.
        Assert.Equal(0.1, b.Time.NowPrecise - hitAt, 2);
        Assert.Equal(6, Loss(b, "LegL"));
    }

    [Fact]
    public void One_shot_across_two_zones_hurts_once_and_other_tags_do_nothing()
    {
        var b = Ready();
        int start = b.Gm.player_hp;
        // Between the torso and the right arm, touching both.
        var torso = b.Player.FindChild("Torso")!.Transform.Position;
        var arm = b.Player.FindChild("ArmR")!.Transform.Position;
        var shot = b.Shot(BattleTags.AI_Bullet, (torso + arm) / 2f);
        shot.Get<SphereCollider>()!.Radius = 0.2f;
        b.Host.Step(3);
        int lost = start - b.Gm.player_hp;
        // Whichever zone is met first decides the loss, so 14 and 8 both pass; 22 would mean that
        // both zones had counted.
        Assert.True(lost is 14 or 8, $"lost {lost}");
        b.Scene.Remove(shot);
        b.Host.RunSeconds(0.2);

        // The player's own bullet, the ground, an enemy and an untagged object can all touch a
        // zone without harm.
        foreach (var tag in new[] { BattleTags.Ground, BattleTags.Bullet, BattleTags.Enemy, Tags.Untagged })
        {
            int before = b.Gm.player_hp;
            Assert.Equal(0, Loss(b, "Head", tag));
            Assert.Equal(before, b.Gm.player_hp);
        }
        Assert.False(b.Gm.is_damage_cool);
    }

    /// <summary>Where shots come from for each zone: from all round where nothing else of the body is in the way.</summary>
    public static TheoryData<string, int, float[]> ExposedZones() => new()
    {
        { "Head", 20, [0, 45, 90, 135, 180, 225, 270, 315] },
        { "Torso", 14, [0, 30, 150, 180, 210, 330] },
        { "ArmR", 8, [45, 90, 135] },
        { "ArmL", 8, [225, 270, 315] },
        { "LegR", 6, [0, 45, 90, 135, 180] },
        { "LegL", 6, [0, 180, 225, 270, 315] },
    };

    [Theory]
    [MemberData(nameof(ExposedZones))]
    public void Real_enemy_milk_flown_from_outside_the_body_registers_on_each_zone_with_its_damage(string zoneName, int damage, float[] bearings)
    {
        SceneObject? milk = null;
        // Built once as a template while the battle is being set up; each bearing below flies its
        // own copy.
        var b = BattleHarness.Start(tweak: refs => milk = MilkBrawl.Scenes.EnemyContent.BuildMilkShot(refs.Scene));
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        var hits = new List<GameEvent>();
        b.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.PlayerHit) hits.Add(e); };
        var player = b.Player;
        var zone = player.FindChild(zoneName)!;
        // The head is aimed at a little above its middle, clear of the shoulders.
        var aim = zone.Transform.Position + new Vector3(0, zoneName == "Head" ? 0.08f : 0f, 0);
        var expected = zone.Tag switch
        {
            BattleTags.Head => HitZone.Head,
            BattleTags.Body => HitZone.Body,
            BattleTags.Arm => HitZone.Arm,
            _ => HitZone.Leg,
        };
        var axis = player.Transform.Position;
        foreach (float bearing in bearings)
        {
            // From 3 m off, a throw's pace, curving down onto the zone under gravity.
            const float distance = 3f, speed = 12f;
            // The bearing turns +Z about the vertical axis, so 0 starts the shot on the +Z side of
            // the zone, and the velocity along -flat brings it back.
            var flat = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, bearing, 0));
            var from = new Vector3(aim.X, 0, aim.Z) + flat * distance + new Vector3(0, aim.Y, 0);
            float t = distance / speed;
            // The flight lasts 3 / 12 = 0.25 s, and an upward speed of 0.5 × 9.81 × 0.25, about
            // 1.23 m/s, is just what gravity undoes in that time. The shot rises some 8 cm on the
            // way and is back at the aim's height when it arrives.
            var velocity = -flat * speed + new Vector3(0, 0.5f * 9.81f * t, 0);
            var shot = b.Scene.Copy(milk!, from, Quaternion.Identity);
            shot.Get<Body>()!.Velocity = velocity;
            // The start must lie more than a metre outside the player's capsule, or the shot
            // wouldn't prove that it can get in from outside.
            Assert.True(new Vector2(from.X - axis.X, from.Z - axis.Z).Length() > CharacterFactory.CapsuleRadius + 1f);
            int before = hits.Count;
            // A shot that is removed without a hit ends the wait too, and then fails at the Single
            // below instead of running out the 60 steps.
            Assert.True(b.Host.RunUntil(() => hits.Count > before || shot.IsRemoved, 60), $"{zoneName} from {bearing}°: the shot is still flying");
            var hit = Assert.Single(hits.Skip(before));
            Assert.Equal((expected, damage, Weapon.EnemyMilk), (hit.Zone, hit.Amount, hit.Weapon));
            b.Host.Step(2);
            Assert.True(shot.IsRemoved, "the shot splashed where it met the zone");
            // Lets the cool-down pass, or the next bearing's shot would cost nothing and publish
            // no PlayerHit.
            b.Host.RunSeconds(0.15);
        }
        b.AssertNoFaults();
    }
}
