using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("battle", "events", "player", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics")]
public class MoveControllerTests
{
    /// <summary>A mobile battle (the keys do not write the stick), one physics step per frame, with a probe on the body.</summary>
    private static (PlayerHarness h, StepProbe probe) Battle(Action<BattleSceneRefs>? tweak = null, int upgrade = 0)
    {
        // Assigned inside the start-up callback, after the caller's tweak, so the tweak sees a
        // scene without the probe.
        StepProbe? probe = null;
        var h = PlayerHarness.Start(refs =>
        {
            tweak?.Invoke(refs);
            probe = refs.Scene.Create("Probe").Add(new StepProbe { body = refs.Characters[0].Get<Body>() });
        }, mobile: true, upgrade: upgrade);
        // With frame and physics step equal in length, one Step call gives one probe entry; the
        // Assert.Single on the probe and the step counts in this class depend on it.
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        h.RunPastLoading();
        return (h, probe!);
    }

    /// <summary>
    /// Each axis is scaled by the walk speed of 4, and any backward part halves both axes, so (1,
    /// -1) gives (2, -2). In the last row the view is turned to +X: forward 0.8 * 4 = 3.2 lands on
    /// X, and sideways 0.6 * 4 = 2.4 lands on -Z.
    /// </summary>
    [Theory]
    // stick (x, z), view yaw, expected horizontal velocity written for the step
    [InlineData(0f, 1f, 0f, 0f, 4f)]        // forward at the walk speed
    [InlineData(0f, -1f, 0f, 0f, -2f)]      // straight back at half
    [InlineData(1f, 0f, 0f, 4f, 0f)]        // sideways at full speed
    [InlineData(1f, -1f, 0f, 2f, -2f)]      // diagonally back: both halved
    [InlineData(-1f, 1f, 0f, -4f, 4f)]      // a keyboard diagonal is not shortened
    [InlineData(0.6f, 0.8f, 90f, 3.2f, -2.4f)] // along the character's own axes, turned to the view
    public void The_stick_becomes_horizontal_velocity_along_the_view(float sx, float sz, float yaw, float vx, float vz)
    {
        var (h, probe) = Battle();
        h.Camera.x = yaw;
        // This step lets the character turn to the new yaw while the stick is still at rest, so
        // the measured step starts from the final heading.
        h.Host.Step();
        h.Gm.JoyVec = new Vector3(sx, 0f, sz);
        probe.Seen.Clear();
        h.Host.Step();
        var v = Assert.Single(probe.Seen);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vz, v.Z, 4);
        h.AssertNoFaults();
    }

    [Fact]
    public void The_animation_follows_the_stick_and_the_vertical_speed_in_the_air()
    {
        var (h, _) = Battle();
        h.Gm.JoyVec = new Vector3(0.6f, 0f, -0.8f);
        h.Host.Step();
        Assert.Equal((0.6f, -0.8f), (h.Anim.GetFloat(PlayerAnim.move_x), h.Anim.GetFloat(PlayerAnim.move_y)));
        h.Gm.JoyVec = Vector3.Zero;
        h.Move.Jump();
        h.Host.Step(5);
        Assert.False(h.Move.IsGround);
        // As the step read it: within a step of gravity.
        Assert.Equal(h.Body.Velocity.Y, h.Anim.GetFloat(PlayerAnim.jump), 0.25f);
        Assert.True(h.Anim.GetFloat(PlayerAnim.jump) > 1f);
    }

    [Fact]
    public void Releasing_the_stick_stops_at_once_and_leaves_the_vertical_speed_alone()
    {
        var (h, probe) = Battle();
        h.Move.Run();
        h.Gm.JoyVec = new Vector3(0, 0, 1);
        h.Host.Step(10);
        Assert.Equal(8f, probe.Seen[^1].Z, 4);

        // Moving while rising: the stick writes the horizontal, the jump's vertical speed stays.
        h.Move.Jump();
        probe.Seen.Clear();
        h.Host.Step();
        Assert.Equal(h.Move.jump_power, probe.Seen[0].Y, 4);
        Assert.Equal(8f, probe.Seen[0].Z, 4);

        h.Gm.JoyVec = Vector3.Zero;
        // The speed is taken before the step and compared exactly, which works because the probe
        // reads it before gravity has acted in that step.
        float before = h.Body.Velocity.Y;
        probe.Seen.Clear();
        h.Host.Step();
        Assert.Equal(0f, probe.Seen[0].X);
        Assert.Equal(0f, probe.Seen[0].Z);
        Assert.Equal(before, probe.Seen[0].Y);
    }

    [Fact]
    public void A_push_while_the_stick_rests_is_cancelled_on_the_next_step()
    {
        var (h, probe) = Battle();
        // The force takes effect in the physics part of the step, after the controller's write, so
        // the first step ends with the push still visible. The controller's next write removes it
        // before the probe looks.
        h.Body.AddForce(new Vector3(60f * 300f, 0f, 0f));
        h.Host.Step();
        Assert.True(h.Body.Velocity.X > 5f, $"pushed to {h.Body.Velocity.X}");
        probe.Seen.Clear();
        h.Host.Step();
        Assert.Equal(0f, probe.Seen[0].X);
        Assert.Equal(0f, probe.Seen[0].Z);
    }

    [Fact]
    public void A_standing_character_keeps_a_purely_vertical_motion()
    {
        var (h, probe) = Battle();
        h.Body.Velocity = new Vector3(0f, 3f, 0f);
        probe.Seen.Clear();
        h.Host.Step();
        Assert.Equal(new Vector3(0f, 3f, 0f), probe.Seen[0]);
    }

    [Theory]
    [InlineData(Tags.Untagged, true)]
    [InlineData(BattleTags.Ground, true)]
    [InlineData(BattleTags.Player, false)]
    public void Ground_is_whatever_is_under_the_feet_except_the_player_itself(string tag, bool grounded)
    {
        var (h, _) = Battle();
        // Lift the character into the air over a thin slab that carries the tag.
        var feet = h.Player.FindChild(CharacterFactory.FootLeft)!.Transform.Position;
        // Without gravity and speed the body hangs at its new height, so only the slab can decide
        // whether it counts as grounded.
        h.Body.Gravity = false;
        h.Body.Velocity = Vector3.Zero;
        h.Body.Position = h.Player.Transform.Position + new Vector3(0, 20f, 0);
        // Below the soles, within the probes' reach.
        PlayerHarness.Box(h.Scene, "Slab", feet + new Vector3(0, 20f - 0.2f, 0), new Vector3(2f, 0.05f, 2f), tag);
        h.Host.Step(2);
        Assert.Equal(grounded, h.Move.IsGround);
        Assert.Equal(grounded, h.Anim.GetBool(PlayerAnim.isGround));
    }

    [Theory]
    // where a thin post stands under the character (relative to the left foot), and whether that is ground
    [InlineData(0.1f, 0.1f, true)]    // under a probe of the left foot
    [InlineData(0.1f, -0.1f, true)]
    [InlineData(-0.1f, 0.1f, true)]
    [InlineData(-0.1f, -0.1f, true)]
    [InlineData(0.38f, -0.1f, true)]  // under the right foot's (-0.1, -0.1) probe
    [InlineData(0f, 0f, false)]       // right under the foot marker, between its four probes
    [InlineData(0.14f, 0f, true)]     // under the body's centre
    public void Nine_probes_around_the_feet_find_a_narrow_footing(float dx, float dz, bool grounded)
    {
        var (h, _) = Battle();
        h.Body.Gravity = false;
        h.Body.Velocity = Vector3.Zero;
        h.Body.Position = h.Player.Transform.Position + new Vector3(0, 20f, 0);
        // The foot marker follows the body only once a step has run, and the post is placed from
        // the raised position read next.
        h.Host.Step();
        var left = h.Player.FindChild(CharacterFactory.FootLeft)!.Transform.Position;
        PlayerHarness.Box(h.Scene, "Post", left + new Vector3(dx, -0.2f, dz), new Vector3(0.03f, 0.05f, 0.03f));
        h.Host.Step(2);
        Assert.Equal(grounded, h.Move.IsGround);
    }

    [Fact]
    public void A_hard_fall_is_charged_in_one_sum_on_landing()
    {
        var (h, probe) = Battle();
        int hp = h.Gm.player_hp;
        var hits = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.PlayerHit) hits.Add(e); };
        var hpPerStep = new List<int>();
        int hardSteps = 0;
        probe.BeforeRead = () =>
        {
            hpPerStep.Add(h.Gm.player_hp);
            if (!h.Move.IsGround && h.Body.Velocity.Y < -12f) hardSteps++;
        };
        h.Body.Position = h.Player.Transform.Position + new Vector3(0, 25f, 0);
        h.Host.Step(5);
        Assert.False(h.Move.IsGround);
        Assert.True(h.StepUntil(() => h.Move.IsGround, 500));
        h.Host.Step(3);

        Assert.True(hardSteps >= 10, $"only {hardSteps} hard steps");
        Assert.Equal(hp - hardSteps, h.Gm.player_hp);
        // One change, on the first grounded step.
        var changes = hpPerStep.Zip(hpPerStep.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(1, changes);
        Assert.Equal(0, h.Move.damage);
        Assert.False(h.Gm.game_over);
        // Told as one fall hit from below the feet (the hit marker points down).
        var hit = Assert.Single(hits);
        Assert.Equal((Weapon.Fall, hardSteps, new Vector3(0f, -1f, 0f)), (hit.Weapon, hit.Amount, hit.Direction));
    }

    [Fact]
    public void A_landing_that_takes_the_last_hit_points_ends_the_battle()
    {
        var (h, _) = Battle();
        h.Gm.player_hp = 3;
        h.Body.Position = h.Player.Transform.Position + new Vector3(0, 25f, 0);
        h.Host.Step(5);
        Assert.True(h.StepUntil(() => h.Move.IsGround, 500));
        // The charge is made in a step that already finds the character grounded, so one more step
        // is run after landing is first seen.
        h.Host.Step();
        // The same fall costs at least 10 points in the test above, so starting from 3 also shows
        // that the count stops at 0.
        Assert.Equal(0, h.Gm.player_hp);
        Assert.True(h.Gm.game_over);
        Assert.Equal("Game Over ..", h.Gm.game_result_text.text);
    }

    /// <summary>
    /// temp_speed keeps the last standing speed while crouch changes only move_speed. In RCC the
    /// run sets both to 8, the first crouch drops move_speed to 2, and the second restores 8 from
    /// temp_speed although the run flag stays off.
    /// </summary>
    [Theory]
    // presses (R = run, C = crouch) → runed, crouched, move_speed, temp_speed; walk 4, run 8, crouch 2
    [InlineData("", false, false, 4f, 4f)]
    [InlineData("R", true, false, 8f, 8f)]
    [InlineData("RR", false, false, 4f, 4f)]
    [InlineData("C", false, true, 2f, 4f)]
    [InlineData("CC", false, false, 4f, 4f)]
    [InlineData("RC", false, true, 2f, 8f)]
    [InlineData("CR", true, false, 8f, 8f)]
    [InlineData("RCC", false, false, 4f, 8f)]
    public void Run_and_crouch_toggle_between_three_modes(string presses, bool runed, bool crouched, float speed, float temp)
    {
        var (h, _) = Battle();
        foreach (var p in presses)
            if (p == 'R') h.Move.Run();
            else h.Move.Crouch();
        Assert.Equal(runed, h.Anim.GetBool(PlayerAnim.runed));
        Assert.Equal(crouched, h.Anim.GetBool(PlayerAnim.crouched));
        Assert.Equal(speed, h.Move.move_speed);
        Assert.Equal(temp, h.Move.temp_speed);
    }

    [Theory]
    // key → move speed after one press and after a second (walk 4, run 8, crouch 2)
    [InlineData(Key.LeftShift, 8f)]
    [InlineData(Key.C, 2f)]
    public void On_a_desktop_Left_Shift_runs_and_C_crouches_and_a_second_press_walks_again(Key key, float speed)
    {
        var (h, _) = Battle();
        var seen = new List<float>();
        for (int press = 0; press < 2; press++)
        {
            h.Host.Script.Hold(key);
            h.Host.Step(3);
            h.Host.Script.Release(key);
            h.Host.Step();
            seen.Add(h.Move.move_speed);
        }
        Assert.Equal([speed, 4f], seen);
    }

    [Fact]
    public void A_hard_fall_slows_a_crouching_character_and_landing_gives_back_the_speed_from_before()
    {
        var (h, _) = Battle();
        // Running before crouching leaves 8 in temp_speed with move_speed at 2, so the speed
        // restored on landing can be told apart from both the crouch and the walk speed.
        h.Move.Run();
        h.Move.Crouch();
        h.Body.Position = h.Player.Transform.Position + new Vector3(0, 25f, 0);
        Assert.True(h.StepUntil(() => h.Move.move_speed == MoveController.HARD_FALL_MOVE_SPEED, 500));
        Assert.True(h.StepUntil(() => h.Move.IsGround, 500));
        Assert.Equal(8f, h.Move.move_speed);
        Assert.True(h.Anim.GetBool(PlayerAnim.crouched));
    }

    [Fact]
    public void Jumps_only_from_the_ground()
    {
        var (h, _) = Battle();
        h.Move.Jump();
        Assert.Equal(h.Move.jump_power, h.Body.Velocity.Y);
        // Eight steps carry the feet out of the probes' reach; before that the character could
        // still count as grounded and jump again.
        h.Host.Step(8);
        Assert.False(h.Move.IsGround);
        var v = h.Body.Velocity;
        h.Move.Jump();
        Assert.Equal(v, h.Body.Velocity);
        Assert.True(h.StepUntil(() => h.Move.IsGround, 200));

        // The key jumps too, in the frame it goes down.
        h.Host.Script.Hold(Key.Space);
        h.Host.Step();
        Assert.True(h.Body.Velocity.Y > 4f);
    }

    /// <summary>
    /// Each level adds 2.5 percent: level 20 gives 5 * 1.5 = 7.5 and level 30 gives 6 * 1.75 =
    /// 10.5. In the third row 20 * 1.5 = 30 is cut to 25 and 18 * 1.5 = 27 to 20.
    /// </summary>
    [Theory]
    // upgrade level, editor jump and run → upgraded values (caps 25 and 20)
    [InlineData(0, 5f, 8f, 5f, 8f)]
    [InlineData(20, 5f, 8f, 7.5f, 12f)]
    [InlineData(20, 20f, 18f, 25f, 20f)]
    [InlineData(30, 6f, 9f, 10.5f, 15.75f)]
    public void Upgrades_raise_jump_and_run_up_to_their_caps(int level, float jump, float run, float upJump, float upRun)
    {
        // The values are set in the start-up callback because the upgrade is worked out from
        // whatever the component holds when the battle begins.
        var (h, _) = Battle(refs =>
        {
            var m = refs.Characters[0].Get<MoveController>()!;
            m.jump_power = jump;
            m.run_speed = run;
        }, upgrade: level);
        Assert.Equal(upJump, h.Move.jump_power, 4);
        Assert.Equal(upRun, h.Move.run_speed, 4);
        Assert.Equal(4f, h.Move.walk_speed);
        Assert.Equal(4f, h.Move.move_speed);
    }

    [Fact]
    public void A_lost_battle_crouches_the_player_and_the_stick_stops_moving_it()
    {
        var (h, probe) = Battle();
        h.Gm.SettingHP(-10_000);
        // Defeat reaches the movement component during a frame, so a step must pass before the
        // crouch and the disabled state can be read.
        h.Host.Step();
        Assert.True(h.Anim.GetBool(PlayerAnim.crouched));
        Assert.False(h.Move.Enabled);
        h.Gm.JoyVec = new Vector3(0, 0, 1);
        probe.Seen.Clear();
        h.Host.Step(5);
        Assert.All(probe.Seen, v => Assert.Equal(0f, v.Z));
    }
}
