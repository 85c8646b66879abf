/*
 * Feeds PrefsDatabase stored numbers outside their ranges and checks three results together: the
 * value used, the value written back, and the log line. Upgrades, rank and level go to the nearest
 * bound, while a bad character choice or ownership flag falls back to 0. Values with only a lower
 * bound are raised to 0.
 */
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Profile.ProfileHarness;

namespace MilkBrawl.Tests.Profile;

/// <summary>A hand-edited or old save must load inside the ranges the game indexes with.</summary>
[Covers("profile", "engine/storage")]
public class PrefsRepairTests
{
    /// <summary>
    /// Select_Character 7 becomes 0 and not 6, unlike Rank 6, which becomes 5. An ownership flag of
    /// 2 counts as not owned.
    /// </summary>
    [Theory]
    [InlineData("Select_Character", 7, 0, "outside 0..6")]
    [InlineData("Select_Character", -1, 0, "outside 0..6")]
    [InlineData("Select_Character", int.MaxValue, 0, "outside 0..6")]
    [InlineData("Rank", 6, 5, "outside 0..5")]
    [InlineData("Rank", -2, 0, "outside 0..5")]
    [InlineData("Level", 0, 1, "outside 1..100")]
    [InlineData("Level", -40, 1, "outside 1..100")]
    [InlineData("Level", 101, 100, "outside 1..100")]
    [InlineData("Upgrade_Character01", 31, 30, "outside 0..30")]
    [InlineData("Upgrade_Character05", -1, 0, "outside 0..30")]
    [InlineData("Upgrade_SP02", 201, 200, "outside 0..200")]
    [InlineData("Upgrade_SP03", int.MinValue, 0, "outside 0..200")]
    [InlineData("Character02", 2, 0, "neither 0 nor 1")]
    [InlineData("Character07", -1, 0, "neither 0 nor 1")]
    [InlineData("Exp", -1, 0, "below 0")]
    [InlineData("SP", -10, 0, "below 0")]
    [InlineData("total_kill", -3, 0, "below 0")]
    [InlineData("most_kill", -3, 0, "below 0")]
    [InlineData("total_death", -3, 0, "below 0")]
    [InlineData("total_time", -3, 0, "below 0")]
    [InlineData("most_time", -3, 0, "below 0")]
    [InlineData("review_gift", -1, 0, "below 0")]
    [InlineData("Gold", -5, 0, "below 0")]
    public void Out_of_range_value_is_clamped_saved_and_logged_once(string key, int stored, int used, string why)
    {
        // The other keys are absent and take defaults without a line of their own, which is why
        // exactly one line is expected.
        var store = Store((key, stored));
        using var log = DevLog.StartCapture();
        var p = Load(Host(store));

        Assert.Equal(used, Field(p, key));
        Assert.Equal(used, store.GetInt(key));
        Assert.Equal($"profile: stored \"{key}\" = {stored} is {why}; using {used}", Assert.Single(log.Lines));
    }

    [Fact]
    public void Every_bad_key_gets_its_own_line_and_good_ones_load_as_stored()
    {
        // The first six values are bad and the last five good. Gold 0 is a valid amount, and
        // review_gift 2 passes because that key is checked only against a lower bound.
        var store = Store(
            ("Rank", 9), ("Select_Character", 12), ("Level", 500), ("Character04", 3),
            ("Upgrade_Character07", 99), ("Upgrade_SP01", 1000),
            ("Gold", 0), ("Exp", 5), ("Character03", 1), ("Upgrade_Character02", 30), ("review_gift", 2));
        using var log = DevLog.StartCapture();
        var p = Load(Host(store));

        Assert.Equal(6, log.Lines.Count);
        // The count alone could hide one key logged twice and another missed. The quotes around
        // the name keep a key from matching inside a longer one.
        foreach (var key in new[] { "Level", "Rank", "Select_Character", "Character04", "Upgrade_Character07", "Upgrade_SP01" })
            Assert.Single(log.Lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.Equal((0, 5, 1, 30, 2), (p.gold, p.exp, p.character[2], p.upgrade_character[1], p.review_gift));
        Assert.Equal((5, 0, 100), (p.rank, p.select_character, p.level));

        // The repaired values were written back, so the next start is quiet.
        log.Lines.Clear();
        // A new host on the same store plays the next start, with the log capture still running.
        Load(Host(store));
        Assert.Empty(log.Lines);
    }
}
