/*
 * Checks the level tables of AI_StatSetting and how a row is copied into the AI_System on the same
 * object. StatsFor builds a scene with one enemy, steps it once and returns the agent with
 * whatever values it then holds. The last test skips the scene and reads the tables directly.
 */
using MilkBrawl.Enemies;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

[Covers("enemies", "projectiles", "engine/loop", "engine/objects")]
public class StatSettingTests
{
    // The agent is switched off: only the stats copy runs.
    private static AI_System StatsFor(int level, int health = 100, int armor = 5, int aim = 5, int exp = 0, int gold = 0)
    {
        // Filled in by the registration callback, which runs when the scene is loaded, so it is
        // set before the method returns.
        AI_System agent = null!;
        var registry = new SceneRegistry().Register("stats", scene =>
        {
            var enemy = scene.Create("Enemy");
            agent = enemy.Add(new AI_System { level = level, health = health, armor = armor, ai_aim = aim, exp = exp, gold = gold, Enabled = false });
            enemy.Add(new AI_StatSetting());
        });
        var host = new HeadlessHost(registry);
        host.Load("stats");
        host.Step();
        return agent;
    }

    /// <summary>
    /// Level 15 shows the rules: armour 14 / 2 = 7, aim 10 - 14 / 5 = 8, both in whole numbers.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 50, 100, 0, 10)]
    [InlineData(2, 40, 60, 120, 0, 10)]
    [InlineData(3, 50, 70, 140, 1, 10)]
    [InlineData(15, 230, 190, 380, 7, 8)]      // 230, not 240
    [InlineData(50, 21000, 1300, 1440, 24, 1)]
    [InlineData(51, 25000, 1350, 1500, 25, 0)]
    [InlineData(56, 69000, 1700, 1900, 27, 0)] // the aim rule would go negative here
    [InlineData(59, 126000, 2500, 2500, 29, 0)]
    [InlineData(60, 210000, 4500, 6500, 29, 0)]
    public void Level_row_is_copied_into_the_agent(int level, int exp, int gold, int hp, int armor, int aim)
    {
        var a = StatsFor(level);
        Assert.Equal((exp, gold, hp, armor, aim), (a.exp, a.gold, a.health, a.armor, a.ai_aim));
    }

    /// <summary>
    /// 0 and 61 lie just outside the 60 rows, at either end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(61)]
    [InlineData(-3)]
    public void Level_outside_the_tables_keeps_the_template_values(int level)
    {
        var a = StatsFor(level, health: 777, armor: 3, aim: 12, exp: 9, gold: 11);
        Assert.Equal((9, 11, 777, 3, 12), (a.exp, a.gold, a.health, a.armor, a.ai_aim));
    }

    [Fact]
    public void Armour_and_aim_tables_follow_their_rules_at_every_level()
    {
        var s = new AI_StatSetting();
        // Called by hand because no scene does it here; it fills the tables.
        s.OnCreate();
        Assert.All(new[] { s.exp, s.gold, s.hp, s.armor, s.aim }, t => Assert.Equal(AI_StatSetting.MAX_LEVEL, t.Length));
        for (int level = 1; level <= AI_StatSetting.MAX_LEVEL; level++)
        {
            Assert.Equal((level - 1) / 2, s.armor[level - 1]);
            Assert.Equal(Math.Max(0, 10 - (level - 1) / 5), s.aim[level - 1]);
        }
        // Rewards and hit points never fall from one level to the next.
        for (int k = 1; k < AI_StatSetting.MAX_LEVEL; k++)
        {
            // Index k is level k + 1, and equal neighbours fail as well.
            Assert.True(s.exp[k] > s.exp[k - 1], $"exp at level {k + 1}");
            Assert.True(s.gold[k] > s.gold[k - 1], $"gold at level {k + 1}");
            Assert.True(s.hp[k] > s.hp[k - 1], $"hp at level {k + 1}");
        }
    }
}
