/*
 * Tests the battle's controller, GameManager: the HUD it fills, the hit points, the clock, the
 * winning and losing ends, the throw damages and the vector slot lists. BattleHarness.Start
 * prepares a battle from stored profile values; a test then runs past the loading or up to a clock
 * time and reads the labels, the profile, the store and the player's parts. Changes to the profile
 * reach the HUD only on the next step, while SettingHP updates its label and gauge at once. A
 * battle ends by the clock or by hit points reaching zero, and the menu scene follows four seconds
 * later.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "player", "engine/animation", "engine/loop", "engine/objects", "engine/storage", "engine/ui")]
public class ControllerTests
{
    [Fact]
    public void With_no_gold_the_battle_shows_0_G_from_the_first_frame_on()
    {
        // The label is read before any step, after one step and after the loading, so a wrong text
        // on the very first frame is caught too.
        var b = BattleHarness.Start(stored: [("Gold", 0)]);
        Assert.Equal("0 G", b.Gm.gold_text.text);
        b.Host.Step();
        Assert.Equal("0 G", b.Gm.gold_text.text);
        b.RunPastLoading();
        Assert.Equal("0 G", b.Gm.gold_text.text);
    }

    [Fact]
    public void The_start_fills_the_hud_and_hit_points_come_from_the_character_two_seconds_later()
    {
        // The capture opens before the battle starts, so that nothing logged during the start is
        // missed.
        using var log = DevLog.StartCapture();
        // Select_Character counts from zero while the keys count from one: 3 stands for
        // Character04, and it is that character's upgrade level that the hit points below must
        // use.
        var b = BattleHarness.Start(stored:
        [
            ("Gold", 12345), ("Level", 3), ("Exp", 50), ("SP", 7), ("Select_Character", 3),
            ("Character04", 1), ("Upgrade_Character04", 20), ("Upgrade_SP02", 30),
        ]);
        var gm = b.Gm;
        b.Host.Step();
        Assert.Equal(["x3", "x3", "x30", "x10"], gm.item_text.Select(t => t.text));
        Assert.Equal("3", gm.level_text.text);
        Assert.Equal("50", gm.exp_text.text);
        Assert.Equal("12,345 G", gm.gold_text.text);
        Assert.Equal("SP +7", gm.sp_text.text);
        Assert.Equal("0 킬", gm.kill_text.text);
        // Level 3 needs 200 experience, so 50 fills a quarter of the gauge.
        Assert.Equal(50f / 200f, gm.exp.FillAmount);
        Assert.Equal((10, 10), (gm.player_hp, gm.player_hp_max));

        // With the first step counted, 118 frames have passed after this run and 121 after the
        // next. The two-second mark, frame 120, falls between them, which pins the moment the real
        // hit points replace the starting 10.
        b.Host.RunSeconds(1.95);
        Assert.Equal((10, 10), (gm.player_hp, gm.player_hp_max));
        b.Host.RunSeconds(0.05);
        // Base 120, upgrade level 20: 180; SP level 30: 130 % of it.
        Assert.Equal((234, 234), (gm.player_hp, gm.player_hp_max));
        Assert.Equal("234", gm.hp_text.text);
        Assert.Equal(1f, gm.hp.FillAmount);
        b.AssertNoFaults();
    }

    [Fact]
    public void The_hud_follows_the_profile_while_the_battle_runs()
    {
        var b = BattleHarness.Start(stored: [("Level", 3), ("Exp", 50)]);
        b.RunPastLoading();
        var gm = b.Gm;
        var p = b.Profile;
        // What kills bring, as the enemies' rewards write it.
        p.exp = 150;
        p.current_kill = 4;
        p.gold = 1_234_567;
        p.sp = 12;
        // The HUD reads the profile once a frame, so the new values show only after this step.
        b.Host.Step();
        Assert.Equal("150", gm.exp_text.text);
        Assert.Equal(150f / 200f, gm.exp.FillAmount);   // level 3 needs 200
        Assert.Equal("4 킬", gm.kill_text.text);
        Assert.Equal("1,234,567 G", gm.gold_text.text);
        Assert.Equal("SP +12", gm.sp_text.text);

        // While the numbers stand, each label keeps the very text it was given: nothing is formatted again.
        Label[] labels = [gm.level_text, gm.exp_text, gm.gold_text, gm.sp_text, gm.kill_text, gm.time_text];
        var written = labels.Select(l => l.text).ToArray();
        b.Host.Step();
        // This compares references, not contents: an equal text formatted anew would fail. The
        // clock's label can be in the list only because this single step does not reach a new
        // whole second.
        Assert.All(labels.Zip(written), w => Assert.Same(w.Second, w.First.text));

        // A label written over by anything else shows its number again on the next frame.
        gm.kill_text.text = "stale";
        gm.gold_text.text = "stale";
        b.Host.Step();
        Assert.Equal(("4 킬", "1,234,567 G"), (gm.kill_text.text, gm.gold_text.text));

        p.level = 4;
        p.exp = 0;
        p.current_kill = 5;
        b.Host.Step();
        Assert.Equal("4", gm.level_text.text);
        // With no experience the gauge is empty whatever the new level needs, so this holds
        // without knowing level 4's requirement.
        Assert.Equal(0f, gm.exp.FillAmount);
        Assert.Equal("5 킬", gm.kill_text.text);
    }

    [Fact]
    public void The_clock_shows_whole_minutes_and_two_digit_seconds()
    {
        var b = BattleHarness.Start();
        // One frame after 59.9 the clock is at about 59.92 and must still show 59: seconds are
        // cut, not rounded. At 65 the same rule gives one minute and a padded 05.
        b.RunClockTo(59.9);
        b.Host.Step();
        Assert.Equal(59, b.Gm.time_second);
        Assert.Equal("0분 59초", b.Gm.time_text.text);
        b.RunClockTo(65.0);
        b.Host.Step();
        Assert.Equal("1분 05초", b.Gm.time_text.text);
        Assert.False(b.Gm.game_over);
    }

    [Fact]
    public void Five_minutes_win_the_battle_once_and_the_menu_follows_four_seconds_later()
    {
        using var log = DevLog.StartCapture();
        var b = BattleHarness.Start(stored: [("total_time", 1000), ("most_time", 250), ("total_death", 2)]);
        var gm = b.Gm;
        // The limit is 400 seconds in frames, enough for the loading and the 300 seconds of
        // battle, so a clock that never ends the battle fails here instead of hanging.
        Assert.True(b.Host.RunUntil(() => gm.game_over, 400 * 60));
        Assert.Equal(300, gm.time_second);
        Assert.Equal("5분 00초", gm.time_text.text);
        Assert.True(gm.game_result_text.Object.ActiveSelf);
        Assert.Equal("Game Clear !!", gm.game_result_text.text);
        // The battle's 300 seconds are added to the stored 1000, and they replace the longest time
        // because 300 beats 250. A win leaves the deaths at 2.
        Assert.Equal(1300, b.Profile.total_time);
        Assert.Equal(300, b.Profile.most_time);
        Assert.Equal(2, b.Profile.total_death);
        // Unlike a loss, a win neither makes the character crouch nor takes its movement away.
        Assert.Empty(b.Player.Get<CrouchProbe>()!.Crouches);
        Assert.True(b.Player.Get<MoveController>()!.Enabled);
        Assert.Equal(1300, b.Store.GetInt("total_time"));
        double endedAt = b.Time.NowPrecise;

        // The result of the wait is not looked at, since a wait that runs out leaves the scene's
        // name unchanged and fails on the next line.
        b.Host.RunUntil(() => b.Host.Runtime.Scene!.Name != "Game", 10 * 60);
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
        Assert.Equal(4.0, b.Time.NowPrecise - endedAt, 1);
        // The line is logged when the battle ends, so a single one shows that the ending ran once
        // although frames went on for four more seconds.
        Assert.Single(log.Lines, l => l.EndsWith(" 내랭크", StringComparison.Ordinal));
        Assert.Equal(1300, b.Store.Committed["total_time"]);
        b.AssertNoFaults();
    }

    [Fact]
    public void A_hit_past_zero_ends_the_battle_as_lost_once()
    {
        using var log = DevLog.StartCapture();
        var b = BattleHarness.Start(stored: [("total_death", 4), ("total_kill", 100), ("current_kill", 9), ("most_kill", 5)],
            profile: p => p.current_kill = 9);
        b.RunPastLoading();
        var gm = b.Gm;
        var move = b.Player.Get<MoveController>()!;
        var probe = b.Player.Get<CrouchProbe>()!;
        var anim = b.Player.Get<AnimationController>()!;
        Assert.False(anim.GetBool("crouched"));
        // SettingHP takes a change, not a new value: from 100 this passes -95 and leaves 5.
        gm.SettingHP(5 - gm.player_hp);
        Assert.Equal(5, gm.player_hp);

        // The sum would be -20; it is held at zero, and reaching zero is what ends the battle.
        gm.SettingHP(-25);
        Assert.Equal(0, gm.player_hp);
        Assert.Equal("0", gm.hp_text.text);
        Assert.Equal(0f, gm.hp.FillAmount);
        Assert.True(gm.game_over);
        Assert.Equal("Game Over ..", gm.game_result_text.text);
        Assert.True(gm.game_result_text.Object.ActiveInHierarchy);
        // The death is added to the stored 4, and the nine kills of this battle replace the best
        // of 5.
        Assert.Equal(5, b.Profile.total_death);
        Assert.Equal(9, b.Profile.most_kill);
        // The probe keeps the arguments as objects, so the expected value must be a boxed float; a
        // double 0.2 would not be equal.
        Assert.Equal([(object?)0.2f], probe.Crouches);
        Assert.True(anim.GetBool("crouched"), "the character crouches");
        Assert.False(move.Enabled);
        Assert.Equal(5, b.Store.GetInt("total_death"));

        // After the end, hit points can still change: they stay at 0, rise to 3 and fall to 0
        // again. The second fall must not count another death, crouch again or log another line.
        gm.SettingHP(-10);
        gm.SettingHP(3);
        Assert.Equal(3, gm.player_hp);
        gm.SettingHP(-30);
        Assert.Equal(0, gm.player_hp);
        Assert.Equal("0", gm.hp_text.text);
        Assert.Equal(5, b.Profile.total_death);
        Assert.Single(probe.Crouches);
        Assert.Single(log.Lines, l => l.EndsWith(" 내랭크", StringComparison.Ordinal));

        // The two runs bracket the four-second wait: at 3.9 the battle scene is still there, at
        // 4.1 the menu has replaced it.
        b.Host.RunSeconds(3.9);
        Assert.Equal("Game", b.Host.Runtime.Scene!.Name);
        b.Host.RunSeconds(0.2);
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
    }

    [Theory]
    [InlineData(80, 60, 100)]
    [InlineData(100, 0, 100)]
    [InlineData(40, 5, 45)]
    [InlineData(1, -1, 0)]
    public void Hit_points_stay_within_zero_and_the_maximum(int start, int change, int expected)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        Assert.Equal(100, gm.player_hp_max);
        gm.player_hp = start;
        // The label and gauge are spoiled first and no step follows, so only SettingHP itself can
        // have put them right, even for a change of 0.
        gm.hp_text.text = "stale";
        gm.hp.FillAmount = 0.5f;
        // The sum is held between 0 and 100: 80 and 60 give 100, not 140. The row from 1 to
        // exactly 0 shows that zero itself, not only a value below it, ends the battle.
        gm.SettingHP(change);
        Assert.Equal(expected, gm.player_hp);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.hp_text.text);
        Assert.Equal(expected / 100f, gm.hp.FillAmount);
        Assert.Equal(expected == 0, gm.game_over);
    }

    [Theory]
    // SP milk level, upgrade level of the chosen character → milk, banana, mini, multi, mega
    [InlineData(0, 0, 40, 100, 200, 45, 250)]
    [InlineData(200, 0, 300, 100, 200, 45, 250)]
    [InlineData(30, 10, 100, 200, 400, 90, 500)]
    [InlineData(0, 30, 40, 400, 800, 180, 1000)]
    [InlineData(0, 5, 40, 150, 300, 68, 375)]
    public void Throw_damages_grow_with_the_upgrades(int spMilk, int upgrade, int milk, int banana, int mini, int multi, int mega)
    {
        // Milk follows the SP level only: level 30 gives 40 + 60 = 100, while 200 gives 300 and
        // not the 440 of the same slope. The other weapons follow the character's upgrade, a tenth
        // of their base per level: at level 5 the multi banana's 45 becomes 67.5, rounded to 68.
        var b = BattleHarness.Start(stored: [("Upgrade_SP01", spMilk), ("Upgrade_Character01", upgrade)]);
        b.Host.Step();
        var gm = b.Gm;
        Assert.Equal(
            (milk, banana, mini, multi, mega),
            (gm.Player_Milk_Damage, gm.Player_Banana_Damage, gm.Player_MiniBanana_Damage, gm.Player_MultiBanana_Damage, gm.Player_MegaBanana_Damage));
    }

    [Fact]
    public void Vector_slot_lists_treat_the_zero_vector_as_an_empty_slot()
    {
        using var log = DevLog.StartCapture();
        var b = BattleHarness.Start();
        var gm = b.Gm;
        Assert.Equal(100, gm.response_position.Length);
        Assert.Equal(30, gm.responeded_item_list.Length);
        Assert.Equal((30, 30), (gm.getMaxAI(), gm.getMaxItem()));

        var list = new Vector3[3];
        var a = new Vector3(1, 0, 0);
        var c = new Vector3(0, 0, 2);
        var d = new Vector3(3, 1, 3);
        // A new array holds only zero vectors, so all three slots are free; appends fill them from
        // the front, and the fourth is dropped without an error.
        gm.VectorListAppend(list, a);
        gm.VectorListAppend(list, c);
        gm.VectorListAppend(list, d);
        gm.VectorListAppend(list, new Vector3(9, 9, 9));
        Assert.Equal([a, c, d], list);

        // Removing empties the slot in place and moves nothing, so the others keep their index. A
        // vector that is not in the list changes nothing.
        gm.VectorListRemove(list, a);
        gm.VectorListRemove(list, new Vector3(5, 5, 5));
        Assert.Equal([Vector3.Zero, c, d], list);
        Assert.Equal(2, gm.getValueCountInVectorList(list));
        Assert.True(gm.IsExistInList(list, d));
        Assert.False(gm.IsExistInList(list, a));

        // With the first slot empty nothing is printed, not even the filled slots after it.
        gm.VectorListPrint(list);
        Assert.Empty(log.Lines);
        // The append takes the hole at the front, not a place after the last entry, which makes
        // the list full again and lets it print.
        gm.VectorListAppend(list, a);
        Assert.Equal([a, c, d], list);
        gm.VectorListPrint(list);
        Assert.Equal(["0번째 (1.00, 0.00, 0.00)", "1번째 (0.00, 0.00, 2.00)", "2번째 (3.00, 1.00, 3.00)"], log.Lines);

        // Only the first of equal slots is emptied, and a full list takes nothing more.
        var twice = new[] { c, a, a };
        gm.VectorListRemove(twice, a);
        Assert.Equal([c, Vector3.Zero, a], twice);
        // The first append fills the emptied middle slot; the second finds no room and leaves the
        // list as it is.
        gm.VectorListAppend(twice, d);
        gm.VectorListAppend(twice, d);
        Assert.Equal([c, d, a], twice);

        // Names are matched with regard to case.
        Assert.True(gm.IsExistInArray("b", ["a", "b"]));
        Assert.False(gm.IsExistInArray("B", ["a", "b"]));
    }

    [Fact]
    public void The_stick_vector_is_shared_through_the_controller()
    {
        var b = BattleHarness.Start();
        b.Gm.setJoyVec(new Vector3(0.5f, 0, -1));
        Assert.Equal(new Vector3(0.5f, 0, -1), b.Gm.getJoyVec());
        Assert.Same(b.Gm, GameManager.instance);
    }
}
