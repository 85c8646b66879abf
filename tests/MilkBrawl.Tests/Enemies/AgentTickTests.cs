/*
 * Checks how an enemy chooses between wandering, noticing, chasing, attacking and letting go, from
 * its trace, follow and attacked flags and the path distance to its target. Most tests set a
 * target and an enemy apart along x, run a host step so that the path is measured, and read the
 * agent's speed, the motor's MoveVector and the enemy's timers. The boundary tests then call Tick
 * directly, with no movement between calls, so a threshold can be set to the exact distance.
 * Others follow throws, wandering and the answer to a hit over several seconds.
 */
using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

/// <summary>What one decision of the enemy's routine does, by state and path distance.</summary>
[Covers("battle", "enemies", "projectiles", "engine/objects", "engine/pathing", "engine/physics")]
public class AgentTickTests
{
    /// <summary>
    /// Still and Drop look alike after a tick, with no tracing and no movement, but start
    /// differently: a Still enemy was not tracing, while a Drop enemy gave up doing so.
    /// </summary>
    public enum Expect { Wander, Notice, Still, Chase, Attack, Drop }

    // Template 0: sight 25, range 8.5, stopping distance 1.5, chase speed 3.5.
    [Theory]
    [InlineData(false, false, false, 40f, Expect.Wander)]
    [InlineData(false, false, false, 15f, Expect.Notice)]
    [InlineData(false, false, false, 5f, Expect.Notice)]
    [InlineData(false, false, false, 1f, Expect.Still)]   // within sight but inside the stopping distance
    [InlineData(true, false, false, 15f, Expect.Chase)]
    [InlineData(true, false, false, 5f, Expect.Attack)]
    [InlineData(true, false, false, 40f, Expect.Drop)]    // lost from sight
    [InlineData(true, false, true, 40f, Expect.Chase)]    // once hit it never lets go
    [InlineData(false, true, false, 40f, Expect.Chase)]   // follow mode ignores sight
    [InlineData(false, true, false, 5f, Expect.Attack)]
    public void One_tick(bool trace, bool follow, bool attacked, float distance, Expect expect)
    {
        var h = Start();
        // The enemy stands at x −20 and the target further along +x, so the path is about as long
        // as the given distance and a chase shows as a positive X.
        var target = h.Target(-20f + distance);
        var ai = h.Spawn(-20f, a => { a.trace = trace; a.follow = follow; a.attacked = attacked; a.target = target.Transform; });
        h.Host.Step();

        var agent = ai.agent!;
        var move = Motor(ai).MoveVector;
        float now = h.Host.Time.Now;
        Assert.InRange(agent.RemainingPathDistance, distance - 0.6f, distance + 0.6f);
        switch (expect)
        {
            case Expect.Wander:
                Assert.False(ai.trace);
                Assert.Equal(0f, agent.Speed);
                // randmove holds the time of the next change of direction, about two seconds
                // ahead.
                Assert.True(ai.randmove > now + 1.9f);
                Assert.Equal(new Vector3(ai.randX, 0, ai.randZ), move);
                Assert.InRange(ai.randX, -0.5f, 0.5f);
                Assert.InRange(ai.randZ, -0.5f, 0.5f);
                break;
            case Expect.Notice:
                // Noticing only sets trace and the enemy stands still for this tick, even at 5
                // units, where one already tracing would attack.
                Assert.True(ai.trace);
                Assert.Equal(Vector3.Zero, move);
                break;
            case Expect.Still:
            case Expect.Drop:
                Assert.False(ai.trace);
                Assert.Equal(Vector3.Zero, move);
                break;
            case Expect.Chase:
                Assert.Equal(ai.tempSpeed, agent.Speed);
                Assert.Equal(3.5f, ai.tempSpeed);
                Assert.True(move.X > 3f, $"chases toward +x: {move}");
                // next_fire still at 0 shows that no throw was started.
                Assert.Equal(0f, ai.next_fire);
                break;
            case Expect.Attack:
                // An attacker slows to a creep instead of stopping, and a following one creeps
                // faster than a tracing one.
                Assert.Equal(follow ? 0.1f : 0.02f, agent.Speed);
                // Still edging closer while it throws.
                Assert.Equal(agent.Speed, move.Length(), 3);
                Assert.Equal(now + ai.fire_rate, ai.next_fire, 3);
                break;
        }
    }

    /// <summary>
    /// Inside the range leads to an attack and beyond it to a chase, both strictly, so a distance
    /// equal to the range fits neither. Tracing then ends although the target, about 15 units off,
    /// is well within the sight of 25.
    /// </summary>
    [Fact]
    public void At_exactly_the_attack_range_a_tracing_enemy_that_was_never_hit_lets_go()
    {
        var h = Start();
        var target = h.Target(-5f);
        var ai = h.Spawn(-20f, a => { a.trace = true; a.target = target.Transform; });
        h.Host.Step();
        Assert.True(ai.trace);
        // A tick between steps measures from where the enemy stands now; the next one measures the same.
        ai.Tick();
        ai.range = ai.agent!.RemainingPathDistance;
        ai.Tick();
        Assert.False(ai.trace);
    }

    /// <summary>
    /// At 6 units the target is inside the range of 8.5, so the first tick already decides to
    /// throw. That decision sets next_fire, while the projectile appears later, which is why the
    /// two are checked separately.
    /// </summary>
    [Fact]
    public void Attack_starts_the_throw_whose_release_copies_the_projectile_once_per_fire_rate()
    {
        var h = Start();
        var target = h.Target(-14f);
        var ai = h.Spawn(-20f, a => { a.trace = true; a.target = target.Transform; });
        int Shots() => h.Scene.FindAllByTag(MilkBrawl.Battle.BattleTags.AI_Bullet).Count;
        h.Host.Step();
        Assert.Equal(0, Shots());
        // The release comes part-way through the throw animation.
        Assert.True(h.Host.RunUntil(() => Shots() > 0, 120));
        float first = ai.next_fire;
        // 0.8 of the fire rate after the release is still within the wait; the further 0.4 makes
        // 1.2, so by then another throw must have moved next_fire on.
        h.Host.RunSeconds(ai.fire_rate * 0.8);
        Assert.Equal(first, ai.next_fire);
        h.Host.RunSeconds(ai.fire_rate * 0.4);
        Assert.True(ai.next_fire > first);
    }

    /// <summary>
    /// The two stand 56 units apart, more than twice the sight of 25, so without the hit the enemy
    /// only wanders.
    /// </summary>
    [Fact]
    public void A_hit_makes_a_wandering_enemy_hunt_its_target_at_any_distance_from_then_on()
    {
        var h = Start();
        var target = h.Target(28f);
        var ai = h.Spawn(-28f, a => a.target = target.Transform);
        h.Host.RunSeconds(1);
        Assert.False(ai.trace);
        ai.Object.Send(nameof(AI_System.ExplodeLowDamage));
        Assert.True(ai.trace && ai.attacked);
        float start = ai.Transform.Position.X;
        for (int i = 0; i < 6; i++)
        {
            h.Host.RunSeconds(0.5);
            Assert.True(ai.trace);
            Assert.Equal(ai.tempSpeed, ai.agent!.Speed);
        }
        Assert.True(ai.Transform.Position.X > start + 5f, $"walked toward the target: {start} → {ai.Transform.Position.X}");
        // Three seconds at a chase speed of 3.5 cover about 10.5 of the 56 units, so the target is
        // still out of sight and the chase can rest only on the hit.
        Assert.True(ai.agent!.RemainingPathDistance > ai.AISight);
    }

    [Fact]
    public void Start_up_labels_the_level_clamps_the_aim_and_finds_the_player_three_seconds_later()
    {
        var h = Start();
        // No target is handed over here, unlike in the other tests, so the enemy has to find the
        // player by itself.
        var ai = h.Spawn(-20f, k: 2);
        h.Host.Step();
        Assert.Equal("Lv.3", ai.level_text!.text);
        Assert.False(ai.agent!.RotationUpdates);
        Assert.InRange(ai.ai_aim, 0, 10);
        Assert.Null(ai.target);
        // Changing the health after start-up shows when tmp_health is taken: it becomes 77 only
        // around the three-second mark, together with the target, so it is copied then and not at
        // the start.
        ai.health = 77;
        h.Host.RunSeconds(2.9);
        Assert.Null(ai.target);
        Assert.NotEqual(77, ai.tmp_health);
        h.Host.RunSeconds(0.2);
        Assert.Same(h.Battle.Player.Transform, ai.target);
        Assert.Equal(77, ai.tmp_health);
    }

    [Fact]
    public void Out_of_sight_an_enemy_wanders_a_new_random_way_every_two_seconds()
    {
        var h = Start();
        var target = h.Target(29f);
        var ai = h.Spawn(-29f, a => a.target = target.Transform);
        var picks = new List<(float At, Vector3 Way)>();
        float seen = -1f;
        // 41 seconds of 60 steps each; with one pick every two seconds that makes 20 or 21.
        for (int i = 0; i < 60 * 41; i++)
        {
            h.Host.Step();
            Assert.False(ai.trace, "the target stays out of sight");
            // The time of the next change moves only when a new way is drawn, so an unchanged
            // value means the same pick is still running and is not recorded again.
            if (ai.randmove == seen) continue;
            seen = ai.randmove;
            picks.Add((h.Host.Time.Now, Motor(ai).MoveVector));
        }

        Assert.InRange(picks.Count, 20, 21);
        for (int i = 1; i < picks.Count; i++) Assert.Equal(2f, picks[i].At - picks[i - 1].At, 1);
        Assert.All(picks, p =>
        {
            Assert.Equal(0f, p.Way.Y);
            Assert.InRange(p.Way.X, -0.5f, 0.5f);
            Assert.InRange(p.Way.Z, -0.5f, 0.5f);
        });
        // Any way round: all four quarters come up in twenty draws (each misses with odds below 1 in 300).
        Assert.Contains(picks, p => p.Way.X < 0 && p.Way.Z < 0);
        Assert.Contains(picks, p => p.Way.X < 0 && p.Way.Z > 0);
        Assert.Contains(picks, p => p.Way.X > 0 && p.Way.Z < 0);
        Assert.Contains(picks, p => p.Way.X > 0 && p.Way.Z > 0);
    }

    [Fact]
    public void Each_throw_in_a_fight_draws_new_forces_within_the_enemy_s_aim()
    {
        var h = Start();
        var target = h.Target(-13f);
        // Aim 4 at 7 units, over half the range: forward 510–600, up 52–109, sideways −28–20; a throw a second.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.ai_aim = 4; a.trace = true; a.target = target.Transform; a.fire_rate = 1f; });
        var throws = new List<(float F, float U, float H)>();
        float fired = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            h.Host.Step();
            // next_fire changes when a throw is decided, so the forces read in that same step
            // belong to that throw and each throw is recorded once.
            if (ai.next_fire == fired) continue;
            fired = ai.next_fire;
            throws.Add((ai.bulletForwardForce, ai.bulletUpForce, ai.bulletHorizenForce));
        }
        Assert.True(throws.Count >= 5, $"throws: {throws.Count}");
        Assert.All(throws, t =>
        {
            Assert.InRange(t.F, 510f, 600f);
            Assert.InRange(t.U, 52f, 109f);
            Assert.InRange(t.H, -28f, 20f);
        });
        // No two throws may share a forward force, while the sideways force needs only four
        // different values over the whole fight.
        Assert.Equal(throws.Count, throws.Select(t => t.F).Distinct().Count());
        Assert.True(throws.Select(t => t.H).Distinct().Count() > 3, string.Join(" ", throws));
    }

    /// <summary>
    /// Names the threshold that is set to the measured distance, while the others are kept clear of
    /// it.
    /// </summary>
    public enum Edge { Range, Sight, Stopping }

    /// <summary>Each threshold set exactly to the measured path distance: the distance is not "within" it.</summary>
    [Theory]
    // which threshold, tracing, following, was hit → what the tick does
    [InlineData(Edge.Range, false, true, false, Expect.Chase)]    // following: at the range it still closes in
    [InlineData(Edge.Range, true, false, false, Expect.Drop)]     // neither inside the range nor beyond it
    [InlineData(Edge.Range, true, false, true, Expect.Chase)]
    [InlineData(Edge.Sight, true, false, false, Expect.Drop)]
    [InlineData(Edge.Sight, false, false, false, Expect.Wander)]
    [InlineData(Edge.Stopping, false, false, false, Expect.Still)]
    public void At_exactly_a_threshold(Edge edge, bool trace, bool follow, bool attacked, Expect expect)
    {
        var h = Start();
        var target = h.Target(-5f);
        var ai = h.Spawn(-20f, a => { a.trace = trace; a.follow = follow; a.attacked = attacked; a.target = target.Transform; });
        h.Host.Step();
        var nav = ai.agent!;
        // A tick between steps measures from where the enemy stands now; the next one measures the same.
        (ai.trace, ai.follow, ai.attacked) = (trace, follow, attacked);
        // The host step moved the enemy after its path was measured, so this tick measures again
        // from the new spot. The flags are put back beforehand, since the step may have changed
        // them.
        ai.Tick();
        float rd = nav.RemainingPathDistance;
        // About 15 units are measured. For Sight the range drops to about 10, which puts the
        // target plainly beyond it; for Range and Stopping the sight reaches 5 units past the
        // target, so sight is not in question.
        ai.range = edge == Edge.Range ? rd : rd - 5f;
        ai.AISight = edge == Edge.Sight ? rd : rd + 5f;
        if (edge == Edge.Stopping) (ai.range, nav.StoppingDistance) = (1f, rd);
        (ai.trace, ai.follow, ai.attacked, ai.randmove, ai.next_fire) = (trace, follow, attacked, 0f, 0f);
        // A speed of −1 shows whether the tick writes it: a chase sets tempSpeed, wandering sets 0
        // and Still leaves −1. The two timers were set to 0 for the same purpose.
        nav.Speed = -1f;
        ai.Tick();

        // Confirms that the tick judged the very distance the threshold was set to; had it
        // shifted, the case would no longer lie on the edge.
        Assert.Equal(rd, nav.RemainingPathDistance);
        Assert.Equal(0f, ai.next_fire);   // no throw at any of them
        switch (expect)
        {
            case Expect.Chase:
                Assert.Equal(ai.tempSpeed, nav.Speed);
                Assert.True(ai.trace || ai.follow);
                break;
            case Expect.Drop:
                Assert.False(ai.trace);
                break;
            case Expect.Wander:
                Assert.False(ai.trace);
                Assert.Equal(0f, nav.Speed);
                Assert.True(ai.randmove > 0f);
                break;
            case Expect.Still:
                Assert.False(ai.trace);
                Assert.Equal(0f, ai.randmove);
                Assert.Equal(-1f, nav.Speed);
                break;
        }
    }

    [Fact]
    public void A_throw_comes_only_once_the_fire_time_has_passed()
    {
        var h = Start();
        var target = h.Target(-14f);
        var ai = h.Spawn(-20f, a => { a.trace = true; a.target = target.Transform; });
        h.Host.Step();
        float now = h.Host.Time.Now;
        // The first step may already have started a throw at this target 6 units away, so
        // next_fire is overwritten to start from a known value.
        ai.next_fire = now;
        ai.Tick();
        Assert.Equal(now, ai.next_fire);
        // BitDecrement gives the largest float below now, the smallest possible lateness. The two
        // ticks thus pin the limit: none at now itself, a throw one float step past it. The clock
        // stands still between direct ticks, so the new time is exactly now plus the fire rate.
        ai.next_fire = MathF.BitDecrement(now);
        ai.Tick();
        Assert.Equal(now + ai.fire_rate, ai.next_fire);
    }
}
