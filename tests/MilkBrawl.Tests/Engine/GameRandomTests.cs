using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>
/// The seeded source against values worked out apart from the game (a separate implementation of xoshiro128**
/// seeded by SplitMix64): a replay or a seeded battle recorded by one build must draw the same numbers in the next.
/// </summary>
[Covers("engine/maths")]
public class GameRandomTests
{
    [Theory]
    [InlineData(1, 0xec80c70bu, 0x5cdc65eau, 0x54b40348u, 0xf030e25eu)]
    [InlineData(-7, 0x13bcc0dbu, 0xa0e64e0eu, 0x4f1d2d89u, 0x6360f545u)]
    public void A_seed_draws_the_same_numbers_in_every_build_so_old_replays_still_play(int seed, uint a, uint b, uint c, uint d)
    {
        var r = new GameRandom(seed);
        Assert.Equal(new[] { a, b, c, d }, Enumerable.Range(0, 4).Select(_ => r.NextUInt()));
        Assert.Equal(seed, r.Seed);

        // Reseeding starts the same sequence again.
        r.Reseed(seed);
        Assert.Equal(a, r.NextUInt());
    }

    [Fact]
    public void Real_draws_are_the_top_24_bits_over_their_largest_value()
    {
        var r = new GameRandom(1);
        // 0xec80c70b >> 8 = 0xec80c7, over 2^24 - 1.
        Assert.Equal((float)(0xec80c7 / 16777215.0), r.Value);
        Assert.Equal((float)(0x5cdc65 / 16777215.0), r.Value);
        // Range maps the same draw onto the interval, either way round.
        var s = new GameRandom(1);
        Assert.Equal(2f + 8f * (float)(0xec80c7 / 16777215.0), s.Range(2f, 10f), 4);
        Assert.Equal(10f - 8f * (float)(0x5cdc65 / 16777215.0), s.Range(10f, 2f), 4);
    }

    [Fact]
    public void A_wide_integer_range_draws_again_instead_of_favouring_low_values()
    {
        // A span of 3 × 2^30: a quarter of the raw draws would land in a biased band and are drawn again
        // (five times in these twelve).
        var r = new GameRandom(1);
        var expected = new[]
        {
            828413256, -979022737, 874817990, -236195811, -1719875146, 222488485,
            -2132571113, 800118282, 410146614, -1073655424, 551257499, 257303400,
        };
        Assert.Equal(expected, Enumerable.Range(0, 12).Select(_ => r.Range(int.MinValue, 1 << 30)));
    }

    [Fact]
    public void A_state_of_all_zeros_is_never_kept_since_it_would_draw_zero_for_ever()
    {
        var r = new GameRandom(5) { State = (0u, 0u, 0u, 0u) };
        Assert.NotEqual((0u, 0u, 0u, 0u), r.State);
        var draws = Enumerable.Range(0, 8).Select(_ => r.NextUInt()).ToArray();
        Assert.Contains(draws, v => v != 0);

    }

    [Theory]
    [InlineData(1u, 2u, 3u, 4u)]
    [InlineData(2u, 1u, 0u, 0u)]
    [InlineData(0u, 1u, 2u, 0u)]
    [InlineData(0u, 0u, 1u, 2u)]
    public void Any_other_state_is_kept_as_it_is_so_a_replay_draws_on_where_its_scene_began(uint a, uint b, uint c, uint d)
    {
        var r = new GameRandom(0) { State = (a, b, c, d) };
        Assert.Equal((a, b, c, d), r.State);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_and_stay_within_it()
    {
        var r = new GameRandom(11);
        float longest = 0f;
        int outer = 0;
        for (int i = 0; i < 4000; i++)
        {
            var v = r.InsideUnitSphere();
            float l = v.Length();
            longest = MathF.Max(longest, l);
            if (l > 0.8f) outer++;
        }
        Assert.True(longest <= 1f, $"{longest}");
        // The shell past 0.8 holds 1 − 0.8³ ≈ 49 % of the ball's volume.
        Assert.InRange(outer / 4000f, 0.44f, 0.54f);
    }
}
