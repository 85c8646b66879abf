/*
 * Plays the menus through a HeadlessHost fed by a ScriptedDevice, then compares what the player
 * would see with what Runtime.Settings holds. Most screen tests start with OpenMain, open the
 * settings with PressOn and go on pressing buttons by name; PressOn moves the focus and sends
 * Enter through Tap. Buttons inside a popup can be found only while it is open, so the order of
 * presses matters. With no language given, the captions are Korean. The rules for key mapping and
 * for the settings text are tested without a host, on DeviceMapping.Fill and GameSettings
 * directly.
 */
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>The settings screen and the focus of the menus, played with a scripted keyboard, mouse and gamepad.</summary>
[Covers("battle", "menus", "minigames", "profile", "scenes", "settings", "engine/controls", "engine/loop", "engine/objects", "engine/platform", "engine/storage", "engine/text", "engine/ui")]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// The settings are what the machine keeps, while the language is for this run and stands over
    /// them. The step after the load gives the scene a frame before a test reads captions or focus.
    /// </summary>
    private static (HeadlessHost Host, ScriptedDevice Pad) OpenMain(GameSettings? settings = null, Language? language = null)
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, input: pad, settings: settings, language: language);
        host.Load(MainScene.Name);
        host.Step();
        return (host, pad);
    }

    /// <summary>
    /// One frame down and one frame up. The frame with the control released is what lets a second
    /// Tap of the same control count as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, ScriptedDevice pad, string control)
    {
        pad.Hold(control);
        host.Step();
        pad.Release(control);
        host.Step();
    }

    /// <summary>
    /// Fetched from the current scene at each call, because the focus belongs to a scene and is
    /// replaced along with it.
    /// </summary>
    private static MenuFocus Focus(HeadlessHost host) => host.Scene.System<MenuFocus>();

    /// <summary>
    /// Puts the focus straight on the object instead of walking there with the arrows, so it says
    /// nothing about whether the arrows can reach it. The object must be on screen: a name that is
    /// not found fails here.
    /// </summary>
    private static void PressOn(HeadlessHost host, ScriptedDevice pad, string name)
    {
        var target = host.Scene.FindByName(name)!;
        Focus(host).FocusOn(target);
        Tap(host, pad, "Enter");
    }

    /// <summary>
    /// Reads the label of the button's "Text" child, so a button without such a child fails here.
    /// </summary>
    private static string Caption(HeadlessHost host, string button) =>
        host.Scene.FindByName(button)!.FindChild("Text")!.Get<Label>()!.text;

    [Fact]
    public void The_language_changes_every_text_on_screen_at_once_and_is_a_setting_of_the_machine()
    {
        var (host, pad) = OpenMain();
        Assert.Equal("전투", Caption(host, "BattleButton"));
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        Assert.True(host.Scene.FindByName(SettingsScreen.Name)!.ActiveSelf);
        PressOn(host, pad, "EnglishButton");

        // Two separate values: Settings.Language is what the machine keeps and Runtime.Language is
        // what is in force. They can differ when a language is given for one run.
        Assert.Equal(Language.English, host.Runtime.Settings.Language);
        Assert.Equal(Language.English, host.Runtime.Language);
        // One caption lies on the menu behind the settings and two on the settings screen itself,
        // so redrawing only the screen on top would not pass.
        Assert.Equal(("BATTLE", "Settings", "Back"), (Caption(host, "BattleButton"), host.Scene.FindByName(SettingsScreen.Name)!.FindInSubtree("Title")!.Get<Label>()!.text,
            Caption(host, SettingsScreen.BackButtonName)));
        // The next scene comes up in it too.
        host.Load(ShopScene.Name);
        host.Step();
        // ShopManager.InUse stays the Korean text even now that English is in force; the label
        // read next is what has to change.
        Assert.Equal(ShopManager.InUse, StringTable.For(Language.Korean)[ShopManager.InUseKey]);
        Assert.Equal("In use", host.Scene.FindAllByTag(MenuNames.CharacterTag(0)).First(o => o.Name == "BuyButton").FindChild("Text")!.Get<Label>()!.text);
    }

    [Fact]
    public void In_a_paused_battle_the_settings_turn_the_hud_the_tip_and_the_pause_menu_to_the_other_language()
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4, input: pad);
        host.Load(GameScene.Name);
        // After 1.5 s the clock shows one full second. The pause below holds it there, so the
        // English text can be compared with the same second.
        host.RunSeconds(1.5);
        var gm = MilkBrawl.Battle.GameManager.instance;
        string tip = host.Scene.FindComponent<MilkBrawl.Battle.LoadingPage>()!.loading_text.text;
        // The test does not fix which of the six tips comes up, so it accepts the Korean text of
        // any of them.
        Assert.Contains(tip, Enumerable.Range(0, 6).Select(i => StringTable.For(Language.Korean)[MilkBrawl.Battle.LoadingPage.TipKey(i)]));
        Assert.Equal("0분 01초", gm.time_text.text);

        Tap(host, pad, PhysicalControls.Escape);
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        PressOn(host, pad, "EnglishButton");
        // This Escape closes the settings only. The pause menu opened by the first Escape stays,
        // and its title and button are read next.
        Tap(host, pad, PhysicalControls.Escape);
        host.Step();
        Assert.Equal(("0m 01s", "0 kills", "Paused", "Resume"), (gm.time_text.text, gm.kill_text.text,
            host.Scene.FindByName(GameScene.SettingMenuName)!.FindInSubtree("Title")!.Get<Label>()!.text, Caption(host, "ResumeButton")));
        Assert.Contains(host.Scene.FindComponent<MilkBrawl.Battle.LoadingPage>()!.loading_text.text,
            Enumerable.Range(0, 6).Select(i => StringTable.For(Language.English)[MilkBrawl.Battle.LoadingPage.TipKey(i)]));
    }

    [Fact]
    public void A_language_given_for_one_run_stands_over_the_setting_until_the_player_picks_one()
    {
        // Kept as Korean but run in English, so the two sources disagree from the start.
        var (host, pad) = OpenMain(new GameSettings { Language = Language.Korean }, language: Language.English);
        Assert.Equal("BATTLE", Caption(host, "BattleButton"));
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        PressOn(host, pad, "FullscreenButton");
        // Changing another setting must not save the run's English over the kept Korean, so the
        // two languages still differ after Fullscreen has turned on.
        Assert.Equal((Language.English, Language.Korean, true), (host.Runtime.Language, host.Runtime.Settings.Language, host.Runtime.Settings.Fullscreen));
        // Korean is already the kept setting, so this press changes nothing there. It must still
        // end the run's own language; skipping the work because the value is equal would leave the
        // menu in English.
        PressOn(host, pad, "KoreanButton");
        Assert.Equal("전투", Caption(host, "BattleButton"));
    }

    [Fact]
    public void The_graphics_button_goes_round_low_medium_high_and_shows_the_preset_in_force()
    {
        // Starting from medium, three presses give high, low and medium again: the full round,
        // including the step from the last preset back to the first.
        var (host, pad) = OpenMain(new GameSettings { Graphics = GraphicsPreset.Medium });
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        Assert.Equal("보통", Caption(host, "GraphicsButton"));
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            PressOn(host, pad, "GraphicsButton");
            // Joins the kept preset's code with the caption, so a button that shows one preset
            // while another is stored fails.
            seen.Add(host.Runtime.Settings.Graphics?.Code() + " " + Caption(host, "GraphicsButton"));
        }
        Assert.Equal(["high 높음", "low 낮음", "medium 보통"], seen);
    }

    [Theory]
    [InlineData("FullscreenButton")]
    [InlineData("InvertYButton")]
    [InlineData("FrameTimeButton")]
    public void Each_switch_reads_off_then_on_as_it_is_pressed_and_keeps_to_the_setting(string button)
    {
        var (host, pad) = OpenMain(new GameSettings { Language = Language.English });
        // Reads through host.Runtime.Settings at each call, so it sees the settings in force after
        // a press. Any name without its own arm falls to ShowFrameTime, so a new switch needs an
        // arm as well as a data row.
        bool Value() => button switch
        {
            "FullscreenButton" => host.Runtime.Settings.Fullscreen,
            "InvertYButton" => host.Runtime.Settings.InvertY,
            _ => host.Runtime.Settings.ShowFrameTime,
        };
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        // Each entry pairs the caption with the stored value, such as "On True", so a caption that
        // lags behind its setting is caught.
        var seen = new List<string> { Caption(host, button) + " " + Value() };
        PressOn(host, pad, button);
        seen.Add(Caption(host, button) + " " + Value());
        // The mouse turns the other way up at once, not from the next battle.
        Assert.Equal(button == "InvertYButton", host.Runtime.Input.InvertY);
        // The second press has to lead back to off, in the caption, the setting and, for
        // InvertYButton, the live input.
        PressOn(host, pad, button);
        seen.Add(Caption(host, button) + " " + Value());
        Assert.Equal(["Off False", "On True", "Off False"], seen);
        Assert.False(host.Runtime.Input.InvertY);
    }

    /// <summary>
    /// A space goes before a capital that follows a small letter: LeftShift gives Left Shift, and
    /// in KeyboardUS the U gets a space but the S does not. Digits get none, as in F12. Escape does
    /// not follow the rule and reads Esc.
    /// </summary>
    [Theory]
    [InlineData("LeftShift", "Left Shift")]
    [InlineData("PageUp", "Page Up")]
    [InlineData("F", "F")]
    [InlineData("F12", "F12")]
    [InlineData("Escape", "Esc")]
    [InlineData("KeyboardUS", "Keyboard US")]    // a capital after a capital joins it
    public void A_key_reads_as_on_its_cap(string control, string shown)
    {
        var (host, _) = OpenMain();
        Assert.Equal(shown, SettingsMenu.ControlName(control, host.Runtime.Texts));
    }

    /// <summary>
    /// The second row presses the language that is already in use, which must leave it marked as
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData("EnglishButton", "KoreanButton")]
    [InlineData("KoreanButton", "EnglishButton")]
    public void The_language_in_use_is_the_button_in_the_chosen_colour(string chosen, string other)
    {
        var (host, pad) = OpenMain();
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        PressOn(host, pad, chosen);
        var menu = host.Scene.FindComponent<SettingsMenu>()!;
        // Were the two colours equal, the checks below would pass whichever button was marked.
        Assert.NotEqual(menu.chosen_color, menu.other_color);
        Assert.Equal(menu.chosen_color, host.Scene.FindByName(chosen)!.Get<Panel>()!.Color);
        Assert.Equal(menu.other_color, host.Scene.FindByName(other)!.Get<Panel>()!.Color);
    }

    [Fact]
    public void Leaving_the_settings_forgets_a_binding_that_waits_and_a_swap_that_asks()
    {
        var (host, pad) = OpenMain();
        var texts = host.Runtime.Texts;
        // Binding buttons are named "Bind" and the action's number. The name is built from the
        // enum so that it follows if the numbers change.
        string jumpButton = "Bind" + (int)InputAction.Jump;
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        PressOn(host, pad, jumpButton);
        Assert.True(Focus(host).Capturing);
        // Closed by a direct call, because an Escape here would be taken by the waiting binding as
        // its cancel and the settings would stay open.
        host.Scene.FindComponent<SettingsMenu>()!.Close();
        host.Step();
        Assert.False(Focus(host).Capturing);
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        // The ordinary hint and the old key's caption are back, so the reopened screen shows no
        // trace of the wait.
        Assert.Equal(texts["settings.bindings.hint"], host.Scene.FindByName("BindingsHint")!.Get<Label>()!.text);
        Assert.Equal("Space", Caption(host, jumpButton));

        // W is Forward's: the question is up when the settings close, and gone when they open again.
        PressOn(host, pad, jumpButton);
        Tap(host, pad, "W");
        Assert.NotNull(host.Scene.FindByName("SwapPopup"));
        // Called directly again: a back press would answer the question on top instead of closing
        // the settings beneath it.
        host.Scene.FindComponent<SettingsMenu>()!.Close();
        host.Step();
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        Assert.Null(host.Scene.FindByName("SwapPopup"));
        // Closing with the question unanswered counts as no, so Jump keeps its key.
        Assert.Equal("Space", host.Runtime.Settings.Bindings[InputAction.Jump]);
    }

    [Fact]
    public void A_binding_takes_the_next_key_escape_cancels_and_a_taken_key_asks_before_swapping()
    {
        var (host, pad) = OpenMain();
        PressOn(host, pad, SettingsScreen.OpenButtonName);
        int jump = (int)InputAction.Jump, forward = (int)InputAction.Forward;
        string jumpButton = "Bind" + jump;
        var texts = host.Runtime.Texts;
        // A function and not a value, since the hint changes while a binding waits and must be
        // read again each time.
        string Hint() => host.Scene.FindByName("BindingsHint")!.Get<Label>()!.text;
        Assert.Equal(texts["settings.bindings.hint"], Hint());

        // Escape while it waits cancels: nothing changes and the settings stay open.
        PressOn(host, pad, jumpButton);
        // The Enter that pressed the button has gone down and up by now, and the binding still
        // waits: that press must not be taken as the new key.
        Assert.True(Focus(host).Capturing);
        Assert.Equal(host.Runtime.Texts["settings.press_key"], Caption(host, jumpButton));
        Assert.Equal(texts["settings.press_key.hint"], Hint());
        Tap(host, pad, PhysicalControls.Escape);
        Assert.False(Focus(host).Capturing);
        Assert.Equal(texts["settings.bindings.hint"], Hint());
        // Compares the whole set of bindings, so a cancel that touched some other action would
        // fail too.
        Assert.Equal(KeyBindings.Default, host.Runtime.Settings.Bindings);
        Assert.True(host.Scene.FindByName(SettingsScreen.Name)!.ActiveSelf);
        Assert.Equal("Space", Caption(host, jumpButton));

        // A free key: bound at once, and the press was the binding's, not a press of the focused button.
        PressOn(host, pad, jumpButton);
        Tap(host, pad, "F");
        Assert.Equal("F", host.Runtime.Settings.Bindings[InputAction.Jump]);
        Assert.Equal("F", Caption(host, jumpButton));
        Assert.Equal(texts["settings.bindings.hint"], Hint());

        // A mouse button works the same, and is no click on what is under the pointer.
        PressOn(host, pad, "Bind" + (int)InputAction.Crouch);
        Tap(host, pad, PhysicalControls.MouseRight);
        Assert.Equal(PhysicalControls.MouseRight, host.Runtime.Settings.Bindings[InputAction.Crouch]);
        Assert.Equal(host.Runtime.Texts["key.MouseRight"], Caption(host, "Bind" + (int)InputAction.Crouch));

        // W is Forward's: the game asks, and a swap puts Forward on the key Jump leaves.
        PressOn(host, pad, jumpButton);
        Tap(host, pad, "W");
        var swap = host.Scene.FindByName("SwapPopup");
        Assert.NotNull(swap);
        Assert.Contains(host.Runtime.Texts[SettingsMenu.ActionKey(InputAction.Forward)], swap!.FindInSubtree("Question")!.Get<Label>()!.text);
        // Nothing is bound while the question is up. The focus has moved to SwapButton, so the
        // plain Enter below means yes.
        Assert.Equal("F", host.Runtime.Settings.Bindings[InputAction.Jump]);
        Assert.Equal("SwapButton", Focus(host).Focused!.Name);
        Tap(host, pad, "Enter");
        // Jump had F and takes W; Forward had W and takes F. No action is left without a key and
        // the two do not share one.
        Assert.Equal(("W", "F"), (host.Runtime.Settings.Bindings[InputAction.Jump], host.Runtime.Settings.Bindings[InputAction.Forward]));
        Assert.Null(host.Scene.FindByName("SwapPopup"));

        // Asked again, back (cancel) keeps both as they are.
        PressOn(host, pad, "Bind" + forward);
        // After the swap W is Jump's, so asking for it on Forward raises the question from the
        // other side.
        Tap(host, pad, "W");
        Assert.NotNull(host.Scene.FindByName("SwapPopup"));
        Tap(host, pad, PhysicalControls.Pad.B);
        Assert.Null(host.Scene.FindByName("SwapPopup"));
        Assert.Equal(("W", "F"), (host.Runtime.Settings.Bindings[InputAction.Jump], host.Runtime.Settings.Bindings[InputAction.Forward]));

        PressOn(host, pad, "DefaultsButton");
        // Crouch is still on the right mouse button as well, so the defaults must restore more
        // than the swapped pair.
        Assert.Equal(KeyBindings.Default, host.Runtime.Settings.Bindings);
    }

    [Fact]
    public void Bound_keys_are_the_named_inputs_and_the_keys_they_left_are_free()
    {
        var frame = new InputFrame();
        // The frame speaks in fixed inputs whatever key is bound: Jump is Key.Space, Throw is
        // Fire1 and Forward is Key.W. Here they are moved to F, the right mouse button and Up.
        var settings = new GameSettings { Bindings = KeyBindings.Default.Bind(InputAction.Jump, "F").Bind(InputAction.Throw, "MouseRight").Bind(InputAction.Forward, "Up") };
        var d = new DeviceState();
        d.Held.UnionWith(["F", "Space", "MouseRight", "MouseLeft", "Up", "W"]);
        DeviceMapping.Fill(d, settings, frame, 1 / 60f, touch: false, invertY: false);
        Assert.Contains(Key.Space, frame.Held);
        Assert.Contains(Input.Fire1, frame.Buttons);
        Assert.Contains(Key.W, frame.Held);
        // Space still presses a menu's button; the left button still points at controls, but throws no more.
        Assert.Contains(Key.Enter, frame.Held);
        Assert.True(frame.PointerHeld);
        Assert.Null(frame.PointerButton);

        // The same frame is filled again, so it is cleared first; otherwise inputs from the fill
        // before could satisfy or spoil the checks.
        frame.Clear();
        d.Held.Clear();
        // Only the keys the actions left are held now. In the first fill F and Up accounted for
        // Key.Space and Key.W; here neither may appear.
        d.Held.UnionWith(["Space", "W"]);
        DeviceMapping.Fill(d, settings, frame, 1 / 60f, touch: false, invertY: false);
        Assert.DoesNotContain(Key.Space, frame.Held);
        Assert.DoesNotContain(Key.W, frame.Held);

        // Invert Y turns the look's vertical axis round, for the mouse and the right stick alike.
        frame.Clear();
        d.Held.Clear();
        d.MouseDelta = new System.Numerics.Vector2(0, -10);
        DeviceMapping.Fill(d, settings, frame, 1 / 60f, touch: false, invertY: false);
        // A mouse delta of -10 must come out as a positive axis. The last check also rules out 0,
        // for which the sign test would pass with no movement at all.
        float up = frame.Axes[Input.MouseY];
        frame.Clear();
        DeviceMapping.Fill(d, settings, frame, 1 / 60f, touch: false, invertY: true);
        Assert.Equal(-up, frame.Axes[Input.MouseY]);
        Assert.True(up > 0);
    }

    [Fact]
    public void Settings_keep_language_bindings_and_switches_and_a_binding_to_no_known_key_is_told_once()
    {
        var kept = new GameSettings
        {
            Language = Language.English, LanguageChosen = true, InvertY = true, ShowFrameTime = true, Volume = 0.4f,
            Bindings = KeyBindings.Default.Bind(InputAction.Heal1, "Q").Bind(InputAction.Throw, PhysicalControls.MouseSide),
        };
        // The texts looked for end in a line break, so a longer value that merely starts the same
        // does not pass.
        var text = kept.Format();
        Assert.Contains("language=en\n", text);
        Assert.Contains("invert_y=1\n", text);
        Assert.Contains("bind.heal1=Q\n", text);
        // Formatting and parsing must give back an equal record. A setting left at its default
        // here would not show whether it is written, so give a new one another value above.
        Assert.Equal(kept, GameSettings.Parse(text));
        // A language nobody chose is not written: the next start still asks.
        Assert.DoesNotContain("language=", (kept with { LanguageChosen = false }).Format());

        var notes = new List<string>();
        // Each bad line falls back alone and the good one still counts: fr gives Korean,
        // Hyperspace gives Space, 2 leaves the switch off, and run still gets F. Only the unknown
        // key leaves a note.
        var s = GameSettings.Parse("language=fr\nbind.jump=Hyperspace\nbind.run=F\ninvert_y=2\n", notes);
        Assert.Equal((Language.Korean, "Space", "F", false), (s.Language, s.Bindings[InputAction.Jump], s.Bindings[InputAction.Run], s.InvertY));
        var note = Assert.Single(notes);
        Assert.Equal("settings: bind.jump=Hyperspace names no key the game knows; Space is used", note);
    }

    /// <summary>
    /// A button on "Main" and the popup it opens; a row added here puts another popup through the
    /// Escape test.
    /// </summary>
    public static TheoryData<string, string> MenuPopups => new()
    {
        { "RecordButton", "RecordPopup" },
        { "GiftButton", "GiftPopup" },
        { SettingsScreen.OpenButtonName, SettingsScreen.Name },
    };

    [Theory]
    [MemberData(nameof(MenuPopups))]
    public void Escape_closes_the_popup_on_top_and_does_nothing_on_the_menu_itself(string opener, string popup)
    {
        var (host, pad) = OpenMain();
        PressOn(host, pad, opener);
        Assert.NotNull(host.Scene.FindByName(popup));
        Tap(host, pad, PhysicalControls.Escape);
        Assert.Null(host.Scene.FindByName(popup));
        // Closing hands the focus back to the button that opened the popup, so a keyboard or
        // gamepad player goes on from the same place.
        Assert.Equal(opener, Focus(host).Focused!.Name);

        Tap(host, pad, PhysicalControls.Escape);
        Assert.Equal(MainScene.Name, host.Scene.Name);
        Assert.False(host.Runtime.QuitRequested);
        // A scene change can be asked for before it is carried out, so the scene's name alone
        // would not show that Escape had started one.
        Assert.Null(host.Runtime.PendingScene);
    }

    [Fact]
    public void Escape_closes_the_shops_upgrade_and_reset_popups()
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), input: pad);
        host.Load(ShopScene.Name);
        host.Step();
        foreach (var (opener, popup) in new[] { ("UpgradeButton", "UpgradePopup"), ("SpResetButton", "SpResetPopup"), ("RecordResetButton", "RecordResetPopup") })
        {
            // An opener may sit in an inactive part of the shop, so the search includes those too.
            // The button is then selected and clicked directly, which does not depend on the focus
            // reaching it.
            var button = host.Scene.FindIncludingInactive(opener) ?? host.Scene.FindComponents<TapButton>(liveOnly: false).First(b => b.Object.Name == opener).Object;
            host.Scene.Controls().Selected = button;
            button.Get<TapButton>()!.Click();
            host.Step();
            Assert.NotNull(host.Scene.FindByName(popup));
            Tap(host, pad, PhysicalControls.Escape);
            Assert.Null(host.Scene.FindByName(popup));
        }
        // Opening the popups and backing out of them must not spend or refund anything.
        Assert.Equal(1000, PrefsDatabase.instance.gold);
    }

    [Fact]
    public void The_mouse_hides_the_focus_ring_and_the_next_key_shows_it_where_it_was_without_acting()
    {
        var (host, pad) = OpenMain();
        host.Step(3);
        var focus = Focus(host);
        Assert.True(focus.RingVisible);
        Assert.Equal("BattleButton", focus.Focused!.Name);

        pad.State.Pointer = new System.Numerics.Vector2(300, 300);
        host.Step();
        Assert.False(focus.RingVisible);
        // Enter on BattleButton would start a battle, so the unchanged scene and the lack of a
        // pending one show that this press only brought the ring back. The second Enter acts.
        Tap(host, pad, "Enter");
        Assert.True(focus.RingVisible);
        Assert.Equal(MainScene.Name, host.Scene.Name);
        Assert.Null(host.Runtime.PendingScene);
        Tap(host, pad, "Enter");
        Assert.Equal(GameScene.Name, host.Scene.Name);
    }

    [Fact]
    public void A_practice_games_result_card_takes_the_focus_on_its_way_home()
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 6, input: pad);
        host.Load(ShootingScene.Name);
        var game = host.Scene.FindComponent<MilkBrawl.MiniGames.ShootingGame>()!;
        // No input is given: the game has to finish by itself within 80 x 60 = 4800 frames.
        Assert.True(host.RunUntil(() => game.finished, 80 * 60));
        host.Step();
        // The test never moves the focus; the card must take it, so that one press on the gamepad
        // leads home.
        Assert.Equal("HomeButton", Focus(host).Focused!.Name);
        Assert.Equal(host.Runtime.Texts["practice.to_main"], Caption(host, "HomeButton"));
        Tap(host, pad, PhysicalControls.Pad.A);
        Assert.Equal(MainScene.Name, host.Scene.Name);
    }

    [Fact]
    public void A_scene_says_when_it_has_loaded()
    {
        // Capture starts before the host is made, or the line for the first scene would be missed.
        using var log = DevLog.StartCapture(withTraces: true);
        var (host, _) = OpenMain();
        Assert.Contains("scene Main loaded", log.Lines);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}$", DevLog.Stamp(new DateTime(2026, 12, 24, 9, 5, 3, 7)));
        // Checks the padding: hour 9 becomes 09 and 7 milliseconds become 007, which keeps stamps
        // equal in length and in order when sorted as text.
        Assert.Equal("2026-12-24 09:05:03.007", DevLog.Stamp(new DateTime(2026, 12, 24, 9, 5, 3, 7)));
        host.Runtime.LoadScene(ShopScene.Name);
        // LoadScene only asks for the scene; the step carries the change out and brings its log
        // line.
        host.Step();
        // The whole list is compared, so each load must be told once and in order. The filter
        // leaves out log lines about other things.
        Assert.Equal(["scene Main loaded", "scene Shop loaded"], log.Lines.Where(l => l.StartsWith("scene ", StringComparison.Ordinal)));
    }
}
