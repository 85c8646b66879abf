/*
 * Checks the pause menu: what stops while it is open, what resuming restores and saves, and how
 * Escape, the buttons and the cursor work with it. Pausing sets the time scale to 0 and stops the
 * GameManager's stopwatch sw; resuming undoes both and applies the sensitivity slider. The tests
 * call the menu's methods directly, press keys through the host's script, or click the TapButtons
 * in the scene. The second class opens the menu while the battle is still loading.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "profile", "engine/controls", "engine/loop", "engine/objects", "engine/ui")]
public class PauseMenuTests
{
    [Fact]
    public void Pausing_freezes_the_clock_routines_and_physics_and_resuming_continues_the_clock()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var gm = b.Gm;
        var vitals = b.Player.Get<PlayerController>()!;
        b.RunClockTo(90);
        b.Host.Step();
        Assert.Equal("1분 30초", gm.time_text.text);

        // Something in flight: a heal cooling down and the character in the air.
        gm.player_hp = 10;
        // The heal pays out only after a delay in game time, so a pause right after it shows
        // whether that wait is frozen as well.
        vitals.Heal01();
        b.Player.Transform.Position += new Vector3(0, 5, 0);
        b.Host.Step();
        var menu = b.Menu;
        menu.SettingButton();
        Assert.Equal(0f, b.Time.Scale);
        Assert.True(menu.setting_menu.ActiveSelf);
        var air = b.Player.Transform.Position;
        // The count of physics steps and the character's height are compared after the pause;
        // either would change if physics went on.
        long steps = b.Time.StepCount;
        float now = b.Time.Now;

        b.Host.RunSeconds(30);
        Assert.Equal("1분 30초", gm.time_text.text);
        Assert.Equal(90, gm.time_second);
        Assert.Equal(now, b.Time.Now);
        Assert.Equal(steps, b.Time.StepCount);
        Assert.Equal(air, b.Player.Transform.Position);
        Assert.True(vitals.is_cooltime01);
        // Still 10 after 30 s of pause: the heal has not come in.
        Assert.Equal(10, gm.player_hp);

        menu.ResumeButton();
        Assert.Equal(1f, b.Time.Scale);
        Assert.False(menu.setting_menu.ActiveSelf);
        b.Host.RunSeconds(1);
        Assert.Equal("1분 31초", gm.time_text.text);
        Assert.True(b.Player.Transform.Position.Y < air.Y);
        b.Host.RunSeconds(4.2);
        // 10 + 60: after 5.2 s of running time the heal has arrived.
        Assert.Equal(70, gm.player_hp);
        b.AssertNoFaults();
    }

    [Fact]
    public void The_time_limit_counts_only_unpaused_time()
    {
        var b = BattleHarness.Start();
        b.RunClockTo(280);
        b.Menu.SettingButton();
        b.Host.RunSeconds(60);
        Assert.False(b.Gm.game_over);
        b.Menu.ResumeButton();
        // 280 + 19.9 = 299.9 s, just short of the 300 s limit; the 0.2 s that follow cross it. Had
        // the 60 s of pause counted, the battle would have ended long before.
        b.Host.RunSeconds(19.9);
        Assert.False(b.Gm.game_over);
        b.Host.RunSeconds(0.2);
        Assert.True(b.Gm.game_over);
        // Only the 300 played seconds go into the total, not the pause.
        Assert.Equal(300, b.Profile.total_time);
    }

    [Theory]
    [InlineData(6.7f, 6)]
    [InlineData(1f, 1)]
    [InlineData(10f, 10)]
    [InlineData(9.99f, 9)]
    [InlineData(0.2f, 1)]       // the slider's range is 1 to 10
    [InlineData(14f, 10)]
    public void Resuming_applies_the_slider_truncated_and_saves_it(float slider, int expected)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Menu.SettingButton();
        b.Menu.sense_slider.Value = slider;
        b.Menu.ResumeButton();
        // The fraction is cut, not rounded: 9.99 gives 9. Values outside the slider's range are
        // held to its ends first, so 0.2 gives 1 and 14 gives 10.
        Assert.Equal(expected, b.Gm.touch_sensitivity);
        Assert.Equal(expected, b.Profile.sensitivity);
        b.Host.Step();
        Assert.Equal(expected, b.Store.Committed[PrefKeys.sensitivity]);
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_and_the_player_gets_the_input_back_but_not_after_the_end()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        var input = b.Host.Runtime.Input;
        // One full press: the key is down for one step and up for the next, so each call counts as
        // a new press.
        void Escape()
        {
            b.Host.Script.Hold(Key.Escape);
            b.Host.Step();
            b.Host.Script.Release(Key.Escape);
            b.Host.Step();
        }
        Escape();
        Assert.Equal(0f, b.Time.Scale);
        // While the menu is open the input is held back from the player; closing it must let go,
        // or the heal button below would do nothing.
        Assert.True(input.IsHeld);
        Escape();
        Assert.Equal(1f, b.Time.Scale);
        Assert.False(b.Menu.setting_menu.ActiveSelf);
        Assert.False(input.IsHeld);
        // The second heal button, pressed after the menu closed, is the player's again.
        b.Gm.player_hp = 10;
        int stock = b.Profile.item[1];
        b.Host.Script.HoldButton(Input.Fire3);
        b.Host.Step();
        b.Host.Script.ReleaseButton(Input.Fire3);
        b.Host.Step();
        Assert.Equal(stock - 1, b.Profile.item[1]);

        b.Gm.SettingHP(-1000);
        // Once the battle is over, Escape must not open the menu or stop time.
        Escape();
        Assert.Equal(1f, b.Time.Scale);
        Assert.False(b.Menu.setting_menu.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_pauses_and_the_cursor_follows_the_menu_on_a_desktop(bool mobile)
    {
        var b = BattleHarness.Start(mobile: mobile);
        b.RunPastLoading();
        b.Host.Runtime.Input.CursorLocked = true;
        b.Host.Script.Hold(Key.Escape);
        b.Host.Step();
        b.Host.Script.Release(Key.Escape);
        Assert.Equal(0f, b.Time.Scale);
        Assert.True(b.Menu.setting_menu.ActiveSelf);
        Assert.False(b.Gm.sw.IsRunning);
        // On a desktop the pause frees the cursor for the menu; on a phone the lock is left as it
        // was, here true.
        Assert.Equal(mobile, b.Host.Runtime.Input.CursorLocked);

        // Set to false by hand so that a lock seen after resuming can only come from ResumeButton;
        // on a phone it must stay false.
        b.Host.Runtime.Input.CursorLocked = false;
        b.Menu.ResumeButton();
        Assert.Equal(!mobile, b.Host.Runtime.Input.CursorLocked);
        Assert.True(b.Gm.sw.IsRunning);
    }

    [Fact]
    public void The_menu_buttons_are_bound_to_the_menu()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        // Looks through the scene by name first, then through the canvas's subtree when that gives
        // no TapButton.
        TapButton Button(string name) => b.Scene.FindByName(name)?.Get<TapButton>()
            ?? b.Refs.Canvas!.FindInSubtree(name)!.Get<TapButton>()!;
        Button("SettingButton").Click();
        Assert.Equal(0f, b.Time.Scale);
        Button("ResumeButton").Click();
        Assert.Equal(1f, b.Time.Scale);
        // Clicking the button only opens the question, unlike a direct call of the menu's
        // HomeButton method, which leaves at once.
        Button("HomeButton").Click();
        b.Host.Step();
        // Leaving asks first; Cancel is the first answer, Leave the other.
        Assert.NotEqual(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
        Button(MilkBrawl.Scenes.GameScene.LeavePopupName + "Confirm").Click();
        b.Host.Step();
        Assert.Equal(BattleHarness.MainName, b.Host.Runtime.Scene!.Name);
    }
}

[Covers("battle", "profile", "engine/controls", "engine/loop", "engine/objects", "engine/ui")]
public class PauseDuringLoadingTests
{
    [Fact]
    public void The_menu_opened_while_loading_is_on_top_and_resuming_finishes_the_loading()
    {
        var b = BattleHarness.Start();
        b.Host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        b.Host.RunSeconds(1);
        // Losing focus opens the menu here, one second into the loading, when the loading page
        // still covers the screen.
        b.Host.Runtime.SetFocus(false);
        b.Host.Step();
        var controls = b.Scene.Controls();
        var resume = b.Refs.Canvas!.FindInSubtree("ResumeButton")!;
        var centre = resume.Get<ScreenRect>()!.ScreenArea.Center;
        // Asks which control a touch at the button's centre would reach: if the loading page lay
        // above the menu, the player couldn't resume.
        Assert.Same(resume, controls.ControlAt(centre));
        Assert.True(b.Gm.loading_ui_folder.ActiveSelf);

        b.Host.RunSeconds(10);
        Assert.True(b.Gm.loading_ui_folder.ActiveSelf);
        resume.Get<TapButton>()!.Click();
        // One second of loading was done before the pause, so 1 + 3.2 = 4.2 s passes the 4.1 s
        // that loading takes; the 10 s spent paused don't count.
        b.Host.RunSeconds(3.2);
        Assert.False(b.Gm.loading_ui_folder.ActiveSelf);
        Assert.True(b.Gm.game_ui_folder.ActiveSelf);
    }
}
