using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

[Covers("engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/ui")]
public class OverlayLayoutTests
{
    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    private static void Near(Area expected, Area actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    // Same aspect as the reference: scaled down, the layout unchanged.
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    // A wider phone keeps the reference height and gains room at the sides.
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    // A narrower screen keeps the reference width and gains room above and below.
    [InlineData(1440, 1080, 0.75f, 1920, 1440)]
    public void Controls_keep_their_corners_and_sizes_on_any_screen(int w, int h, float scale, float overlayW, float overlayH)
    {
        Overlay overlay = null!;
        ScreenRect corner = null!, centre = null!, stretch = null!, inCorner = null!;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            overlay = root.Get<Overlay>()!;
            corner = scene.CreatePanel("Corner", root, ScreenRect.At(Anchors.TopRight, new Vector2(-20, -20), new Vector2(200, 100)), Color.White).Rect!;
            centre = scene.CreatePanel("Centre", root, new ScreenRect { Size = new Vector2(300, 60) }, Color.White).Rect!;
            stretch = scene.CreatePanel("Stretch", root, ScreenRect.Stretch(30), Color.White).Rect!;
            inCorner = scene.CreatePanel("InCorner", corner.Object, ScreenRect.At(Anchors.TopLeft, new Vector2(10, -10), new Vector2(50, 20)), Color.White).Rect!;
        }, new Vector2(w, h));

        Near(scale, overlay.ScaleFactor, 1e-4f);
        Near(overlayW, overlay.Size.X);
        Near(overlayH, overlay.Size.Y);
        Near(new Area(w - 220 * scale, h - 120 * scale, 200 * scale, 100 * scale), corner.ScreenArea);
        Near(new Area(w / 2f - 150 * scale, h / 2f - 30 * scale, 300 * scale, 60 * scale), centre.ScreenArea);
        Near(new Area(30 * scale, 30 * scale, w - 60 * scale, h - 60 * scale), stretch.ScreenArea);
        Near(new Area(w - 210 * scale, h - 50 * scale, 50 * scale, 20 * scale), inCorner.ScreenArea);
        // Sizes are reported in reference units; the world position of a control is its screen pixel.
        Near(overlayW - 60, stretch.Width);
        Near(200, corner.Width);
        Near(scale, centre.ScreenScale, 1e-4f);
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), centre.Transform.Position);

        // Resizing the window moves everything with it at the next frame.
        host.Runtime.Input.ScreenSize = new Vector2(1920, 1080);
        host.Step();
        Near(new Area(1700, 960, 200, 100), corner.ScreenArea);
    }

    [Fact]
    public void Controls_stay_inside_the_safe_area_unless_the_overlay_ignores_it()
    {
        ScreenRect inside = null!, full = null!;
        var host = UiHarness.Host(scene =>
        {
            var safe = scene.CreateOverlay("Hud");
            inside = scene.CreatePanel("Stick", safe, ScreenRect.At(Anchors.BottomLeft, new Vector2(0, 0), new Vector2(100, 100)), Color.White).Rect!;
            var back = scene.CreateOverlay("Backdrop");
            back.Get<Overlay>()!.UseSafeArea = false;
            full = scene.CreatePanel("Back", back, ScreenRect.Stretch(), Color.White).Rect!;
        });
        // A notch of 80 pixels on the left and a rounded bottom of 40.
        host.Runtime.Input.SafeArea = new Area(80, 40, 1840, 1040);
        host.Step();

        Assert.Equal(80, inside.ScreenArea.X, 0.01f);
        Assert.Equal(40, inside.ScreenArea.Y, 0.01f);
        Assert.Equal(new Area(0, 0, 1920, 1080), full.ScreenArea);
    }

    [Fact]
    public void A_control_moved_through_its_transform_stays_put_and_keeps_its_offset_when_the_screen_changes()
    {
        ScreenRect knob = null!;
        var host = UiHarness.Host(scene =>
        {
            var root = scene.CreateOverlay("Hud");
            var stickBase = scene.CreatePanel("Base", root, new ScreenRect { Anchor = Anchors.BottomLeft, Position = new Vector2(300, 300), Size = new Vector2(300, 300) }, Color.White);
            knob = scene.CreatePanel("Knob", stickBase.Object, new ScreenRect { Size = new Vector2(100, 100) }, Color.White).Rect!;
        });
        Assert.Equal(new Vector3(300, 300, 0), knob.Transform.Position);

        // Code places the knob in screen pixels, as a stick does with a finger.
        knob.Transform.Position = new Vector3(380, 340, 0);
        host.Step(3);
        Assert.Equal(new Vector3(380, 340, 0), knob.Transform.Position);
        Assert.Equal(new Vector2(80, 40), knob.Position);

        // At half the size the base sits at half the distance from the corner and the knob keeps its offset, scaled.
        host.Runtime.Input.ScreenSize = new Vector2(960, 540);
        host.Step();
        Assert.Equal(190, knob.Transform.Position.X, 0.01f);
        Assert.Equal(170, knob.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_copied_template_lands_where_it_is_copied_to_under_the_overlay()
    {
        SceneObject template = null!, root = null!;
        var host = UiHarness.Host(scene =>
        {
            root = scene.CreateOverlay("Hud");
            template = scene.CreateTemplate("Marker");
            template.Add(new ScreenRect { Size = new Vector2(40, 40) });
            template.Add(new Panel());
        });
        var copy = host.Scene.Copy(template, new Vector3(500, 200, 0), Quaternion.Identity, root);
        host.Step();
        Assert.Equal(new Area(480, 180, 40, 40), copy.Get<ScreenRect>()!.ScreenArea);
    }
}
