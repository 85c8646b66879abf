using System.Numerics;
using MilkBrawl.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

/// <summary>The practice games' small effects, on their own in a bare scene at 50 frames a second.</summary>
[Covers("minigames", "engine/loop", "engine/objects", "engine/ui")]
public class SplashAndScoreMarkTests
{
    private static HeadlessHost Bare(Action<Scene> build)
    {
        var host = new HeadlessHost(new SceneRegistry().Register("Bare", s => build(s)), seed: 1) { FrameDuration = 0.02 };
        host.Load("Bare");
        return host;
    }

    [Theory]
    // frames of 0.02 s (its first included) → size (of its own 2) and the drop's alpha (of its own 0.8):
    // it opens from 30 % to full in 0.12 s and fades over the second half of its life
    [InlineData(1, 0.8333f, 0.8f)]
    [InlineData(3, 1.3f, 0.8f)]
    [InlineData(25, 2f, 0.8f)]
    [InlineData(38, 2f, 0.384f)]   // 0.76 s: 48 % of the fade left
    [InlineData(50, 2f, 0f)]
    [InlineData(60, 2f, 0f)]
    public void A_splash_bursts_open_then_fades_over_the_second_half_of_its_life(int frames, float size, float alpha)
    {
        Model? drop = null;
        SceneObject? splash = null;
        var host = Bare(s =>
        {
            splash = s.Create("Splash");
            splash.Transform.LocalScale = new Vector3(2f);
            splash.Add(new SplashFade { seconds = 1f });
            drop = s.Create("Drop", splash).Add(new Model { Color = new Color(1f, 1f, 1f, 0.8f) });
        });
        host.Step(frames);
        Assert.Equal(size, splash!.Transform.LocalScale.X, 3);
        Assert.Equal(alpha, drop!.Color.A, 3);
    }

    [Fact]
    public void A_copy_of_a_splash_starts_its_own_burst_and_fades_its_own_drops()
    {
        SceneObject? splash = null;
        var host = Bare(s =>
        {
            splash = s.Create("Splash");
            splash.Add(new SplashFade { seconds = 1f });
            s.Create("Drop", splash).Add(new Model { Color = new Color(1f, 1f, 1f, 0.8f) });
        });
        host.Step(40);
        var original = splash!.GetInChildren<Model>()!;
        float left = original.Color.A;
        var copy = host.Scene.Copy(splash);
        host.Step();
        // From 30 % again, plus one frame's opening: 0.3 + 0.7 x 0.02 / 0.12.
        Assert.Equal(0.4167f, copy.Transform.LocalScale.X / splash.Transform.LocalScale.X, 3);
        Assert.Equal(left, copy.GetInChildren<Model>()!.Color.A, 3);
        Assert.True(original.Color.A < left, "the original fades on");
    }

    [Fact]
    public void A_score_mark_rises_1_4_units_a_second_and_fades_out_in_0_9_s()
    {
        WorldLabel? label = null;
        var host = Bare(s =>
        {
            var mark = s.Create("Mark");
            mark.Transform.Position = new Vector3(0f, 2f, 0f);
            label = mark.Add(new WorldLabel { text = "+1", Color = new Color(1f, 0.9f, 0.2f, 1f) });
            mark.Add(new ScoreMarkRise());
        });
        host.Step(15);   // 0.3 s
        Assert.Equal(2.42f, label!.Transform.Position.Y, 3);
        Assert.Equal(2f / 3f, label.Color.A, 3);
        Assert.Equal(0.4f, label.Shadow.A, 3);
        host.Step(30);   // 0.9 s
        Assert.Equal(3.26f, label.Transform.Position.Y, 3);
        Assert.Equal(0f, label.Color.A, 3);
        Assert.Equal(0f, label.Shadow.A, 3);
    }
}
