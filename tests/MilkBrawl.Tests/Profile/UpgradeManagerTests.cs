using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

[Covers("profile")]
public class UpgradeManagerTests
{
    private readonly UpgradeManager _up = new();

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(4, 1500)]
    [InlineData(15, 11000)]
    [InlineData(29, 360000)]
    [InlineData(30, -1)]
    [InlineData(1000, -1)]
    [InlineData(-1, -1)]
    public void Gold_price_of_the_next_level(int level, int price) => Assert.Equal(price, _up.getNeedGold(level));

    [Theory]
    [InlineData(100, 1, 102)]     // 102.5 → even
    [InlineData(10, 2, 10)]       // 10.5 → even
    [InlineData(100, 3, 108)]     // single precision lies just above 107.5
    [InlineData(60, 1, 62)]       // single 61.5 → even 62; in double it is 61.4999… → 61
    [InlineData(120, 30, 210)]
    [InlineData(600, 30, 1000)]   // 1050 capped
    [InlineData(1500, 0, 1000)]   // the cap applies to a base above it, too
    [InlineData(250, 0, 250)]
    public void Hit_points(int hp, int level, int expected) => Assert.Equal(expected, _up.AdaptUpgrade01(hp, level));

    [Theory]
    [InlineData(45, 1, 50)]       // 49.5 → even
    [InlineData(250, 30, 1000)]   // exactly the cap
    [InlineData(300, 30, 1000)]   // 1200 capped
    [InlineData(35, 1, 38)]       // 38.5 → even
    [InlineData(55, 1, 60)]       // single 60.5 → even 60; in double it is 60.5000…1 → 61
    [InlineData(70, 0, 70)]
    [InlineData(int.MaxValue, 30, 1000)]
    public void Banana_damage(int damage, int level, int expected) => Assert.Equal(expected, _up.AdaptUpgrade04(damage, level));

    [Theory]
    [InlineData(15.0f, 30, 25.0f)]   // 26.25 capped
    [InlineData(10.0f, 30, 17.5f)]
    [InlineData(8.0f, 0, 8.0f)]
    [InlineData(30.0f, 0, 25.0f)]
    public void Jump_power(float power, int level, float expected) => Assert.Equal(expected, _up.AdaptUpgrade02(power, level));

    [Theory]
    [InlineData(12.0f, 30, 20.0f)]   // 21.0 capped
    [InlineData(10.0f, 30, 17.5f)]
    [InlineData(10.0f, 4, 11.0f)]
    [InlineData(6.5f, 0, 6.5f)]
    public void Run_speed(float speed, int level, float expected) => Assert.Equal(expected, _up.AdaptUpgrade03(speed, level));

    [Fact]
    public void Growth_is_single_precision()
    {
        // 1.175f × 3.3f in single precision is 3.8774998 (bits 407828F5); the double product 3.8775 rounds to
        // the next float up, 3.8775001.
        Assert.Equal(3.8774998f, _up.AdaptUpgrade03(3.3f, 7));
        Assert.NotEqual(3.8775f, _up.AdaptUpgrade03(3.3f, 7));
    }

    [Fact]
    public void Caps_and_top_level()
    {
        Assert.Equal((30, 1000, 25f, 20f, 1000),
            (_up.getMaxLevel(), _up.getUpgradeMax01(), _up.getUpgradeMax02(), _up.getUpgradeMax03(), _up.getUpgradeMax04()));
    }
}
