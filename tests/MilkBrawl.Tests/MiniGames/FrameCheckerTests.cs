/*
 * Checks the on-screen frame-rate line by stepping a headless host with chosen frame lengths and
 * reading the values the overlay works out from them. Start builds a scene holding nothing but the
 * overlay, and Frames steps it and runs the screen draw, as the measured values and the drawn text
 * are both read after a draw. The expected numbers come from a running average that moves a tenth
 * of the way to the newest frame length, with a worst rate that starts at 100 and goes back there
 * every 15 seconds.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("minigames", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/ui")]
public class FrameCheckerTests
{
    private static (HeadlessHost host, FrameChecker overlay) Start(Vector2? screen = null, bool mobile = false)
    {
        // The variable stays null until host.Load runs the scene's builder, so the tuple must be
        // made after the load.
        FrameChecker? overlay = null;
        var host = new HeadlessHost(new SceneRegistry().Register("s", s => overlay = FrameChecker.AddTo(s)), isMobile: mobile);
        // A value other than 60, so that a test can tell the overlay's own setting of 60 from a
        // rate that was there already. The rate and the screen size go in before the load, since
        // the line's rectangle is read straight after it.
        host.Runtime.TargetFrameRate = 30;
        if (screen is { } size) host.Runtime.Input.ScreenSize = size;
        host.Load("s");
        return (host, overlay!);
    }

    /// <summary>Steps frames of the given length, drawing the screen after each as the window does.</summary>
    private static void Frames(HeadlessHost host, int count, double seconds)
    {
        // The length stays set on the host after the call, until the next call replaces it.
        host.FrameDuration = seconds;
        for (int i = 0; i < count; i++)
        {
            host.Step();
            host.Scene.Controls().RunScreenDraw();
        }
    }

    [Fact]
    public void One_slow_frame_after_a_steady_sixty_lowers_the_worst_rate_to_forty_through_the_smoothing()
    {
        var (host, overlay) = Start();
        Frames(host, 600, 1.0 / 60);
        Assert.Equal(1000f / 60f, overlay.msec, 3);
        Assert.Equal(60f, overlay.worstFps, 2);
        Assert.Equal("16.7ms (60.0) //worst : 60.0", overlay.text);

        Frames(host, 1, 0.1);
        // The average takes a tenth of the difference: 16.67 + (100 - 16.67) × 0.1 = 25 ms, and
        // 1000 / 25 = 40 frames a second.
        Assert.Equal(25f, overlay.msec, 3);
        Assert.Equal(40f, overlay.fps, 2);
        Assert.Equal(40f, overlay.worstFps, 2);
        Assert.Equal("25.0ms (40.0) //worst : 40.0", overlay.text);

        // The smoothed rate climbs back; the worst value stays.
        Frames(host, 120, 1.0 / 60);
        Assert.Equal(60f, overlay.fps, 1);
        Assert.Equal(40f, overlay.worstFps, 2);
    }

    [Fact]
    public void The_worst_rate_stays_at_one_hundred_until_the_smoothed_rate_falls_below_it()
    {
        var (host, overlay) = Start();
        // Drawn before any frame: the rate is infinite and lowers nothing.
        host.Scene.Controls().RunScreenDraw();
        // With no frame measured yet the average is 0 s, and one divided by it is infinity.
        Assert.True(float.IsPositiveInfinity(overlay.fps));
        Assert.Equal(100f, overlay.worstFps);

        var worst = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Frames(host, 1, 1.0 / 60);
            worst.Add(overlay.worstFps);
        }
        // 1/60 × (1 − 0.9^n) passes 10 ms at the ninth frame.
        Assert.All(worst.Take(8), w => Assert.Equal(100f, w));
        // Index 8 is the ninth frame: the average is 9.5 ms after eight frames (about 105 a
        // second) and 10.2 ms after nine (about 98).
        Assert.True(worst[8] < 100f);
        Assert.True(worst[11] < worst[8]);
    }

    [Fact]
    public void The_worst_rate_returns_to_one_hundred_every_fifteen_seconds_and_follows_the_rate_down_again()
    {
        var (host, overlay) = Start();
        Frames(host, 300, 1.0 / 60);
        Frames(host, 1, 0.1);
        Assert.Equal(40f, overlay.worstFps, 2);

        // 5.1 s so far; go on to two frames short of 15 s since the overlay was created.
        int framesBefore = (int)Math.Round((15.0 - 5.1) * 60) - 2;
        Frames(host, framesBefore, 1.0 / 60);
        Assert.Equal(40f, overlay.worstFps, 2);

        // Three frames from 14.97 s end at about 15.02 s, past the reset. The slow frame has long
        // faded from the average, so the worst rate drops from 100 to just 60.
        Frames(host, 3, 1.0 / 60);
        Assert.Equal(60f, overlay.worstFps, 1);
        Frames(host, 1, 0.1);
        Assert.Equal(40f, overlay.worstFps, 1);

        // Another 15 s carries the run past the next reset, which clears the second 40 as well.
        Frames(host, 15 * 60, 1.0 / 60);
        Assert.Equal(60f, overlay.worstFps, 1);
    }

    [Theory]
    [InlineData(1920, 1080, 43)]
    [InlineData(1280, 720, 28)]
    [InlineData(2340, 1080, 43)]
    [InlineData(800, 480, 19)]
    public void The_line_is_four_hundredths_of_the_screen_high_across_the_top(int width, int height, int textHeight)
    {
        var (host, overlay) = Start(new Vector2(width, height));
        // The height is cut to a whole number, not rounded: 720 × 0.04 = 28.8 gives 28.
        Assert.Equal(new Area(0, 0, width, textHeight), overlay.rect);
        Assert.Equal(textHeight, overlay.style.FontSize);
        Assert.Equal(TextAlign.UpperLeft, overlay.style.Align);
        Assert.Equal(new Color(0, 1, 1, 1), overlay.style.TextColor);
        Assert.Equal(60, host.Runtime.TargetFrameRate);

        overlay.Shown = true;
        Frames(host, 1, 1.0 / 60);
        var line = Assert.Single(host.Scene.Controls().Texts);
        Assert.Equal(overlay.text, line.Text);
        Assert.Equal(textHeight, line.Height);
        Assert.Equal(overlay.rect, line.Area);
    }

    [Fact]
    public void Hidden_until_F3_on_a_desktop_and_measuring_all_along()
    {
        var (host, overlay) = Start();
        Frames(host, 30, 1.0 / 60);
        Assert.Empty(host.Scene.Controls().Texts);
        Assert.NotEmpty(overlay.text);

        host.Script.Hold(Key.F3);
        Frames(host, 3, 1.0 / 60);
        Assert.Single(host.Scene.Controls().Texts);
        // The key needs a frame in the released state before a second hold counts as a new press
        // and hides the line.
        host.Script.Release(Key.F3);
        Frames(host, 1, 1.0 / 60);
        host.Script.Hold(Key.F3);
        Frames(host, 1, 1.0 / 60);
        Assert.Empty(host.Scene.Controls().Texts);
    }

    [Fact]
    public void F3_does_nothing_on_a_phone()
    {
        var (host, overlay) = Start(mobile: true);
        host.Script.Hold(Key.F3);
        Frames(host, 3, 1.0 / 60);
        Assert.False(overlay.Shown);
        Assert.Empty(host.Scene.Controls().Texts);
    }

    [Fact]
    public void A_paused_game_still_shows_the_real_frame_time()
    {
        var (host, overlay) = Start();
        // With game time stopped, scaled frame lengths would be zero, so the average has to come
        // from the real ones.
        host.Time.Scale = 0;
        Frames(host, 300, 1.0 / 60);
        Assert.Equal(1000f / 60f, overlay.msec, 2);
        Assert.Equal(60f, overlay.fps, 1);
    }
}
