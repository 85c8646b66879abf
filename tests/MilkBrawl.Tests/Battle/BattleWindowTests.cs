/*
 * Compares screenshots of the real window with the layout of the same scene stepped headless. Shot
 * runs the desktop program for a number of frames and loads the picture it saved; LaidOut steps a
 * headless host for the same number, so positions, colours and fill amounts can be looked up
 * instead of written down. Both must use the same frame count and the same W by H screen, or the
 * sampled points miss their targets. Screen coordinates run from the bottom left, and
 * PngImage.AtScreen takes them as they are.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Battle;

/// <summary>The battle scene in the real window under a virtual display: the loading screen, then the HUD over the arena.</summary>
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class BattleWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-battle");

    public BattleWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>The same scene stepped headless on a screen of the window's size, to know where things are drawn.</summary>
    private static Scene LaidOut(int frames)
    {
        // The window is given seed 3 and this host no seed, so only things that chance does not
        // move should be compared, such as the layout and the character's starting place.
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        // The size is set before the scene loads, so that the layout is worked out for the
        // window's screen from the first frame.
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        host.Step(frames);
        return host.Scene;
    }

    private PngImage Shot(int frames)
    {
        var path = Path.Combine(_dir, $"game-{frames}.png");
        var run = DesktopProcess.Run(["--scene", GameScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--seed", "3",
            "--screenshot", path, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        // The run's output is written before the exit code is checked, so a failed start leaves
        // its reason in the test log.
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(path);
        Assert.Equal((W, H), (png.Width, png.Height));
        return png;
    }

    private static void Like(Color expected, (byte R, byte G, byte B, byte A) px, string what, int tolerance = 14)
    {
        // Colours hold channels from 0 to 1 and the picture holds bytes: 0.5 becomes 128, which
        // passes from 114 to 142 at the default tolerance. Alpha is not compared.
        int Channel(float c) => (int)MathF.Round(c * 255);
        bool near = Math.Abs(px.R - Channel(expected.R)) <= tolerance && Math.Abs(px.G - Channel(expected.G)) <= tolerance
            && Math.Abs(px.B - Channel(expected.B)) <= tolerance;
        Assert.True(near, $"{what}: expected about {expected}, found ({px.R}, {px.G}, {px.B})");
    }

    private static Area AreaOf(Scene scene, string path) => scene.FindIncludingInactive(path)!.Get<ScreenRect>()!.ScreenArea;

    /// <summary>Pixels in the box brighter than the threshold on every channel, out of all.</summary>
    private static (int Bright, int Total) Brightness(PngImage png, Area a, int threshold)
    {
        // Edges are cut to whole pixels and the far edge is left out: a box from 3.2 that is 10.5
        // wide covers x from 3 to 12, ten pixels.
        int bright = 0, total = 0;
        for (int y = (int)a.Y; y < (int)(a.Y + a.Height); y++)
            for (int x = (int)a.X; x < (int)(a.X + a.Width); x++, total++)
                if (png.AtScreen(x, y) is var p && p.R > threshold && p.G > threshold && p.B > threshold) bright++;
        return (bright, total);
    }

    [WindowFact]
    public void At_one_second_the_loading_screen_shows_its_gauge_and_a_tip()
    {
        DesktopProcess.RequireWindow();
        var png = Shot(60);
        var scene = LaidOut(60);
        var backdrop = scene.FindIncludingInactive("Canvas/LoadingUI")!.Get<Panel>()!.Color;
        Like(backdrop, png.AtScreen(40, 40), "loading backdrop, bottom left");
        Like(backdrop, png.AtScreen(W - 40, H - 200), "loading backdrop, right");

        // Ten steps in: a quarter of the gauge is filled.
        var bar = AreaOf(scene, "Canvas/LoadingUI/LoadingBar");
        var fill = scene.FindIncludingInactive("Canvas/LoadingUI/LoadingBar/Fill")!.Get<Panel>()!;
        Assert.Equal(0.25f, fill.FillAmount, 3);
        // A tenth along lies well inside the filled quarter: on a bar 400 wide the fill ends at
        // 100 and the sample is at 40. The next sample, at 280, lies well outside it.
        Like(fill.Color, png.AtScreen(bar.X + bar.Width * 0.1f, bar.Center.Y), "filled gauge");
        var rest = png.AtScreen(bar.X + bar.Width * 0.7f, bar.Center.Y);
        Assert.True(rest.R < 90 && rest.G < 100, $"the gauge's empty part expected dark, found {rest}");

        // The tip is light text on the backdrop.
        var tip = AreaOf(scene, "Canvas/LoadingUI/Tip");
        var (bright, total) = Brightness(png, tip, 180);
        // Glyph strokes cover only part of their box. Fewer than one pixel in a hundred means no
        // text, and more than a third means a light panel rather than letters.
        Assert.InRange(bright, total / 100, total / 3);
        var percent = AreaOf(scene, "Canvas/LoadingUI/Percent");
        Assert.True(Brightness(png, percent, 200).Bright > 20, "the percentage is drawn");
    }

    [WindowFact]
    public void At_six_seconds_the_arena_and_hud_show_through_the_characters_camera()
    {
        DesktopProcess.RequireWindow();
        var png = Shot(360);
        var scene = LaidOut(360);
        var backdrop = scene.FindIncludingInactive("Canvas/LoadingUI")!.Get<Panel>()!.Color;
        var corner = png.AtScreen(W / 2f, 30);
        // The loading screen counts as still shown only if both blue and red are within ten of its
        // backdrop, so a clear difference in either channel is enough.
        Assert.False(Math.Abs(corner.B - (int)(backdrop.B * 255)) < 10 && Math.Abs(corner.R - (int)(backdrop.R * 255)) < 10, "loading screen still shown");
        // Flat panels and text give few colours; a shaded scene gives many, so the count tells the
        // arena from a plain background.
        Assert.True(png.DistinctColours() > 500, "the arena is drawn");

        // Full hit points: the red gauge fills its track.
        var hp = AreaOf(scene, "Canvas/GameUI/Status/HpBar");
        var hpFill = scene.FindIncludingInactive("Canvas/GameUI/Status/HpBar/Fill")!.Get<Panel>()!;
        // The samples sit near both ends. A gauge less than 92 % full would show its bare track at
        // the second one.
        Like(hpFill.Color, png.AtScreen(hp.X + hp.Width * 0.08f, hp.Y + hp.Height * 0.25f), "hit-point gauge, left");
        Like(hpFill.Color, png.AtScreen(hp.X + hp.Width * 0.92f, hp.Y + hp.Height * 0.25f), "hit-point gauge, right");
        // The clock's text is drawn.
        Assert.True(Brightness(png, AreaOf(scene, "Canvas/GameUI/Clock"), 220).Bright > 50, "the clock is drawn");

        // The chosen character stands in front of its camera: its light body under the torso's projection.
        var cam = Camera.Current(scene)!;
        // The camera hangs under a character, and that character under the characters' folder.
        // This shows that the view is a character's own, and lets the next line find the torso
        // beside the camera.
        Assert.Equal(GameScene.CharactersName, cam.Object.Parent!.Parent!.Name);
        var torso = cam.Object.Parent!.FindChild("Torso")!.Transform.Position;
        // The torso's world position is projected with the headless camera at the window's size,
        // which gives the pixel to look at in the real picture.
        Assert.True(ScreenProjection.TryProject(cam, new Vector2(W, H), torso, out var at, out _, out _));
        var px = png.AtScreen(at.X, at.Y);
        Assert.True(px.R > 170 && px.G > 170 && px.B > 150, $"the white character expected at its torso, found {px}");
    }
}
