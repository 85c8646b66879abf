/*
 * Covers the player's hit points and the two healing items: the starting value worked out from
 * stored upgrades, and the timed heals with their counts, labels, gauges and cooldown flags. The
 * item tests let loading pass, set the hit points directly on the game manager and use an item by
 * method call or button. They then step the clock, so the expected values follow from how many
 * heals fit into the time run.
 */
using MilkBrawl.Battle;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "engine/controls")]
public class VitalsTests
{
    /// <summary>
    /// The second and third rows differ in the character alone, 195 against 234, which shows its
    /// effect apart from the two upgrades.
    /// </summary>
    [Theory]
    // character, its upgrade level, SP hit-point level → starting hit points
    [InlineData(0, 0, 0, 100)]
    [InlineData(0, 20, 30, 195)]
    [InlineData(3, 20, 30, 234)]
    [InlineData(5, 30, 200, 735)]
    [InlineData(2, 1, 1, 92)]
    public void Starting_hit_points_come_from_the_base_the_upgrade_and_the_sp_percentage(int character, int upgrade, int sp, int expected)
    {
        // Stored keys number the characters from 01 while the selection counts from 0, so
        // character 3 goes with Character04 and Upgrade_Character04.
        var key = $"Character{character + 1:00}";
        var b = BattleHarness.Start(stored:
        [
            ("Select_Character", character), (key, 1), ($"Upgrade_Character{character + 1:00}", upgrade), ("Upgrade_SP02", sp),
        ]);
        b.Host.Step();
        Assert.Equal(expected, b.Player.Get<PlayerController>()!.player_hp);
        b.Host.RunSeconds(2);
        Assert.Equal(expected, b.Gm.player_hp_max);
    }

    /// <summary>
    /// 1000 × 10 = 10000 fixes the order of the two limits: with the percentage applied before the
    /// limit of 1000, the result would be 1000.
    /// </summary>
    [Fact]
    public void An_upgrade_past_1000_stops_there_before_the_sp_percentage_which_stops_at_ten_times()
    {
        var b = BattleHarness.Start(
            stored: [("Upgrade_Character01", 30)],
            tweak: refs => refs.Characters[0].Get<PlayerController>()!.player_hp = 700,
            profile: p => p.upgrade_sp[1] = 5000);
        b.Host.Step();
        Assert.Equal(10000, b.Player.Get<PlayerController>()!.player_hp);
    }

    /// <summary>
    /// Using the item lowers the count at once, from three to two, while the heal waits. The second
    /// call falls inside the wait and must leave the count at two, so a blocked use costs nothing.
    /// </summary>
    [Fact]
    public void Item_1_heals_60_at_once_5_1_seconds_after_use_and_blocks_a_second_use_meanwhile()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        var vitals = b.Player.Get<PlayerController>()!;
        gm.player_hp = 10;
        double usedAt = b.Time.NowPrecise;
        vitals.Heal01();
        Assert.True(vitals.is_cooltime01);
        Assert.Equal(2, b.Profile.item[0]);
        Assert.Equal("x2", gm.item_text[0].text);

        b.Host.RunSeconds(1);
        vitals.Heal01();
        Assert.Equal(2, b.Profile.item[0]);
        // One second into a wait of about five, a fifth of the gauge is gone.
        Assert.InRange(vitals.item_gage[0].FillAmount, 0.78f, 0.82f);

        Assert.True(b.Host.RunUntil(() => gm.player_hp != 10, 600));
        Assert.Equal(5.1, b.Time.NowPrecise - usedAt, 2);
        // 10 + 60 stays under the maximum of 100, so the full heal shows.
        Assert.Equal(70, gm.player_hp);
        Assert.False(vitals.is_cooltime01);
        Assert.Equal(0f, vitals.item_gage[0].FillAmount);

        // At full health the item is used up and heals nothing.
        gm.player_hp = 100;
        vitals.Heal01();
        Assert.Equal(1, b.Profile.item[0]);
        b.Host.RunSeconds(5.2);
        Assert.Equal(100, gm.player_hp);
        b.AssertNoFaults();
    }

    [Fact]
    public void Item_2_heals_one_point_per_tenth_of_a_second_101_times_the_last_at_10_1_seconds()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        var vitals = b.Player.Get<PlayerController>()!;
        gm.player_hp = 50;
        // Keep the hit points low so every one of the heals shows.
        gm.player_hp_max = 1000;
        // A time is noted whenever the hit points change. 101 changes together with a final 50 +
        // 101 = 151 show that each heal was a single point.
        var heals = new List<double>();
        int last = gm.player_hp;
        double usedAt = b.Time.NowPrecise;
        vitals.Heal02();
        Assert.Equal("x2", gm.item_text[1].text);
        // Runs on well past 10.1 seconds so that a heal too many would be caught.
        while (b.Time.NowPrecise - usedAt < 12)
        {
            b.Host.Step();
            if (gm.player_hp != last) heals.Add(b.Time.NowPrecise - usedAt);
            last = gm.player_hp;
            if (b.Time.NowPrecise - usedAt < 10.05) Assert.True(vitals.is_cooltime02);
        }
        Assert.Equal(101, heals.Count);
        Assert.Equal(151, gm.player_hp);
        Assert.Equal(0.1, heals[0], 3);
        Assert.Equal(10.1, heals[^1], 3);
        Assert.False(vitals.is_cooltime02);
        Assert.True(vitals.item_gage[1].FillAmount <= 0.001f);
    }

    /// <summary>
    /// Fifty heals bring 50 up to 100 in five seconds; the later ones are spent at the maximum and
    /// the cooldown still runs its full length. At eight seconds 80 of the 101 are gone, so from 20
    /// the remaining 21 lead to 41.
    /// </summary>
    [Fact]
    public void Item_2_stops_at_the_maximum_and_the_two_items_cool_down_independently()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        var vitals = b.Player.Get<PlayerController>()!;
        gm.player_hp = 50;
        vitals.Heal02();
        b.Host.RunSeconds(5.0);
        Assert.Equal(100, gm.player_hp);
        b.Host.RunSeconds(3.0);
        Assert.Equal(100, gm.player_hp);
        Assert.True(vitals.is_cooltime02);

        gm.player_hp = 20;
        vitals.Heal01();
        Assert.True(vitals.is_cooltime01);
        // Item 2 still has 21 of its steps to go.
        b.Host.RunSeconds(2.2);
        Assert.Equal(41, gm.player_hp);
        Assert.False(vitals.is_cooltime02);
        Assert.True(vitals.is_cooltime01);
        b.Host.RunSeconds(2.8);
        Assert.Equal(41, gm.player_hp);
        // Item 1 was now used 5.1 seconds ago: 41 + 60 would be 101 and is cut to 100.
        b.Host.RunSeconds(0.1);
        Assert.Equal(100, gm.player_hp);
        Assert.False(vitals.is_cooltime01);
    }

    [Fact]
    public void The_fire_buttons_use_the_items_and_a_last_item_is_used_once()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Profile.item[0] = 1;
        b.Profile.item[1] = 0;
        var vitals = b.Player.Get<PlayerController>()!;
        // Both buttons go down in the same step, so a press with an empty stock is tested beside a
        // valid one.
        b.Host.Script.HoldButton(Input.Fire2).HoldButton(Input.Fire3);
        b.Host.Step();
        b.Host.Script.ReleaseButton(Input.Fire2).ReleaseButton(Input.Fire3);
        b.Host.Step();
        Assert.True(vitals.is_cooltime01);
        Assert.False(vitals.is_cooltime02);
        Assert.Equal(0, b.Profile.item[0]);
        Assert.Equal("x0", b.Gm.item_text[0].text);
        // The stock was set to 0 in the profile without touching the label, so x3 shows that the
        // refused press did not rewrite it.
        Assert.Equal("x3", b.Gm.item_text[1].text);

        // Waits out the cooldown, so that only the empty stock can stop the next press.
        b.Host.RunSeconds(5.2);
        Assert.False(vitals.is_cooltime01);
        b.Host.Script.HoldButton(Input.Fire2);
        b.Host.Step();
        Assert.False(vitals.is_cooltime01);
        Assert.Equal(0, b.Profile.item[0]);
        Assert.Equal("x0", b.Gm.item_text[0].text);
    }

    /// <summary>
    /// Item 1 ends at 20 + 60 = 80; item 2 would reach 20 + 101 = 121 and is held at 100.
    /// </summary>
    [Theory]
    // item, its button, hit points at 10.2 s: item 1 heals 60 at 5.1 s; item 2 one a tenth for 10.1 s, up to 100
    [InlineData(0, "Fire2", 80)]
    [InlineData(1, "Fire3", 100)]
    public void Each_heal_button_uses_the_last_of_its_own_item_and_heals(int item, string button, int healedTo)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var vitals = b.Player.Get<PlayerController>()!;
        b.Profile.item[item] = 1;
        b.Gm.player_hp = 20;
        // Down for one step and up for one, so that the next call counts as a fresh press.
        void Press()
        {
            b.Host.Script.HoldButton(button);
            b.Host.Step();
            b.Host.Script.ReleaseButton(button);
            b.Host.Step();
        }

        Press();
        Assert.Equal(0, b.Profile.item[item]);
        Assert.Equal("x0", b.Gm.item_text[item].text);
        Assert.Equal(3, b.Profile.item[1 - item]);
        Assert.Equal((item == 0, item == 1), (vitals.is_cooltime01, vitals.is_cooltime02));

        b.Host.RunSeconds(10.2);
        Assert.Equal(healedTo, b.Gm.player_hp);
        Assert.False(vitals.is_cooltime01 || vitals.is_cooltime02);

        // None left: the button does nothing.
        b.Gm.player_hp = 20;
        Press();
        // The same wait as after the first press, long enough for a heal from either item to show.
        b.Host.RunSeconds(10.2);
        Assert.Equal(20, b.Gm.player_hp);
        Assert.Equal(0, b.Profile.item[item]);
    }
}
