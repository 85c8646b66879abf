/*
 * Checks which control receives a finger or mouse press and which events follow. Each test builds
 * panels through the harness, hangs a PointerProbe on those that should listen, moves scripted
 * pointers and steps the host; the probes write name, event and position to a list that is
 * compared in order. Where several probes share a list, it also shows which control took the
 * pointer from which. Some tests also ask the scene's controls directly what lies under a point or
 * a finger, and that answer follows the last step.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

[Covers("engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/ui")]
public class PointerDispatchTests
{
    /// <summary>
    /// Two overlays. The lower one (order 0): Back 0..800 wide, with a Child at 500..600 and a label over
    /// 100..200 that is no hit target; Front, a later sibling of Back, over 200..400; a see-through panel
    /// over 0..100. The upper one (order 1, created first): Popup at 700..800. Every piece 0..300 high.
    /// </summary>
    private static HeadlessHost Layered(out Dictionary<string, PointerProbe> probes, out List<string> log)
    {
        // Locals stand in for the out parameters because a lambda cannot capture those; they are
        // handed out once the host is built.
        var p = new Dictionary<string, PointerProbe>();
        var journal = new List<string>();
        var host = UiHarness.Host(scene =>
        {
            // Created before Low but sorted above it, so Popup can win over Back only through its
            // sort order.
            var top = scene.CreateOverlay("Top", sortOrder: 1);
            var low = scene.CreateOverlay("Low");
            var back = UiHarness.PanelAt(scene, "Back", low, 0, 0, 800, 300).Object;
            var child = UiHarness.PanelAt(scene, "Child", back, 500, 0, 100, 300).Object;
            scene.CreateLabel("Caption", back, ScreenRect.At(Anchors.BottomLeft, new Vector2(100, 0), new Vector2(100, 300)), "체력", 30, Color.White);
            // Neither Glass nor Caption gets a probe. They are recognised by what they let
            // through: taps at 50 and 150 must be logged by Back.
            UiHarness.PanelAt(scene, "Glass", back, 0, 0, 100, 300).HitTarget = false;
            var front = UiHarness.PanelAt(scene, "Front", low, 200, 0, 200, 300).Object;
            var popup = UiHarness.PanelAt(scene, "Popup", top, 700, 0, 100, 300).Object;
            // All four probes write to the same journal, so a stray event on the wrong control
            // would show up in the log as well.
            foreach (var o in new[] { back, child, front, popup })
                p[o.Name] = o.Add(new PointerProbe { Log = journal });
        });
        probes = p;
        log = journal;
        return host;
    }

    [Theory]
    [InlineData(50f, "Back")]    // through the see-through panel
    [InlineData(150f, "Back")]   // a label is no hit target
    [InlineData(300f, "Front")]  // a later sibling covers an earlier one
    [InlineData(550f, "Child")]  // a child covers its parent
    [InlineData(750f, "Popup")]  // a higher overlay covers a lower one, whatever the creation order
    [InlineData(900f, null)]
    public void The_topmost_hit_target_under_the_finger_gets_it(float x, string? expected)
    {
        // At 900 the finger is beyond Back's right edge at 800, so the log must stay empty and
        // ControlAt must give null. In the other cases the event log and ControlAt have to name
        // the same control.
        var host = Layered(out _, out var log);
        host.Tap(new Vector2(x, 150));
        var expectedLog = expected == null ? Array.Empty<string>() : new[] { $"{expected}:press@{x:0},150", $"{expected}:release@{x:0},150", $"{expected}:click@{x:0},150" };
        Assert.Equal(expectedLog, log);
        Assert.Equal(expected, host.Scene.Controls().ControlAt(new Vector2(x, 150))?.Name);
    }

    [Fact]
    public void Inactive_controls_neither_catch_nor_get_pointers()
    {
        var host = Layered(out var probes, out var log);
        // Back spans 0..800 and so lies under Front at 300; with Front inactive it takes the whole
        // tap.
        probes["Front"].Object.SetActive(false);
        host.Tap(new Vector2(300, 150));
        Assert.Equal(new[] { "Back:press@300,150", "Back:release@300,150", "Back:click@300,150" }, log);

        log.Clear();
        // Child itself stays switched on, but its parent is now inactive, so a tap at 550, where
        // Child would normally win, reaches nothing.
        probes["Back"].Object.SetActive(false);
        host.Tap(new Vector2(550, 150));
        Assert.Empty(log);
    }

    [Fact]
    public void A_press_without_a_listener_goes_to_the_nearest_parent_that_listens()
    {
        var log = new List<string>();
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            var button = UiHarness.PanelAt(scene, "Button", root, 100, 100, 300, 100).Object;
            button.Add(new PointerProbe { Log = log });
            // Icon has no probe and is a child of Button, so the press it covers has to climb to
            // the parent. The log keeps the finger's own screen position.
            var icon = UiHarness.PanelAt(scene, "Icon", button, 0, 0, 100, 100);
        });
        host.Tap(new Vector2(120, 120));
        Assert.Equal(new[] { "Button:press@120,120", "Button:release@120,120", "Button:click@120,120" }, log);
    }

    [Fact]
    public void Drags_start_past_the_threshold_follow_the_finger_off_the_control_and_end_where_it_lifts()
    {
        var host = Layered(out _, out var log);
        // Finger 2 is pressed on Front at 300 and leaves it, yet Front keeps getting the events,
        // even at (900, 500) where no control lies. The last movement is sent as a drag first,
        // then the end of the drag, then the release.
        host.Drag(2, new Vector2(300, 150), new Vector2(305, 150), new Vector2(340, 150), new Vector2(900, 500), new Vector2(900, 500), new Vector2(950, 520));
        Assert.Equal(new[]
        {
            "Front:press@300,150",
            // 5 pixels is below the threshold; 40 is past it.
            "Front:drag@340,150",
            "Front:drag@900,500",
            // A finger that holds still sends nothing.
            "Front:drag@950,520",
            "Front:end@950,520",
            "Front:release@950,520",
            // Lifted away from where it was pressed: no click.
        }, log);
    }

    [Fact]
    public void A_release_over_another_control_or_a_press_that_slid_on_is_no_click()
    {
        var host = Layered(out _, out var log);
        // Pressed on Front, lifted over Child: neither may report a click.
        host.Drag(0, new Vector2(300, 150), new Vector2(550, 150));
        // Pressed on empty space at 900 and slid onto Front: Front never had the press, so lifting
        // there is no click either.
        host.Drag(0, new Vector2(900, 150), new Vector2(300, 150));
        Assert.DoesNotContain(log, l => l.Contains("click"));
    }

    [Fact]
    public void The_mouse_is_a_pointer_on_a_desktop_with_window_coordinates_flipped_unless_the_cursor_is_locked()
    {
        var log = new List<string>();
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            UiHarness.PanelAt(scene, "Low", root, 0, 0, 400, 200).Object.Add(new PointerProbe { Log = log });
        }, mobile: false);
        // Window pixel (100, 980) from the top-left is (100, 100) from the bottom-left.
        host.Script.Pointer = new Vector2(100, 980);
        // The question about the mouse pointer is asked between press and release, while the
        // button is still held over Low.
        host.Script.PointerHeld = true;
        host.Step();
        Assert.True(host.Scene.Controls().IsPointerOverControl(ScreenControls.MousePointerId));
        host.Script.PointerHeld = false;
        host.Step();
        Assert.Equal(new[] { "Low:press@100,100", "Low:release@100,100", "Low:click@100,100" }, log);

        // With the cursor locked (the battle on a desktop) the mouse button throws and presses nothing.
        log.Clear();
        // The scripted pointer still rests over Low at (100, 980), so the lock alone must account
        // for the empty log and for the pointer no longer counting as over a control.
        host.Runtime.Input.CursorLocked = true;
        host.Script.PointerHeld = true;
        host.Step();
        host.Script.PointerHeld = false;
        host.Step();
        Assert.Empty(log);
        Assert.False(host.Scene.Controls().IsPointerOverControl(ScreenControls.MousePointerId));
    }

    [Fact]
    public void A_control_hidden_during_a_drag_gets_nothing_more_and_its_button_lets_go()
    {
        var log = new List<string>();
        TapButton button = null!;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            var o = UiHarness.PanelAt(scene, "Hold", root, 0, 0, 400, 400).Object;
            o.Add(new PointerProbe { Log = log });
            // Probe and button sit on the same object, so the log shows the events while IsHeld
            // shows the state the button draws from them.
            button = o.Add(new TapButton());
        });
        host.Script.PutFinger(0, new Vector2(100, 100));
        host.Step();
        host.Script.PutFinger(0, new Vector2(200, 100));
        host.Step();
        Assert.True(button.IsHeld);
        // The finger stays down and moves on to 300, still inside the panel's 400 pixels, so only
        // the hidden state can stop the events.
        button.Object.SetActive(false);
        host.Script.PutFinger(0, new Vector2(300, 100));
        host.Step();
        host.Script.LiftFinger(0);
        host.Step();
        Assert.Equal(new[] { "Hold:press@100,100", "Hold:drag@200,100" }, log);
        // The finger was lifted while the control was hidden and no release was sent. Switching it
        // on again shows that the button is not left held by that missing release.
        button.Object.SetActive(true);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Is_a_finger_over_a_control_is_answered_per_finger_for_this_frame()
    {
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            // No probe is added: whether a finger is over a control does not depend on anything
            // listening there.
            UiHarness.PanelAt(scene, "Stick", root, 0, 0, 400, 400);
            scene.CreateLabel("Kills", root, ScreenRect.At(Anchors.TopLeft, Vector2.Zero, new Vector2(400, 200)), "0 킬", 40, Color.White);
        });
        var controls = host.Scene.Controls();
        // Finger 3 is inside the stick's 400 by 400 square and finger 4 outside it. Finger 5 at
        // height 1000 is over the label only, which covers 880 to 1080 on the 1080 high screen.
        host.Script.PutFinger(3, new Vector2(200, 200)).PutFinger(4, new Vector2(1200, 600)).PutFinger(5, new Vector2(100, 1000));
        host.Step();
        Assert.True(controls.IsPointerOverControl(3));
        Assert.False(controls.IsPointerOverControl(4));
        Assert.False(controls.IsPointerOverControl(5)); // over a label only
        Assert.False(controls.IsPointerOverControl(9)); // no such finger

        // The same finger moves off the stick: free for the camera from that frame on.
        host.Script.PutFinger(3, new Vector2(900, 200));
        host.Step();
        Assert.False(controls.IsPointerOverControl(3));
        // The finger was never lifted, so the answer follows where it is now and not where it was
        // pressed.
        host.Script.PutFinger(3, new Vector2(100, 100));
        host.Step();
        Assert.True(controls.IsPointerOverControl(3));
        // The finger does not move here; hiding the control under it is enough to change the
        // answer at the next step.
        host.Scene.FindByName("Stick")!.SetActive(false);
        host.Step();
        Assert.False(controls.IsPointerOverControl(3));
    }
}
