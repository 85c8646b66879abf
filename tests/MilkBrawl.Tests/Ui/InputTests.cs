/*
 * Checks input at two levels. The scripted tests load a scene with one Reader, change the host's
 * script between steps, and compare the list of strings that Reader wrote, one per step, so the
 * order of script calls and steps is itself what is tested. The other tests call the finger
 * tracker and the gamepad mapping directly with positions, leans and times, without a host.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

[Covers("engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/replays", "engine/ui")]
public class InputTests
{
    /// <summary>Writes what it reads from the input on every frame.</summary>
    private sealed class Reader : Component, IOnFrame
    {
        public List<string> Frames = new();
        /// <summary>
        /// Set by the object initializer in Host before the component joins the scene, so it is in
        /// place before the first OnFrame.
        /// </summary>
        public Func<Input, string> Read = null!;
        public void OnFrame() => Frames.Add(Read(Input));
    }

    private static (HeadlessHost, Reader) Host(Func<Input, string> read)
    {
        // The scene builder assigns this, so the pair is returned only after Load. Loading adds no
        // frame of its own: the key test steps 1 + 3 + 2 times and expects exactly six strings.
        Reader r = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s => r = s.Create("r").Add(new Reader { Read = read })));
        host.Load("t");
        return (host, r);
    }

    [Fact]
    public void A_key_goes_down_once_is_held_while_held_and_comes_up_once()
    {
        var (host, r) = Host(i => $"{(i.KeyDown(Key.Space) ? "down" : "-")} {(i.Key(Key.Space) ? "held" : "-")} {(i.KeyUp(Key.Space) ? "up" : "-")}");
        host.Step();
        host.Script.Hold(Key.Space);
        host.Step(3);
        host.Script.Release(Key.Space);
        host.Step(2);
        Assert.Equal(new[] { "- - -", "down held -", "- held -", "- held -", "- - up", "- - -" }, r.Frames);
    }

    [Fact]
    public void Named_buttons_and_axes_come_from_the_scripted_source()
    {
        var (host, r) = Host(i => $"{i.ButtonDown(Input.Fire1)} {i.Button(Input.Fire1)} {i.ButtonUp(Input.Fire1)} {i.Axis(Input.MouseX)} {i.Axis(Input.MouseY)} {i.Axis("Nothing")}");
        // Set once and then stepped twice, so the second frame shows what the script keeps by
        // itself: the button stays held, while both axes fall back to 0.
        host.Script.HoldButton(Input.Fire1).SetAxis(Input.MouseX, 2.5f).SetAxis(Input.MouseY, -1f);
        host.Step();
        host.Step();
        host.Script.ReleaseButton(Input.Fire1);
        host.Step();
        Assert.Equal(new[]
        {
            "True True False 2.5 -1 0",
            // Axes hold for one frame only; buttons until released.
            "False True False 0 0 0",
            "False False True 0 0 0",
        }, r.Frames);
    }

    [Fact]
    public void The_mouse_held_and_moved_becomes_one_finger_with_its_phases()
    {
        // The tracker remembers the finger between calls, so each expected phase depends on the
        // frames fed before it.
        var finger = new FingerTracker(0);
        // Window y counts down from the top and touch y counts up from the bottom: 720 - 100 = 620
        // and 720 - 90 = 630, which is why moving up 10 window pixels gives a delta of +10.
        const float H = 720;
        var frames = new (Vector2 Window, bool Held)[]
        {
            (new(100, 100), false),
            (new(100, 100), true),
            (new(100, 100), true),
            (new(130, 90), true),
            (new(150, 90), false),
            (new(150, 90), false),
            (new(10, 700), true),
        };
        var seen = frames.Select(f => finger.Next(FingerTracker.FromWindow(f.Window, H), f.Held)).ToArray();
        Assert.Null(seen[0]);
        Assert.Equal(new Touch(0, new Vector2(100, 620), Vector2.Zero, TouchPhase.Began), seen[1]);
        Assert.Equal(new Touch(0, new Vector2(100, 620), Vector2.Zero, TouchPhase.Stationary), seen[2]);
        Assert.Equal(new Touch(0, new Vector2(130, 630), new Vector2(30, 10), TouchPhase.Moved), seen[3]);
        // The frame of the release still carries its last movement, 150 - 130 = 20, but the phase
        // is Ended and not Moved.
        Assert.Equal(new Touch(0, new Vector2(150, 630), new Vector2(20, 0), TouchPhase.Ended), seen[4]);
        Assert.Null(seen[5]);
        // This press is left down on purpose: the Cancel below needs a held finger, and a second
        // Cancel finds none and gives null.
        Assert.Equal(TouchPhase.Began, seen[6]!.Value.Phase);
        // Losing the window while held lifts the finger without a normal release.
        Assert.Equal(TouchPhase.Canceled, finger.Cancel()!.Value.Phase);
        Assert.Null(finger.Cancel());
    }

    [Fact]
    public void Scripted_fingers_reach_components_with_their_phases_through_the_loop()
    {
        var (host, r) = Host(i => string.Join(" ", i.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X:0}")));
        host.Script.PutFinger(1, new Vector2(10, 10));
        host.Step();
        // Finger 1 moves 25 - 10 = 15. Finger 0 is put down later yet is expected first in the
        // frame's list.
        host.Script.PutFinger(1, new Vector2(25, 10)).PutFinger(0, new Vector2(500, 500));
        host.Step();
        host.Script.LiftFinger(1);
        host.Step();
        host.Script.ReleaseAll();
        host.Step(2);
        Assert.Equal(new[] { "1:Began:0", "0:Began:0 1:Moved:15", "0:Stationary:0 1:Ended:0", "0:Ended:0", "" }, r.Frames);
    }

    [Theory]
    [InlineData(0f, 0f, "")]
    [InlineData(0.3f, -0.3f, "")]          // inside the dead zone
    [InlineData(0.4f, -0.4f, "D S")]       // a diagonal lean past the round dead zone (a square one missed it)
    [InlineData(0.9f, 0.3f, "D")]          // nearer the axis than 22.5 degrees
    [InlineData(0.9f, 0f, "D")]
    [InlineData(-0.6f, 0.7f, "A W")]
    [InlineData(0f, -1f, "S")]
    public void The_left_stick_holds_the_walking_keys(float x, float y, string keys)
    {
        // The mapping fills the caller's set. The names are sorted before comparing because a hash
        // set promises no order.
        var held = new HashSet<Key>();
        GamepadMapping.StickToKeys(new Vector2(x, y), held);
        Assert.Equal(keys, string.Join(" ", held.Select(k => k.ToString()).Order()));
    }

    [Fact]
    public void The_right_stick_moves_the_mouse_axes_by_time_not_by_frame()
    {
        // A full lean for half a second gives half of AxisPerSecond; a lean in the dead zone or a
        // time of zero gives no movement.
        var full = GamepadMapping.StickToAxes(new Vector2(1, 0), 0.5f);
        Assert.Equal(new Vector2(GamepadMapping.AxisPerSecond * 0.5f, 0), full);
        Assert.Equal(Vector2.Zero, GamepadMapping.StickToAxes(new Vector2(0.1f, -0.1f), 0.5f));
        Assert.Equal(Vector2.Zero, GamepadMapping.StickToAxes(new Vector2(1, 1), 0f));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f)]       // inside the round dead zone: nothing
    [InlineData(0.15f, 0f, 0f)]        // at its edge: still nothing, no jump past it
    [InlineData(0.575f, 0f, 0.25f)]    // half way from the edge to the rim: a quarter speed (the curve)
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.8f, 0.8f, 1f)]       // a corner of the square reads past the rim: capped at full
    public void The_look_stick_has_a_round_dead_zone_and_a_curve(float x, float y, float length)
    {
        // The lean from the edge at 0.15 to the rim at 1 is rescaled and then curved: (0.575 -
        // 0.15) / 0.85 = 0.5, and 0.5 squared is 0.25. The corner (0.8, 0.8) has length 1.13 and
        // is cut to 1.
        var shaped = GamepadMapping.Shape(new Vector2(x, y));
        // Compared to three decimals. The direction check below is skipped for length 0, since a
        // zero vector has no direction to normalize.
        Assert.Equal(length, shaped.Length(), 3);
        // The direction is the lean's own.
        if (length > 0) Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, Vector2.Normalize(shaped).X, 3);
    }
}
