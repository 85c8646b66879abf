/*
 * Checks a character moved by CharacterController that reads keys only, standing in the same
 * battle as the chosen character. Battle starts the harness, has Variant build the extra character
 * while the scene is being set up, and runs past loading before handing both back. The tests then
 * press scripted keys or call Jump directly, and read the result from the controller, the body and
 * the animation parameters. Key presses take effect only when the host steps, so each hold is
 * followed by a step before the release.
 */
using System.Numerics;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("player", "scenes", "engine/animation", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class CharacterControllerTests
{
    /// <summary>
    /// One graph shared by each variant. It declares the four parameters the tests read back, with
    /// isGround starting as true.
    /// </summary>
    private static readonly AnimationGraph s_graph = new AnimationGraph()
        .Bool(PlayerAnim.isGround, true).Float(PlayerAnim.jump).Bool(PlayerAnim.runed).Bool(PlayerAnim.crouched).State("Idle");

    /// <summary>A keys-only character standing on the battle floor beside the chosen one.</summary>
    private static SceneObject Variant(Scene scene, float jumpPower)
    {
        var c = scene.Create("Variant");
        c.Transform.Position = GameScene.PlayerStart + new Vector3(8f, 0f, 0f);
        c.Add(new Body { Mass = 60f, Locks = BodyLocks.Turn, CanSleep = false, Friction = 0f, Continuous = true });
        // The centre sits at half the height, so the bottom of the capsule is at the object's own
        // position and the feet stand where the object is placed.
        c.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        c.Add(new AnimationController { Graph = s_graph });
        var left = scene.Create("FootLeft", c);
        left.Transform.LocalPosition = new Vector3(-0.14f, 0.1f, 0);
        var right = scene.Create("FootRight", c);
        right.Transform.LocalPosition = new Vector3(0.14f, 0.1f, 0);
        c.Add(new CharacterController { jump_power = jumpPower, player_foot_left = left, player_foot_right = right });
        return c;
    }

    private static (PlayerHarness h, SceneObject variant) Battle(float jumpPower = 6f)
    {
        // Filled in by the callback, which has to run inside Start; that is why the return can
        // drop the null check.
        SceneObject? v = null;
        // The keys reach the chosen character's movement too; it stands 8 units away and does not matter here.
        var h = PlayerHarness.Start(refs => v = Variant(refs.Scene, jumpPower), mobile: true);
        h.RunPastLoading();
        return (h, v!);
    }

    [Fact]
    public void It_ignores_the_stick_and_works_with_the_keys()
    {
        var (h, v) = Battle();
        var cc = v.Get<CharacterController>()!;
        var anim = v.Get<AnimationController>()!;
        var body = v.Get<Body>()!;
        Assert.True(cc.IsGround);
        Assert.True(anim.RootMotion);

        var start = v.Transform.Position;
        h.Gm.JoyVec = new Vector3(1, 0, 1);
        h.Host.RunSeconds(1);
        // A full second with a diagonal stick must leave the variant in place, within a
        // centimetre-sized tolerance for settling.
        Assert.True(Vector3.Distance(start, v.Transform.Position) < 0.01f);

        // Held for a single step, so the run toggle sees one press and is not switched back.
        h.Host.Script.Hold(Key.LeftShift);
        h.Host.Step();
        h.Host.Script.Release(Key.LeftShift);
        Assert.True(anim.GetBool(PlayerAnim.runed));
        Assert.Equal(6f, cc.move_speed);
        Assert.Equal(6f, cc.temp_speed);

        h.Host.Script.Hold(Key.C);
        h.Host.Step();
        h.Host.Script.Release(Key.C);
        Assert.True(anim.GetBool(PlayerAnim.crouched));
        Assert.False(anim.GetBool(PlayerAnim.runed));
        Assert.Equal(2f, cc.move_speed);
        // Crouching lasts: its speed is not taken for the slow-down after a hard fall.
        h.Host.Step(5);
        Assert.Equal(2f, cc.move_speed);

        h.Host.Script.Hold(Key.Space);
        h.Host.Step();
        h.Host.Script.Release(Key.Space);
        Assert.Equal(6f, body.Velocity.Y, 1);
        // The feet need a few steps to get clear of the floor before IsGround turns false.
        h.Host.RunSeconds(0.2);
        Assert.False(cc.IsGround);
        Assert.False(anim.GetBool(PlayerAnim.isGround));
        Assert.True(anim.GetFloat(PlayerAnim.jump) != 0f);
        Assert.True(anim.RootMotion);
        // No second jump from the air.
        var flying = body.Velocity;
        // Called directly with no step in between, so gravity cannot alter the velocity and the
        // comparison can be exact.
        cc.Jump();
        Assert.Equal(flying, body.Velocity);
        h.AssertNoFaults();
    }

    [Fact]
    public void Without_a_jump_power_a_jump_does_not_rise()
    {
        var (h, v) = Battle(jumpPower: 0f);
        var body = v.Get<Body>()!;
        Assert.True(v.Get<CharacterController>()!.IsGround);
        // A jump sets the upward speed to the power, whatever the body had: here it had some to lose.
        body.Velocity = new Vector3(1.5f, 2f, 0f);
        // Only the vertical part is replaced: (1.5, 2, 0) becomes (1.5, 0, 0).
        v.Get<CharacterController>()!.Jump();
        Assert.Equal(new Vector3(1.5f, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void A_hard_fall_logs_every_frame_and_costs_nothing()
    {
        var (h, v) = Battle();
        var cc = v.Get<CharacterController>()!;
        var body = v.Get<Body>()!;
        int hp = h.Gm.player_hp;
        body.Position = v.Transform.Position + new Vector3(0, 20f, 0);
        using var log = DevLog.StartCapture();
        int hardFrames = 0, slowFrames = 0;
        // IsGround still holds its old value just after the lift, so landing counts only once i is
        // past 5; otherwise the loop would end before the fall began. The 400 steps bound a fall
        // that never lands.
        for (int i = 0; i < 400 && !(cc.IsGround && i > 5); i++)
        {
            h.Host.Step();
            if (!cc.IsGround && body.Velocity.Y < -12f) hardFrames++;
            if (!cc.IsGround && cc.move_speed == MoveController.HARD_FALL_MOVE_SPEED) slowFrames++;
        }
        // Slowed while it falls hard, its own speed back once it stands.
        Assert.True(slowFrames >= hardFrames, $"slowed {slowFrames} of {hardFrames} hard frames");
        Assert.True(hardFrames >= 20, $"{hardFrames} hard frames");
        // One log line for each frame counted as hard, no more and no fewer.
        Assert.Equal(hardFrames, log.Lines.Count(l => l == "Airborne"));
        Assert.Equal(cc.temp_speed, cc.move_speed);
        Assert.Equal(hp, h.Gm.player_hp);
    }
}
