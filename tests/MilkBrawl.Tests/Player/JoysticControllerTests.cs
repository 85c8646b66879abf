/*
 * Checks how JoysticController turns a finger drag or the movement keys into the shared JoyVec.
 * Battle starts a harness in phone or desktop mode, runs past loading and finds the stick in the
 * scene. Some tests call Drag and DragEnd directly with made-up pointer events, while the last one
 * sends touches through the host's input, so the whole path from finger to walking character is
 * covered.
 */
using System.Numerics;
using MilkBrawl.Player;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("player", "engine/controls", "engine/objects", "engine/ui")]
public class JoysticControllerTests
{
    private static (PlayerHarness h, JoysticController stick) Battle(bool mobile)
    {
        var h = PlayerHarness.Start(mobile: mobile);
        h.RunPastLoading();
        return (h, h.Scene.FindComponent<JoysticController>()!);
    }

    /// <summary>
    /// Both motion vectors are zero, so a drag made this way can be judged only by its absolute
    /// position.
    /// </summary>
    private static PointerEvent At(Vector3 p) => new(0, new Vector2(p.X, p.Y), Vector2.Zero, Vector2.Zero, null);

    [Theory]
    // finger offset from the knob's rest position → published vector, knob offset
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]                // dead centre: nothing
    [InlineData(50f, 0f, 1f, 0f, 50f, 0f)]              // inside the rim: the knob follows the finger
    [InlineData(0f, 85f, 0f, 1f, 0f, 85f)]              // half-way up: forward, at full length
    [InlineData(0f, 500f, 0f, 1f, 0f, 170f)]            // far above: the knob stays on the rim
    [InlineData(-300f, -400f, -0.6f, -0.8f, -102f, -136f)]
    public void A_drag_publishes_the_direction_and_keeps_the_knob_inside_the_rim(float dx, float dy, float x, float z, float kx, float ky)
    {
        var (h, stick) = Battle(mobile: true);
        Assert.Equal(170f, stick.Radius);
        var rest = stick.StickFirstPos;
        // For (-300, -400) the distance is 500, so the direction is (-0.6, -0.8) and the knob
        // stops at 170 times that, (-102, -136). For (0, 85) the knob stays under the finger, yet
        // the published vector already has length 1.
        stick.Drag(At(rest + new Vector3(dx, dy, 0)));
        var v = h.Gm.JoyVec;
        Assert.Equal(x, v.X, 5);
        Assert.Equal(0f, v.Y);
        Assert.Equal(z, v.Z, 5);
        Assert.Equal(v, stick.tmp_joyvec);
        var knob = stick.Stick.Transform.Position - rest;
        Assert.Equal(kx, knob.X, 3);
        Assert.Equal(ky, knob.Y, 3);

        // Letting go must clear the vector and bring the knob back, or the character would walk
        // on.
        stick.DragEnd();
        Assert.Equal(Vector3.Zero, h.Gm.JoyVec);
        Assert.Equal(rest, stick.Stick.Transform.Position);
    }

    [Fact]
    public void On_a_scaled_control_layer_the_rim_scales_with_it()
    {
        JoysticController? stick = null;
        var h = PlayerHarness.Start(refs =>
        {
            var layer = refs.Scene.Create("HalfLayer");
            layer.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            var pad = refs.Scene.Create("Pad", layer);
            // The rim comes from this size and the parent's scale: 200 / 2 * 0.5 = 50.
            pad.Add(new ScreenRect { Size = new Vector2(200f, 200f) });
            var knob = refs.Scene.Create("Knob", pad);
            stick = pad.Add(new JoysticController { Stick = knob });
        }, mobile: true);
        h.Host.Step();
        // 200 high, half of it, at half scale.
        Assert.Equal(50f, stick!.Radius);
        // 80 is beyond the scaled rim of 50 but well inside an unscaled 100, so a rim that ignored
        // the scale would fail here.
        stick.Drag(At(stick.StickFirstPos + new Vector3(0f, 80f, 0f)));
        Assert.Equal(50f, (stick.Stick.Transform.Position - stick.StickFirstPos).Length(), 3);
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("AD", 1f, 0f)]     // D wins
    [InlineData("WS", 0f, -1f)]    // S wins
    [InlineData("WD", 1f, 1f)]     // diagonals are not shortened
    [InlineData("SA", -1f, -1f)]
    public void Away_from_phones_the_keys_write_the_stick_every_frame(string keys, float x, float z)
    {
        var (h, _) = Battle(mobile: false);
        // Any letter other than W, A or S counts as D.
        foreach (var k in keys) h.Host.Script.Hold(k switch { 'W' => Key.W, 'A' => Key.A, 'S' => Key.S, _ => Key.D });
        h.Host.Step();
        Assert.Equal(new Vector3(x, 0f, z), h.Gm.JoyVec);
        h.Host.Script.ReleaseAll();
        // With no key down the stick is still written, so one frame is enough to return it to
        // zero.
        h.Host.Step();
        Assert.Equal(Vector3.Zero, h.Gm.JoyVec);
    }

    [Fact]
    public void On_a_phone_a_finger_on_the_stick_drives_and_the_keys_do_nothing()
    {
        var (h, stick) = Battle(mobile: true);
        // D is never released in this test, so the later checks also show that it adds nothing to
        // the finger's direction.
        h.Host.Script.Hold(Key.D);
        h.Host.Step();
        Assert.Equal(Vector3.Zero, h.Gm.JoyVec);

        var finger = new FingerTracker(0);
        var rest = new Vector2(stick.StickFirstPos.X, stick.StickFirstPos.Y);
        // The finger goes down at the knob's rest position first, since a drag is measured from
        // where the touch began.
        h.Host.Script.AddTouch(finger.Next(rest, true)!.Value);
        h.Host.Step();
        // Past the drag threshold, straight up the screen.
        h.Host.Script.AddTouch(finger.Next(rest + new Vector2(0, 60), true)!.Value);
        h.Host.Step();
        Assert.Equal(new Vector3(0, 0, 1), h.Gm.JoyVec);
        float z0 = h.Player.Transform.Position.Z;
        // The touch is supplied again before each step to keep the finger down while it rests in
        // one place.
        for (int i = 0; i < 30; i++)
        {
            h.Host.Script.AddTouch(finger.Next(rest + new Vector2(0, 60), true)!.Value);
            h.Host.Step();
        }
        Assert.True(h.Player.Transform.Position.Z > z0 + 1.5f, "the character walked forward");

        // The false flag lifts the finger, which must end the drag just as a direct DragEnd does.
        h.Host.Script.AddTouch(finger.Next(rest + new Vector2(0, 60), false)!.Value);
        h.Host.Step();
        Assert.Equal(Vector3.Zero, h.Gm.JoyVec);
        Assert.Equal(stick.StickFirstPos, stick.Stick.Transform.Position);
        h.AssertNoFaults();
    }
}
