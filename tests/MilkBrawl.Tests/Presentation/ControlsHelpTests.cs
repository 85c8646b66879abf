/*
 * Runs assembled battles and the training range without a window and checks when the strip of
 * control hints shows, what its rows say and where it lies. A test loads a scene, waits with
 * PastLoading until the game UI is up, and then reads the ControlsHelp component that Help finds
 * by its path. Input comes from scripted keys and from writing LastDevice directly, and the host
 * is stepped between such a change and the assertion on it. Expected texts are Korean unless the
 * test picks English.
 */
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The controls help of the assembled battle and the training range's goal line.</summary>
[Covers("battle", "menus", "scenes", "settings", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage", "engine/text", "engine/ui")]
public class ControlsHelpTests
{
    /// <summary>
    /// Looks among inactive objects too, since several tests ask for the help when they expect it
    /// to be hidden.
    /// </summary>
    private static ControlsHelp Help(HeadlessHost host) => host.Scene.FindIncludingInactive(GameScene.CanvasName + "/" + GameScene.HudName + "/" + GameScene.HelpName)!.Get<ControlsHelp>()!;

    /// <summary>
    /// GameManager.instance is read inside the lambda, so each check sees the manager of the
    /// moment; this matters where one host loads the battle several times.
    /// </summary>
    private static void PastLoading(HeadlessHost host) =>
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 600));

    [Fact]
    public void The_first_three_battles_show_the_help_by_themselves_and_later_ones_only_while_F1_is_held()
    {
        // One host serves all four battles, because the count of battles lives in its Runtime and
        // has to carry over from load to load. The store in memory starts it at zero.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore());
        for (int battle = 1; battle <= 4; battle++)
        {
            host.Load(GameScene.Name);
            PastLoading(host);
            host.Step();
            var help = Help(host);
            // With a limit of three, battles 1 to 3 show the help and count 1, 2, 3; battle 4
            // hides it and the count stays at 3.
            Assert.Equal(battle <= ControlsHelp.AUTO_BATTLES, help.Showing);
            Assert.Equal(Math.Min(battle, ControlsHelp.AUTO_BATTLES), host.Runtime.HelpBattles);
        }
        // The fourth battle is still loaded and its help is hidden, so F1 alone can account for
        // what shows next.
        var h = Help(host);
        host.Script.Hold(Key.F1);
        host.Step();
        Assert.True(h.Showing);
        host.Script.Release(Key.F1);
        host.Step();
        Assert.False(h.Showing);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "W A S D", "Tab", "Esc")]
    // The pad's rows are its button pictures: written here by control name.
    [InlineData(InputDevice.Gamepad, ButtonGlyphs.LeftStick, PhysicalControls.Pad.RightShoulder, PhysicalControls.Pad.Start)]
    [InlineData(InputDevice.Touch, "Stick, bottom left", "Swap", "Pause, top right")]
    public void The_help_lists_every_action_for_the_device_used_last(InputDevice device, string move, string swap, string pause)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore(), language: Language.English);
        host.Load(GameScene.Name);
        PastLoading(host);
        host.Runtime.Input.LastDevice = device;
        host.Step();
        var help = Help(host);
        Assert.True(help.Showing);
        var texts = help.keys.Select(k => k.text).ToArray();
        Assert.Equal(FeelTexts.HelpActions.Length, texts.Length);
        Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t)));
        // Attribute arguments must be constants, so the pad's control names become pictures only
        // here, through ButtonGlyphs.Of. The other two devices are compared with plain text.
        if (device == InputDevice.Gamepad)
        {
            (move, swap, pause) = (ButtonGlyphs.Of(move)!, ButtonGlyphs.Of(swap)!, ButtonGlyphs.Of(pause)!);
            // Every pad row is one picture and nothing else, the bound button's.
            Assert.All(texts, t => Assert.True(t.Length == 1 && ButtonGlyphs.IsGlyph(t[0]), t));
            Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.RightTrigger), texts[2]);
        }
        // The rows have a fixed order on which these indexes rest: 0 is moving, 2 throwing, 3
        // swapping, 4 jumping and 9 pausing.
        Assert.Equal((move, swap, pause), (texts[0], texts[3], texts[9]));

        // A strip along the bottom edge, at most 12 % of the screen, clear of the crosshair in the middle.
        var area = help.panel.Get<ScreenRect>()!.ScreenArea;
        var screen = host.Runtime.Input.ScreenSize;
        Assert.True(area.Width * area.Height <= 0.12f * screen.X * screen.Y, $"panel {area} on {screen}");
        Assert.True(area.Y + area.Height < screen.Y * 0.25f && area.Y < 0.02f * screen.Y, $"panel {area} on {screen}");
        Assert.True(area.X > 0 && area.X + area.Width < screen.X, $"panel {area} on {screen}");
    }

    [Fact]
    public void A_help_shown_by_itself_fades_after_twenty_seconds_of_moving_and_F1_still_brings_it_back()
    {
        // The battle ground with no enemies, so nothing ends the battle or pushes the character meanwhile.
        var h = MilkBrawl.Tests.Player.PlayerHarness.Start();
        var host = h.Host;
        h.RunPastLoading();
        var help = Help(host);
        Assert.True(help.Showing);
        // Standing still counts for nothing.
        host.RunSeconds(25);
        Assert.True(help.Showing);
        Assert.Equal(1f, help.Opacity);

        // Walking ahead, put back at the start every second so no wall stops it.
        void Walk(int seconds)
        {
            // Presses no key itself: W must already be held, or the seconds pass without any
            // walking.
            for (int i = 0; i < seconds; i++)
            {
                h.Player.Transform.Position = GameScene.PlayerStart;
                host.RunSeconds(1);
            }
        }
        host.Script.Hold(Key.W);
        // W stays down across the three walks, so their seconds add up: at 19 the help is still
        // whole, at 21 it is partly faded, at 23 it is gone.
        Walk(19);
        Assert.True(help.Showing);
        Assert.Equal(1f, help.Opacity);
        Walk(2);
        Assert.True(help.Showing && help.Opacity is > 0f and < 1f, $"opacity {help.Opacity} after {help.moved_seconds} s");
        Walk(2);
        Assert.False(help.Showing);
        host.Script.Release(Key.W);

        // The help's own time is used up by now, so this shows that F1 overrides the fade, at full
        // opacity within one step.
        host.Script.Hold(Key.F1);
        host.Step();
        Assert.True(help.Showing);
        Assert.Equal(1f, help.Opacity);
        host.Script.Release(Key.F1);
        host.Step();
        Assert.False(help.Showing);

        // The pause menu shows it whole too: the way back to it on a pad, which has no F1; its hint says so.
        host.Runtime.Input.LastDevice = InputDevice.Gamepad;
        // The first Escape opens the pause menu and the second closes it. The hint is expected to
        // name the pad's button, which relies on the scripted key leaving LastDevice at Gamepad.
        Escape(host);
        Assert.True(help.Showing);
        Assert.Equal(1f, help.Opacity);
        Assert.StartsWith(ButtonGlyphs.Of(PhysicalControls.Pad.Start)!, help.hint!.text);
        Assert.DoesNotContain("F1", help.hint.text);
        Escape(host);
        Assert.False(help.Showing);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    /// <summary>
    /// Press and release fall in different steps, so a second call counts as a new press and not as
    /// one long hold.
    /// </summary>
    private static void Escape(HeadlessHost host)
    {
        host.Script.Hold(Key.Escape);
        host.Step();
        host.Script.Release(Key.Escape);
        host.Step(2);
    }

    [Fact]
    public void The_keyboard_rows_are_the_bindings_in_force_in_the_language_in_force()
    {
        // Bind returns the changed bindings, which is why the calls chain; actions not named here
        // keep their defaults.
        var settings = new GameSettings { Bindings = KeyBindings.Default.Bind(InputAction.Jump, "F").Bind(InputAction.Throw, PhysicalControls.MouseRight).Bind(InputAction.Forward, "Up") };
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore(), settings: settings);
        host.Load(GameScene.Name);
        PastLoading(host);
        host.Runtime.Input.LastDevice = InputDevice.KeyboardMouse;
        host.Step();
        var texts = Help(host).keys.Select(k => k.text).ToArray();
        // Only the forward key was rebound, so the first row changes from W A S D to Up A S D.
        Assert.Equal(("Up A S D", "마우스 오른쪽", "F"), (texts[0], texts[2], texts[4]));

        // A binding changed in the pause menu's settings shows at once, and so does a language.
        host.Runtime.ChangeSettings(host.Runtime.Settings with { Bindings = host.Runtime.Settings.Bindings.Bind(InputAction.Jump, "G") });
        host.Runtime.ChooseLanguage(Language.English);
        host.Step();
        // Read again from the labels, because the earlier array still holds the old strings.
        texts = Help(host).keys.Select(k => k.text).ToArray();
        // The new jump key was bound on top of the settings in force, so throwing is still on the
        // right mouse button, now named in English.
        Assert.Equal(("Right mouse", "G"), (texts[2], texts[4]));
        Assert.Equal("Controls", Help(host).panel.FindChild("Title")!.Get<Label>()!.text);
    }

    [Fact]
    public void The_pause_menu_prompt_follows_the_device_used_last_and_the_font_never_loads_a_button_picture()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore(), language: Language.English);
        host.Load(GameScene.Name);
        PastLoading(host);
        host.Script.Hold(Key.Escape);
        host.Step();
        host.Script.Release(Key.Escape);
        host.Step();
        // Game time stands still from here on, so the prompt has to follow the device without
        // relying on scaled time.
        Assert.Equal(0f, host.Time.Scale);
        // Fetched once and read again after each change of device: the prompt must rewrite this
        // same label.
        var prompt = host.Scene.FindByName("ResumeButton")!.FindChild(ButtonPrompt.ObjectName)!.Get<Label>()!;
        Assert.Equal("Esc", prompt.text);
        host.Runtime.Input.LastDevice = InputDevice.Gamepad;
        host.Step();
        Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.B), prompt.text);
        // A finger presses the button itself: no prompt.
        host.Runtime.Input.LastDevice = InputDevice.Touch;
        host.Step();
        Assert.Equal("", prompt.text);

        // The set is offered a button picture together with an ordinary letter. It must take the
        // letter and leave out the picture of every control in ButtonGlyphs.Controls.
        var glyphs = new GlyphSet();
        Assert.True(glyphs.Add(prompt.text + ButtonGlyphs.Of(PhysicalControls.Pad.Start) + "é"));
        Assert.True(glyphs.Contains('é'));
        Assert.All(ButtonGlyphs.Controls, c => Assert.False(glyphs.Contains(ButtonGlyphs.Of(c)![0])));
    }

    [Fact]
    public void Training_shows_its_goal_at_the_start_and_no_help_by_itself()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore());
        host.Load(TrainingScene.Name);
        PastLoading(host);
        host.Step();
        var goal = host.Scene.FindIncludingInactive(GameScene.CanvasName + "/" + GameScene.HudName + "/" + TrainingScene.GoalName)!;
        Assert.True(goal.ActiveInHierarchy);
        Assert.Equal("과녁과 바구니를 맞히며 던지기를 연습해요!", goal.Get<Label>()!.text);
        Assert.False(Help(host).Showing);
        // Training must not use up one of the battles in which the help shows by itself.
        Assert.Equal(0, host.Runtime.HelpBattles);
        // The extra tenth of a second carries the run past the moment the goal line goes away.
        host.RunSeconds(TrainingScene.GoalSeconds + 0.1);
        Assert.False(goal.ActiveInHierarchy);
    }
}
