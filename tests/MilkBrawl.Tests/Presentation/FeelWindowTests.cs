using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The feedback around the rules as the real window draws it: the controls help.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class FeelWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-feel");

    public FeelWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>Where the battle lays out a named part of its screen at 1280x720, after loading.</summary>
    private static Area BattleArea(string name) => BattleAreas(name)[0];

    /// <summary>
    /// Loads the battle once for all the names and returns their areas in the same order. The
    /// screen size is set before loading so that the layout matches the window's, and a name found
    /// under no root makes the lookup throw.
    /// </summary>
    private static Area[] BattleAreas(params string[] names)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 600));
        host.Step();
        return names.Select(name => host.Scene.Roots.Select(r => r.FindInSubtree(name)).First(f => f != null)!
            .Get<ScreenRect>()!.ScreenArea).ToArray();
    }

    /// <summary>Pixels near the help's key colour in an area (screen pixels, origin bottom-left).</summary>
    private static int KeyColoured(PngImage png, Area a)
    {
        // Counts pixels whose red, green and blue differences from (127, 214, 181) add up to less
        // than 60. For example, (140, 200, 170) differs by 13 + 14 + 11 = 38 and counts.
        int n = 0;
        for (int x = (int)a.X; x < (int)(a.X + a.Width); x++)
            for (int y = (int)a.Y; y < (int)(a.Y + a.Height); y++)
            {
                var (r, g, b, _) = png.AtScreen(x, y);
                if (Math.Abs(r - 0x7F) + Math.Abs(g - 0xD6) + Math.Abs(b - 0xB5) < 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Runs the game until it has saved a screenshot and returns the picture's path. Settings text
    /// is written to the data folder before the start; with null there is no settings file, as on a
    /// first launch. The seed is fixed, so two calls differ only in their data.
    /// </summary>
    private string Shot(string name, string? settings)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        if (settings != null) File.WriteAllText(GameSettings.PathIn(data), settings);
        var shot = Path.Combine(_dir, name + ".png");
        // In English: the corner sampled below is clear of the hint's first letters.
        var run = DesktopProcess.Run(["--scene", GameScene.Name, "--seed", "3", "--lang", "en", "--data-dir", data, "--screenshot", shot,
            "--frames", "330"]);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        return shot;
    }

    [WindowFact]
    public void A_first_battle_draws_the_controls_help_where_the_layout_puts_it_and_a_fourth_does_not()
    {
        DesktopProcess.RequireWindow();
        var keys = BattleAreas(Enumerable.Range(0, 10).Select(i => "Key" + i).ToArray());
        var panel = BattleArea(GameScene.HelpPanelName);
        var first = PngImage.Load(Shot("first", null));
        var fourth = PngImage.Load(Shot("fourth", "help_battles=3\n"));
        int withHelp = keys.Sum(k => KeyColoured(first, k)), without = keys.Sum(k => KeyColoured(fourth, k));
        _output.WriteLine($"key-coloured pixels in the key column: {withHelp} with the help, {without} without");
        Assert.True(withHelp > 200 && withHelp > 4 * (without + 10), $"{withHelp} vs {without}");
        // The panel darkens what lies behind it.
        float Brightness(PngImage png) => Enumerable.Range(0, 20).Average(i =>
        {
            // The top edge of the strip, in the middle: between the title and the hint.
            var (r, g, b, _) = png.AtScreen(panel.X + panel.Width / 2 + i, panel.Y + 4);
            return (r + g + b) / 3f;
        });
        Assert.True(Brightness(first) < Brightness(fourth) - 10, $"{Brightness(first)} vs {Brightness(fourth)}");
        Assert.Contains("help_battles=1", File.ReadAllText(GameSettings.PathIn(Path.Combine(_dir, "first"))), StringComparison.Ordinal);
    }

    /// <summary>Where the main menu lays out a named part of its results card at 1280x720.</summary>
    private static Area ResultsArea(string name)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(MainScene.Name);
        host.Step();
        var popup = host.Scene.Roots.Select(r => r.FindInSubtree(MainScene.ResultsPopupName)).First(f => f != null)!;
        // As a first battle left after a few seconds brings it: a loss, its hint, a new longest battle.
        host.Scene.FindComponent<MilkBrawl.Menus.ResultsCard>()!.Show(new BattleReport { Result = "left", DurationSeconds = 6, LongestAfter = 6 });
        host.Step();
        return popup.FindInSubtree(name)!.Get<ScreenRect>()!.ScreenArea;
    }

    /// <summary>
    /// Opens the pause menu by activating its object rather than by a key press, then steps once so
    /// that its buttons have their final areas.
    /// </summary>
    private static Area PauseMenuArea(string name)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        host.Step();
        var menu = host.Scene.FindComponent<UISettingController>()!.setting_menu;
        menu.SetActive(true);
        host.Step();
        return menu.FindInSubtree(name)!.Get<ScreenRect>()!.ScreenArea;
    }

    /// <summary>Where the question before leaving lays out its Leave button at 1280x720.</summary>
    private static Area LeaveConfirmArea()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        host.Step();
        var popup = host.Scene.FindComponent<UISettingController>()!.Object.FindInSubtree(GameScene.LeavePopupName)!;
        popup.SetActive(true);
        host.Step();
        return popup.FindInSubtree(GameScene.LeavePopupName + "Confirm")!.Get<ScreenRect>()!.ScreenArea;
    }

    [WindowFact(Needs.Input)]
    public void Leaving_a_battle_opens_Main_with_the_results_card_where_the_layout_puts_it()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var home = PauseMenuArea("HomeButton");
        var leave = LeaveConfirmArea();
        var close = ResultsArea("CloseButton");
        var hint = ResultsArea("Hint");
        var level = ResultsArea("Level");
        var paper = ResultsArea("Card");
        var data = Path.Combine(_dir, "results");
        var shot = Path.Combine(_dir, "results.png");
        var drive = $"""
            sleep 6
            xdotool keydown Escape; sleep 0.05; xdotool keyup Escape; sleep 0.6
            move {(int)home.Center.X} {H - (int)home.Center.Y}; sleep 0.2
            xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.6
            move {(int)leave.Center.X} {H - (int)leave.Center.Y}; sleep 0.2
            xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
            """;
        var run = DesktopProcess.RunWithInput(["--scene", GameScene.Name, "--seed", "3", "--data-dir", data, "--screenshot", shot, "--frames", "720"], drive);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        // The close button's green in its middle, the loss's cool paper inside the card's left edge, the hint's dark band.
        var (r, g, b, _) = png.AtScreen(close.Center.X, close.Center.Y - close.Height * 0.3f);
        Assert.True(g > r + 40 && g > b + 40, $"close button at {close}: {r},{g},{b}");
        var (pr, pg, pb, _) = png.AtScreen(paper.X + 12, level.Center.Y);
        Assert.True(pb > 225 && pb > pr + 15 && pr > 195, $"card at {paper}: {pr},{pg},{pb}");
        var (hr, hg, hb, _) = png.AtScreen(hint.X + hint.Height * 0.6f, hint.Center.Y);
        Assert.True(hr < 60 && hg < 80 && hb > hr + 30, $"hint at {hint}: {hr},{hg},{hb}");
        Assert.True(File.Exists(Path.Combine(data, "last-battle.json")));
    }
}
