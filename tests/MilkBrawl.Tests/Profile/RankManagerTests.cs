/*
 * Pins the tier a player earns from kills, deaths and seconds, along with the tier names and the
 * needs shown for the next tier. A tier asks for enough kills, enough kills per death and enough
 * kills per whole minute, all at once.
 */
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

[Covers("profile")]
public class RankManagerTests
{
    private readonly RankManager _ranks = new();

    /// <summary>
    /// Reaching a bound is enough. 50 kills, 6 deaths and 1500 seconds give 8.33 per death and 50 /
    /// 25 = 2.0 per minute, which is just tier 1. Seconds are cut to whole minutes, and zero deaths
    /// or minutes make that figure 0.
    /// </summary>
    [Theory]
    [InlineData(49, 1, 600, 0)]          // too few kills
    [InlineData(50, 6, 1500, 1)]         // ratio 8.33, pace 2.0
    [InlineData(50, 7, 1500, 0)]         // ratio 7.14
    [InlineData(50, 6, 1560, 0)]         // 26 minutes: pace 1.92
    [InlineData(5000, 250, 60000, 5)]    // ratio 20.0, pace 5.0
    [InlineData(5000, 251, 60000, 4)]
    [InlineData(10000, 0, 600, 0)]       // never died: ratio 0
    [InlineData(10000, 0, 0, 0)]
    [InlineData(600, 10, 59, 0)]         // under a minute: pace 0
    [InlineData(600, 10, -59, 0)]
    [InlineData(600, 10, 119, 3)]        // one whole minute: 600 per minute
    [InlineData(1000, 100, 6000, 2)]     // ratio 10.0 fails the 12.0 of tier 3
    [InlineData(1000, 66, 15000, 4)]     // ratio 15.15, pace 4.0
    [InlineData(33554431, 4194304, 6000, 1)]   // 7.99999976 in double, exactly 8.0 in single precision
    public void Tier_from_kills_deaths_and_seconds(int kill, int death, int seconds, int tier) =>
        Assert.Equal(tier, _ranks.GetMyRank(kill, death, seconds));

    [Theory]
    [InlineData(0, "Bronze")]
    [InlineData(1, "Silver")]
    [InlineData(2, "Gold")]
    [InlineData(3, "Platinum")]
    [InlineData(4, "Diamond")]
    [InlineData(5, "Master")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void Tier_names(int rank, string name) => Assert.Equal(name, _ranks.GetRankText(rank));

    /// <summary>
    /// The index is the current rank, so 0 gives the needs of tier 1. Ranks with nothing above
    /// them, and ranks out of range, give -1 in all three.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 8.0f, 2.0f)]
    [InlineData(1, 100, 10.0f, 2.0f)]
    [InlineData(2, 500, 12.0f, 3.0f)]
    [InlineData(3, 1000, 15.0f, 4.0f)]
    [InlineData(4, 5000, 20.0f, 5.0f)]
    [InlineData(5, -1, -1.0f, -1.0f)]    // no tier above Master
    [InlineData(9, -1, -1.0f, -1.0f)]
    [InlineData(-1, -1, -1.0f, -1.0f)]
    public void Needs_of_the_next_tier(int rank, int kill, float kd, float kpm)
    {
        Assert.Equal(kill, _ranks.GetNeedKill(rank));
        Assert.Equal(kd, _ranks.GetNeedKD(rank));
        Assert.Equal(kpm, _ranks.GetNeedKPM(rank));
    }
}
