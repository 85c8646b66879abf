/*
 * Loads each listed scene headless at several screen sizes, lets it run for a while, and then
 * measures the screen areas of its active labels and buttons. The first pass collects what sticks
 * out of the screen, the second compares buttons pair by pair. Both gather every finding before
 * asserting, so one failure message names all offenders of that scene and size.
 */
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

/// <summary>
/// Every screen laid out on the shapes players have, from 4:3 to ultra-wide: each button and text lies whole on the
/// screen, and no two buttons that can be pressed at once lie over each other.
/// </summary>
[Covers("menus", "scenes", "engine/loop", "engine/objects", "engine/ui")]
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Crosses 7 scenes with 6 sizes, giving 42 separate cases.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        string[] scenes = [SceneNames.Main, SceneNames.Shop, SceneNames.MiniGameShop, SceneNames.Game, SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping];
        (int, int)[] sizes = [(1280, 720), (1280, 800), (1920, 1080), (2560, 1440), (3440, 1440), (800, 600)];
        foreach (var s in scenes)
            foreach (var (w, h) in sizes)
                data.Add(s, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_and_text_is_whole_on_screen_and_no_two_buttons_overlap(string scene, int w, int h)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        host.Load(scene);
        // Past a battle's loading screen, with the HUD up.
        for (int i = 0; i < 60 * 5; i++) host.Step();
        var screen = new Area(Vector2.Zero, new Vector2(w, h));
        // One pixel of tolerance, used for both the screen edges and the overlaps, so rounding in
        // the layout is not reported.
        const float Slack = 1f;

        bool Whole(Area a) => a.X >= screen.X - Slack && a.Y >= screen.Y - Slack && a.X + a.Width <= w + Slack && a.Y + a.Height <= h + Slack;
        // Inactive and empty labels are passed over, and so is anything without a ScreenRect,
        // since the pattern only matches when there is one.
        var cut = host.Scene.FindComponents<Label>()
            .Where(l => l.Object.ActiveInHierarchy && l.text.Length > 0 && l.Object.Get<ScreenRect>() is { } r && !Whole(r.ScreenArea))
            .Select(l => $"text \"{l.text}\" ({l.Object.Name}) at {l.Object.Get<ScreenRect>()!.ScreenArea}")
            .Concat(host.Scene.FindComponents<TapButton>()
                .Where(b => b.Object.ActiveInHierarchy && b.Object.Get<ScreenRect>() is { } r && !Whole(r.ScreenArea))
                .Select(b => $"button {b.Object.Name} at {b.Object.Get<ScreenRect>()!.ScreenArea}"))
            .ToList();
        Assert.True(cut.Count == 0, $"{scene} at {w}x{h} cuts: {string.Join("; ", cut)}");

        var buttons = host.Scene.FindComponents<TapButton>().Where(b => b.Object.ActiveInHierarchy)
            .Select(b => (b.Object, Area: b.Object.Get<ScreenRect>()!.ScreenArea)).ToList();
        // Without this, a scene that failed to build its buttons would pass the overlap check with
        // nothing to compare.
        Assert.NotEmpty(buttons);
        var overlaps = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                // A button nested in another is meant to lie on it, so such pairs are left out.
                if (Within(a.Object, b.Object) || Within(b.Object, a.Object)) continue;
                // The shared width is the smaller right edge minus the larger left edge: 0..100
                // and 90..200 share 10, touching edges give 0, and a gap gives a negative number.
                // Both directions must exceed the slack to count.
                float ow = MathF.Min(a.Area.Max.X, b.Area.Max.X) - MathF.Max(a.Area.X, b.Area.X);
                float oh = MathF.Min(a.Area.Max.Y, b.Area.Max.Y) - MathF.Max(a.Area.Y, b.Area.Y);
                if (ow > Slack && oh > Slack) overlaps.Add($"{a.Object.Name} {a.Area} and {b.Object.Name} {b.Area}");
            }
        Assert.True(overlaps.Count == 0, $"{scene} at {w}x{h} overlaps: {string.Join("; ", overlaps)}");
    }

    /// <summary>
    /// Climbs from the parent upwards, so an object is not within itself, and ends with false past
    /// the root.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
