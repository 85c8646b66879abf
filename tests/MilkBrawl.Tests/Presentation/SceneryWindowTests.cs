using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The baked shading of still scenery, in the real window: a crate seen from straight above.</summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class SceneryWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-scenery");

    public SceneryWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>Where a point of the scene shows in the picture: the camera looks straight down, +x to the right, +z up.</summary>
    private static (int X, int Y) Pixel(Vector3 p)
    {
        float perMetre = H / 2f / ((OcclusionScene.Height - p.Y) * MathF.Tan(MathF.PI / 6f));
        return ((int)MathF.Round(W / 2f + p.X * perMetre), (int)MathF.Round(H / 2f - p.Z * perMetre));
    }

    /// <summary>The mean brightness of a small square round a point, so a texture's grain does not decide.</summary>
    private static double Brightness(PngImage png, Vector3 p)
    {
        var (cx, cy) = Pixel(p);
        double sum = 0;
        int n = 0;
        for (int y = cy - 3; y <= cy + 3; y++)
            for (int x = cx - 3; x <= cx + 3; x++, n++)
            {
                var c = png[x, y];
                sum += 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
            }
        return sum / n;
    }

    private PngImage Shot(string preset, int frames)
    {
        var shot = Path.Combine(_dir, $"occlusion-{preset}-{frames}.png");
        var run = DesktopProcess.Run(["--scene", OcclusionScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--graphics", preset,
            "--resolution", $"{W}x{H}", "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void The_floor_darkens_round_a_still_crate_and_not_where_a_moved_one_stood()
    {
        DesktopProcess.RequireWindow();
        var png = Shot("low", 60);
        float beside = OcclusionScene.CrateSize / 2f + 0.3f, away = 6.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            double near = Brightness(png, new Vector3(side * beside, 0, 0)), open = Brightness(png, new Vector3(side * away, 0, 0));
            _output.WriteLine($"side {side}: beside the crate {near:F1}, open floor {open:F1}");
            Assert.True(near < open * 0.88, $"the floor beside the crate ({near:F1}) is not darker than the open floor ({open:F1})");
        }

        // The crate moved half a second in: it is drawn where it went, and the floor it left is open floor again.
        var left = OcclusionScene.MovedFrom with { Y = 0 };
        double where = Brightness(png, left), elsewhere = Brightness(png, left with { Z = 0 });
        _output.WriteLine($"where the moved crate stood {where:F1}, open floor {elsewhere:F1}");
        Assert.True(where > elsewhere * 0.95, $"the floor the crate left ({where:F1}) is still shaded (open floor {elsewhere:F1})");
        var (tx, ty) = Pixel(OcclusionScene.MovedTo with { Y = OcclusionScene.CrateSize });
        var top = png[tx, ty];
        Assert.True(top.R > top.G + 30, $"the moved crate is not drawn where it went ({top})");
        var gone = png[Pixel(OcclusionScene.MovedFrom with { Y = OcclusionScene.CrateSize }).X, Pixel(OcclusionScene.MovedFrom with { Y = OcclusionScene.CrateSize }).Y];
        Assert.True(gone.G > gone.R, $"the moved crate is still drawn where it stood ({gone})");
    }

    /// <summary>
    /// The contact shade round a crate is the same on its four sides and at its four corners: neither the cut of
    /// the floor nor the spread of the rays may lean the halo to one side (it once ran out along one diagonal).
    /// </summary>
    [WindowFact]
    public void The_shade_round_a_crate_is_even_on_every_side()
    {
        DesktopProcess.RequireWindow();
        var png = Shot("low", 60);
        // Further out is past the 2.6 m the baked shade reaches.
        float beside = OcclusionScene.CrateSize / 2f + 0.3f, further = beside + 2.7f;
        var sides = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) };
        var corners = new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, 1), new Vector3(1, 0, -1), new Vector3(-1, 0, -1) };
        // Beside a side the floor is well shaded; off a corner hardly at all, but alike at all four.
        foreach (var (what, round, darker) in new[] { ("sides", sides, 0.9), ("corners", corners, 1.05) })
        {
            var shade = round.Select(d => Brightness(png, d * beside)).ToArray();
            var open = round.Select(d => Brightness(png, d * further)).ToArray();
            _output.WriteLine($"{what}: {string.Join(" ", shade.Select(b => b.ToString("F1")))}, further out {string.Join(" ", open.Select(b => b.ToString("F1")))}");
            for (int k = 0; k < shade.Length; k++)
                Assert.True(shade[k] < open[k] * darker, $"beside the crate ({shade[k]:F1}) is not darker than further out ({open[k]:F1})");
            // The light itself varies a little across the floor (the sun's sheen), so a few per cent are allowed.
            Assert.True(shade.Max() < shade.Min() * 1.08, $"the shade at the crate's {what} is uneven: {string.Join(" ", shade.Select(b => b.ToString("F1")))}");
        }
    }
}
