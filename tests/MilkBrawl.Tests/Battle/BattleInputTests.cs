/*
 * Plays the full battle scene with scripted keys, mouse and fingers and checks what the player,
 * camera, pause menu and clock do in answer. Start loads the scene with an empty in-memory profile
 * and wraps the host in a Run, whose properties look up live objects at each read. Most tests then
 * call PastLoading, because the HUD has to be on before normal play is tried. Press and Click step
 * the host themselves, so game time passes inside them unless the battle is paused.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Player;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>
/// How the player's input reaches the assembled "Game" scene (real arena, HUD, pause menu and enemies) through the
/// real loop: the touch buttons' start, the pause holding the input, the resume click, Escape.
/// </summary>
[Covers("battle", "menus", "player", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage", "engine/ui")]
public class BattleInputTests
{
    private sealed class Run
    {
        public required HeadlessHost Host;
        public Scene Scene => Host.Scene;
        public ScriptedInput Script => Host.Script;
        public GameManager Gm => GameManager.instance;
        public PrefsDatabase Profile => PrefsDatabase.instance;
        public SceneObject Player => Scene.FindByTag(BattleTags.Player)!;
        public PlayerAttack Attack => Player.Get<PlayerAttack>()!;
        public CameraController Camera => Player.FindChild(BattleObjects.MainCamera)!.Get<CameraController>()!;
        public UISettingController Menu => Scene.FindComponent<UISettingController>()!;
        public bool Paused => Menu.setting_menu.ActiveSelf;
        public int Milk => Profile.item[PlayerAttack.MILK_ITEM];
        public int Bananas => Profile.item[PlayerAttack.BANANA_ITEM];

        /// <summary>
        /// Counts the active objects in the milk pool; pooled ones waiting for use are inactive,
        /// and the lookup includes inactive objects so the pool is found either way.
        /// </summary>
        public int MilkInFlight =>
            Scene.FindIncludingInactive(GameScene.EtcName + "/" + PlayerControls.PoolingName)!.Children.Count(c => c.ActiveSelf);

        public void Press(Key k)
        {
            // Holding and releasing each last several frames, so the game sees both the press and
            // the release; a key let go without a step between would not be seen as down.
            Script.Hold(k);
            Host.Step(3);
            Script.Release(k);
            Host.Step(3);
        }

        /// <summary>The screen centre of a named control, in window pixels from the top-left, as the mouse reports it.</summary>
        public Vector2 WindowPointOf(string name)
        {
            var c = Scene.Roots.Select(o => o.FindInSubtree(name)).First(o => o != null)!;
            var centre = c.Get<ScreenRect>()!.ScreenArea.Center;
            // Screen areas measure Y from the bottom and the mouse from the top, so Y is flipped:
            // on a screen 720 high, a centre at 200 becomes 520.
            return new Vector2(centre.X, Host.Runtime.Input.ScreenSize.Y - centre.Y);
        }

        /// <summary>Presses and lets go of the left mouse button, which a desktop also reports as "Fire1".</summary>
        public void Click(Vector2 windowPoint)
        {
            // The pointer rests on the control for a frame before the button goes down, so the
            // press starts there.
            Script.Pointer = windowPoint;
            Host.Step();
            Script.PointerHeld = true;
            Script.HoldButton(Input.Fire1);
            Host.Step(4);
            Script.PointerHeld = false;
            Script.ReleaseButton(Input.Fire1);
            Host.Step();
        }
    }

    private static Run Start(bool mobile = false, int seed = 3)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: new MemoryPreferenceStore(), isMobile: mobile);
        // The desktop's left mouse button is also "Fire1".
        if (!mobile) host.Script.PointerButton = Input.Fire1;
        host.Load(GameScene.Name);
        return new Run { Host = host };
    }

    private static void PastLoading(Run r)
    {
        // Waits on the HUD itself rather than a fixed time, then gives play half a second to
        // settle.
        Assert.True(r.Host.RunUntil(() => r.Gm.game_ui_folder.ActiveSelf, 600), "the HUD came on");
        r.Host.RunSeconds(0.5);
    }

    [Fact]
    public void The_touch_buttons_bind_one_and_two_seconds_after_the_scene_starts_and_answer_as_soon_as_the_HUD_shows()
    {
        var r = Start(mobile: true);
        var taps = r.Scene.FindComponent<GameButtonController>()!;
        var hold = r.Scene.FindComponent<AttackButton>()!;
        // Checks either side of each binding: at 0.95 s and 1.05 s for the tap buttons, then at
        // 1.9 s and 2.05 s for the fire button.
        r.Host.RunSeconds(0.95);
        Assert.Null(taps.move_controller);
        r.Host.RunSeconds(0.1);
        Assert.Same(r.Player.Get<MoveController>(), taps.move_controller);
        Assert.Same(r.Attack, taps.attack_controller);
        Assert.Same(r.Player.Get<PlayerController>(), taps.player_controller);
        r.Host.RunSeconds(0.85);
        Assert.Null(hold.attack_controller);
        r.Host.RunSeconds(0.15);
        Assert.Same(r.Attack, hold.attack_controller);

        // The first frame the HUD is on, a tap on Jump jumps and a hold on Fire throws.
        Assert.True(r.Host.RunUntil(() => r.Gm.game_ui_folder.ActiveSelf, 600));
        Assert.True(r.Host.Time.NowPrecise < 4.5);
        var jump = r.Scene.FindByTag(ButtonTags.Jump_Button)!.Get<ScreenRect>()!.ScreenArea.Center;
        // Fingers take the screen area's own coordinates, without the flip that the mouse point
        // needs.
        r.Script.PutFinger(0, jump);
        r.Host.Step();
        r.Script.LiftFinger(0);
        r.Host.Step();
        Assert.True(r.Player.Get<Body>()!.Velocity.Y > 3f, "the tap on Jump jumped");

        int milk = r.Milk;
        var fire = r.Scene.FindByTag(ButtonTags.Attack_Button)!.Get<ScreenRect>()!.ScreenArea.Center;
        r.Script.PutFinger(1, fire);
        r.Host.RunSeconds(1.0);
        r.Script.LiftFinger(1);
        r.Host.Step();
        // Any drop will do, because a hold of one second may throw more than once.
        Assert.True(r.Milk < milk, "holding Fire threw");
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void A_paused_battle_ignores_mouse_movement_fire_Tab_and_Space_and_they_do_not_act_on_resume()
    {
        var r = Start();
        PastLoading(r);
        r.Press(Key.Escape);
        Assert.True(r.Paused);
        var cam = r.Camera;
        // Taken after the pause, so that whatever changes from here on comes from input that
        // should be ignored.
        var (yaw, pitch, arc) = (cam.x, cam.y, CameraController.Bullet_Angle);
        var (milk, bananas, milkUp) = (r.Milk, r.Bananas, r.Attack.Default_Bullet);
        float nextFire = r.Attack.next_fire;
        var body = r.Player.Get<Body>()!;

        // Moving the mouse to the menu's buttons, firing, switching and jumping while the menu is open.
        for (int i = 0; i < 30; i++)
        {
            r.Script.SetAxis(Input.MouseX, 40f).SetAxis(Input.MouseY, -25f);
            r.Host.Step();
        }
        // These stay down through the resume below, which tests held input as well as fresh
        // presses.
        r.Script.HoldButton(Input.Fire1).Hold(Key.Tab).Hold(Key.Space);
        r.Host.Step(5);
        Assert.Equal((yaw, pitch, arc), (cam.x, cam.y, CameraController.Bullet_Angle));
        // An unchanged next fire time shows that no throw was even scheduled, which the milk count
        // alone might not reveal yet.
        Assert.Equal(nextFire, r.Attack.next_fire);
        Assert.Equal(milkUp, r.Attack.Default_Bullet);

        // Still held when Escape resumes: those presses were the menu's.
        r.Press(Key.Escape);
        Assert.False(r.Paused);
        r.Host.RunSeconds(1.0);
        r.Script.ReleaseButton(Input.Fire1).Release(Key.Tab).Release(Key.Space);
        r.Host.Step();
        Assert.Equal(milkUp, r.Attack.Default_Bullet);
        Assert.Equal((milk, bananas), (r.Milk, r.Bananas));
        // A jump gives more than 3 m/s upwards, so a limit of 1 tells it apart from small
        // movements of a standing body.
        Assert.True(body.Velocity.Y < 1f, "no jump after resuming");

        // Once let go they work again.
        r.Press(Key.Tab);
        Assert.NotEqual(milkUp, r.Attack.Default_Bullet);
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void Resuming_with_a_click_on_the_resume_button_throws_nothing()
    {
        var r = Start();
        PastLoading(r);
        r.Press(Key.Escape);
        Assert.True(r.Paused);
        Assert.False(r.Host.Runtime.Input.CursorLocked);
        int milk = r.Milk;
        int inFlight = r.MilkInFlight;
        var cam = r.Camera;
        var (yaw, pitch) = (cam.x, cam.y);

        // The click is the menu's and is also Fire1, so the same press could both resume the
        // battle and throw.
        r.Click(r.WindowPointOf("ResumeButton"));
        Assert.False(r.Paused);
        Assert.Equal(1f, r.Host.Time.Scale);
        Assert.True(r.Host.Runtime.Input.CursorLocked);
        // Long enough for a delayed throw to show up in the counts below.
        r.Host.RunSeconds(1.5);
        Assert.Equal(milk, r.Milk);
        Assert.Equal(inFlight, r.MilkInFlight);
        Assert.Equal((yaw, pitch), (cam.x, cam.y));

        // The next click is a throw again.
        r.Click(r.WindowPointOf("ResumeButton"));
        r.Host.RunSeconds(1.0);
        Assert.Equal(milk - 1, r.Milk);
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_and_a_second_Escape_closes_it()
    {
        var r = Start();
        PastLoading(r);
        r.Host.RunSeconds(1.0);
        int clock = r.Gm.time_second;
        r.Press(Key.Escape);
        Assert.True(r.Paused);
        Assert.Equal(0f, r.Host.Time.Scale);
        // The host goes on stepping at time scale zero, so the three seconds pass for it while the
        // battle clock must stand still.
        r.Host.RunSeconds(3.0);
        Assert.Equal(clock, r.Gm.time_second);

        r.Press(Key.Escape);
        Assert.False(r.Paused);
        Assert.Equal(1f, r.Host.Time.Scale);
        Assert.True(r.Host.Runtime.Input.CursorLocked);
        r.Host.RunSeconds(2.0);
        Assert.True(r.Gm.time_second >= clock + 2);

        // And again: Escape keeps toggling.
        r.Press(Key.Escape);
        Assert.True(r.Paused);
        r.Press(Key.Escape);
        Assert.False(r.Paused);
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void Escape_after_the_battle_ends_neither_pauses_nor_delays_the_return_to_Main()
    {
        var r = Start();
        PastLoading(r);
        // Far more damage than the player has hit points, so the battle is lost within this call.
        r.Gm.SettingHP(-100_000);
        Assert.True(r.Gm.game_over);
        double ended = r.Host.Time.NowPrecise;
        r.Host.RunSeconds(1.0);
        r.Press(Key.Escape);
        Assert.False(r.Paused);
        Assert.Equal(1f, r.Host.Time.Scale);
        r.Host.RunSeconds(1.0);
        // Two presses, about one and two seconds after the end, must neither pause nor restart the
        // wait of about 4 s, measured from the moment of defeat.
        r.Press(Key.Escape);
        Assert.True(r.Host.RunUntil(() => r.Host.Runtime.Scene!.Name != GameScene.Name, 600));
        Assert.Equal(MainScene.Name, r.Host.Runtime.Scene!.Name);
        Assert.InRange(r.Host.Time.NowPrecise - ended, 3.95, 4.05);
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_pause_menu_flips_the_look_up_and_down_and_says_which_way_it_is()
    {
        var r = Start();
        PastLoading(r);
        var input = r.Host.Runtime.Input;
        Assert.False(input.InvertY);
        r.Press(Key.Escape);
        var button = r.Scene.Roots.Select(o => o.FindInSubtree(GameScene.InvertButtonName)).First(o => o != null)!;
        var text = button.FindChild("Text")!.Get<Label>()!;
        // Compared with the runtime's own text table, so the check doesn't depend on the language
        // in use.
        Assert.Equal(r.Host.Runtime.Texts[FeelTexts.Off], text.text);
        r.Click(r.WindowPointOf(GameScene.InvertButtonName));
        Assert.True(input.InvertY);
        Assert.Equal(r.Host.Runtime.Texts[FeelTexts.On], text.text);
        Assert.True(r.Paused);
        // The second click comes while still paused, showing that the button toggles and leaves
        // the menu open.
        r.Click(r.WindowPointOf(GameScene.InvertButtonName));
        Assert.False(input.InvertY);
        Assert.Equal(r.Host.Runtime.Texts[FeelTexts.Off], text.text);
    }
}
