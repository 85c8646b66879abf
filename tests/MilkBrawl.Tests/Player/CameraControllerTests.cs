using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("battle", "player", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/physics")]
public class CameraControllerTests
{
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-25f, -20f)]
    [InlineData(80f, 70f)]
    [InlineData(-370f, -10f)]   // below -360: one turn added
    [InlineData(370f, 10f)]     // above 360: one turn taken off
    [InlineData(-730f, -20f)]   // only one turn each way
    [InlineData(-360f, -20f)]   // a whole turn down is not unwound: clamped as it is
    [InlineData(360f, 70f)]
    [InlineData(350f, 70f)]     // a start pitch read as 350 is not -10
    public void ClampAngle_unwinds_one_turn_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, CameraController.ClampAngle(angle, -20f, 70f), 4);

    /// <summary>
    /// The cases sit on both sides of each band edge: 50, -5, -12 and -25 belong to the band that
    /// reaches them from above, or from below in the case of 50. A blocked view pulls the camera in
    /// to 1 unit behind in every band and lowers it by 0.2, except above 50 degrees, where the
    /// height stays 2.3.
    /// </summary>
    [Theory]
    // pitch, blocked view → offset behind and above the character
    [InlineData(51f, false, 2.3f, -4.2f)]
    [InlineData(50f, false, 2.9f, -5.2f)]
    [InlineData(-5f, false, 2.9f, -5.2f)]
    [InlineData(-5.01f, false, 2.8f, -3.6f)]
    [InlineData(-12f, false, 2.8f, -3.6f)]
    [InlineData(-12.01f, false, 2.7f, -2.6f)]
    [InlineData(-25f, false, 2.7f, -2.6f)]
    [InlineData(-25.01f, false, 2.6f, -5.2f / 3f)]
    [InlineData(51f, true, 2.3f, -1f)]
    [InlineData(50f, true, 2.7f, -1f)]
    [InlineData(-5f, true, 2.7f, -1f)]
    [InlineData(-5.01f, true, 2.6f, -1f)]
    [InlineData(-12f, true, 2.6f, -1f)]
    [InlineData(-12.01f, true, 2.5f, -1f)]
    [InlineData(-25f, true, 2.5f, -1f)]
    [InlineData(-25.01f, true, 2.4f, -1f)]
    public void Five_pitch_bands_place_the_camera(float pitch, bool blocked, float up, float back)
    {
        // A controller outside any scene is enough, as the offset comes from the pitch, the
        // blocked flag and the controller's own defaults.
        var offset = new CameraController().ViewOffset(pitch, blocked);
        Assert.Equal(0f, offset.X);
        Assert.Equal(up, offset.Y, 4);
        Assert.Equal(back, offset.Z, 4);
    }

    private static PlayerHarness Battle(bool mobile, Action<BattleSceneRefs>? tweak = null)
    {
        var h = PlayerHarness.Start(tweak, mobile: mobile);
        h.RunPastLoading();
        return h;
    }

    [Fact]
    public void The_mouse_orbits_the_view_and_turns_the_character_with_it()
    {
        var h = Battle(mobile: false);
        Assert.True(h.Host.Runtime.Input.CursorLocked);
        var cam = h.Camera;
        float x = cam.x, y = cam.y;
        h.Host.Script.SetAxis(Input.MouseX, 1f).SetAxis(Input.MouseY, 1f);
        h.Host.Step();
        // One unit of mouse movement gives 220 * 5 * 0.007 = 7.7 degrees of yaw and 100 * 5 *
        // 0.005 = 2.5 degrees of pitch. Pitch is subtracted, so moving the mouse up looks up.
        Assert.Equal(x + 220f * 5 * 0.007f, cam.x, 3);
        Assert.Equal(y - 100f * 5 * 0.005f, cam.y, 3);
        Assert.Equal(cam.y, CameraController.Bullet_Angle);
        // The character takes the camera's yaw but not its pitch, or it would lean over when the
        // player looks up or down.
        Assert.Equal(MathX.Wrap360(cam.x), h.Player.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, h.Player.Transform.EulerAngles.X, 3);

        // Looking far up stops at the lower limit.
        h.Host.Script.SetAxis(Input.MouseY, 100f);
        h.Host.Step();
        Assert.Equal(-20f, cam.y);

        h.Gm.touch_sensitivity = 0;
        x = cam.x;
        // The vertical value points away from the limit and would normally add 12.5 degrees, so a
        // pitch still at -20 is due to the zero sensitivity and not to the clamp.
        h.Host.Script.SetAxis(Input.MouseX, 5f).SetAxis(Input.MouseY, -5f);
        h.Host.Step();
        Assert.Equal(x, cam.x);
        Assert.Equal(-20f, cam.y);
    }

    [Theory]
    [InlineData(100f, 0f, 25f, 0f)]
    [InlineData(-40f, 0f, -10f, 0f)]
    [InlineData(0f, 40f, 0f, 10f)]    // the mouse moved down the window: the view looks down
    [InlineData(0f, -20f, 0f, -5f)]
    public void At_the_default_sensitivity_the_mouse_turns_a_quarter_degree_per_pixel(float dx, float dy, float yaw, float pitch)
    {
        var h = Battle(mobile: false);
        Assert.Equal(MouseMapping.DefaultSensitivity, h.Gm.touch_sensitivity);
        var cam = h.Camera;
        // Starts well inside the range of -20 to 70, so the steps of up to 10 degrees are not cut
        // short by the clamp.
        cam.y = 20f;
        float x = cam.x, y = cam.y;
        var axes = MouseMapping.ToAxes(new Vector2(dx, dy));
        h.Host.Script.SetAxis(Input.MouseX, axes.X).SetAxis(Input.MouseY, axes.Y);
        h.Host.Step();
        Assert.Equal(yaw, cam.x - x, 3);
        Assert.Equal(pitch, cam.y - y, 3);

        // Inverted, the same movement looks the other way up and down, and the same way round.
        var inverted = MouseMapping.Invert(axes, invertY: true);
        h.Host.Script.SetAxis(Input.MouseX, inverted.X).SetAxis(Input.MouseY, inverted.Y);
        h.Host.Step();
        // Yaw has now turned twice the same way, while the inverted pitch has cancelled the first
        // movement and is back where it began.
        Assert.Equal(2 * yaw, cam.x - x, 3);
        Assert.Equal(0f, cam.y - y, 3);
    }

    [Fact]
    public void Fingers_on_free_screen_space_orbit_and_fingers_on_controls_do_not()
    {
        var h = Battle(mobile: true);
        Assert.False(h.Host.Runtime.Input.CursorLocked);
        var cam = h.Camera;
        var stick = h.Scene.FindComponent<JoysticController>()!.StickFirstPos;
        float x = cam.x;

        // This finger lies on the joystick, so its movement must steer the character and leave the
        // view alone.
        h.Host.Script.AddTouch(new Touch(3, new Vector2(stick.X, stick.Y), new Vector2(40, 0), TouchPhase.Moved));
        h.Host.Step();
        Assert.Equal(x, cam.x);

        h.Host.Script.AddTouch(new Touch(1, new Vector2(960, 700), new Vector2(10, 0), TouchPhase.Moved));
        h.Host.Script.AddTouch(new Touch(2, new Vector2(1200, 800), new Vector2(20, 0), TouchPhase.Moved));
        // A stationary touch is ignored even though it carries a movement of 50.
        h.Host.Script.AddTouch(new Touch(4, new Vector2(1300, 800), new Vector2(50, 0), TouchPhase.Stationary));
        h.Host.Step();
        // The movements of the two moving fingers add up: 10 + 20 = 30, which gives 30 * 220 * 5 *
        // 0.001 = 33 degrees.
        Assert.Equal(x + 30f * 220f * 5 * 0.001f, cam.x, 3);

        // Dragging up looks up.
        float y = cam.y;
        h.Host.Script.AddTouch(new Touch(1, new Vector2(960, 700), new Vector2(0, 20), TouchPhase.Moved));
        h.Host.Step();
        // 20 units upwards lower the pitch by 20 * 100 * 5 * 0.001 = 10 degrees.
        Assert.Equal(y - 20f * 100f * 5 * 0.001f, cam.y, 3);
        Assert.Equal(cam.y, CameraController.Bullet_Angle);
    }

    [Fact]
    public void A_camera_that_starts_tilted_up_reads_a_large_pitch_until_the_first_drag_clamps_it()
    {
        var h = Battle(mobile: true, refs =>
            refs.Characters[0].FindChild(BattleObjects.MainCamera)!.Transform.LocalRotation = MathX.FromEuler(-6f, 0f, 0f));
        // A tilt of -6 degrees is read back from the rotation as 354, and nothing clamps it until
        // there is input.
        Assert.Equal(354f, h.Camera.y, 2);
        h.Host.Step(10);
        Assert.Equal(354f, h.Camera.y, 2);
        // The drag is purely sideways, yet it clamps the pitch too: 354 is not above 360, so it is
        // not unwound and jumps to the upper limit of 70.
        h.Host.Script.AddTouch(new Touch(1, new Vector2(960, 700), new Vector2(1, 0), TouchPhase.Moved));
        h.Host.Step();
        Assert.Equal(70f, h.Camera.y);
    }

    [Fact]
    public void A_turn_of_the_view_is_eased_over_frames_not_jumped()
    {
        var h = Battle(mobile: true);
        h.Host.FrameDuration = 0.02;
        h.Host.RunSeconds(4);
        var cam = h.Camera;
        var before = cam.Transform.Rotation;
        // Up and down only: the character turns with the view's yaw at once and carries the camera with it.
        cam.y += 30f;
        h.Host.Step();
        // 3 a second for 0.02 s: 6 % of the way, about 1.8 of the 30 degrees, in the first frame.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, cam.Transform.Rotation)))) * 180f / MathF.PI;
        Assert.Equal(1.8f, turned, 0.3f);
        h.Host.RunSeconds(4);
        Assert.True(Quaternion.Dot(MathX.FromEuler(cam.y, cam.x, 0f), cam.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_camera_eases_to_its_spot_behind_the_character()
    {
        var h = Battle(mobile: true);
        h.Host.RunSeconds(4);
        var cam = h.Camera;
        var rotate = MathX.FromEuler(cam.y, cam.x, 0f);
        // Works out the goal from scratch: the band offset for this pitch, turned by the view
        // rotation and added to the player's position. Four seconds are allowed for the easing to
        // get within 0.01 of it.
        var desired = Vector3.Transform(cam.ViewOffset(cam.y, false), rotate) + h.Player.Transform.Position;
        Assert.True(Vector3.Distance(desired, cam.Transform.Position) < 0.01f);
        Assert.True(Quaternion.Dot(rotate, cam.Transform.Rotation) > 0.9999f);
    }

    /// <summary>A solid block around the camera's free and blocked spots, clear of the character.</summary>
    private static SceneObject BlockBehind(PlayerHarness h, string tag)
    {
        var p = h.Player.Transform.Position;
        // The block spans heights 2.2 to 3.5 and runs from 0.6 to 6 units behind the character. It
        // has to hold both the free spot, about 5.2 back, and the blocked one, 1 back; otherwise
        // the camera would leave the block as soon as it was pulled in and the contact would end.
        return PlayerHarness.Box(h.Scene, "Wall", p + new Vector3(0f, 2.85f, -3.3f), new Vector3(3f, 1.3f, 5.4f), tag);
    }

    [Theory]
    [InlineData(BattleTags.Ground, true)]
    [InlineData(Tags.Untagged, true)]
    [InlineData(BattleTags.Enemy, false)]
    [InlineData(BattleTags.AI_Bullet, false)]
    public void Scenery_in_the_camera_blocks_the_view_but_enemies_and_their_shots_do_not(string tag, bool blocked)
    {
        var h = Battle(mobile: true);
        // Gives the camera time to reach its spot, so that the block appears around it and not in
        // its path.
        h.Host.RunSeconds(2);
        BlockBehind(h, tag);
        h.Host.RunSeconds(0.2);
        Assert.Equal(blocked, h.Camera.collider_check);
    }

    [Fact]
    public void The_blocked_view_ends_one_second_after_the_contact()
    {
        var h = Battle(mobile: true);
        h.Host.RunSeconds(2);
        var wall = BlockBehind(h, BattleTags.Ground);
        // Longer than the one-second release time, so the flag being set here shows that lasting
        // contact keeps the view blocked.
        h.Host.RunSeconds(1.5);
        Assert.True(h.Camera.collider_check);
        // Pulled in close behind the head.
        var local = h.Player.Transform.PointToLocal(h.Camera.Transform.Position);
        // The blocked offset is 1 unit back and the free one 5.2, so anything closer than 1.6
        // means the camera was pulled in.
        Assert.True(local.Z > -1.6f, $"camera at {local}");

        h.Scene.Remove(wall);
        // The two checks come 0.9 and 1.1 seconds after the wall is removed, on either side of the
        // one-second release.
        h.Host.RunSeconds(0.9);
        Assert.True(h.Camera.collider_check);
        h.Host.RunSeconds(0.2);
        Assert.False(h.Camera.collider_check);
    }

    [Theory]
    // how far behind the pivot a plate stands, square to the line to the camera
    [InlineData(3.1f)]    // far enough: the eye stays on the line, in front of it
    [InlineData(2.0f)]    // nearer than is comfortable: the eye may rise or swing round it
    [InlineData(0.6f)]    // right behind the head
    public void With_scenery_between_the_pivot_and_the_camera_the_eye_stays_in_front_of_it_and_eases_back_out_slowly(float wall)
    {
        var h = Battle(mobile: true);
        h.Host.RunSeconds(2);
        var cam = h.Camera;
        var camera = cam.Object.Get<Camera>()!;
        var clearance = cam.Object.Get<CameraClearance>()!;
        // The pivot is above the shoulder: at the head's height, a little to the view's right.
        var top = h.Player.Transform.Position + new Vector3(0f, clearance.head_height, 0f);
        var head = clearance.Head;
        Assert.Equal(top.Y, head.Y, 3);
        Assert.Equal(clearance.shoulder, Vector3.Distance(top, head), 2);
        var toCamera = cam.Transform.Position - head;
        var dir = Vector3.Normalize(toCamera);
        Assert.True(toCamera.Length() > 4f && dir.Y > 0f, $"camera at {toCamera} from the pivot");
        var plate = PlayerHarness.Box(h.Scene, "Plate", head + dir * (wall + 0.1f), new Vector3(2f, 2f, 0.2f));
        plate.Transform.Rotation = MathX.LookRotation(dir);
        var world = h.Scene.FindSystem<PhysicsWorld>()!;
        h.Host.RunSeconds(1);

        Assert.True(clearance.PulledIn);
        var drawn = camera.Eye - head;
        // Never in the plate nor with scenery between it and the pivot (round the plate's edge is fine).
        Assert.Empty(SolidsAt(h.Scene, camera.Eye));
        Assert.False(world.CastRayAtScenery(head, drawn, drawn.Length(), out _), $"eye at {drawn} from the pivot, behind the plate at {wall}");
        if (wall > CameraClearance.COMFORT)
        {
            // Far enough back: on the way to the camera, eased in to its margin in front of the plate.
            Assert.True(Vector3.Dot(Vector3.Normalize(drawn), dir) > 0.999f, $"eye at {drawn} from the pivot, camera along {dir}");
            Assert.Equal(wall - CameraClearance.RADIUS - CameraClearance.MARGIN, drawn.Length(), 0.05f);
        }
        // The camera object itself keeps its place.
        Assert.Equal(toCamera.Length(), (cam.Transform.Position - head).Length(), 2);

        // Out again slowly once the way is clear, then drawn from the camera object.
        float before = drawn.Length();
        h.Scene.Remove(plate);
        h.Host.RunSeconds(0.25);
        Assert.True((camera.Eye - head).Length() < before + CameraClearance.RETURN_SPEED * 0.25f + 0.5f, $"{(camera.Eye - head).Length()} from {before}");
        h.Host.RunSeconds(toCamera.Length() / CameraClearance.RETURN_SPEED + 2f);
        Assert.False(clearance.PulledIn);
        Assert.Equal(cam.Transform.Position, camera.Eye);
        h.AssertNoFaults();
    }

    [Theory]
    [InlineData(false, 3f)]    // a scene without physics: nothing to keep out of
    [InlineData(true, 0f)]     // a camera on the head itself: no line to look along
    public void A_view_with_nothing_to_check_is_drawn_from_the_camera(bool physics, float distance)
    {
        var host = new HeadlessHost(new SceneRegistry().Register("Bare", scene =>
        {
            if (physics) scene.System<PhysicsWorld>();
            var character = scene.Create("Character");
            var eye = scene.Create("Eye");
            eye.Transform.Position = new Vector3(0f, 1.6f, -distance);
            eye.Add(new Camera());
            eye.Add(new CameraClearance { target = character.Transform });
        }), seed: 1);
        host.Load("Bare");
        host.Step(3);
        var clearance = host.Scene.FindComponent<CameraClearance>()!;
        Assert.False(clearance.PulledIn);
        Assert.Null(clearance.Object.Get<Camera>()!.EyeOverride);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    /// <summary>The static solids (no body, no trigger) whose volume contains the point.</summary>
    private static List<Collider> SolidsAt(Scene scene, Vector3 point) =>
        scene.FindSystem<PhysicsWorld>()!.QuerySphere(point, 0.02f).Where(c => !c.IsTrigger && c.Body == null).ToList();

    [Fact]
    public void The_view_stays_outside_a_stacked_crate_the_character_backs_into()
    {
        // The arena's two-high crate at (18, 16): the camera's spot behind the character lies inside it.
        var h = Battle(mobile: false);
        var crate = new Vector3(18f, 0f, 16f);
        // The character stands 4.5 units in front of the crate, and with yaw 0 the camera hangs
        // about 5 units behind it. Holding S then backs it towards the crate.
        h.Player.Transform.Position = crate + new Vector3(0f, 0.05f, 4.5f);
        var cam = h.Camera;
        cam.x = 0f;
        cam.y = 6f;
        h.Host.Step();
        var camera = cam.Object.Get<Camera>()!;
        var clearance = cam.Object.Get<CameraClearance>()!;
        var world = h.Scene.FindSystem<PhysicsWorld>()!;

        // These two flags prove that the hard case really occurred. Without them the checks in the
        // loop could pass simply because the camera never met the crate.
        bool objectInside = false, pulled = false;
        h.Host.Script.Hold(Key.S);
        for (int frame = 0; frame < 150; frame++)
        {
            h.Host.Step();
            objectInside |= SolidsAt(h.Scene, cam.Transform.Position).Count > 0;
            pulled |= clearance.PulledIn;
            var eye = camera.Eye;
            // The rule under test, checked on every frame: the eye that renders the view is not
            // inside a solid, even while the camera object is.
            Assert.Empty(SolidsAt(h.Scene, eye));
            var head = clearance.Head;
            // The eye must also have a clear line from the head, so it cannot end up on the far
            // side of a crate. The message is built even when the ray misses, hence the null check
            // on the collider.
            Assert.False(world.CastRayAtScenery(head, eye - head, Vector3.Distance(head, eye), out var hit),
                $"frame {frame}: {hit.Collider?.Object.Name} between the head and the eye");
        }
        h.Host.Script.Release(Key.S);
        // The character did back into the crate, and the camera object (left as the orbit places it) went inside.
        Assert.True(h.Player.Transform.Position.Z - crate.Z < 2.6f, $"character at {h.Player.Transform.Position}");
        Assert.True(objectInside && pulled);

        // Walking away, the view goes back to the camera's own spot.
        h.Player.Transform.Position = new Vector3(0f, 0.05f, -10f);
        h.Host.RunSeconds(3);
        Assert.False(clearance.PulledIn);
        // Once nothing is in the way, the eye must match the camera object exactly, with no
        // leftover offset.
        Assert.Equal(cam.Transform.Position, camera.Eye);
        h.AssertNoFaults();
    }
}
