using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Ui;

/// <summary>
/// The real window under a virtual display: the controls test scene is drawn and photographed, and the
/// picture is checked against where the library lays the controls out.
/// </summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class DesktopSmokeTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-ui");

    public DesktopSmokeTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>The test scene as the library lays it out on a 1280x720 screen.</summary>
    private static HeadlessHost LaidOut()
    {
        var host = new HeadlessHost(DevScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(UiTestScene.Name);
        host.Step();
        return host;
    }

    private static void Like(Color expected, (byte R, byte G, byte B, byte A) px, string what)
    {
        int Channel(float c) => (int)MathF.Round(c * 255);
        bool near = Math.Abs(px.R - Channel(expected.R)) <= 12 && Math.Abs(px.G - Channel(expected.G)) <= 12 && Math.Abs(px.B - Channel(expected.B)) <= 12;
        Assert.True(near, $"{what}: expected about {expected}, found ({px.R}, {px.G}, {px.B})");
    }

    private string[] Args(string shot, int frames) =>
        new[] { "--scene", UiTestScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    [WindowFact]
    public void The_controls_scene_draws_its_labels_bars_and_world_markers()
    {
        DesktopProcess.RequireWindow();
        var shot = Path.Combine(_dir, "ui.png");
        var run = DesktopProcess.Run(Args(shot, 30));
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = PngImage.Load(shot);
        Assert.Equal((W, H), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: the picture is blank");

        var scene = LaidOut().Scene;
        // The hit-point gauge is 70 % full: its fill colour left of that, the backing right of it.
        var hp = scene.FindByName("HpBack")!.Get<ScreenRect>()!.ScreenArea;
        Like(UiTestScene.HpFillColor, png.AtScreen(hp.X + hp.Width * 0.1f, hp.Y + hp.Height * 0.2f), "filled part of the gauge");
        Like(UiTestScene.HpBackColor, png.AtScreen(hp.X + hp.Width * 0.9f, hp.Center.Y), "empty part of the gauge");

        // The title is white text on the sky: some pixels in its box are near white, most are not.
        var title = scene.FindByName("Title")!.Get<ScreenRect>()!.ScreenArea;
        int white = 0, total = 0;
        for (int y = (int)title.Y; y < (int)(title.Y + title.Height); y++)
            for (int x = (int)title.X; x < (int)(title.X + title.Width * 0.5f); x++, total++)
                if (png.AtScreen(x, y) is { R: > 235, G: > 235, B: > 235 }) white++;
        Assert.InRange(white, total / 100, total / 3);

        // The dummy's middle projects onto the drawn capsule (so labels and bars sit over their objects),
        // and its hit-point bar, scaled to 0.6, is red at its left end and dark at its right.
        var cam = Camera.Current(scene)!;
        Assert.True(ScreenProjection.TryProject(cam, new Vector2(W, H), new Vector3(0, 1, 0), out var body, out _, out _));
        var bodyPx = png.AtScreen(body.X, body.Y);
        Assert.True(bodyPx.R > bodyPx.G + 40 && bodyPx.R > bodyPx.B + 40, $"capsule expected under its projection, found {bodyPx}");
        var bar = scene.FindByName("HpBar")!.Get<WorldBar>()!;
        Assert.True(ScreenProjection.TryProject(cam, new Vector2(W, H), bar.Anchor, out var barCentre, out var ppu, out _));
        float half = bar.Size.X * ppu / 2;
        // An enemy's bar is drawn where the marker layout places it, at a size kept readable on screen.
        var placed = new List<PlacedMarker>();
        new MarkerLayout().Layout(scene, cam, new Vector2(W, H), BattleTags.Enemy, placed);
        if (placed.Find(p => ReferenceEquals(p.Marker, bar)) is { Marker: not null } pb)
            (barCentre, half) = (pb.Centre, pb.Size.X / 2);
        Like(bar.Color, png.AtScreen(barCentre.X - half * 0.8f, barCentre.Y), "filled end of the world bar");
        var emptyEnd = png.AtScreen(barCentre.X + half * 0.8f, barCentre.Y);
        Assert.True(emptyEnd.R < 150, $"empty end of the world bar expected dark, found {emptyEnd}");
    }

    [WindowFact(Needs.Input)]
    public void Dragging_the_fader_with_the_mouse_fills_it_in_the_window()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var scene = LaidOut().Scene;
        var track = scene.FindByName("Sensitivity")!.Get<ScreenRect>()!.ScreenArea;
        var fill = scene.FindByName("Sensitivity")!.Get<Fader>()!.FillPanel!.Color;
        int y = H - (int)track.Center.Y;
        int x0 = (int)(track.X + track.Width * 0.3f), x1 = (int)(track.X + track.Width + 40);
        // Held across frames: a press and release within one frame could be missed.
        // Let the first frames (font loading) pass before pressing.
        var drive = $"""
            sleep 0.5
            move {x0} {y}; sleep 0.2
            xdotool mousedown 1; sleep 0.1
            for x in $(seq {x0} 40 {x1}); do move $x {y}; sleep 0.03; done
            move {x1} {y}; sleep 0.1
            xdotool mouseup 1
            """;
        var shot = Path.Combine(_dir, "dragged.png");
        var run = DesktopProcess.RunWithInput(Args(shot, 420), drive);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        // At rest the value is 5 of 1..10 (under half); dragged past the end the fill reaches the far end.
        Like(fill, png.AtScreen(track.X + track.Width * 0.9f, track.Center.Y), "fader fill near its end");
    }
}
