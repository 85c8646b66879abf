using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The graphics presets in the real window: Low and High draw a battle, and --graphics is for one run only.</summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class GraphicsWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-graphics");

    public GraphicsWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>High's soft shadows, contact shade and grass cost a software renderer a good deal more than Low: room for them on a busy machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    [WindowFact]
    public void Low_and_high_draw_the_battle_differently_and_the_preset_given_for_a_run_is_not_kept()
    {
        DesktopProcess.RequireWindow();
        GraphicsPreset[] presets = [GraphicsPreset.Low, GraphicsPreset.High];
        // The two runs are independent (each its own data folder and display), so they run at the same time.
        var runs = presets.Select(preset => Task.Run(() =>
        {
            var data = Path.Combine(_dir, "data-" + preset.Code());
            var shot = Path.Combine(_dir, $"game-{preset.Code()}.png");
            var run = DesktopProcess.Run(["--scene", GameScene.Name, "--seed", "3", "--data-dir", data, "--graphics", preset.Code(), "--resolution", "640x360",
                "--screenshot", shot, "--frames", "420"], timeout: Patience);
            return (data, shot, run);
        })).ToArray();
        var pictures = new List<PngImage>();
        foreach (var (data, shot, run) in runs.Select(t => t.GetAwaiter().GetResult()))
        {
            _output.WriteLine(run.ToString());
            Assert.Equal(0, run.ExitCode);
            pictures.Add(PngImage.Load(shot));
            var kept = GameSettings.PathIn(data);
            Assert.Null(GameSettings.Load(data).Graphics);
            if (File.Exists(kept)) Assert.DoesNotContain("graphics=", File.ReadAllText(kept));
        }
        // High outlines the characters in ink, Low does not: the player, at the bottom centre of the view, has several
        // times the near-black pixels (on the software renderer about 1,400 against 220 at 640x360).
        int low = DarkAroundThePlayer(pictures[0]), high = DarkAroundThePlayer(pictures[1]);
        Assert.True(high > 3 * low, $"near-black pixels around the player: low {low}, high {high}");
    }

    private static int DarkAroundThePlayer(PngImage png)
    {
        int dark = 0;
        for (int y = png.Height * 64 / 100; y < png.Height; y++)
            for (int x = png.Width * 7 / 16; x < png.Width * 9 / 16; x++)
            {
                var p = png[x, y];
                if (p.R * 0.3 + p.G * 0.59 + p.B * 0.11 < 50) dark++;
            }
        return dark;
    }
}
