/*
 * Drives the touch buttons of a mobile battle and checks what they do to the player. Click
 * bypasses the screen by selecting a tagged object and calling OnClick, while the finger tests
 * send touches through the scripted input, so hit testing and wiring are covered as well. Both
 * kinds need the button components to have found the player first, which happens one and two
 * seconds after they start; Battle waits that out.
 */
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("battle", "player", "scenes", "engine/controls", "engine/objects", "engine/physics", "engine/storage", "engine/ui")]
public class ButtonTests
{
    /// <summary>
    /// The 2.5 seconds outlast both lookups, so GameButtonController and AttackButton are bound
    /// when a test begins. The tweak is handed to the harness to adjust the scene's objects.
    /// </summary>
    private static PlayerHarness Battle(Action<BattleSceneRefs>? tweak = null)
    {
        var h = PlayerHarness.Start(tweak, mobile: true);
        h.RunPastLoading();
        h.Host.RunSeconds(2.5);
        return h;
    }

    /// <summary>
    /// OnClick acts on the tag of the selected object, so a bare object with that tag can stand for
    /// the button. A null tag leaves nothing selected.
    /// </summary>
    private static void Click(PlayerHarness h, string? tag)
    {
        SceneObject? selected = null;
        if (tag != null)
        {
            selected = h.Scene.Create("Clicked");
            selected.Tag = tag;
        }
        h.Scene.Controls().Selected = selected;
        h.Scene.FindComponent<GameButtonController>()!.OnClick();
    }

    [Fact]
    public void Each_button_tag_runs_its_action_on_the_player()
    {
        var h = Battle();
        var vitals = h.Player.Get<PlayerController>()!;

        Click(h, ButtonTags.Run_Button);
        Assert.True(h.Anim.GetBool(PlayerAnim.runed));

        Click(h, ButtonTags.Jump_Button);
        // No step runs between the click and this check, so gravity has not yet changed the
        // velocity and it can be compared exactly.
        Assert.Equal(h.Move.jump_power, h.Body.Velocity.Y);

        Click(h, ButtonTags.Change_Button);
        Assert.False(h.Attack.Default_Bullet);
        // The second change goes back to milk, which the throw below relies on.
        Click(h, ButtonTags.Change_Button);

        // The tap path throws at once, past the gate: with no milk left the count stays at 0.
        h.Profile.item[PlayerAttack.MILK_ITEM] = 0;
        Click(h, ButtonTags.Attack_Button);
        Assert.True(h.Scene.FindIncludingInactive("etc/Pooling/bullet_default_0")!.ActiveSelf);
        Assert.Equal(0, h.Profile.item[PlayerAttack.MILK_ITEM]);

        Click(h, BattleTags.Item_Button01);
        Assert.True(vitals.is_cooltime01);
        Assert.False(vitals.is_cooltime02);
        Click(h, BattleTags.Item_Button02);
        Assert.True(vitals.is_cooltime02);
        h.AssertNoFaults();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Tags.Untagged)]
    [InlineData("Character01")]
    public void A_click_without_a_known_tag_does_nothing(string? tag)
    {
        var h = Battle();
        var vitals = h.Player.Get<PlayerController>()!;
        // Taken before the click and compared without a step between, so an unwanted jump would
        // show as a difference.
        var v = h.Body.Velocity;
        Click(h, tag);
        Assert.False(h.Anim.GetBool(PlayerAnim.runed));
        Assert.True(h.Attack.Default_Bullet);
        Assert.Equal(v, h.Body.Velocity);
        Assert.False(vitals.is_cooltime01 || vitals.is_cooltime02);
        Assert.Equal(30, h.Profile.item[PlayerAttack.MILK_ITEM]);
        h.AssertNoFaults();
    }

    [Fact]
    public void The_buttons_find_the_player_one_and_two_seconds_after_they_start()
    {
        GameButtonController? taps = null;
        AttackButton? hold = null;
        var h = PlayerHarness.Start(refs =>
        {
            taps = refs.Scene.Create("Taps").Add(new GameButtonController());
            hold = refs.Scene.Create("Hold").Add(new AttackButton());
        }, mobile: true);
        hold!.press = true;
        // The checks fall on both sides of each lookup: 0.95 s and 1.05 s for the tap buttons,
        // then 1.9 s and 2.05 s for the hold button.
        h.Host.RunSeconds(0.95);
        Assert.Null(taps!.move_controller);
        h.Host.RunSeconds(0.1);
        Assert.Same(h.Move, taps.move_controller);
        Assert.Same(h.Attack, taps.attack_controller);
        Assert.Same(h.Player.Get<PlayerController>(), taps.player_controller);
        // Held from the start: nothing happens until it is bound.
        Assert.Null(hold.attack_controller);
        Assert.Equal(0f, h.Attack.next_fire);
        h.Host.RunSeconds(0.85);
        Assert.Null(hold.attack_controller);
        h.Host.RunSeconds(0.15);
        Assert.Same(h.Attack, hold.attack_controller);
        // One more step lets the bound button act on the press held since the start; next_fire
        // leaving 0 shows that a throw was made.
        h.Host.Step();
        Assert.True(h.Attack.next_fire > 0f);
        h.AssertNoFaults();
    }

    [Fact]
    public void A_tap_on_the_jump_button_jumps()
    {
        var h = Battle();
        var button = h.Scene.FindByTag(ButtonTags.Jump_Button)!;
        var centre = button.Get<ScreenRect>()!.ScreenArea.Center;
        var finger = new FingerTracker(0);
        // The finger goes down in one step and lifts in the next at the same spot, which makes a
        // tap.
        h.Host.Script.AddTouch(finger.Next(centre, true)!.Value);
        h.Host.Step();
        h.Host.Script.AddTouch(finger.Next(centre, false)!.Value);
        h.Host.Step();
        Assert.True(h.Body.Velocity.Y > 3f);
    }

    [Fact]
    public void Holding_the_attack_button_throws_at_the_fire_rate_and_letting_go_stops_at_once()
    {
        var h = Battle(refs => refs.Characters[0].Get<PlayerAttack>()!.fire_rate = 0.5f);
        var button = h.Scene.FindByTag(ButtonTags.Attack_Button)!;
        // Not a tap button: a tap must not throw past the gate.
        Assert.Null(button.Get<TapButton>());
        var centre = button.Get<ScreenRect>()!.ScreenArea.Center;
        var finger = new FingerTracker(2);
        int milk = h.Profile.item[PlayerAttack.MILK_ITEM];
        int starts = 0;
        float lastNext = h.Attack.next_fire;
        // Each throw moves next_fire on, so counting its changes counts the throws without
        // touching the attack code.
        h.Host.Script.OnEveryFrame((script, _) =>
        {
            if (h.Attack.next_fire != lastNext) starts++;
            lastNext = h.Attack.next_fire;
        });
        h.Host.Script.AddTouch(finger.Next(centre, true)!.Value);
        h.Host.Step();
        double t0 = h.Host.Time.NowPrecise;
        // The touch is sent again for every step to keep the finger down. The 1e-9 stops rounding
        // in the summed time from adding an extra frame.
        while (h.Host.Time.NowPrecise - t0 < 3.0 - 1e-9)
        {
            h.Host.Script.AddTouch(finger.Next(centre, true)!.Value);
            h.Host.Step();
        }
        h.Host.Script.AddTouch(finger.Next(centre, false)!.Value);
        h.Host.Step();
        int atRelease = starts;
        h.Host.RunSeconds(1.5);
        // At 0.5 s apart, throws fall at about 0, 0.5, 1, 1.5, 2 and 2.5 s after the press, which
        // makes six. The finger lifts as a seventh would come due, and the 1.5 s wait, three more
        // periods, shows that none follows.
        Assert.Equal(6, atRelease);
        Assert.Equal(atRelease, starts);
        Assert.Equal(milk - 6, h.Profile.item[PlayerAttack.MILK_ITEM]);
    }

    [Fact]
    public void Leaving_the_throw_drops_a_trigger_set_during_it()
    {
        var h = Battle();
        using var log = DevLog.StartCapture();
        h.Attack.AttackAnim();
        h.Host.Step();
        Assert.Equal(CharacterControls.ThrowState, h.Anim.CurrentStateName);
        // Set while the throw state is playing. If it outlived that state, Idle would start a
        // second throw, so the state is checked just after the throw ends and again half a second
        // later.
        h.Anim.SetTrigger(PlayerAnim.attacked);
        h.Host.RunSeconds(CharacterControls.ThrowLength + 0.05);
        Assert.Equal("Idle", h.Anim.CurrentStateName);
        Assert.False(h.Anim.GetBool(PlayerAnim.attacked));
        h.Host.RunSeconds(0.5);
        Assert.Equal("Idle", h.Anim.CurrentStateName);
        Assert.Equal(new[] { "d?" }, log.Lines);
    }
}
