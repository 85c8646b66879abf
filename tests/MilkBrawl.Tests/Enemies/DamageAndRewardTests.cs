/*
 * Checks what a hit does to one enemy and what its death pays the player, with the real enemy
 * component running in a headless battle. Each test starts a battle through the harness, spawns an
 * enemy with chosen numbers and lets frames run before acting on it. Damage arrives as a blast
 * message sent by method name or as a projectile that physics carries into the enemy; the gold
 * tests call the reward methods directly. Results are read from the enemy's own fields, from the
 * profile in memory and from the store behind it, which have to agree.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

[Covers("battle", "enemies", "profile", "projectiles", "engine/objects", "engine/pathing", "engine/physics")]
public class DamageAndRewardTests
{
    // Damage values: milk 40, banana 100, mini 200, multi 45, mega 250 (a fresh profile leaves them as they are).
    [Theory]
    [InlineData("ExplodeDamage", 500, 5, 405)]
    [InlineData("ExplodeLowDamage", 500, 5, 455)]
    [InlineData("ExplodeminiDamage", 500, 5, 305)]
    [InlineData("ExplodeminiLowDamage", 500, 5, 365)]  // 500 - trunc(200 × 0.7 - 5)
    [InlineData("ExplodeminiLowDamage", 500, 7, 367)]
    [InlineData("ExplodemultiDamage", 500, 5, 457)]    // 500 - 45 + 5 / 2
    [InlineData("ExplodemultiLowDamage", 500, 5, 480)] // 500 - 22 + 2
    [InlineData("ExplodeMegaDamage", 500, 5, 255)]
    [InlineData("ExplodeMegaLowDamage", 500, 5, 380)]
    [InlineData("ExplodemultiLowDamage", 500, 60, 508)] // armour above the damage heals
    public void Blast_messages_take_the_damage_less_armour(string message, int health, int armor, int expected)
    {
        // The armour share differs by blast: multi blasts give back half of it in whole numbers,
        // the others all of it. With armour 60 the low multi blast gives 500 - 22 + 30 = 508, so
        // health may rise above where it began.
        var h = Start();
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = health; a.armor = armor; });
        h.Host.Step();
        ai.Object.Send(message);
        Assert.Equal(expected, ai.health);
        Assert.True(ai.trace && ai.attacked);
        // The bar scales along X only, by health over tmp_health, and the ratio is not capped at
        // 1.
        Assert.Equal((float)expected / ai.tmp_health, ai.hp_bar!.LocalScale.X);
        Assert.Equal(new Vector2(1, 1), new Vector2(ai.hp_bar.LocalScale.Y, ai.hp_bar.LocalScale.Z));
    }

    [Fact]
    public void A_milk_projectile_that_touches_the_enemy_takes_milk_damage_less_armour()
    {
        var h = Start();
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 300; a.armor = 5; });
        h.Host.Step();
        var milk = h.Scene.Create("milk");
        milk.Tag = BattleTags.Bullet;
        // Starts 3 units to the side and 1 up, flying level at 15 units a second, so it reaches
        // the enemy in about 0.2 s. Here the contact itself must cause the damage, since no
        // message is sent.
        milk.Transform.Position = ai.Transform.Position + new Vector3(-3f, 1f, 0);
        milk.Add(new Body { Gravity = false, Mass = 0.2f, Velocity = new Vector3(15f, 0, 0), Continuous = true });
        milk.Add(new SphereCollider { Radius = 0.15f });
        Assert.True(h.Host.RunUntil(() => ai.health != 300, 60));
        Assert.Equal(300 - 40 + 5, ai.health);
    }

    [Fact]
    public void Death_rewards_counts_and_removes_once_even_when_more_hits_land_before_the_removal()
    {
        var h = Start();
        var p = h.Battle.Profile;
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 150; a.armor = 0; a.exp = 30; a.gold = 50; });
        h.Host.Step();
        // A known count makes the single decrement visible: still 5 after the first hit leaves 50
        // health, then 4 after the kill.
        h.Gm.current_ai_count = 5;
        int gold = p.gold, kills = p.total_kill;
        ai.Object.Send(nameof(AI_System.ExplodeDamage));
        Assert.Equal(5, h.Gm.current_ai_count);
        ai.Object.Send(nameof(AI_System.ExplodeDamage));  // 150 - 100 - 100 = -50: dead
        // Taken between the killing hit and the extra ones, so a second payment would show up as a
        // difference from this amount.
        int goldAfterDeath = p.gold;
        ai.Object.Send(nameof(AI_System.ExplodeMegaDamage));
        ai.isDamage();
        Assert.Equal(4, h.Gm.current_ai_count);
        Assert.Equal(kills + 1, p.total_kill);
        Assert.Equal(1, p.current_kill);
        Assert.Equal(30, p.exp);
        Assert.Equal(goldAfterDeath, p.gold);
        // Base 50 plus a random spread of 0 to 50 / 5 - 1 = 9.
        Assert.InRange(p.gold - gold, 50, 59);
        Assert.True(ai.IsDead);
        // Death is decided at once but the object leaves the scene only during the next step, so
        // hits can still reach a dead enemy within the same frame.
        Assert.False(ai.Object.IsRemoved);
        h.Host.Step();
        Assert.True(ai.Object.IsRemoved);
    }

    [Fact]
    public void Exactly_zero_hit_points_is_dead()
    {
        var h = Start();
        // 95 - 100 + 5 lands on exactly 0, the boundary between alive and dead.
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 95; a.armor = 5; });
        h.Host.Step();
        ai.Object.Send(nameof(AI_System.ExplodeDamage));
        Assert.Equal(0, ai.health);
        Assert.True(ai.IsDead);
    }

    [Fact]
    public void A_hit_in_the_first_three_seconds_lowers_the_full_bar_and_a_later_armour_heavy_hit_overfills_it()
    {
        var h = Start();
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 400; a.armor = 30; });
        h.Host.Step();
        ai.Object.Send(nameof(AI_System.ExplodeDamage));      // 400 - 100 + 30 = 330
        h.Host.RunSeconds(3.1);
        // The health that counts as a full bar is the reduced 330, not the 400 the enemy was
        // given, because the hit landed before that value settled.
        Assert.Equal(330, ai.tmp_health);
        ai.Object.Send(nameof(AI_System.ExplodemultiLowDamage)); // 330 - 22 + 15 = 323
        ai.Object.Send(nameof(AI_System.ExplodeminiLowDamage));  // 323 - trunc(140 - 30) = 213
        ai.Object.Send(nameof(AI_System.ExplodeLowDamage));      // 213 - 50 + 30 = 193
        Assert.Equal(193, ai.health);
        var heavy = h.Spawn(-10f, a => { a.level = 0; a.health = 100; a.armor = 80; });
        // Runs past the first three seconds before the hit, so the full bar stands at 100 and 118
        // health draws it at 1.18.
        h.Host.RunSeconds(3.1);
        heavy.Object.Send(nameof(AI_System.ExplodemultiLowDamage)); // 100 - 22 + 40
        Assert.Equal(118, heavy.health);
        Assert.Equal(1.18f, heavy.hp_bar!.LocalScale.X, 4);
    }

    [Theory]
    // stored level, exp, sp; enemy exp → level, exp, sp after the kill
    [InlineData(1, 0, 0, 30, 1, 30, 0)]
    [InlineData(1, 80, 0, 30, 2, 10, 4)]          // 110 reaches the 100 of level 1
    [InlineData(1, 99, 2, 300, 2, 299, 6)]        // one level per kill; the rest waits
    [InlineData(100, 5, 7, 500, 100, 505, 7)]     // the top level gains no more
    public void Experience_and_the_level_up_are_written_to_the_store_at_once(int level, int exp, int sp, int reward, int newLevel, int newExp, int newSp)
    {
        var h = Start(stored: [(PrefKeys.Level, level), (PrefKeys.Exp, exp), (PrefKeys.SP, sp)]);
        var ai = h.Spawn(-20f, a => { a.level = 0; a.health = 10; a.exp = reward; a.gold = 0; });
        h.Host.Step();
        ai.Object.Send(nameof(AI_System.ExplodeDamage));
        var p = h.Battle.Profile;
        // Experience is added first, then one level's cost is taken off: 99 + 300 - 100 leaves 299
        // at level 2, and the level brings 4 SP on top of the stored 2.
        Assert.Equal((newLevel, newExp, newSp), (p.level, p.exp, p.sp));
        var store = h.Battle.Store;
        // Reads through the store see the new values in the same frame, before any commit.
        Assert.Equal((newLevel, newExp, newSp), (store.GetInt(PrefKeys.Level), store.GetInt(PrefKeys.Exp), store.GetInt(PrefKeys.SP)));
        // The frame's end commits what was written.
        h.Host.Step();
        Assert.Equal(newSp, store.Committed[PrefKeys.SP]);
        Assert.Equal(p.gold, store.Committed[PrefKeys.Gold]);
    }

    [Theory]
    // base gold, SP gold level → reward bounds
    [InlineData(100, 0, 100, 119)]
    [InlineData(100, 4, 120, 142)]
    [InlineData(50, 0, 50, 59)]
    [InlineData(4500, 200, 4500 * 11, 5399 * 11)]  // 100 + 5 × 200 = 1100 %
    [InlineData(4, 0, 4, 4)]                       // gold / 5 is 0: no spread
    public void Gold_reward_lies_in_the_spread_times_the_sp_bonus(int baseGold, int spLevel, int min, int max)
    {
        // Each SP gold level adds 5 % to the rolled amount and fractions are dropped: at level 4
        // the top roll of 119 becomes 142.8, paid as 142.
        var h = Start(stored: [(PrefKeys.UpgradeSp(2), spLevel), (PrefKeys.Gold, 0)]);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Positions cycle through 40 places, and each enemy is removed after its reward, so
            // enemies do not pile up over the 200 rounds.
            var ai = h.Spawn(-20f + (i % 40), a => { a.level = 0; a.gold = baseGold; a.health = 1; a.exp = 0; });
            h.Host.Step();
            int before = h.Battle.Profile.gold;
            ai.RewardGold();
            int got = h.Battle.Profile.gold - before;
            Assert.InRange(got, min, max);
            Assert.Equal(h.Battle.Profile.gold, h.Battle.Store.GetInt(PrefKeys.Gold));
            seen.Add(got);
            h.Scene.Remove(ai.Object);
        }
        // The narrowest spread here has 10 possible amounts, so 200 draws should show more than 5
        // of them; a constant reward inside the bounds would fail.
        if (min != max) Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Gold_and_experience_stop_at_the_largest_amount_instead_of_wrapping()
    {
        // Both totals start 5 short of the int limit, so adding 100 would wrap to a negative
        // number. Level 100 is the top, so no level-up spends the experience and the capped total
        // stays readable.
        var h = Start(stored: [(PrefKeys.Gold, int.MaxValue - 5), (PrefKeys.Level, 100), (PrefKeys.Exp, int.MaxValue - 5)]);
        var ai = h.Spawn(0f, a => { a.level = 0; a.gold = 100; a.health = 1; a.exp = 100; });
        h.Host.Step();
        ai.RewardGold();
        ai.RewardExp();
        var p = h.Battle.Profile;
        Assert.Equal(int.MaxValue, p.gold);
        Assert.Equal(int.MaxValue, p.exp);
        Assert.Equal(int.MaxValue, h.Battle.Store.GetInt(PrefKeys.Gold));
    }
}
