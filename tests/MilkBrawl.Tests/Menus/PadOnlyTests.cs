/*
 * Drives the real scenes in a headless host through a scripted gamepad and checks where the focus
 * lands, what the settings store and what the hero does. Start builds the host with a stocked
 * profile, loads the main menu and wraps host and pad in a Player, whose Tap and MoveTo turn
 * button presses into simulated steps. Each test is one long session, so a step relies on the
 * focus, stance and bindings left by the one before and cannot be moved freely. The second class
 * skips the menus: its Battle helper loads the game scene directly with chosen settings, to see
 * how run, crouch and field of view behave in play.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.MiniGames;
using MilkBrawl.Player;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// The game by gamepad alone: a scripted pad (no keyboard or mouse name is taken) through the window's own mapping,
/// on the real scenes, from the main menu through a whole battle, the settings and their second page, the pad's
/// button bindings, the shop and a mini-game.
/// </summary>
[Covers("battle", "menus", "player", "settings", "scenes", "engine/controls", "engine/ui", "engine/loop")]
public sealed class PadOnlyTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Stays null until Start has run, hence the null-conditional Dispose. xUnit makes a new
    /// instance of the class for each test, so a reporter is not shared between tests.
    /// </summary>
    private BattleReporter? _reporter;

    public PadOnlyTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _reporter?.Dispose();

    private sealed class Player
    {
        public required HeadlessHost Host;
        public required ScriptedPad Pad;
        public required ITestOutputHelper Output;

        /// <summary>
        /// Looked up again on each use, as are the members built on it, so after a press that
        /// changes scene they answer for the new scene and not the one left behind.
        /// </summary>
        public Scene Scene => Host.Scene;
        public MenuFocus Focus => Scene.System<MenuFocus>();
        public string? Focused => Focus.Focused?.Name;
        public GameSettings Settings => Host.Runtime.Settings;
        /// <summary>
        /// The null-forgiving operator means this, and the hero's components below, may be used
        /// only while a scene with a tagged player is loaded.
        /// </summary>
        public SceneObject Hero => Scene.FindByTag(BattleTags.Player)!;
        public PlayerAttack Attack => Hero.Get<PlayerAttack>()!;
        public MoveController Move => Hero.Get<MoveController>()!;
        public CameraController Camera => Hero.FindChild(BattleObjects.MainCamera)!.Get<CameraController>()!;
        public bool Paused => Host.Time.Scale == 0f;

        /// <summary>
        /// Keeps the button down for the given number of steps, then releases it and runs one more,
        /// so the release has a step of its own before the next tap. A default tap therefore takes
        /// two steps, and hold: 30 takes 31.
        /// </summary>
        public void Tap(string button, int hold = 1)
        {
            Pad.Hold(button);
            Host.Step(hold);
            Pad.Release(button);
            Host.Step();
        }

        public void Up() => Tap(PhysicalControls.Pad.Up);
        public void Down() => Tap(PhysicalControls.Pad.Down);
        public void Left() => Tap(PhysicalControls.Pad.Left);
        public void Right() => Tap(PhysicalControls.Pad.Right);
        public void A() => Tap(PhysicalControls.Pad.A);
        public void B() => Tap(PhysicalControls.Pad.B);

        /// <summary>
        /// Repeats one direction until the named control has focus. The name is checked before each
        /// press, so nothing is pressed when the focus is already there. After 12 presses without a
        /// match the loop gives up and the assertion reports where the focus stopped.
        /// </summary>
        public void MoveTo(string name, Action step, int most = 12)
        {
            for (int i = 0; i < most && Focused != name; i++)
            {
                step();
                Output.WriteLine($"  focus {Focused}");
            }
            Assert.Equal(name, Focused);
        }
    }

    /// <summary>
    /// The profile's amounts are what later assertions count from: three of each healing item
    /// become two after one use, the gold pays for the shop, and 200 milk keeps the throwing going.
    /// The step after loading runs the main menu's first frame before a test reads the focus.
    /// </summary>
    private Player Start(int seed = 5)
    {
        var store = MenuHarness.Store((PrefKeys.Gold, 100_000), (PrefKeys.Item(0), 3), (PrefKeys.Item(1), 3), (PrefKeys.Item(PlayerAttack.MILK_ITEM), 200));
        var pad = new ScriptedPad();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store, input: pad);
        _reporter = new BattleReporter(host.Runtime);
        host.Load(MainScene.Name);
        host.Step();
        return new Player { Host = host, Pad = pad, Output = _output };
    }

    /// <summary>The prompt drawn on a button: the picture of the pad button that presses it.</summary>
    private static string Prompt(Player p, string button) =>
        p.Scene.FindByName(button)!.FindChild(ButtonPrompt.ObjectName)!.Get<Label>()!.text;

    [Fact]
    public void A_whole_battle_is_played_by_pad_alone_every_action_and_the_pause_settings_included()
    {
        var p = Start();
        // The pad refuses a keyboard name, so no later step of this test can pass by pressing a
        // key by mistake.
        Assert.Throws<ArgumentException>(() => p.Pad.Hold(PhysicalControls.Space));
        Assert.Equal("BattleButton", p.Focused);
        p.A();
        Assert.Equal(GameScene.Name, p.Scene.Name);
        // Held in a local because the time survived is still read from it after the battle scene
        // has been left.
        var gm = GameManager.instance;
        Assert.True(p.Host.RunUntil(() => gm.game_ui_folder.ActiveSelf, 600), "the HUD came on");
        p.Host.RunSeconds(0.5);
        Assert.Equal(InputDevice.Gamepad, p.Host.Runtime.Input.LastDevice);

        // Move: the left stick walks forward.
        var from = p.Hero.Transform.Position;
        p.Pad.LeanLeft(new Vector2(0, 1));
        p.Host.RunSeconds(1.0);
        p.Pad.LeanLeft(Vector2.Zero);
        Assert.True(Vector3.Distance(from, p.Hero.Transform.Position) > 1f, "the left stick walked");

        // Look: the right stick turns the view; a lean inside the dead zone does not.
        float yaw = p.Camera.x;
        // This lean is only about 0.11 long. The comparison after it is exact, since a lean in the
        // dead zone must not turn the view even slightly.
        p.Pad.LeanRight(new Vector2(0.1f, 0.05f));
        p.Host.RunSeconds(0.3);
        Assert.Equal(yaw, p.Camera.x);
        p.Pad.LeanRight(new Vector2(1, 0));
        p.Host.RunSeconds(0.5);
        p.Pad.LeanRight(Vector2.Zero);
        Assert.True(p.Camera.x > yaw + 10f, $"the right stick turned the view ({yaw} -> {p.Camera.x})");

        // Throw (right trigger), heal 1 (X), heal 2 (Y), switch (right shoulder).
        int milk = PrefsDatabase.instance.item[PlayerAttack.MILK_ITEM];
        // Held for 30 steps to give a throw time to happen. Only a drop in the count is asserted,
        // so the rate of throwing can change without breaking the test.
        p.Tap(PhysicalControls.Pad.RightTrigger, hold: 30);
        Assert.True(PrefsDatabase.instance.item[PlayerAttack.MILK_ITEM] < milk, "the right trigger threw");
        p.Tap(PhysicalControls.Pad.X);
        Assert.Equal(2, PrefsDatabase.instance.item[0]);
        p.Tap(PhysicalControls.Pad.Y);
        Assert.Equal(2, PrefsDatabase.instance.item[1]);
        // Compared with its own earlier value, so the test does not depend on which bullet is up
        // first.
        bool milkUp = p.Attack.Default_Bullet;
        p.Tap(PhysicalControls.Pad.RightShoulder);
        Assert.NotEqual(milkUp, p.Attack.Default_Bullet);

        // Jump (A), run (left stick press), crouch (B).
        p.Host.RunSeconds(1.0);
        p.Tap(PhysicalControls.Pad.A);
        Assert.True(p.Hero.Get<Body>()!.Velocity.Y > 3f, "A jumped");
        p.Host.RunSeconds(1.5);
        p.Tap(PhysicalControls.Pad.LeftStickPress);
        // The stick was already released inside Tap, so this also shows that running is a toggle
        // under the default settings.
        Assert.True(p.Move.Running, "the stick's press runs");
        p.Tap(PhysicalControls.Pad.B);
        // Crouching also has to end the run started just above.
        Assert.True(p.Move.Crouching && !p.Move.Running, "B crouches");

        // Pause (Start), the settings, their second page, and the jump put on the left shoulder.
        p.Tap(PhysicalControls.Pad.Start);
        Assert.True(p.Paused);
        Assert.Equal("ResumeButton", p.Focused);
        // The prompt shows B although A presses a focused button too, because B resumes from
        // anywhere in the pause menu, as the end of this section does.
        Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.B), Prompt(p, "ResumeButton"));
        p.MoveTo(SettingsScreen.OpenButtonName, p.Right);
        p.A();
        Assert.Equal("KoreanButton", p.Focused);
        // The way back and the hint speak of the pad's own buttons.
        Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.B), Prompt(p, SettingsScreen.BackButtonName));
        Assert.Contains(ButtonGlyphs.Of(PhysicalControls.Pad.A)!, p.Scene.FindByName("BindingsHint")!.Get<Label>()!.text, StringComparison.Ordinal);
        p.MoveTo(MoreSettingsScreen.OpenButtonName, p.Down);
        p.A();
        Assert.NotNull(p.Scene.FindByName(MoreSettingsScreen.Name));
        Assert.Equal("AimAssistButton", p.Focused);
        Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.B), Prompt(p, MoreSettingsScreen.BackButtonName));
        p.MoveTo("CaptionsButton", p.Down);
        p.A();
        Assert.True(p.Settings.Captions);
        p.MoveTo("ColourVisionButton", p.Down);
        // Each press moves the choice on by one value, and the second press lands on the one
        // expected below.
        p.A();
        p.A();
        Assert.Equal(ColourVision.Deuteranopia, p.Settings.ColourVision);
        Assert.Contains("colour_vision=deuteranopia\n", p.Settings.Format(), StringComparison.Ordinal);
        // The UI scale, two steps up by the d-pad: the rest of the battle is played with the screen grown.
        p.MoveTo("UiScaleSlider", p.Down);
        p.Right();
        p.Right();
        Assert.Equal(120, p.Settings.UiScale);
        Assert.Contains("ui_scale=120\n", p.Settings.Format(), StringComparison.Ordinal);
        p.MoveTo("ShakeSlider", p.Up);
        p.Left();
        p.Left();
        Assert.Equal(8, p.Settings.ScreenShake);
        // Left and right move a focused slider, so up to a button first.
        p.Up();
        p.Right();
        Assert.StartsWith("PadBind", p.Focused);
        // Which binding row the focus enters depends on the layout, so the direction is worked out
        // from the number in the name. From PadBind2 it goes down, from PadBind7 up, and from
        // PadBind4 itself MoveTo presses nothing.
        p.MoveTo("PadBind4", int.Parse(p.Focused!["PadBind".Length..], System.Globalization.CultureInfo.InvariantCulture) < 4 ? p.Down : p.Up);
        p.A();
        Assert.Contains(ButtonGlyphs.Of(PhysicalControls.Pad.Start)!, p.Scene.FindByName("PadHint")!.Get<Label>()!.text, StringComparison.Ordinal);
        // The A press above put the button into its waiting state, so this tap is taken as the new
        // binding for the jump.
        p.Tap(PhysicalControls.Pad.LeftShoulder);
        Assert.Equal(PhysicalControls.Pad.LeftShoulder, p.Settings.PadBindings[InputAction.Jump]);
        Assert.Contains("pad.jump=LeftShoulder\n", p.Settings.Format(), StringComparison.Ordinal);
        // The newline in the expected text closes the value: without it, screen_shake=80 would
        // pass as 8.
        Assert.Contains("screen_shake=8\n", p.Settings.Format(), StringComparison.Ordinal);
        Assert.Equal("LB", p.Scene.FindByName("PadBind4")!.FindChild("Text")!.Get<Label>()!.text);
        // Back (B) closes the page, then the settings, then resumes.
        p.B();
        Assert.Null(p.Scene.FindByName(MoreSettingsScreen.Name));
        p.B();
        Assert.Null(p.Scene.FindByName(SettingsScreen.Name));
        p.B();
        Assert.False(p.Paused);

        // The left shoulder jumps now, and A does not.
        p.Tap(PhysicalControls.Pad.B);
        p.Host.RunSeconds(1.0);
        p.Tap(PhysicalControls.Pad.A);
        Assert.True(p.Hero.Get<Body>()!.Velocity.Y < 1f, "A no longer jumps");
        p.Host.RunSeconds(0.5);
        p.Tap(PhysicalControls.Pad.LeftShoulder);
        Assert.True(p.Hero.Get<Body>()!.Velocity.Y > 3f, "the left shoulder jumps");

        // The rest of the battle: walking, turning slowly and throwing until it ends.
        p.Pad.LeanLeft(new Vector2(0, 1)).LeanRight(new Vector2(0.4f, 0)).Hold(PhysicalControls.Pad.RightTrigger);
        // The step limit makes a battle that never ends fail the test instead of hanging it. A
        // missing scene also satisfies the condition, so the main menu is asserted separately
        // afterwards.
        Assert.True(p.Host.RunUntil(() => p.Host.Runtime.Scene?.Name != GameScene.Name, 60 * 330), "the battle ended and went home");
        p.Output.WriteLine($"battle over after {gm.time_second} s, {PrefsDatabase.instance.total_kill} kills");
        // Released before the results card is used, so that the leaning sticks and held trigger do
        // not act on the menu.
        p.Pad.ReleaseAll();
        p.Host.Step();
        Assert.Equal(MainScene.Name, p.Scene.Name);
        Assert.NotNull(p.Scene.FindByName(MainScene.ResultsPopupName));
        Assert.Equal("CloseButton", p.Focused);
        Assert.Equal(ButtonGlyphs.Of(PhysicalControls.Pad.A), Prompt(p, "CloseButton"));
        p.A();
        Assert.Null(p.Scene.FindByName(MainScene.ResultsPopupName));
        Assert.Equal(0, p.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_shop_and_a_mini_game_are_played_by_pad_alone()
    {
        var p = Start(seed: 8);
        p.MoveTo("ShopButton", p.Down);
        p.A();
        Assert.Equal(ShopScene.Name, p.Scene.Name);
        p.Right();
        p.A();
        Assert.Equal(1, PrefsDatabase.instance.character[1]);
        // The same card takes both presses: the first A buys the character and the second selects
        // it.
        p.A();
        Assert.Equal(1, PrefsDatabase.instance.select_character);
        p.MoveTo(MenuNames.Category02, p.Up);
        p.MoveTo("HomeButton", p.Right);
        p.A();
        Assert.Equal(MainScene.Name, p.Scene.Name);

        // The mini-game shop; the second card is the shooting range.
        p.MoveTo("MiniGameButton", p.Down);
        p.A();
        Assert.Equal(MiniGameShopScene.Name, p.Scene.Name);
        p.MoveTo("MiniGame2", p.Right);
        p.A();
        Assert.Equal(ShootingScene.Name, p.Scene.Name);
        var game = p.Scene.FindComponent<ShootingGame>()!;
        int throws = 0;
        // Subscribed before the first pull of the trigger, so no throw goes uncounted.
        p.Host.Runtime.Events.Published += e => { if (e.Kind == MilkBrawl.Events.GameEventKind.Throw) throws++; };
        p.Pad.LeanRight(new Vector2(0.3f, 0));
        // One round is 10 steps held, 1 released and 20 idle, so 20 rounds make at most 620 steps.
        // The loop stops early if the game finishes, and the wait after it covers whatever time is
        // left.
        for (int i = 0; i < 20 && !game.finished; i++)
        {
            p.Tap(PhysicalControls.Pad.RightTrigger, hold: 10);
            p.Host.Step(20);
        }
        Assert.True(p.Host.RunUntil(() => game.finished, 80 * 60));
        p.Pad.ReleaseAll();
        p.Host.Step();
        Assert.True(throws > 5, $"the right trigger threw ({throws})");
        Assert.Equal("HomeButton", p.Focused);
        p.A();
        Assert.Equal(MainScene.Name, p.Scene.Name);
        Assert.Equal(0, p.Host.Runtime.Faults.Count);
    }
    [Fact]
    public void A_pad_player_is_never_left_waiting_on_a_key_binding_and_Start_cancels_a_pad_binding()
    {
        var p = Start(seed: 3);
        p.Up();
        p.MoveTo(SettingsScreen.OpenButtonName, p.Left);
        p.A();
        Assert.Equal("KoreanButton", p.Focused);
        // A key's binding button pressed with A: the next pad button (B) ends the wait and changes nothing.
        p.MoveTo("Bind0", p.Right);
        p.A();
        Assert.True(p.Focus.Capturing);
        p.B();
        Assert.False(p.Focus.Capturing);
        Assert.Equal(KeyBindings.Default, p.Settings.Bindings);
        // Outside a wait, B closes this screen. Finding it still open shows that the press was
        // used up by ending the wait.
        Assert.NotNull(p.Scene.FindByName(SettingsScreen.Name));

        // On the second page a pad binding's wait ends with Start, the binding as it was.
        p.MoveTo("KoreanButton", p.Left);
        p.MoveTo(MoreSettingsScreen.OpenButtonName, p.Down);
        p.A();
        p.MoveTo("PadBind0", p.Right);
        p.A();
        Assert.True(p.Focus.Capturing);
        // While it waits, the button's own label asks for a press. After the cancel the label must
        // return to the name of the binding it had.
        Assert.Equal(p.Host.Runtime.Texts["settings.press_button"], p.Scene.FindByName("PadBind0")!.FindChild("Text")!.Get<Label>()!.text);
        p.Tap(PhysicalControls.Pad.Start);
        Assert.False(p.Focus.Capturing);
        Assert.Equal(PadBindings.Default, p.Settings.PadBindings);
        Assert.Equal("RT", p.Scene.FindByName("PadBind0")!.FindChild("Text")!.Get<Label>()!.text);
        Assert.NotNull(p.Scene.FindByName(MoreSettingsScreen.Name));
    }
}

/// <summary>The comfort settings that reach play: hold or toggle for run and crouch, and the field of view.</summary>
[Covers("player", "settings", "engine/controls")]
public sealed class ComfortInPlayTests
{
    /// <summary>
    /// Gives a battle one second past the appearance of its HUD, on an empty profile and a fixed
    /// seed. When another input source is passed in, the host listens to that one and the returned
    /// pad is connected to nothing.
    /// </summary>
    private static (HeadlessHost Host, ScriptedPad Pad) Battle(GameSettings settings, IInputSource? input = null)
    {
        var pad = new ScriptedPad();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4, prefs: new MemoryPreferenceStore(), input: input ?? pad, settings: settings);
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 600));
        host.RunSeconds(1.0);
        return (host, pad);
    }

    [Theory]
    [InlineData(false, false, true, true)]   // toggles: a press starts, the release leaves it on
    [InlineData(true, true, true, false)]    // hold: on while held, off at the release
    public void Run_and_crouch_are_a_toggle_or_last_while_held(bool runHold, bool crouchHold, bool whileHeld, bool afterRelease)
    {
        var (host, pad) = Battle(new GameSettings { RunHold = runHold, CrouchHold = crouchHold });
        var move = host.Scene.FindByTag(BattleTags.Player)!.Get<MoveController>()!;
        pad.Hold(PhysicalControls.Pad.LeftStickPress);
        host.Step(10);
        Assert.Equal(whileHeld, move.Running);
        pad.Release(PhysicalControls.Pad.LeftStickPress);
        host.Step(10);
        Assert.Equal(afterRelease, move.Running);

        // Crouch must be tested from a hero that is not running. With toggles the run is still on
        // after the release, so a second press turns it off; with hold it has already ended and
        // this is skipped.
        if (move.Running) { pad.Hold(PhysicalControls.Pad.LeftStickPress); host.Step(); pad.Release(PhysicalControls.Pad.LeftStickPress); host.Step(); }
        pad.Hold(PhysicalControls.Pad.B);
        host.Step(10);
        Assert.Equal(whileHeld, move.Crouching);
        pad.Release(PhysicalControls.Pad.B);
        host.Step(10);
        Assert.Equal(afterRelease, move.Crouching);
    }

    [Fact]
    public void The_field_of_view_changes_the_drawn_view_and_nothing_of_the_battle()
    {
        // Both plays share the seed and the autopilot, so the field of view is the only
        // difference. The state is hashed every half second, 20 times, which compares the course
        // of ten seconds and not just the end.
        List<string> Play(int fov, out float drawn)
        {
            var (host, _) = Battle(new GameSettings { FieldOfView = fov }, new MilkBrawl.DevTools.Autopilot());
            var hashes = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                host.RunSeconds(0.5);
                hashes.Add(MilkBrawl.Engine.Replays.StateHash.Text(MilkBrawl.Engine.Replays.StateHash.Of(host.Runtime)));
            }
            // Read from the camera in use, because equal hashes would prove nothing if the setting
            // had not reached the view.
            drawn = Camera.Current(host.Scene)!.FieldOfView;
            return hashes;
        }
        var narrow = Play(60, out float at60);
        var wide = Play(100, out float at100);
        Assert.Equal((60f, 100f), (at60, at100));
        Assert.Equal(narrow, wide);
    }
}
