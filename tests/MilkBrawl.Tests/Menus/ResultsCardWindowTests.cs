using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>The win's and the loss's results cards as the real window draws them, where the library lays them out.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class ResultsCardWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-results-window", create: true);

    public void Dispose() => _dir.Dispose();

    [WindowTheory]
    [InlineData(ResultsCardScene.Won, "en", 1280, 720)]
    [InlineData(ResultsCardScene.Lost, "en", 1280, 720)]
    [InlineData(ResultsCardScene.Won, "ko", 1920, 1080)]
    [InlineData(ResultsCardScene.Lost, "ko", 1920, 1080)]
    public void The_card_is_drawn_in_its_own_colours_where_the_layout_puts_it(string scene, string lang, int w, int h)
    {
        DesktopProcess.RequireWindow();
        bool won = scene == ResultsCardScene.Won;
        // The layout the library gives the same card on the same screen, in the same language.
        var host = new HeadlessHost(DevScenes.CreateRegistry(), language: lang == "ko" ? Language.Korean : Language.English);
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        host.Load(scene);
        host.Step(2);
        var card = host.Scene.FindComponent<ResultsCard>()!;
        Assert.Equal(won, card.Won);
        var paper = card.card_panel!.Rect!.ScreenArea;
        var level = card.level_text.Rect!.ScreenArea;
        var band = won ? card.records_row!.Get<ScreenRect>()!.ScreenArea : card.hint_block!.Get<ScreenRect>()!.ScreenArea;

        var shot = Path.Combine(_dir, scene + lang + ".png");
        // Long enough for the confetti to have fallen and gone.
        var run = DesktopProcess.Run(["--scene", scene, "--lang", lang, "--resolution", $"{w}x{h}", "--data-dir", Path.Combine(_dir, "data-" + scene + lang),
            "--screenshot", shot, "--frames", "400"], screen: $"{w}x{h}x24");
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        // The paper just inside the card's left edge, level with the level line; the records' band (win) or the hint's (loss) at its left end.
        var (pr, pg, pb, _) = png.AtScreen(paper.X + paper.Width * 0.03f, level.Center.Y);
        Assert.True(Near(won ? MainScene.ResultsWinPaper : MainScene.ResultsLossPaper, (pr, pg, pb)), $"paper at {paper}: {pr},{pg},{pb}");
        Assert.False(Near(won ? MainScene.ResultsLossPaper : MainScene.ResultsWinPaper, (pr, pg, pb)), $"paper at {paper}: {pr},{pg},{pb}");
        var (br, bg, bb, _) = png.AtScreen(band.X + band.Height * 0.6f, band.Center.Y);
        Assert.True(Near(won ? MainScene.RecordsBand : MainScene.HintBack, (br, bg, bb)), $"band at {band}: {br},{bg},{bb}");
    }

    private static bool Near(Color expected, (byte R, byte G, byte B) px, int tolerance = 16)
    {
        int Channel(float c) => (int)MathF.Round(c * 255);
        return Math.Abs(px.R - Channel(expected.R)) <= tolerance && Math.Abs(px.G - Channel(expected.G)) <= tolerance && Math.Abs(px.B - Channel(expected.B)) <= tolerance;
    }
}
