/*
 * Runs the registered battle scene in a headless host and checks it through its on-screen buttons,
 * a pause, a full battle and the enemies' path planning. Each test builds its own host through
 * Start, advances it frame by frame, and then reads the battle and the profile from the
 * GameManager and PrefsDatabase singletons, so a host must be loaded before they are read. Buttons
 * are pressed by scripted touches rather than by calling their handlers. Most tests end by
 * asserting that the runtime recorded no faults.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>The whole "Game" scene as the game registers it: the ground, the player's controls and the enemies.</summary>
[Covers("battle", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/pathing", "engine/physics", "engine/ui")]
public class GameSceneTests
{
    private static HeadlessHost Start(int seed = 5, bool mobile = true)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, isMobile: mobile);
        host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        host.Load(GameScene.Name);
        return host;
    }

    /// <summary>A finger tapping a control: down, held a frame, lifted.</summary>
    private static void Tap(HeadlessHost host, SceneObject control)
    {
        // The centre is taken once, so all three phases land on one point even if the control
        // moves or hides in response. Each phase gets its own step, so a tap costs three frames.
        var c = control.Get<ScreenRect>()!.ScreenArea.Center;
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended })
        {
            host.Script.AddTouch(new Touch(3, c, Vector2.Zero, phase));
            host.Step();
        }
    }

    [Fact]
    public void The_heal_buttons_on_screen_use_the_items()
    {
        var host = Start();
        // The buttons find the player a second after the HUD comes on.
        host.RunSeconds(6.5);
        var gm = GameManager.instance;
        var vitals = host.Scene.FindByTag(BattleTags.Player)!.Get<PlayerController>()!;
        var button1 = host.Scene.FindByTag(BattleTags.Item_Button01)!;
        var button2 = host.Scene.FindByTag(BattleTags.Item_Button02)!;

        Tap(host, button1);
        Assert.True(vitals.is_cooltime01);
        Assert.Equal(2, PrefsDatabase.instance.item[0]);
        Assert.Equal("x2", gm.item_text[0].text);
        // Ties the label checked above to the one under the button, so the count is known to be
        // what the player sees there.
        Assert.Same(button1.FindInSubtree("Count")!.Get<Label>(), gm.item_text[0]);

        Tap(host, button2);
        Assert.True(vitals.is_cooltime02);
        Assert.Equal("x2", gm.item_text[1].text);
        host.RunSeconds(1);
        // About a second after the tap, roughly a tenth of the gauge has gone.
        Assert.InRange(vitals.item_gage[1].FillAmount, 0.85f, 0.95f);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void A_pause_holds_the_whole_battle_still()
    {
        var host = Start();
        host.RunSeconds(8);
        var enemies = host.Scene.FindAllByTag(BattleTags.Enemy);
        // With no enemies the position comparisons below would compare empty arrays and prove
        // nothing.
        Assert.NotEmpty(enemies);
        var menu = host.Scene.FindComponent<UISettingController>()!;
        Tap(host, host.Scene.FindByName("SettingButton")!);
        Assert.Equal(0f, host.Time.Scale);
        // ToArray takes the positions now; a lazy query would be evaluated after the wait and
        // match itself.
        var before = enemies.Select(e => e.Transform.Position).ToArray();
        int hp = GameManager.instance.player_hp;
        string clock = GameManager.instance.time_text.text;

        host.RunSeconds(20);
        Assert.Equal(before, enemies.Select(e => e.Transform.Position).ToArray());
        Assert.Equal(hp, GameManager.instance.player_hp);
        Assert.Equal(clock, GameManager.instance.time_text.text);
        Assert.True(menu.setting_menu.ActiveSelf);

        Tap(host, host.Scene.FindByName("ResumeButton")!);
        Assert.Equal(1f, host.Time.Scale);
        host.RunSeconds(2);
        Assert.NotEqual(before, enemies.Where(e => !e.IsRemoved).Select(e => e.Transform.Position).ToArray());
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void A_whole_battle_runs_to_its_end_and_back_to_the_menu_without_faults()
    {
        var host = Start(seed: 11);
        // The limit is in frames: 320 seconds at 60 a second, leaving room for loading on top of
        // the 300-second battle clock. Death may end it sooner.
        Assert.True(host.RunUntil(() => GameManager.instance.game_over, 320 * 60));
        var p = PrefsDatabase.instance;
        // Read before the wait below, which leaves the battle for the menu.
        int seconds = GameManager.instance.time_second;
        Assert.Equal(seconds, p.total_time);
        host.RunSeconds(4.1);
        Assert.Equal("Main", host.Runtime.Scene!.Name);
        Assert.Equal(1f, host.Time.Scale);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_walkable_grid_is_baked_once_behind_the_loading_screen_and_the_first_chase_plans_on_it()
    {
        var host = Start();
        var nav = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        host.Step();
        while (GameManager.instance.loading_ui_folder.ActiveSelf) host.Step();
        // The loop stops at the first frame without the loading screen, so a later bake would fail
        // here.
        Assert.True(nav.IsBaked, "baked before the HUD shows");
        Assert.Equal(1, nav.Version);

        // The enemies take the player as their target three seconds after they arrive, and chase.
        host.RunSeconds(3);
        var agents = host.Scene.FindComponents<NavAgent>();
        Assert.NotEmpty(agents);
        Assert.All(agents, a => Assert.True(a.HasDestination));
        // One agent with path left is enough, as others may have none at this moment.
        Assert.Contains(agents, a => a.RemainingPathDistance > 0f);
        // Still 1 after the chase began, so planning caused no second bake.
        Assert.Equal(1, nav.Version);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
