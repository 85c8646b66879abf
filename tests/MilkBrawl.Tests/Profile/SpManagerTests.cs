/*
 * Checks the three SP upgrades: the price of a level, the effect on a base value and the
 * percentage step that applies an effect. The AdaptUpgrade methods come in pairs, where the
 * overload with a base is capped and the one with only a level gives the plain increase for the
 * label.
 */
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

[Covers("profile")]
public class SpManagerTests
{
    private readonly SpManager _sp = new();

    /// <summary>
    /// Level 199 is the last that can be raised. At 200, or below 0, the price is -1 and not a
    /// cost.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(199, 1)]
    [InlineData(200, -1)]
    [InlineData(-1, -1)]
    public void Sp_price_of_the_next_level(int level, int price) => Assert.Equal(price, _sp.getNeedGold(level));

    // which upgrade, base, level → capped effect, uncapped label increase
    [Theory]
    [InlineData(1, 40, 0, 40, 0)]
    [InlineData(1, 40, 129, 298, 258)]
    [InlineData(1, 40, 130, 300, 260)]
    [InlineData(1, 40, 200, 300, 400)]     // the label keeps growing past the cap
    [InlineData(2, 100, 0, 100, 0)]
    [InlineData(2, 100, 200, 300, 200)]
    [InlineData(2, 999, 1, 1000, 1)]
    [InlineData(3, 100, 3, 115, 15)]
    [InlineData(3, 100, 200, 1100, 1000)]
    [InlineData(3, 2990, 2, 3000, 10)]
    public void Effects(int which, int baseValue, int level, int effect, int label)
    {
        // Both overloads run on the same level. Upgrade 1 adds 2 a level, so level 130 gives 40 +
        // 260 = 300, exactly its cap; the others add 1 and 5.
        var (capped, shown) = which switch
        {
            1 => (_sp.AdaptUpgrade01(baseValue, level), _sp.AdaptUpgrade01(level)),
            2 => (_sp.AdaptUpgrade02(baseValue, level), _sp.AdaptUpgrade02(level)),
            _ => (_sp.AdaptUpgrade03(baseValue, level), _sp.AdaptUpgrade03(level)),
        };
        Assert.Equal((effect, label), (capped, shown));
    }

    /// <summary>
    /// Value times percent over 100, with the fraction dropped: 33 × 115 / 100 is 37.95 and pays
    /// 37.
    /// </summary>
    [Theory]
    [InlineData(102, 101, 103)]   // hit points at SP level 1: 103.02
    [InlineData(102, 100, 102)]
    [InlineData(33, 115, 37)]     // gold reward at SP level 3: 37.95
    [InlineData(1, 100, 1)]
    [InlineData(0, 1100, 0)]
    public void Percentages_truncate(int value, int percent, int expected) =>
        Assert.Equal(expected, SpManager.ApplyPercent(value, percent));

    [Fact]
    public void Percent_is_single_precision()
    {
        // 16777217 is not a single; the product rounds before the division.
        Assert.Equal((int)((float)16_777_217 * 100f / 100f), SpManager.ApplyPercent(16_777_217, 100));
        // The literal pins the outcome apart from the formula above; in double precision the value
        // would stay 16777217.
        Assert.Equal(16_777_216, SpManager.ApplyPercent(16_777_217, 100));
    }

    [Fact]
    public void Caps_and_top_level()
    {
        Assert.Equal((200, 300, 1000f, 3000f), (_sp.getMaxLevel(), _sp.getUpgradeMax01(), _sp.getUpgradeMax02(), _sp.getUpgradeMax03()));
        Assert.All(_sp.need_gold, v => Assert.Equal(1, v));
        Assert.Equal(200, _sp.need_gold.Length);
    }
}
