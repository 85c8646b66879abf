using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

/// <summary>Watching a small recorded scene: speeds, pause, the last frame, jumps either way.</summary>
[Covers("engine/loop", "engine/objects", "engine/replays")]
public class ReplayViewerTests
{
    private const double Frame = 1.0 / 60.0;

    private sealed class Counter : Component, IOnFrame
    {
        public int Frames;
        public void OnFrame() => Frames++;
    }

    private static SceneRegistry Scenes() => new SceneRegistry()
        .Register("Clock", s => s.Create("counter").Add(new Counter()))
        .Register("Other", _ => { });

    /// <summary>Three seconds of the counting scene at 60 frames a second, ended by loading another.</summary>
    private static Replay Recorded()
    {
        var host = new HeadlessHost(Scenes());
        using var recorder = new ReplayRecorder(host.Runtime, new ReplayOptions { Records = n => n == "Clock" });
        host.Load("Clock");
        host.Step(180);
        host.Load("Other");
        return Replay.FromBytes(recorder.Last!.ToBytes());
    }

    private static readonly Lazy<Replay> s_replay = new(Recorded);

    private static int Counted(ReplayViewer v) => v.Runtime.Scene!.FindComponents<Counter>().Single().Frames;

    [Theory]
    [InlineData(1.0, 30)]
    [InlineData(2.0, 60)]
    [InlineData(0.5, 15)]
    [InlineData(4.0, 120)]
    public void Half_a_second_of_watching_plays_half_a_second_times_the_speed(double speed, int frames)
    {
        var v = new ReplayViewer(s_replay.Value, Scenes()) { Speed = speed };
        for (int i = 0; i < 30; i++) v.Update(Frame);
        Assert.Equal(frames, v.Player.Frame);
        Assert.Equal(frames * Frame, v.Seconds, 6);
        Assert.Equal(frames, Counted(v));
    }

    [Fact]
    public void A_paused_viewer_plays_nothing_and_one_at_the_end_stays_on_the_last_frame()
    {
        var replay = s_replay.Value;
        Assert.Equal(3.0, replay.Duration, 6);
        var v = new ReplayViewer(replay, Scenes());
        v.Update(Frame);
        int at = v.Player.Frame;
        v.Paused = true;
        for (int i = 0; i < 20; i++) Assert.False(v.Update(Frame));
        Assert.Equal(at, v.Player.Frame);
        v.Paused = false;
        // Watched for longer than it lasts, a quarter second per update.
        for (int i = 0; i < 40 && !v.Ended; i++) v.Update(0.25);
        Assert.True(v.Ended);
        // The frame that hands over to the next scene is not played: the view stays in the recorded scene.
        Assert.Equal(replay.FrameCount - 1, v.Player.Frame);
        Assert.Equal("Clock", v.Runtime.Scene!.Name);
        Assert.False(v.Update(0.25));
    }

    [Fact]
    public void A_jump_back_starts_the_replay_over_and_plays_to_the_time_it_aims_at()
    {
        var v = new ReplayViewer(s_replay.Value, Scenes());
        int restarts = 0;
        v.Restarted += () => restarts++;
        v.Jump(2.5);
        Assert.True(v.Jumping);
        for (int i = 0; i < 10 && v.Jumping; i++) v.Update(0);
        Assert.False(v.Jumping);
        Assert.Equal(0, restarts);
        Assert.Equal(2.5, v.Seconds, 6);
        Assert.Equal(150, Counted(v));

        v.Jump(-2);
        Assert.Equal(1, restarts);
        Assert.Equal(0, v.Player.Frame);
        while (v.Jumping) v.Update(0);
        Assert.Equal(0.5, v.Seconds, 6);
        Assert.Equal(30, Counted(v));

        // Past either end: as far as the replay goes.
        v.Jump(-60);
        while (v.Jumping) v.Update(0);
        // Back at the start, showing its first frame.
        Assert.Equal(1, v.Player.Frame);
        Assert.Equal(2, restarts);
        v.Jump(60);
        while (v.Jumping) v.Update(0);
        Assert.True(v.Ended);
    }
}
