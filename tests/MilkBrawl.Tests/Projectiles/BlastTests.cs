/*
 * Runs grenades of four kinds inside a real battle scene and checks who is hurt, how hard they are
 * pushed, and when grenade and effects disappear. A test starts a BlastRange, hangs targets around
 * its centre, copies a grenade from a template and advances the headless host. What happened is
 * then read from the enemy's BlastLog, the player's hit points in the game manager, body
 * velocities and the number of effect objects among the scene roots. Targets have no gravity, so a
 * velocity other than zero comes from a push. Targets and walls must be in place before the host
 * is stepped past the delay.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Projectiles;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Projectiles;

[Covers("battle", "events", "projectiles", "scenes", "engine/loop", "engine/objects", "engine/physics")]
public class BlastTests
{
    /// <summary>A standard grenade hanging at the centre, going off after <paramref name="delay"/>.</summary>
    private static SceneObject Timed(BlastRange r, float delay = 0.5f, SceneObject? effect = null, float range = 10f)
    {
        // The grenade is a copy of a template and has neither body nor collider, so it stays
        // exactly at the centre until its delay runs out.
        var t = r.Scene.CreateTemplate("Timed");
        t.Add(new Explosion { Delay = delay, range = range, explosion_force = 5000f, Effect = effect });
        return r.Scene.Copy(t, BlastRange.Centre, Quaternion.Identity);
    }

    [Theory]
    // distance of the target's centre from the blast (R = 10) → near?
    [InlineData(2f, true)]
    [InlineData(5f, true)]        // exactly R/2 is near
    [InlineData(5.01f, false)]
    [InlineData(9f, false)]
    [InlineData(10.3f, false)]    // centre outside R, its edge inside, in sight within R + 1
    public void Near_and_far_split_at_half_the_radius_for_enemies_and_the_player(float d, bool near)
    {
        // Enemy and player stand on opposite sides at the same distance, so neither hides the
        // other and their pushes must point in opposite X directions.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(d, 0, 0));
        var player = r.Target(BattleTags.Player, BlastRange.Centre + new Vector3(-d, 0, 0));
        // 37 tells the two divisions apart and shows the truncation: near costs 37 / 5 = 7, far
        // costs 37 / 10 = 3.
        r.H.Gm.Player_Banana_Damage = 37;
        int hp = r.H.Gm.player_hp;
        var heard = new List<GameEvent>();
        // Listening starts before the grenade exists, so the list holds each event of the blast
        // and Assert.Single can also catch a doubled one.
        r.H.Host.Runtime.Events.Published += heard.Add;
        Timed(r);
        r.H.Host.RunSeconds(0.6);
        var blast = Assert.Single(heard, e => e.Kind == GameEventKind.Blast);
        Assert.Equal((Weapon.Banana, BlastRange.Centre), (blast.Weapon, blast.Position));
        var hit = Assert.Single(heard, e => e.Kind == GameEventKind.PlayerHit);
        Assert.Equal(near ? HitZone.BlastNear : HitZone.BlastFar, hit.Zone);

        Assert.Equal(new[] { near ? "ExplodeDamage" : "ExplodeLowDamage" }, enemy.Get<BlastLog>()!.Heard);
        Assert.Equal(hp - (near ? 7 : 3), r.H.Gm.player_hp);
        // Pushed away from the centre and up; the push fades out at the radius.
        var v = enemy.Get<Body>()!.Velocity;
        // At 10.3 the enemy still hears the low damage message, but its centre lies outside the
        // radius of 10, so its velocity must stay exactly zero.
        if (d < 10f)
        {
            Assert.True(v.X > 0f && v.Y > 0f, $"enemy pushed {v}");
            Assert.True(player.Get<Body>()!.Velocity.X < 0f);
        }
        else Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void A_big_target_beyond_reach_of_the_sight_ray_counts_when_the_ray_meets_its_edge()
    {
        // The target's surface is inside the radius of 10 and within the ray's reach of 11, so it
        // counts. The message is the low one because the centre, at 11.5, is beyond half the
        // radius.
        var r = BlastRange.Start();
        // Centre 11.5 away (beyond R + 1), its surface 9.5 away.
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(11.5f, 0, 0), radius: 2f);
        Timed(r);
        r.H.Host.RunSeconds(0.6);
        Assert.Equal(new[] { "ExplodeLowDamage" }, enemy.Get<BlastLog>()!.Heard);
    }

    [Theory]
    [InlineData(BattleTags.Ground, true)]
    [InlineData(Tags.Untagged, false)]
    [InlineData(BattleTags.Enemy, false)]
    public void Only_ground_between_shields_a_target(string wallTag, bool shielded)
    {
        // The wall covers z from -1 to 4 at x = 2. The line to the enemy crosses it at z = 0 and
        // the line to the player at z = 1.5, so one wall stands before both.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(4f, 0, 0));
        var player = r.Target(BattleTags.Player, BlastRange.Centre + new Vector3(4f, 0, 3f));
        // A static wall between the centre and both targets.
        PlayerHarness_Box(r, new Vector3(2f, 0, 1.5f), new Vector3(0.2f, 3f, 5f), wallTag);
        int hp = r.H.Gm.player_hp;
        Timed(r);
        r.H.Host.RunSeconds(0.6);

        Assert.Equal(shielded ? 0 : 1, enemy.Get<BlastLog>()!.Heard.Count);
        // The player is exactly 5 away (3-4-5 triangle) and so counts as near. The open cases need
        // a default banana damage of at least 5, or the truncated fifth would be 0 and look like
        // shelter.
        Assert.Equal(shielded, hp == r.H.Gm.player_hp);
        Assert.Equal(shielded, enemy.Get<Body>()!.Velocity == Vector3.Zero);
    }

    [Fact]
    public void Something_thrown_in_front_of_the_cover_does_not_open_a_way_through_it()
    {
        // An untagged object does not shield, so a sight check that stopped at the hanging grenade
        // would call the way open. It has to look past that layer and still find the ground wall
        // behind.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(4f, 0, 0));
        PlayerHarness_Box(r, new Vector3(2f, 0, 0), new Vector3(0.2f, 3f, 3f), BattleTags.Ground);
        // A grenade hanging between the blast and the wall, on the layer thrown things fly in.
        var shot = r.Target(Tags.Untagged, BlastRange.Centre + new Vector3(1.2f, 0, 0), radius: 0.2f);
        // Target leaves the layer alone, so it is set here; this layer is what makes the sight
        // check pass through the object.
        shot.Layer = BlastStep.SEE_THROUGH_LAYER;
        Timed(r);
        r.H.Host.RunSeconds(0.6);
        Assert.Empty(enemy.Get<BlastLog>()!.Heard);
        Assert.Equal(Vector3.Zero, enemy.Get<Body>()!.Velocity);
    }

    /// <summary>
    /// Takes an offset from the blast centre instead of a world position, so wall and target
    /// coordinates in the tests can be compared directly.
    /// </summary>
    private static void PlayerHarness_Box(BlastRange r, Vector3 offset, Vector3 size, string tag) =>
        MilkBrawl.Tests.Player.PlayerHarness.Box(r.Scene, "Wall", BlastRange.Centre + offset, size, tag);

    [Fact]
    public void Each_collider_on_an_object_with_a_body_counts_and_child_colliders_do_not()
    {
        // Two colliders sit on the player itself and one on a child without a body. Each counted
        // collider costs 40 / 5 = 8, so the loss is 16; counting the child too would make it 24.
        var r = BlastRange.Start();
        var player = r.Target(BattleTags.Player, BlastRange.Centre + new Vector3(3f, 0, 0));
        player.Add(new SphereCollider { Radius = 0.3f, Center = new Vector3(0, 0.5f, 0) });
        var zone = r.Scene.Create("Zone", player);
        zone.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        r.H.Gm.Player_Banana_Damage = 40;
        int hp = r.H.Gm.player_hp;
        Timed(r);
        r.H.Host.RunSeconds(0.6);
        Assert.Equal(hp - 2 * 8, r.H.Gm.player_hp);
    }

    [Theory]
    // damage value, near? → hit points lost (integer division, truncated)
    [InlineData(4, true, 0)]
    [InlineData(5, true, 1)]
    [InlineData(9, false, 0)]
    [InlineData(19, false, 1)]
    [InlineData(100, true, 20)]
    public void The_player_takes_a_fifth_near_and_a_tenth_far(int damage, bool near, int lost)
    {
        // With the default radius of 10 the split is at 5, so 1 is near and 8 is far. Rows 4 and 9
        // fall just short of a whole point and lose nothing.
        var r = BlastRange.Start();
        r.Target(BattleTags.Player, BlastRange.Centre + new Vector3(near ? 1f : 8f, 0, 0));
        r.H.Gm.Player_Banana_Damage = damage;
        // Filling the hit points up first gives each row the same start and leaves the most room
        // for the loss of 20.
        r.H.Gm.player_hp = r.H.Gm.player_hp_max;
        int hp = r.H.Gm.player_hp;
        Timed(r);
        r.H.Host.RunSeconds(0.6);
        Assert.Equal(hp - lost, r.H.Gm.player_hp);
    }

    [Fact]
    public void The_timed_grenade_goes_off_once_on_time_and_is_cleared_away()
    {
        // The checks fall at 0.95, 1.02, 1.14 and 1.54 seconds around a delay of 1 second: nothing
        // yet, blast shown, grenade gone, effect gone.
        var r = BlastRange.Start();
        var effect = r.Effect("Boom");
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(3f, 0, 0));
        var g = Timed(r, delay: 1f, effect: effect);
        r.H.Host.RunSeconds(0.95);
        // The count is 0 although a template named "Boom" exists, because Count looks only at the
        // scene's roots and templates are not among them.
        Assert.Equal(0, r.Count("Boom"));
        r.H.Host.RunSeconds(0.07);
        Assert.Equal(1, r.Count("Boom"));
        var boom = r.Scene.Roots.First(o => o.Name == "Boom");
        Assert.Equal(BlastRange.Centre, boom.Transform.Position);
        Assert.Equal(Quaternion.Identity, boom.Transform.Rotation);
        // The grenade outlasts its own blast for a moment; it must be gone only by the next check,
        // while the effect is still on show.
        Assert.False(g.IsRemoved);
        r.H.Host.RunSeconds(0.12);
        Assert.True(g.IsRemoved);
        Assert.Equal(1, r.Count("Boom"));
        r.H.Host.RunSeconds(0.4);
        Assert.Equal(0, r.Count("Boom"));
        // Checked at the very end, so a second blast during the grenade's last moments or later
        // would show up here.
        Assert.Single(enemy.Get<BlastLog>()!.Heard);
    }

    [Fact]
    public void The_mega_grenade_leaves_a_flash_and_a_lingering_cloud()
    {
        // Half of the range of 14 is 7, so the enemy at 8 hears the low message, while the player
        // at 4 is near and loses 250 / 5 = 50.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(8f, 0, 0));
        r.H.Gm.Player_MegaBanana_Damage = 250;
        var player = r.Target(BattleTags.Player, BlastRange.Centre + new Vector3(0, 0, 4f));
        int hp = r.H.Gm.player_hp;
        var t = r.Scene.CreateTemplate("Mega");
        t.Add(new Bullet_banana_Mega { Delay = 0.5f, range = 14f, Effect_Mega = r.Effect("Flash"), Sub_effect = r.Effect("Cloud") });
        var g = r.Scene.Copy(t, BlastRange.Centre, Quaternion.Identity);
        r.H.Host.RunSeconds(0.55);
        Assert.Equal((1, 1), (r.Count("Flash"), r.Count("Cloud")));
        Assert.Equal(new[] { "ExplodeMegaLowDamage" }, enemy.Get<BlastLog>()!.Heard);
        Assert.Equal(hp - 50, r.H.Gm.player_hp);
        r.H.Host.RunSeconds(0.15);
        Assert.True(g.IsRemoved);
        // The clock now stands at 2.1 seconds: the flash has ended and the cloud remains. It too
        // must be gone by 5.6 seconds.
        r.H.Host.RunSeconds(1.4);
        Assert.Equal((0, 1), (r.Count("Flash"), r.Count("Cloud")));
        r.H.Host.RunSeconds(3.5);
        Assert.Equal(0, r.Count("Cloud"));
    }

    [Fact]
    public void A_blast_with_nothing_in_range_still_shows_and_clears()
    {
        // No target is placed, only the floor lies within range. A delay of 0 must go off within
        // two steps, and AssertNoFaults shows that finding nobody raised no error.
        var r = BlastRange.Start();
        var g = Timed(r, delay: 0f, effect: r.Effect("Boom"));
        r.H.Host.Step(2);
        Assert.Equal(1, r.Count("Boom"));
        r.H.Host.RunSeconds(0.6);
        Assert.True(g.IsRemoved);
        Assert.Equal(0, r.Count("Boom"));
        r.H.AssertNoFaults();
    }

    [Fact]
    public void The_mini_grenade_goes_off_at_its_first_contact_and_is_gone_that_frame()
    {
        // The grenade falls past the enemy without touching it and meets the floor about 0.85
        // below the centre. The enemy is then some 2.2 away, inside half of the range of 6, hence
        // the near message.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(2f, 0, 0));
        var t = r.Thrown("Mini", 1f, o => o.Add(new Bullet_Banana { range = 6f, Effect = r.Effect("Pop") }));
        var g = r.Scene.Copy(t, BlastRange.Centre + new Vector3(0, 1f, 0), Quaternion.Identity);
        Assert.True(r.H.StepUntil(() => g.IsRemoved, 200), "never went off");
        Assert.Equal(new[] { "ExplodeminiDamage" }, enemy.Get<BlastLog>()!.Heard);
        // StepUntil returns on the step that removed the grenade, so finding the effect here
        // proves that blast and removal share a frame.
        Assert.Equal(1, r.Count("Pop"));
        r.H.Host.RunSeconds(0.35);
        Assert.Equal(0, r.Count("Pop"));
    }

    [Theory]
    [InlineData("mini", 10f)]
    [InlineData("multi", 15f)]
    public void A_contact_grenade_that_touches_nothing_is_gone_after_its_lifetime(string kind, float lifetime)
    {
        // The two checks lie 0.1 second before and after the expected lifetime, which pins it down
        // without depending on a single frame.
        var r = BlastRange.Start();
        var t = r.Thrown(kind, 1f, o =>
        {
            if (kind == "mini") o.Add(new Bullet_Banana { Effect = r.Effect("Pop") });
            else o.Add(new Bullet_banana_multi { Effect = r.Effect("Pop") });
        });
        var g = r.Scene.Copy(t, BlastRange.Centre + new Vector3(0, 20f, 0), Quaternion.Identity);
        // Without gravity it hangs 21 above the floor, so only its lifetime can end it.
        g.Get<Body>()!.Gravity = false;
        r.H.Host.RunSeconds(lifetime - 0.1);
        Assert.False(g.IsRemoved);
        r.H.Host.RunSeconds(0.2);
        Assert.True(g.IsRemoved);
        Assert.Equal(0, r.Count("Pop"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_multi_grenade_hops_between_its_blasts_and_stops_at_its_count(int hitCount)
    {
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(2f, 0, 0));
        // Light enough that the hop lifts it clear of the floor before it lands again.
        var t = r.Thrown("Multi", 0.2f, o => o.Add(new Bullet_banana_multi { range = 6f, hit_count = hitCount, Effect = r.Effect("Pop") }));
        var g = r.Scene.Copy(t, BlastRange.Centre, Quaternion.Identity);
        var multi = g.Get<Bullet_banana_multi>()!;
        // The counter starts at 1, not 0, before any blast has happened.
        Assert.Equal(1, multi.count);
        float highest = 0f;
        bool firstSeen = false;
        // The condition runs again as the host steps, so it also serves to record the flight.
        // Height is taken only after the first blast, which keeps the drop from the starting point
        // out of the result.
        Assert.True(r.H.StepUntil(() =>
        {
            if (enemy.Get<BlastLog>()!.Heard.Count > 0) firstSeen = true;
            if (firstSeen) highest = MathF.Max(highest, g.Transform.Position.Y - BlastRange.FloorY);
            return g.IsRemoved;
        }, 2000), "never finished");
        Assert.Equal(Enumerable.Repeat("ExplodemultiDamage", hitCount), enemy.Get<BlastLog>()!.Heard);
        // With a count of 1 the first blast removes the grenade, so there is no hop to measure.
        if (hitCount > 1) Assert.True(highest > 1f, $"hopped only {highest}");
    }

    [Theory]
    // blasts in all; from the two contacts that begin together, blasts and gone at once?
    [InlineData(1, 1, true)]    // the second contact comes after the last blast: no more
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    public void Each_contact_is_a_blast_up_to_the_count_and_the_last_one_takes_the_multi_grenade_away(int hitCount, int atOnce, bool goneAtOnce)
    {
        // The grenade reaches 0.15 to either side and the crates begin at 0.1, so each overlaps it
        // by 0.05. The contacts used at once are the smaller of 2 and the hit count.
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(0, 0, 3f));
        // Two crates whose faces both cut into the grenade where it hangs: two contacts begin in one step.
        PlayerHarness_Box(r, new Vector3(-0.3f, 0, 0), new Vector3(0.4f), Tags.Untagged);
        PlayerHarness_Box(r, new Vector3(0.3f, 0, 0), new Vector3(0.4f), Tags.Untagged);
        var t = r.Thrown("Multi", 0.2f, o => o.Add(new Bullet_banana_multi { range = 6f, hit_count = hitCount, Effect = r.Effect("Pop") }));
        var g = r.Scene.Copy(t, BlastRange.Centre, Quaternion.Identity);
        // Gravity is off so that the grenade cannot drop out from between the crates before both
        // contacts begin.
        g.Get<Body>()!.Gravity = false;
        // This is the log's own list, not a snapshot, so later blasts appear in it and it can
        // still be read once the grenade is gone.
        var heard = enemy.Get<BlastLog>()!.Heard;
        Assert.True(r.H.StepUntil(() => heard.Count > 0, 30), "never went off");
        Assert.Equal(atOnce, heard.Count);
        Assert.Equal(atOnce, r.Count("Pop"));
        Assert.Equal(goneAtOnce, g.IsRemoved);

        if (!goneAtOnce)
        {
            // The hop carries it off the crates; falling back onto them is its last blast, and it goes in that frame.
            g.Get<Body>()!.Gravity = true;
            Assert.True(r.H.StepUntil(() => heard.Count > atOnce, 600), "no further blast");
            Assert.True(g.IsRemoved);
        }
        // The extra second gives a surplus blast time to arrive before the total is compared.
        r.H.Host.RunSeconds(1);
        Assert.Equal(hitCount, heard.Count);
    }
}
