/*
 * Checks what is recorded and what is left running when the player leaves a battle by the home
 * button, by quitting, by losing focus or by a change of scene. Tests that look at the totals
 * start from the same stored Records, so each expected number is a record plus what this battle
 * added. Profile values are read straight after the call, while the store's Committed values are
 * read after a further step or a shutdown. A battle may count its death and time only once,
 * whichever ways out are taken together.
 */
using MilkBrawl.Tests.Support;


namespace MilkBrawl.Tests.Battle;

/// <summary>Leaving a battle: the home button, quitting the game, losing focus, and what the next scene inherits.</summary>
[Covers("battle", "engine/loop", "engine/objects", "engine/storage")]
public class LeavingTests
{
    /// <summary>
    /// The starting totals behind the sums below: one more death makes 4, and 120 seconds of battle
    /// turn a total_time of 500 into 620.
    /// </summary>
    private static readonly (string, int)[] Records =
    [
        ("total_kill", 40), ("total_death", 3), ("most_kill", 10), ("total_time", 500), ("most_time", 100),
    ];

    [Fact]
    public void Home_after_two_minutes_counts_a_death_and_the_time_saves_and_loads_the_menu()
    {
        using var log = DevLog.StartCapture();
        var b = BattleHarness.Start(stored: Records);
        b.RunClockTo(120.5);
        b.Host.Step();
        b.Profile.current_kill = 12;
        // Kills are kept in two counters, this battle's and the total, so the test raises both as
        // a real kill would: 40 + 12 = 52.
        b.Profile.total_kill += 12;
        b.Menu.SettingButton();
        b.Menu.HomeButton();

        var p = b.Profile;
        Assert.Equal(4, p.total_death);
        Assert.Equal(12, p.most_kill);
        // The clock stood at 120.5 s but only whole seconds count: 500 + 120. That also beats the
        // longest time of 100.
        Assert.Equal(620, p.total_time);
        Assert.Equal(120, p.most_time);
        // SettingButton had stopped time; HomeButton must start it again itself, before the next
        // scene is loaded.
        Assert.Equal(1f, b.Time.Scale);
        // 52 kills, 4 deaths, 10 minutes: ratio 13 and 5.2 a minute clear Silver's 50/8/2; Gold needs 100 kills.
        Assert.Equal(1, p.rank);
        Assert.Single(log.Lines, l => l == $"{p.rank} 내랭크");

        b.Host.Step();
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
        Assert.Equal(1f, b.Time.Scale);
        Assert.Equal(4, b.Store.Committed["total_death"]);
        Assert.Equal(620, b.Store.Committed["total_time"]);
        Assert.Equal(12, b.Store.Committed["most_kill"]);
        b.AssertNoFaults();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_after_the_battle_ended_only_loads_the_menu(bool won)
    {
        using var log = DevLog.StartCapture();
        var b = BattleHarness.Start(stored: Records);
        b.RunPastLoading();
        // Passing the 300 s limit is a win and adds no death; running out of hit points is a loss
        // and adds one.
        if (won) b.RunClockTo(300.1);
        else b.Gm.SettingHP(-1000);
        b.Host.Step();
        Assert.True(b.Gm.game_over);
        // Taken once the end has been recorded, so that anything the home button added on top
        // would show as a difference.
        var after = b.Store.Snapshot();

        b.Menu.SettingButton();
        b.Menu.HomeButton();
        b.Host.Step();
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
        Assert.Equal(1f, b.Time.Scale);
        Assert.Equal(won ? 3 : 4, b.Store.Committed["total_death"]);
        Assert.Equal(after["total_time"], b.Store.Committed["total_time"]);
        // The rank is logged when results are recorded. One line means that the end did it and the
        // home button didn't repeat it.
        Assert.Single(log.Lines, l => l.EndsWith(" 내랭크", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_mid_battle_records_the_death_kills_and_time_before_the_final_commit(bool paused)
    {
        var b = BattleHarness.Start(stored: Records);
        b.RunClockTo(75.5);
        b.Host.Step();
        b.Profile.current_kill = 15;
        b.Profile.total_kill += 15;
        // The paused case shows that an open menu, with time stopped, doesn't keep the results
        // from being recorded.
        if (paused) b.Menu.SettingButton();
        b.Host.Runtime.Quit();
        b.Host.Step();
        Assert.True(b.Host.Runtime.HasQuit);

        var saved = b.Store.Committed;
        Assert.Equal(4, saved["total_death"]);
        // 75 whole seconds of the 75.5 on the clock are added to 500.
        Assert.Equal(575, saved["total_time"]);
        Assert.Equal(15, saved["most_kill"]);
        Assert.Equal(55, saved["total_kill"]);
        // 55 kills, 4 deaths, 9 whole minutes: ratio 13.75, 6.1 a minute: Silver, short of Gold's 100 kills.
        Assert.Equal(1, saved["Rank"]);
    }

    [Fact]
    public void Quitting_after_the_end_or_after_home_counts_nothing_more()
    {
        var b = BattleHarness.Start(stored: Records);
        b.RunPastLoading();
        b.Gm.SettingHP(-1000);
        b.Host.RunSeconds(1);
        b.Host.Runtime.Shutdown();
        // The 3 stored deaths plus the one from losing; the shutdown adds none.
        Assert.Equal(4, b.Store.Committed["total_death"]);

        var again = BattleHarness.Start(stored: Records);
        again.RunClockTo(30.5);
        again.Host.Step();
        // Home and the window closing in the same frame.
        again.Menu.HomeButton();
        // Called before any step, while the battle scene is still there, so both ways out reach
        // the same battle. Only one may count: 4 deaths, and 500 + 30 seconds.
        again.Menu.OnQuit();
        again.Host.Step();
        again.Host.Runtime.Shutdown();
        Assert.Equal(4, again.Store.Committed["total_death"]);
        Assert.Equal(530, again.Store.Committed["total_time"]);
    }

    [Fact]
    public void Losing_focus_on_a_desktop_pauses_the_battle()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        // Focus is given first, so that the call below is a real change from having it to losing
        // it.
        b.Host.Runtime.SetFocus(true);
        Assert.Equal(1f, b.Time.Scale);
        b.Host.Runtime.SetFocus(false);
        Assert.Equal(0f, b.Time.Scale);
        Assert.True(b.Menu.setting_menu.ActiveSelf);
        Assert.False(b.Gm.sw.IsRunning);
        // Coming back leaves the menu open until the player resumes.
        b.Host.Runtime.SetFocus(true);
        b.Host.Step(10);
        Assert.Equal(0f, b.Time.Scale);
        b.Menu.ResumeButton();
        Assert.Equal(1f, b.Time.Scale);

        // And again after a resume: every loss of focus pauses, not only the first.
        b.Host.Step();
        b.Host.Runtime.SetFocus(false);
        Assert.Equal(0f, b.Time.Scale);
        Assert.True(b.Menu.setting_menu.ActiveSelf);
        Assert.False(b.Gm.sw.IsRunning);
    }

    [Fact]
    public void Losing_focus_does_not_pause_on_a_phone_or_after_the_end()
    {
        var phone = BattleHarness.Start(mobile: true);
        phone.RunPastLoading();
        phone.Host.Runtime.SetFocus(false);
        Assert.Equal(1f, phone.Time.Scale);
        Assert.False(phone.Menu.setting_menu.ActiveSelf);

        var ended = BattleHarness.Start();
        ended.RunPastLoading();
        ended.Gm.SettingHP(-1000);
        ended.Host.Runtime.SetFocus(false);
        // Time must keep running here, because the return to the menu waits on it: a pause would
        // leave the player stuck in the finished battle.
        Assert.Equal(1f, ended.Time.Scale);
        // The way back to the menu is not held up.
        ended.Host.RunSeconds(4.1);
        Assert.Equal(BattleHarness.MainName, ended.Host.Runtime.Scene!.Name);
    }

    [Fact]
    public void A_scene_change_while_paused_leaves_time_running_in_the_next_scene()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Menu.SettingButton();
        Assert.Equal(0f, b.Time.Scale);
        // Loads the scene directly, without ResumeButton or HomeButton, so nothing in the menu
        // gets the chance to restore the time scale.
        b.Host.Runtime.LoadScene(BattleHarness.MainName);
        b.Host.Step();
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
        Assert.Equal(1f, b.Time.Scale);
        float now = b.Time.Now;
        b.Host.Step(6);
        Assert.True(b.Time.Now > now);
    }
}
