/*
 * Checks the drawn history page against its computed layout. The test writes ten battles to a
 * temporary data folder, then loads that folder twice: in a headless host, which gives the screen
 * areas of the tab, quit button, tenth bar and win mark, and in a child process driven by scripted
 * mouse input. Pixels from the child's screenshots are then compared with the expected colours at
 * those areas.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;
using static MilkBrawl.Tests.History.HistoryFixtures;

namespace MilkBrawl.Tests.Menus;

/// <summary>The history page in the real window under a virtual display, opened with the mouse.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class HistoryWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-history-window", create: true);

    public void Dispose() => _dir.Dispose();

    [WindowFact(Needs.Input)]
    public void The_history_tab_draws_the_battles_bars_and_win_marks_where_the_page_puts_them()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        const int W = 1280, H = 720;
        // Both the headless host and the child process read this folder, so the battles must be
        // appended before either starts.
        var data = Path.Combine(_dir, "data");
        var h = BattleHistory.Load(data);
        for (int i = 1; i <= 10; i++)
            h.Append(Entry(i, Report(kills: 4 * i, seconds: 30 * i, result: i % 2 == 0 ? "cleared" : "died", rankAfter: i / 4)));

        // Where the library lays the page out on this screen, with the same history.
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        // The layout must be computed at the child's screen size, or the click positions and
        // sampled pixels would not match its window.
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        using var reporter = new BattleReporter(host.Runtime);
        using var history = new GameHistory(host.Runtime, reporter, data);
        host.Load(MainScene.Name);
        host.Step();
        MenuHarness.Click(host, MenuNames.Category03);
        host.Step();
        var page = host.Scene.FindComponent<HistoryPage>()!;
        // Index 9 is battle 10, which is even and so "cleared"; it has both a bar and a win mark.
        var bar = page.bars[9].Rect!.ScreenArea;
        var win = page.win_marks[9].Rect!.ScreenArea;
        var tab = host.Scene.FindByName(MenuNames.Category03)!.Get<ScreenRect>()!.ScreenArea;
        var quit = host.Scene.FindByName("QuitButton")!.Get<ScreenRect>()!.ScreenArea;
        // Screen areas measure Y upwards while the mouse tool measures it downwards, so a centre
        // at Y 700 becomes 20.
        string At(Area a) => string.Create(CultureInfo.InvariantCulture, $"{(int)a.Center.X} {(int)(H - a.Center.Y)}");

        string shots = Path.Combine(_dir, "shots", "h.png");
        // The pause after the tab click leaves time for screenshots of the open page before the
        // quit click ends the run.
        var drive = string.Join("\n",
            "sleep 4",
            $"move {At(tab)}; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 2",
            $"move {At(quit)}; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1");
        var run = DesktopProcess.RunWithInput(["--data-dir", data, "--lang", "en", "--screenshot", shots, "--screenshot-every", "0.5", "--frames", "100000"],
            drive, timeout: TimeSpan.FromMinutes(2), screen: $"{W}x{H}x24");
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);

        // Some picture shows the tenth battle's bar (40 kills, the full height) in the kills' orange and its win mark in gold.
        var pictures = Directory.GetFiles(Path.GetDirectoryName(shots)!, "h-*.png").Order(StringComparer.Ordinal).Select(PngImage.Load).ToArray();
        Assert.NotEmpty(pictures);
        Assert.Contains(pictures, p => Near(MenuStyle.Battle, p.AtScreen(bar.Center.X, bar.Y + bar.Height * 0.9f))
            && Near(MenuStyle.Battle, p.AtScreen(bar.Center.X, bar.Y + 3))
            && Near(HistoryScreens.WinColor, p.AtScreen(win.Center.X, win.Center.Y + win.Height * 0.2f), 60));
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; a channel of 0.5 becomes 128, so
    /// the default tolerance accepts 108 to 148.
    /// </summary>
    private static bool Near(Color expected, (byte R, byte G, byte B, byte A) px, int tolerance = 20)
    {
        int Channel(float c) => (int)MathF.Round(c * 255);
        return Math.Abs(px.R - Channel(expected.R)) <= tolerance && Math.Abs(px.G - Channel(expected.G)) <= tolerance && Math.Abs(px.B - Channel(expected.B)) <= tolerance;
    }
}
