using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The graphics presets in the real window: Low and High draw a battle, and --graphics is for one run only.</summary>
[Collection(ChildProcessesCollection.Name)]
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

    [Fact]
    public void Low_and_high_draw_the_battle_differently_and_the_preset_given_for_a_run_is_not_kept()
    {
        if (!DesktopProcess.DisplayOrSkip(_output)) return;
        GraphicsPreset[] presets = [GraphicsPreset.Low, GraphicsPreset.High];
        // The two runs are independent (each its own data folder and display), so they run at the same time.
        var runs = presets.Select(preset => Task.Run(() =>
        {
            var data = Path.Combine(_dir, "data-" + preset.Code());
            var shot = Path.Combine(_dir, $"game-{preset.Code()}.png");
            var run = DesktopProcess.Run(["--scene", GameScene.Name, "--seed", "3", "--data-dir", data, "--graphics", preset.Code(), "--resolution", "640x360",
                "--screenshot", shot, "--frames", "420"]);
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
        // High shades the arena differently from Low (the sun's shadows, the grade, the glow).
        Assert.NotEqual(Sum(pictures[0]), Sum(pictures[1]));
    }

    private static long Sum(PngImage png)
    {
        long sum = 0;
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var p = png[x, y];
                sum += p.R + p.G * 3 + p.B;
            }
        return sum;
    }
}
