using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// Every screen with the keyboard alone or the gamepad alone: the devices are scripted by control name and go
/// through the window's own mapping, the scenes are the real ones.
/// </summary>
[Covers("battle", "menus", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/storage", "engine/ui")]
public sealed class KeyboardAndGamepadTests : IDisposable
{
    private readonly ITestOutputHelper _output;

    private BattleReporter? _reporter;

    public KeyboardAndGamepadTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _reporter?.Dispose();

    /// <summary>A player with one kind of device: the names of its up, down, left, right, press and back.</summary>
    public sealed record Device(string Name, string Up, string Down, string Left, string Right, string Press, string Back)
    {
        public override string ToString() => Name;
    }

    public static readonly Device Keyboard = new("keyboard", "Up", "Down", "Left", "Right", "Enter", PhysicalControls.Escape);
    public static readonly Device KeyboardSpace = new("keyboard, Space to press", "Up", "Down", "Left", "Right", PhysicalControls.Space, PhysicalControls.Escape);
    public static readonly Device Gamepad = new("gamepad", PhysicalControls.Pad.Up, PhysicalControls.Pad.Down, PhysicalControls.Pad.Left,
        PhysicalControls.Pad.Right, PhysicalControls.Pad.A, PhysicalControls.Pad.B);

    public static TheoryData<Device> Devices => new() { Keyboard, KeyboardSpace, Gamepad };

    private sealed class Player
    {
        public required HeadlessHost Host;
        public required ScriptedDevice Pad;
        public required Device Device;
        public required ITestOutputHelper Output;

        public Scene Scene => Host.Scene;
        public MenuFocus Focus => Scene.System<MenuFocus>();
        public string? Focused => Focus.Focused?.Name;

        public void Tap(string control)
        {
            Pad.Hold(control);
            Host.Step();
            Pad.Release(control);
            Host.Step();
        }

        public void Up() => Tap(Device.Up);
        public void Down() => Tap(Device.Down);
        public void Left() => Tap(Device.Left);
        public void Right() => Tap(Device.Right);
        public void Press() => Tap(Device.Press);
        public void Back() => Tap(Device.Back);

        /// <summary>Moves the focus one way until it is on a control of that name; fails after a few steps.</summary>
        public void MoveTo(string name, Action step, int most = 8)
        {
            for (int i = 0; i < most && Focused != name; i++)
            {
                step();
                Output.WriteLine($"  focus {Focused} ({Focus.Focused?.Tag})");
            }
            Assert.Equal(name, Focused);
        }
    }

    private Player Start(Device device, MemoryPreferenceStore store)
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: store, input: pad);
        // As the window does: the battle's report is what the main menu's results card shows.
        _reporter = new BattleReporter(host.Runtime);
        host.Load(MainScene.Name);
        host.Step();
        return new Player { Host = host, Pad = pad, Device = device, Output = _output };
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_whole_loop_from_the_main_menu_to_a_battle_and_back_needs_no_mouse(Device device)
    {
        var store = MenuHarness.Store((PrefKeys.Gold, 100_000));
        var p = Start(device, store);

        // Main menu: the focus starts on BATTLE; the shop is below it.
        Assert.Equal("BattleButton", p.Focused);
        p.MoveTo("ShopButton", p.Down);
        p.Press();
        Assert.Equal(ShopScene.Name, p.Scene.Name);

        // Shop: the first character is focused; the next one is bought, then chosen.
        Assert.Equal(("BuyButton", MenuNames.CharacterTag(0)), (p.Focused, p.Focus.Focused!.Tag));
        p.Right();
        Assert.Equal(MenuNames.CharacterTag(1), p.Focus.Focused!.Tag);
        int price = CharacterCatalog.All[1].Price;
        p.Press();
        Assert.Equal((1, 100_000 - price), (PrefsDatabase.instance.character[1], PrefsDatabase.instance.gold));
        p.Press();
        Assert.Equal(1, PrefsDatabase.instance.select_character);

        // Its upgrade screen opens on the level-up button; back closes it and the focus is where it was.
        p.MoveTo("UpgradeButton", p.Down);
        p.Press();
        Assert.True(p.Scene.FindByName("UpgradePopup")!.ActiveSelf);
        Assert.Equal("LevelUpButton", p.Focused);
        p.Press();
        Assert.Equal(1, PrefsDatabase.instance.upgrade_character[1]);
        p.Back();
        Assert.False(p.Scene.FindIncludingInactive("Popups/UpgradePopup")!.ActiveSelf);
        Assert.Equal(("UpgradeButton", MenuNames.CharacterTag(1)), (p.Focused, p.Focus.Focused!.Tag));

        // Home, top right, and back on the main menu straight into a battle.
        p.MoveTo("BuyButton", p.Up);
        p.MoveTo(MenuNames.Category02, p.Up);
        p.MoveTo("HomeButton", p.Right);
        p.Press();
        Assert.Equal(MainScene.Name, p.Scene.Name);
        Assert.Equal("BattleButton", p.Focused);
        p.Press();
        Assert.Equal(GameScene.Name, p.Scene.Name);
        p.Host.RunSeconds(5);

        // Pause: back (Escape, or B) opens the pause menu on Resume, the settings are beside it.
        int deaths = PrefsDatabase.instance.total_death;
        p.Tap(device == Gamepad ? PhysicalControls.Pad.Start : PhysicalControls.Escape);
        Assert.Equal(0f, p.Host.Time.Scale);
        Assert.Equal("ResumeButton", p.Focused);
        p.MoveTo(SettingsScreen.OpenButtonName, p.Right);
        p.Press();
        Assert.True(p.Scene.FindByName(SettingsScreen.Name)!.ActiveSelf);
        Assert.Equal("KoreanButton", p.Focused);
        // Back leaves the settings for the pause menu, still paused, the focus on the settings button.
        p.Back();
        Assert.Null(p.Scene.FindByName(SettingsScreen.Name));
        Assert.Equal(0f, p.Host.Time.Scale);
        Assert.Equal(SettingsScreen.OpenButtonName, p.Focused);

        // Leave: it asks first with the focus on Cancel; the battle counts as a death and the main menu is back.
        p.MoveTo("HomeButton", p.Right);
        p.Press();
        Assert.Equal(GameScene.LeavePopupName + "Cancel", p.Focused);
        p.MoveTo(GameScene.LeavePopupName + "Confirm", p.Left);
        p.Press();
        Assert.Equal(MainScene.Name, p.Scene.Name);
        Assert.Equal(deaths + 1, PrefsDatabase.instance.total_death);
        Assert.Equal(1f, p.Host.Time.Scale);

        // The battle's results card is up, on its close button; back closes it and BATTLE has the focus again.
        p.Host.Step();
        Assert.NotNull(p.Scene.FindByName(MainScene.ResultsPopupName));
        Assert.Equal("CloseButton", p.Focused);
        p.Back();
        Assert.Null(p.Scene.FindByName(MainScene.ResultsPopupName));
        Assert.Equal("BattleButton", p.Focused);
    }
}
