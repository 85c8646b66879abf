using MilkBrawl.Tests.Support;
namespace MilkBrawl.Tests.Presentation;

/// <summary>
/// The first start's graphics preset: a software renderer gets Low at once; elsewhere the menu's frames choose, and
/// the first battle takes the preset down while its frames are over 33 ms at the 95th percentile. Each choice is
/// told in the log with its figure.
/// </summary>
[Covers("engine/platform")]
public sealed class GraphicsChoiceTests
{
    private const int BattleFrames = GraphicsChoice.BattleSkip + GraphicsChoice.BattleMeasure;

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)")]
    [InlineData("softpipe")]
    [InlineData("Google SwiftShader")]
    [InlineData("GDI Generic")]
    [InlineData("Microsoft Basic Render Driver")]
    public void A_software_renderer_is_told_Low_at_once(string renderer)
    {
        using var log = DevLog.StartCapture();
        var choice = GraphicsChoice.Start(renderer);
        Assert.Equal((GraphicsPreset.Low, true, false), (choice.Preset, choice.Settled, choice.Unthrottled));
        Assert.Equal($"graphics: a software renderer ({renderer}) draws here; low chosen", Assert.Single(log.Lines));
    }

    /// <summary>Feeds menu frames until the warm-up has chosen; returns what it chose.</summary>
    private static GraphicsPreset WarmUp(GraphicsChoice choice, double ms)
    {
        for (int i = 0; i < 100; i++)
            if (choice.Add(ms, battle: false, frameMs: ms) is { } chosen) return chosen;
        throw new InvalidOperationException("the warm-up never chose");
    }

    private static GraphicsPreset? Battle(GraphicsChoice choice, double frameMs, int frames = BattleFrames)
    {
        GraphicsPreset? changed = null;
        for (int i = 0; i < frames; i++) changed = choice.Add(5, battle: true, frameMs) ?? changed;
        return changed;
    }

    [Fact]
    public void A_battle_over_33_ms_takes_the_preset_down_one_step_at_a_time_until_Low()
    {
        using var log = DevLog.StartCapture();
        var choice = GraphicsChoice.Start("NVIDIA GeForce GTX 1050/PCIe/SSE2");
        Assert.Equal((GraphicsPreset.Medium, true), (choice.Preset, choice.Unthrottled));
        Assert.Equal(GraphicsPreset.High, WarmUp(choice, 2.0));
        Assert.False(choice.Unthrottled);
        // Menu frames after the warm-up count for nothing, however slow.
        Assert.Null(choice.Add(5, battle: false, frameMs: 200));
        Assert.Equal(GraphicsPreset.Medium, Battle(choice, 50));
        Assert.False(choice.Settled);
        Assert.Equal(GraphicsPreset.Low, Battle(choice, 40));
        Assert.True(choice.Settled);
        Assert.Equal([
            "graphics: the first frames took 2.0 ms (median) at medium; high chosen",
            "graphics: battle frames took 50.0 ms (95th percentile) at high, over 33.3 ms; medium chosen",
            "graphics: battle frames took 40.0 ms (95th percentile) at medium, over 33.3 ms; low chosen",
        ], log.Lines);
    }

    [Fact]
    public void A_battle_within_33_ms_keeps_the_preset_and_a_few_slow_frames_do_not_count()
    {
        using var log = DevLog.StartCapture();
        var choice = GraphicsChoice.Start("AMD Radeon RX 580");
        Assert.Equal(GraphicsPreset.High, WarmUp(choice, 3.0));
        // The arena's first frames (loading, compiling) are left out; 4 % slow frames stay under the 95th percentile.
        Assert.Null(Battle(choice, 400, GraphicsChoice.BattleSkip));
        for (int i = 0; i < GraphicsChoice.BattleMeasure; i++) Assert.Null(choice.Add(5, battle: true, i % 25 == 0 ? 80 : 20));
        Assert.True(choice.Settled);
        Assert.Equal(GraphicsPreset.High, choice.Preset);
        Assert.Equal("graphics: battle frames took 20.0 ms (95th percentile) at high; high kept", log.Lines[^1]);
    }
}
