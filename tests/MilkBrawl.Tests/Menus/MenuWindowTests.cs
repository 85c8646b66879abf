/*
 * Runs the real game as a child process, has it save a screenshot and compares single pixels with
 * where the menus should be. The expected places come from LaidOut, which loads the same scene
 * headless at the same size, so no coordinates are written down here. A test calls RequireWindow
 * first, runs the game with Args, checks the exit code, then loads the picture and samples it with
 * AreaOf and Like. Tests that need the mouse also pass an xdotool script, which plays while the
 * game draws its frames.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>The menus in the real window under a virtual display, drawn and clicked with the mouse.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the folder is set up before and
    /// disposed of after every one. Screenshots go into it directly, the game's own data into
    /// "data" below it.
    /// </summary>
    private readonly TempFolder _dir = new("milkbrawl-menus");

    public MenuWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>A scene as the library lays it out on a screen of that size.</summary>
    private static Scene LaidOut(string scene, int w, int h)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        // The size must match that of the screenshot, or the areas will not line up with its
        // pixels. One frame is then run before anything is measured.
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        host.Load(scene);
        host.Step();
        return host.Scene;
    }

    /// <summary>
    /// The tag is needed where several objects share a name, such as the shop's "BuyButton" for
    /// each character. A missing object throws instead of giving an empty area.
    /// </summary>
    private static Area AreaOf(Scene scene, string name, string? tag = null) =>
        (tag == null ? scene.FindByName(name) : scene.FindAllByTag(tag).First(o => o.Name == name))!.Get<ScreenRect>()!.ScreenArea;

    /// <summary>
    /// Allows 14 steps of 255 on each of red, green and blue, and ignores alpha. A channel of 0.5
    /// becomes 128, so 114 to 142 passes.
    /// </summary>
    private static void Like(Color expected, (byte R, byte G, byte B, byte A) px, string what)
    {
        int Channel(float c) => (int)MathF.Round(c * 255);
        bool near = Math.Abs(px.R - Channel(expected.R)) <= 14 && Math.Abs(px.G - Channel(expected.G)) <= 14 && Math.Abs(px.B - Channel(expected.B)) <= 14;
        Assert.True(near, $"{what}: expected about {expected}, found ({px.R}, {px.G}, {px.B})");
    }

    /// <summary>
    /// Tests that only look at the menu ask for 20 frames; those with a mouse script ask for 240 or
    /// 300, so that the script has time to act before the run ends.
    /// </summary>
    private string[] Args(string scene, int w, int h, string shot, int frames) =>
    [
        "--scene", scene, "--resolution", $"{w}x{h}", "--data-dir", Path.Combine(_dir, "data"),
        "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>
    /// The sizes cover several screen shapes, from 4:3 (800x600) to ultra-wide (3440x1440), because
    /// the layout depends on the shape as well as the size.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3440, 1440)]
    [InlineData(800, 600)]
    public void Main_menu_is_drawn_where_it_is_laid_out(int w, int h)
    {
        DesktopProcess.RequireWindow();
        var shot = Path.Combine(_dir, $"main-{w}.png");
        var run = DesktopProcess.Run(Args(MainScene.Name, w, h, shot, 20), screen: $"{w}x{h}x24");
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        Assert.Equal((w, h), (png.Width, png.Height));

        var scene = LaidOut(MainScene.Name, w, h);
        var battle = AreaOf(scene, "BattleButton");
        // Sampled a tenth of the width in from the left edge at mid-height: for a button at X 100
        // that is 400 wide, x is 140.
        Like(MenuStyle.Battle, png.AtScreen(battle.X + battle.Width * 0.1f, battle.Center.Y), "battle button");
        var shop = AreaOf(scene, "ShopButton");
        Like(MenuStyle.Shop, png.AtScreen(shop.X + shop.Width * 0.1f, shop.Center.Y), "shop button");
        var header = AreaOf(scene, StatusHeader.Name);
        // The header is see-through, so the expected colour is the sky blended towards the
        // header's colour by the header's alpha. Heights count from the bottom, which puts the
        // sample 6 pixels above the bar's lower edge.
        Like(Color.Lerp(MenuStyle.Sky, MenuStyle.Header.WithAlpha(1), MenuStyle.Header.A), png.AtScreen(header.X + header.Width * 0.6f, header.Y + 6), "header bar");
        // A fresh profile is Bronze: the emblem's disc has the first tier's colour.
        var emblem = AreaOf(scene, "RankEmblem");
        // A fifth of the size right of and below the centre is about 0.28 of the width away from
        // it, well inside the disc's 0.5.
        Like(MainScene.TierColors[0], png.AtScreen(emblem.Center.X + emblem.Width * 0.2f, emblem.Center.Y - emblem.Height * 0.2f), "rank emblem");
    }

    [WindowFact]
    public void Full_screen_takes_the_monitor_s_own_size_and_lays_the_menu_out_on_it()
    {
        DesktopProcess.RequireWindow();
        var shot = Path.Combine(_dir, "full.png");
        // The window asked for is smaller than the monitor: full screen is the monitor's size, not the window's.
        var run = DesktopProcess.Run(["--fullscreen", .. Args(MainScene.Name, 1280, 720, shot, 20)], screen: "1920x1080x24");
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        Assert.Equal((1920, 1080), (png.Width, png.Height));
        var battle = AreaOf(LaidOut(MainScene.Name, 1920, 1080), "BattleButton");
        Like(MenuStyle.Battle, png.AtScreen(battle.X + battle.Width * 0.1f, battle.Center.Y), "battle button");
        // Leaving the settings file alone: the mode was given for this run.
        Assert.False(File.Exists(MilkBrawl.Settings.GameSettings.PathIn(Path.Combine(_dir, "data"))) && File.ReadAllText(MilkBrawl.Settings.GameSettings.PathIn(Path.Combine(_dir, "data"))).Contains("fullscreen=true", StringComparison.Ordinal));
    }

    [WindowFact(Needs.Input | Needs.DesktopScale)]
    public void A_desktop_at_200_percent_gets_the_window_twice_the_size_and_the_menu_laid_out_on_it()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var shot = Path.Combine(_dir, "scaled.png");
        // No --resolution is given, so the desktop's scale decides the window's size. The command
        // is one string because a shell has to run it, and each argument is quoted so that a space
        // in a path does not split it.
        string game = string.Join(" ", new[] { "dotnet", DesktopProcess.DesktopDll, "--scene", MainScene.Name, "--data-dir", Path.Combine(_dir, "data"),
            "--screenshot", shot, "--frames", "20" }.Select(a => "'" + a + "'"));
        // The server keeps the resources only while a client holds it: -noreset.
        var display = DesktopProcess.VirtualDisplay("3840x2160x24");
        int s = Array.IndexOf(display, "-s");
        // The value after "-s" carries the server's options as one string, so the new option is
        // put in front of those already there.
        display[s + 1] = "-noreset " + display[s + 1];
        // 192 dpi is twice the usual 96, which turns 1280x720 into the 2560x1440 expected below.
        // The setting must be merged before the game starts; "&&" stops the run if that fails, and
        // "exec" makes the exit code the game's own.
        var run = DesktopProcess.Execute(display[0], [.. display.Skip(1), "sh", "-c", $"printf 'Xft.dpi:\\t192\\n' | xrdb -nocpp -merge && exec {game}"], TimeSpan.FromMinutes(2));
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        Assert.Equal((2560, 1440), (png.Width, png.Height));
        var battle = AreaOf(LaidOut(MainScene.Name, 2560, 1440), "BattleButton");
        Like(MenuStyle.Battle, png.AtScreen(battle.X + battle.Width * 0.1f, battle.Center.Y), "battle button");
    }

    [WindowFact]
    public void The_rank_emblem_is_a_medal_with_ribbon_tails_below_its_disc()
    {
        DesktopProcess.RequireWindow();
        const int W = 1280, H = 720;
        var shot = Path.Combine(_dir, "medal.png");
        var run = DesktopProcess.Run(Args(MainScene.Name, W, H, shot, 20));
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        var emblem = AreaOf(LaidOut(MainScene.Name, W, H), "RankEmblem");
        // Half the emblem's width is the disc's radius. The sample lies 0.79 r to the left and 0.8
        // r down, about 1.12 r from the centre: outside the disc, but still inside the emblem's
        // square.
        float r = emblem.Width / 2;
        // Below the disc and to the left, where a plain disc would leave the card: the left tail, in the tier's colour, shaded.
        var tail = png.AtScreen(emblem.Center.X - 0.79f * r, emblem.Center.Y - 0.8f * r);
        var bronze = MainScene.TierColors[0];
        Like(new Color(bronze.R * 0.72f, bronze.G * 0.72f, bronze.B * 0.72f), tail, "the medal's left ribbon tail");
    }

    [WindowFact(Needs.Input)]
    public void A_button_under_the_mouse_swells_and_sinks_while_held()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        const int W = 1280, H = 720;
        var laidOut = LaidOut(MainScene.Name, W, H);
        var shop = AreaOf(laidOut, "ShopButton");
        // xdotool counts y from the top and the layout from the bottom: a centre at height 200 on
        // a 720 screen is y 520.
        int x = (int)shop.Center.X, y = H - (int)shop.Center.Y;
        var pictures = new List<PngImage>();
        // A run gives one picture, so hovering and holding need a run each. The held script never
        // releases the button, which keeps it down when the picture is taken.
        foreach (bool hold in new[] { false, true })
        {
            var drive = hold
                ? $"sleep 1\nxdotool mousemove {x} {y}; sleep 0.3\nxdotool mousedown 1\n"
                : $"sleep 1\nxdotool mousemove {x} {y}\n";
            var shot = Path.Combine(_dir, hold ? "held.png" : "hover.png");
            var run = DesktopProcess.RunWithInput(Args(MainScene.Name, W, H, shot, 240), drive);
            _output.WriteLine(run.ToString());
            Assert.Equal(0, run.ExitCode);
            pictures.Add(PngImage.Load(shot));
        }
        // Hovered, the button reaches past its laid-out left edge; held, it has drawn in from it.
        var justOutside = pictures[0].AtScreen(shop.X - 3, shop.Center.Y);
        // A pixel counts as the blue shop button when its blue is more than 60 above its red. That
        // tells button from background without asking for an exact shade, which may vary near an
        // edge.
        Assert.True(justOutside.B > justOutside.R + 60, $"the hovered shop button does not reach past its edge ({justOutside})");
        var justInside = pictures[1].AtScreen(shop.X + 5, shop.Center.Y);
        Assert.False(justInside.B > justInside.R + 60, $"the held shop button has not sunk in from its edge ({justInside})");
        // Without this check, a button that was not drawn at all would also pass the one before
        // it.
        var middle = pictures[1].AtScreen(shop.X + shop.Width * 0.25f, shop.Center.Y);
        Assert.True(middle.B > middle.R + 60, $"the held shop button is not drawn ({middle})");
    }

    [WindowFact(Needs.Input)]
    public void Clicking_shop_in_the_window_opens_the_shop()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        const int W = 1280, H = 720;
        var shop = AreaOf(LaidOut(MainScene.Name, W, H), "ShopButton");
        int x = (int)shop.Center.X, y = H - (int)shop.Center.Y;
        // The pointer is moved first and given time to settle. The button then stays down for 0.05
        // seconds, because a press shorter than a frame can be missed.
        var drive = $"""
            sleep 1
            xdotool mousemove {x} {y}; sleep 0.2
            xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
            """;
        var shot = Path.Combine(_dir, "shop.png");
        var run = DesktopProcess.RunWithInput(Args(MainScene.Name, W, H, shot, 300), drive);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);

        var png = PngImage.Load(shot);
        // Laid out from the shop, not the main menu: had the click missed, the picture would still
        // show the menu and the colours below would not match.
        var laidOut = LaidOut(ShopScene.Name, W, H);
        // The first character is in use, the second is for sale.
        var first = AreaOf(laidOut, "BuyButton", "Character01");
        Like(CharacterButtonLook.InUse, png.AtScreen(first.X + 8, first.Center.Y), "the first character's button");
        var second = AreaOf(laidOut, "BuyButton", "Character02");
        Like(CharacterButtonLook.TooDear, png.AtScreen(second.X + 8, second.Center.Y), "the second character's button");
    }
}
