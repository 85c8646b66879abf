/*
 * Pins the experience table and the level-up rules of LevelManager. Levels count from 1 and the
 * table from 0, so level n reads need_exp[n - 1]. The tests go from the bare lookup, through the
 * yes-or-no check that also logs at the top level, to the step that changes a profile's level, exp
 * and SP.
 */
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

[Covers("profile", "engine/storage")]
public class LevelManagerTests
{
    private readonly LevelManager _levels = new();

    /// <summary>
    /// Level 100 is a case of its own: the table holds 0 there, but the lookup answers 1.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(10, 1900)]
    [InlineData(25, 14000)]
    [InlineData(50, 156000)]
    [InlineData(90, 28241000)]
    [InlineData(91, 35000000)]
    [InlineData(99, 402000000)]
    [InlineData(100, 1)]
    public void Need_per_level(int level, int need) => Assert.Equal(need, _levels.getNeedExp(level));

    [Fact]
    public void Table_rises_and_the_whole_climb_fits_an_int()
    {
        Assert.Equal(100, _levels.need_exp.Length);
        Assert.Equal(0, _levels.need_exp[99]);
        // A long, so that a climb too big for an int fails the last check instead of wrapping
        // during the sum.
        long total = 0;
        // Stops before index 99, whose 0 belongs to the top level and would break the rising
        // order.
        for (int i = 0; i < 99; i++)
        {
            if (i > 0) Assert.True(_levels.need_exp[i] > _levels.need_exp[i - 1], $"level {i + 1}");
            total += _levels.need_exp[i];
        }
        Assert.True(total <= int.MaxValue);
    }

    /// <summary>
    /// The need itself is enough: 100 exp lifts level 1 and 99 does not. Below the top level the
    /// check logs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 99, false)]
    [InlineData(1, 100, true)]
    [InlineData(99, 401999999, false)]
    [InlineData(99, 402000000, true)]
    public void Level_up_when_the_need_is_reached(int level, int exp, bool up)
    {
        using var log = DevLog.StartCapture();
        Assert.Equal(up, _levels.isLevelUp(level, exp));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Top_level_never_levels_up_and_says_so(int exp)
    {
        using var log = DevLog.StartCapture();
        Assert.False(_levels.isLevelUp(100, exp));
        Assert.Equal(["만렙"], log.Lines);
    }

    // level, exp, sp before the step → after it
    [Theory]
    [InlineData(1, 400, 0, 2, 300, 4)]              // 90 + a reward of 310
    [InlineData(2, 300, 4, 3, 150, 8)]              // the surplus already reaches level 2's need: next reward of 0
    [InlineData(3, 150, 8, 3, 150, 8)]              // ... but not level 3's
    [InlineData(1, 1_000_000, 0, 2, 999_900, 4)]    // one level per reward, no loop
    [InlineData(1, 99, 0, 1, 99, 0)]
    [InlineData(99, 402000000, 100, 100, 0, 104)]
    [InlineData(100, 2_000_000_000, 396, 100, 2_000_000_000, 396)]
    public void Level_up_step(int level, int exp, int sp, int levelAfter, int expAfter, int spAfter)
    {
        // A step takes the need from exp, adds one level and gives 4 SP, so 400 exp at level 1
        // leaves 300 at level 2. Gold is set to 55 only to show that the step leaves it alone.
        var p = new PrefsDatabase { level = level, exp = exp, sp = sp, gold = 55 };
        bool gained = _levels.ApplyLevelUpStep(p);
        Assert.Equal((levelAfter, expAfter, spAfter), (p.level, p.exp, p.sp));
        Assert.Equal(levelAfter != level, gained);
        Assert.Equal(55, p.gold);
    }

    [Fact]
    public void Level_below_the_table_reads_as_level_one()
    {
        Assert.Equal(100, _levels.getNeedExp(0));
        Assert.True(_levels.isLevelUp(-3, 100));
    }
}
