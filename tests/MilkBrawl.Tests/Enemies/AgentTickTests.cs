using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Engine;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

/// <summary>What one decision of the enemy's routine does, by state and path distance.</summary>
public class AgentTickTests
{
    public enum Expect { Wander, Notice, Still, Chase, Attack, Drop }

    // Template 0: sight 25, range 10, stopping distance 1.5, chase speed 3.5.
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
                Assert.True(ai.randmove > now + 1.9f);
                Assert.Equal(new Vector3(ai.randX, 0, ai.randZ), move);
                Assert.InRange(ai.randX, -0.5f, 0.5f);
                Assert.InRange(ai.randZ, -0.5f, 0.5f);
                break;
            case Expect.Notice:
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
                Assert.Equal(0f, ai.next_fire);
                break;
            case Expect.Attack:
                Assert.Equal(follow ? 0.1f : 0.02f, agent.Speed);
                Assert.InRange(move.Length(), 0f, agent.Speed + 1e-4f);
                Assert.Equal(now + ai.fire_rate, ai.next_fire, 3);
                break;
        }
    }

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
        h.Host.RunSeconds(ai.fire_rate * 0.8);
        Assert.Equal(first, ai.next_fire);
        h.Host.RunSeconds(ai.fire_rate * 0.4);
        Assert.True(ai.next_fire > first);
    }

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
        Assert.True(ai.agent!.RemainingPathDistance > ai.AISight);
    }

    [Fact]
    public void Start_up_labels_the_level_clamps_the_aim_and_finds_the_player_three_seconds_later()
    {
        var h = Start();
        var ai = h.Spawn(-20f, k: 2);
        h.Host.Step();
        Assert.Equal("Lv.3", ai.level_text!.text);
        Assert.False(ai.agent!.RotationUpdates);
        Assert.InRange(ai.ai_aim, 0, 10);
        Assert.Null(ai.target);
        ai.health = 77;
        h.Host.RunSeconds(2.9);
        Assert.Null(ai.target);
        Assert.NotEqual(77, ai.tmp_health);
        h.Host.RunSeconds(0.2);
        Assert.Same(h.Battle.Player.Transform, ai.target);
        Assert.Equal(77, ai.tmp_health);
    }
}
