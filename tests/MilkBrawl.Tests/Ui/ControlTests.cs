/*
 * Checks how on-screen buttons, faders and fill panels answer to fingers, by building small scenes
 * in a headless host and pressing at known screen points. The scene tests hand UiHarness.Host a
 * callback that creates the controls and stores them in captured locals, then tap, drag or step
 * frames and read back calls, selection, values and layout. Two small components record what
 * arrives: Dispatcher for clicks, ChangeListener for fader changes. The last two tests set
 * properties on a bare Fader or Panel, with no scene or frame.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

[Covers("engine/loop", "engine/maths", "engine/objects", "engine/storage", "engine/ui")]
public class ControlTests
{
    /// <summary>A shared click handler that asks which button was pressed, as the battle's tap buttons do.</summary>
    private sealed class Dispatcher : Component, IOnFrame
    {
        public List<string> Calls = new();
        /// <summary>
        /// Both start at -1, a frame no click can have, so they agree after a click only if OnFrame
        /// ran later in the click's own frame.
        /// </summary>
        public long ClickFrame = -1, SeenInFrame = -1;
        private bool _pending;

        public void OnClick()
        {
            // Reads the sender from the scene's selection, so the pressed button must already be
            // selected when its bindings run.
            Calls.Add(Scene.Controls().Selected?.Tag ?? "(none)");
            ClickFrame = Time.FrameCount;
            _pending = true;
        }

        public void Second() => Calls.Add("second");

        public void OnFrame()
        {
            // Only the first OnFrame after a click records its frame; without the flag, later
            // frames would overwrite the number.
            if (!_pending) return;
            _pending = false;
            SeenInFrame = Time.FrameCount;
        }
    }

    private static TapButton Button(Scene scene, SceneObject parent, string tag, float x)
    {
        // Anchor and pivot at the bottom left make x the button's left edge: x = 300 covers 300 to
        // 500 across and 0 to 200 up, so a tap at (400, 100) hits its middle.
        var b = scene.CreateButton(tag, parent, new ScreenRect { Anchor = Anchors.BottomLeft, Pivot = Anchors.BottomLeft, Position = new Vector2(x, 0), Size = new Vector2(200, 200) }, Color.White, "버튼");
        b.Object.Tag = tag;
        return b;
    }

    [Fact]
    public void A_click_selects_its_button_calls_every_binding_in_order_and_is_seen_in_that_frame()
    {
        Dispatcher d = null!;
        TapButton off = null!;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            d = root.Add(new Dispatcher());
            Button(scene, root, "Run_Button", 0).Bind(d, nameof(Dispatcher.OnClick)).Bind(d, nameof(Dispatcher.Second));
            Button(scene, root, "Jump_Button", 300).Bind(d, nameof(Dispatcher.OnClick));
            off = Button(scene, root, "Change_Button", 600).Bind(d, nameof(Dispatcher.OnClick));
            // It is bound like the others before being switched off, so its silence later comes
            // from Interactable and not from a missing binding.
            off.Interactable = false;
        });
        var controls = host.Scene.Controls();

        // Pressing the caption of a button is pressing the button.
        host.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "Run_Button", "second" }, d.Calls);
        Assert.Equal("Run_Button", controls.Selected?.Tag);
        // The frame numbers match only when the click is delivered before the components' OnFrame
        // in the same frame.
        Assert.Equal(d.ClickFrame, d.SeenInFrame);

        host.Tap(new Vector2(400, 100));
        Assert.Equal("Jump_Button", d.Calls[^1]);
        Assert.Equal("Jump_Button", controls.Selected?.Name);

        // A switched-off button neither calls nor takes the selection.
        d.Calls.Clear();
        host.Tap(new Vector2(700, 100));
        Assert.Empty(d.Calls);
        Assert.Equal("Jump_Button", controls.Selected?.Tag);

        // The selection goes with its object.
        host.Scene.Remove(controls.Selected!);
        host.Step();
        Assert.Null(controls.Selected);
    }

    [Fact]
    public void A_button_copied_from_a_template_calls_the_copy_of_its_handler()
    {
        SceneObject template = null!, root = null!;
        var host = UiHarness.Host(scene =>
        {
            root = scene.CreateOverlay("Hud");
            template = scene.CreateTemplate("Card");
            template.Add(new ScreenRect { Size = new Vector2(200, 200) });
            template.Add(new Panel());
            var handler = template.Add(new Dispatcher());
            // The binding's target is the template's own Dispatcher, so a copy has to redirect it
            // to the Dispatcher it received itself.
            template.Add(new TapButton()).Bind(handler, nameof(Dispatcher.OnClick));
        });
        var a = host.Scene.Copy(template, new Vector3(300, 300, 0), Quaternion.Identity, root);
        var b = host.Scene.Copy(template, new Vector3(900, 300, 0), Quaternion.Identity, root);
        // The tags are set after copying, which still works because the handler looks the tag up
        // at the moment of the click.
        a.Tag = "Character01";
        b.Tag = "Character02";
        host.Step();

        host.Tap(new Vector2(900, 300));
        Assert.Equal(new[] { "Character02" }, b.Get<Dispatcher>()!.Calls);
        Assert.Empty(a.Get<Dispatcher>()!.Calls);
        Assert.Empty(template.Get<Dispatcher>()!.Calls);
        Assert.Same(b.Get<Dispatcher>(), b.Get<TapButton>()!.ClickCalls[0].Target);
    }

    [Fact]
    public void A_binding_to_a_missing_method_does_nothing_but_say_so_once()
    {
        TapButton button = null!;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            var d = root.Add(new Dispatcher());
            // The name is misspelt on purpose and written as a string, since nameof would not
            // compile for a method that does not exist.
            button = Button(scene, root, "Attack_Button", 0).Bind(d, "OnClik");
        });
        // Capture starts once the scene is built, so the single line counted below has to come
        // from the two taps.
        using var capture = DevLog.StartCapture();
        host.Tap(new Vector2(100, 100));
        host.Tap(new Vector2(100, 100));
        Assert.Single(capture.Lines, l => l.Contains("\"OnClik\""));
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    private static (HeadlessHost Host, Fader Fader, List<float> Changes) FaderScene(bool whole)
    {
        Fader f = null!;
        var changes = new List<float>();
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            // The track runs from x = 460 to 1460 at y 500..540.
            f = scene.CreateFader("Sense", root, new ScreenRect { Position = new Vector2(0, -20), Size = new Vector2(1000, 40) }, 1, 10, 5, whole);
            var listener = root.Add(new ChangeListener { Values = changes });
            // Listening begins after the fader has its starting value of 5, and the listener
            // shares the returned list, so a test sees only changes made by its own input.
            f.ChangeCalls.Add(new BoundCall(listener, nameof(ChangeListener.Changed)));
        });
        return (host, f, changes);
    }

    private sealed class ChangeListener : Component
    {
        public List<float> Values = null!;
        public void Changed(float v) => Values.Add(v);
    }

    [Theory]
    [InlineData(460f, true, 1f)]
    [InlineData(1460f, true, 10f)]
    [InlineData(960f, true, 6f)]     // 5.5 rounds to the even 6
    [InlineData(960f, false, 5.5f)]
    [InlineData(1000f, true, 6f)]    // 5.86
    [InlineData(470f, false, 1.09f)]
    public void Pressing_a_fader_sets_its_value_from_where_it_is_pressed(float x, bool whole, float expected)
    {
        // On this 1 to 10 fader the raw value is 1 + 9 × (x - 460) / 1000, so x = 470 gives 1.09.
        var (host, f, _) = FaderScene(whole);
        host.Script.PutFinger(0, new Vector2(x, 520));
        host.Step();
        Assert.Equal(expected, f.Value, 4);
        // Fill and handle follow the stored value, not the finger: a press at 960 in whole steps
        // stores 6, which fills 5/9 of the track and puts the handle near x = 1015.6.
        Assert.Equal((expected - 1) / 9, f.FillPanel!.FillAmount, 4);
        // The handle rides at the value along the track.
        Assert.Equal(460 + 1000 * (expected - 1) / 9, f.Handle!.ScreenArea.Center.X, 1);
    }

    [Fact]
    public void Dragging_a_fader_follows_the_finger_in_whole_steps_and_reports_each_change()
    {
        var (host, f, changes) = FaderScene(true);
        // Small moves count at once for a fader (no drag threshold), and leaving the track keeps following.
        host.Drag(0, new Vector2(575, 520), new Vector2(580, 520), new Vector2(1130, 520), new Vector2(1350, 900), new Vector2(2000, 900));
        // The raw values are 2.04, 2.08, 7.03, 9.01 and, past the end, 14.86 held to 10. The
        // second point still rounds to 2, so five points report four changes.
        Assert.Equal(new[] { 2f, 7f, 9f, 10f }, changes);
        Assert.Equal(10f, f.Value);
        Assert.Same(f.Object, host.Scene.Controls().Selected);
    }

    [Theory]
    // A wide track over x 460..1460 and a tall one over y 40..1040, both pressed a quarter of the way along.
    [InlineData(FaderDirection.LeftToRight, 710f, 520f, 0.25f, FillMethod.Horizontal, false)]
    [InlineData(FaderDirection.RightToLeft, 710f, 520f, 0.75f, FillMethod.Horizontal, true)]
    [InlineData(FaderDirection.BottomToTop, 960f, 290f, 0.25f, FillMethod.Vertical, false)]
    [InlineData(FaderDirection.TopToBottom, 960f, 290f, 0.75f, FillMethod.Vertical, true)]
    public void A_fader_of_any_direction_fills_from_its_start_and_keeps_its_handle_under_the_finger(
        FaderDirection direction, float x, float y, float expected, FillMethod fill, bool reversed)
    {
        Fader f = null!;
        bool wide = direction is FaderDirection.LeftToRight or FaderDirection.RightToLeft;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            var rect = wide ? new ScreenRect { Position = new Vector2(0, -20), Size = new Vector2(1000, 40) } : new ScreenRect { Size = new Vector2(40, 1000) };
            f = scene.CreateFader("Volume", root, rect, 0, 1, 0.5f, false);
            // The direction changes after the fader is built, so the fill panel's method and
            // reversal must follow the later setting.
            f.Direction = direction;
        });
        host.Script.PutFinger(0, new Vector2(x, y));
        host.Step();
        // The range is 0 to 1, so value and fill amount are the same number; a reversed direction
        // turns the quarter point into 1 - 0.25 = 0.75.
        Assert.Equal(expected, f.Value, 4);
        Assert.Equal(fill, f.FillPanel!.Fill);
        Assert.Equal(reversed, f.FillPanel.FillReversed);
        Assert.Equal(expected, f.FillPanel.FillAmount, 4);
        var handle = f.Handle!.ScreenArea.Center;
        // Along the track the handle meets the finger; across it, it stays on the centre line, x =
        // 960 for a tall track and y = 520 for a wide one.
        Assert.Equal(wide ? x : 960f, handle.X, 1);
        Assert.Equal(wide ? 520f : y, handle.Y, 1);
    }

    [Fact]
    public void Fader_bounds_set_one_after_the_other_keep_the_value_inside()
    {
        var f = new Fader();
        // As the pause menu does: the maximum, then the minimum.
        f.MaxValue = 10;
        f.MinValue = 1;
        // No value was assigned yet: raising the minimum alone must lift the current value to 1.
        Assert.Equal(1f, f.Value);
        f.Value = 6.7f;
        Assert.Equal(6.7f, f.Value);
        // A cast cuts 6.7 down to 6, whereas WholeNumbers below rounds the same input to 7.
        Assert.Equal(6, (int)f.Value);
        f.Value = 25;
        Assert.Equal(10f, f.Value);
        f.WholeNumbers = true;
        f.Value = 6.7f;
        Assert.Equal(7f, f.Value);
        // NaN fails every ordering comparison, so a plain clamp would let it through; the fader
        // has to fall back to its minimum.
        f.Value = float.NaN;
        Assert.Equal(1f, f.Value);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.9999996f, 0.9999996f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amounts_stay_within_zero_and_one(float set, float expected)
    {
        var p = new Panel { Fill = FillMethod.Horizontal };
        p.FillAmount = set;
        // The comparison has no tolerance, so 0.9999996 must come back unrounded while NaN becomes
        // 0 and the infinities land on the nearest bound.
        Assert.Equal(expected, p.FillAmount);
    }
}
