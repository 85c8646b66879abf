/*
 * Checks what a drawing host reads from the running battle through BattleView: cool-down, hit
 * points, weapon, aim path, banner place, counter areas and character poses. Each test builds a
 * fresh battle with Battle(), which steps a headless host until the loading is over and an enemy
 * lives, then changes the game's own objects and reads the view again. The view is the GameManager
 * itself, so most changes show at once without a step; a step is run only where input or the
 * result banner has to be processed. GameManager.instance and the profile are static, so a test
 * must build its own host before it touches them.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>What a host reads of the running battle to draw it, in the assembled battle scene.</summary>
[Covers("battle", "enemies", "player", "profile", "scenes", "engine/animation", "engine/controls", "engine/loop", "engine/objects", "engine/storage")]
public class BattleViewTests
{
    private static HeadlessHost Battle()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore());
        host.Load(GameScene.Name);
        // The limit counts frames, sixty to the second, so the battle has ten seconds to come up.
        // Waiting for an enemy as well as for the HUD lets the pose test pick a living one.
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf && GameManager.instance.current_ai_count > 0, 600));
        return host;
    }

    private static SceneObject Player(HeadlessHost host) => host.Scene.FindByTag(BattleTags.Player)!;

    [Fact]
    public void The_cool_down_is_the_share_of_the_wait_between_throws_still_to_run_for_the_weapon_in_hand()
    {
        var host = Battle();
        var view = BattleView.Of(host.Scene)!;
        var attack = Player(host).Get<PlayerAttack>()!;
        Assert.Equal(0f, view.CoolDown);
        attack.AttackAnim();
        // The share counts down from 1. The lower bound leaves room for a throw whose wait has
        // already begun to run.
        Assert.InRange(view.CoolDown, 0.95f, 1f);
        host.RunSeconds(attack.fire_rate / 2);
        Assert.InRange(view.CoolDown, 0.4f, 0.6f);
        // The extra 0.05 s carries the clock safely past the end of the wait, since the two halves
        // are rounded to whole frames.
        host.RunSeconds(attack.fire_rate / 2 + 0.05);
        Assert.Equal(0f, view.CoolDown);
        // The banana has a wait of its own.
        attack.ChangeMilk();
        // Changing weapon right after the milk is ready proves little alone; the throw below then
        // starts the banana's own wait from near 1.
        Assert.Equal(0f, view.CoolDown);
        attack.AttackAnim();
        Assert.True(view.CoolDown > 0.9f, $"{view.CoolDown}");
    }

    [Fact]
    public void The_result_banner_s_place_is_known_only_while_it_shows_and_lies_above_the_middle()
    {
        var host = Battle();
        var view = BattleView.Of(host.Scene)!;
        Assert.Null(view.ResultArea);
        GameManager.instance.GameOver(false);
        // The banner's area is read after a frame has run, so that the end of the battle has
        // reached the screen.
        host.Step();
        var banner = Assert.NotNull(view.ResultArea);
        var screen = host.Runtime.Input.ScreenSize;
        // Counted from the bottom: the level-up goes under it and stays on screen.
        Assert.True(banner.Y > screen.Y * 0.5f && banner.Y < screen.Y * 0.8f, $"banner {banner} on {screen}");
    }

    [Fact]
    public void The_view_is_the_running_battle_s_own_and_tells_its_hit_points_level_and_weapon()
    {
        var host = Battle();
        var gm = GameManager.instance;
        var view = BattleView.Of(host.Scene)!;
        Assert.Same(gm, view);
        // The view was taken before these values are written, so the comparison below also shows
        // that it reads them live and keeps no copy from when it was fetched.
        gm.player_hp_max = 300;
        gm.player_hp = 120;
        MilkBrawl.Profile.PrefsDatabase.instance.level = 12;
        Assert.Equal((120, 300, 12), (view.HitPoints, view.MaxHitPoints, view.Level));

        var attack = Player(host).Get<PlayerAttack>()!;
        Assert.True(view.MilkUp);
        attack.ChangeMilk();
        Assert.False(view.MilkUp);

        // The banana in hand: its arc starts at the player's hand.
        var path = view.AimPath();
        Assert.True(path.Count > 1);
        // Three units allow for the hand's offset from the character's origin, while an arc
        // starting at the world's origin or at an enemy would normally miss.
        Assert.True(Vector3.Distance(path[0], Player(host).Transform.Position) < 3f, $"starts at {path[0]}");
        Assert.NotEqual(path[0], path[^1]);

        // A battle that is not running is no view.
        gm.Enabled = false;
        Assert.Null(BattleView.Of(host.Scene));
        // The controller is switched on again first, so that the null after the scene change comes
        // from the change and not from the disabled flag.
        gm.Enabled = true;
        host.Runtime.LoadScene(MainScene.Name);
        host.Step();
        Assert.Null(BattleView.Of(host.Scene));
    }

    [Fact]
    public void Without_a_character_the_view_holds_the_milk_and_draws_no_aim()
    {
        var host = Battle();
        IBattleView view = GameManager.instance;
        // The player is found by its tag, so taking the tag away makes the character missing for
        // the view while the object stays in the scene.
        Player(host).Tag = Tags.Untagged;
        Assert.True(view.MilkUp);
        Assert.Empty(view.AimPath());
        Assert.False(view.ThrowHeld);
    }

    [Fact]
    public void A_throw_is_held_by_the_fire_input_or_the_fire_button()
    {
        var host = Battle();
        var view = BattleView.Of(host.Scene)!;
        Assert.False(view.ThrowHeld);
        host.Script.HoldButton(Input.Fire1);
        host.Step();
        Assert.True(view.ThrowHeld);
        host.Script.ReleaseButton(Input.Fire1);
        host.Step();
        Assert.False(view.ThrowHeld);
        // No step follows: the button's flag is read directly, whereas the fire input above needs
        // a frame to be taken in.
        host.Scene.FindComponent<AttackButton>()!.press = true;
        Assert.True(view.ThrowHeld);
    }

    [Fact]
    public void A_counter_s_popup_area_is_its_label_widened_to_the_right_edge_of_the_status_block()
    {
        var host = Battle();
        var gm = GameManager.instance;
        IBattleView view = gm;
        var exp = gm.exp_text.Rect!.ScreenArea;
        var gold = gm.gold_text.Rect!.ScreenArea;
        var sp = gm.sp_text.Rect!.ScreenArea;
        // The block ends where its widest label ends: with right edges at 200, 260 and 300 the
        // popup areas must reach 300.
        float right = MathF.Max(sp.X + sp.Width, MathF.Max(exp.X + exp.Width, gold.X + gold.Width));
        foreach (var (kind, label) in new[] { (CounterKind.Exp, exp), (CounterKind.Gold, gold) })
        {
            var a = view.CounterArea(kind)!.Value;
            Assert.Equal((label.X, label.Y, label.Height), (a.X, a.Y, a.Height));
            Assert.True(a.X + a.Width >= right - 0.01f, $"{kind} ends at {a.X + a.Width}, the block at {right}");
        }
        Assert.NotEqual(view.CounterArea(CounterKind.Exp)!.Value.Y, view.CounterArea(CounterKind.Gold)!.Value.Y);

        // Without the status line it is the label's own; without the label there is none.
        gm.sp_text = null!;
        // The widening depends on the status label being there. With it gone the area shrinks to
        // the label's own rectangle, which has not moved since it was measured above.
        Assert.Equal(exp, view.CounterArea(CounterKind.Exp));
        gm.gold_text = null!;
        Assert.Null(view.CounterArea(CounterKind.Gold));
    }

    [Fact]
    public void A_character_s_pose_comes_from_its_animation_and_its_hit_points_from_the_battle_an_enemy_s_from_itself()
    {
        var host = Battle();
        var player = Player(host);
        var anim = player.Get<AnimationController>()!;
        GameManager.instance.player_hp = 77;
        anim.SetFloat(PlayerAnim.move_x, 0.25f);
        anim.SetFloat(PlayerAnim.move_y, -1f);
        anim.SetBool(PlayerAnim.runed, true);
        anim.SetBool(PlayerAnim.isGround, false);
        anim.SetBool(PlayerAnim.crouched, true);
        // The parameters are set and read with no step between, so the battle's own updates get no
        // turn to overwrite them.
        Assert.Equal(new ActorPose(true, 77, true, true, false, new Vector2(0.25f, -1f)), BattleView.PoseOf(anim));

        anim.SetBool(PlayerAnim.runed, false);
        anim.SetBool(PlayerAnim.isGround, true);
        anim.SetBool(PlayerAnim.crouched, false);
        Assert.Equal(new ActorPose(true, 77, false, false, true, new Vector2(0.25f, -1f)), BattleView.PoseOf(anim));
        // Still in the crouch after the flag went: crouched.
        anim.Play(PlayerAnim.CrouchState);
        // The crouched flag is false here, so only the animation state can make the pose crouched;
        // the pose must honour either.
        Assert.True(BattleView.PoseOf(anim).Crouched);
        // A character that is not the player has no hit points to show.
        player.Tag = Tags.Untagged;
        Assert.Null(BattleView.PoseOf(anim).Health);
        player.Tag = BattleTags.Player;

        var enemy = host.Scene.FindComponents<AI_System>().First(a => a.health > 0);
        enemy.health = 55;
        var pose = BattleView.PoseOf(enemy.Object.Get<AnimationController>()!);
        // An enemy's pose carries its own health, not the player's 77, and is upright, on the
        // ground and without a movement vector.
        Assert.Equal(new ActorPose(false, 55, false, false, true, Vector2.Zero), pose);
    }
}
