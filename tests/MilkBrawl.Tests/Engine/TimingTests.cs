/*
 * Checks the engine's clock through a headless host that steps frames of a fixed length, so the
 * times can be worked out by hand. Host builds a one-object scene whose Caller logs what reaches
 * it, and the tests then step the host and compare the log. Delayed calls, messages, routines and
 * their stop on deactivation are read from Caller, while physics steps and the stopwatch are read
 * from the host's own time. Caller's routines write into lists the test passes in, so the results
 * outlive a stopped routine.
 */
using MilkBrawl.Tests.Support;


namespace MilkBrawl.Tests.Engine;

[Covers("engine/loop", "engine/objects")]
public class TimingTests
{
    private sealed class Caller : Component
    {
        public List<string> Calls = new();
        public void Ping() => Calls.Add($"ping@{Time.Now:F2}");
        public void Pong() => Calls.Add($"pong@{Time.Now:F2}");
        public void Hit(int amount) => Calls.Add($"hit {amount}");
        public void Crouch() => Calls.Add("crouch");

        /// <summary>
        /// Notes the time before it waits, so the first entry comes at the start and n full waits
        /// leave n + 1 entries.
        /// </summary>
        public IEnumerator<Wait?> Ticker(List<float> at, float every)
        {
            while (true)
            {
                at.Add(Time.Now);
                yield return Wait.Seconds(every);
            }
        }

        public IEnumerator<Wait?> FrameCounter(List<long> frames)
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The scene callback fills c while the host loads, so c is null until Load has returned.
    /// </summary>
    private static (HeadlessHost, Caller) Host(double dt = 1.0 / 60)
    {
        Caller? c = null;
        var reg = new SceneRegistry().Register("t", s => c = s.Create("caller").Add(new Caller()));
        var host = new HeadlessHost(reg, frameDuration: dt);
        host.Load("t");
        return (host, c!);
    }

    [Fact]
    public void Delayed_calls_run_in_due_order_and_can_be_cancelled()
    {
        var (host, c) = Host();
        c.CallLater("Pong", 0.5f);
        c.CallLater("Ping", 0.25f);
        c.CallLater("Ping", 1f);
        // 0.6 s passes the calls due at 0.25 and 0.5, though the later one was queued first, and
        // leaves the one due at 1 s pending.
        host.RunSeconds(0.6);
        Assert.Equal(new[] { "ping@0.25", "pong@0.50" }, c.Calls);
        Assert.True(c.IsCallPending("Ping"));
        c.CancelCall("Ping");
        // Runs on to 1.6 s, past the cancelled call's due time, so a call still queued would show.
        host.RunSeconds(1);
        Assert.Equal(2, c.Calls.Count);
    }

    [Fact]
    public void Messages_reach_every_receiver_with_or_without_the_argument()
    {
        var (host, c) = Host();
        c.Object.Send("Hit", 5);
        // Crouch takes no parameter, yet the message with an argument still reaches it.
        c.Object.Send("Crouch", 0.2f);
        c.Object.Send("NobodyListens", 1);
        c.Object.SetActive(false);
        c.Object.Send("Hit", 7);
        Assert.Equal(new[] { "hit 5", "crouch" }, c.Calls);
    }

    [Fact]
    public void Routines_wait_game_time_and_freeze_under_time_scale_zero()
    {
        var (host, c) = Host();
        var at = new List<float>();
        c.StartRoutine(c.Ticker(at, 0.1f));
        host.RunSeconds(0.5);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, at.Select(t => MathF.Round(t, 3)));

        host.Runtime.Time.Scale = 0;
        host.Step(100);
        // Six entries are the one at 0 and five waits of 0.1 s; a hundred frozen frames add none.
        Assert.Equal(6, at.Count);
        host.Runtime.Time.Scale = 1;
        host.RunSeconds(0.1);
        Assert.Equal(7, at.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_delayed_calls()
    {
        var (host, c) = Host();
        var at = new List<float>();
        c.StartRoutine(c.Ticker(at, 0.1f));
        c.CallLater("Ping", 0.2f);
        c.Object.SetActive(false);
        c.Object.SetActive(true);
        host.RunSeconds(1);
        // The one entry was made before the object was switched off; switching it on again revives
        // neither the routine nor the call.
        Assert.Single(at);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_frame_wait_resumes_once_per_frame()
    {
        var (host, c) = Host();
        host.Step();
        var frames = new List<long>();
        c.StartRoutine(c.FrameCounter(frames));
        host.Step(5);
        // One frame has run before the routine starts, so it notes 1 at once, then 2 and 3, and
        // ends within the five steps.
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(1.0 / 60, 60, 50)]
    [InlineData(1.0 / 37, 37, 50)]
    [InlineData(0.5, 2, 20)] // a long frame is capped at ten steps; the rest is dropped
    public void Physics_steps_follow_game_time_at_any_frame_rate(double dt, int frames, long expectedSteps)
    {
        var (host, _) = Host(dt);
        host.Step(frames);
        // One second gives 50 steps. Two frames of 0.5 s would give 25 each but are held to 10, so
        // 20. One step fewer is allowed because summed frame times may fall just short of a step.
        Assert.InRange(host.Time.StepCount, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Stopwatch_counts_real_time_and_keeps_it_across_stop_and_start()
    {
        var (host, _) = Host();
        var sw = new RealStopwatch(host.Time);
        Assert.Equal(0, sw.ElapsedMilliseconds);
        sw.Start();
        host.Step(60);
        Assert.Equal(1000, sw.ElapsedMilliseconds);
        sw.Stop();
        host.Step(60);
        Assert.Equal(1000, sw.ElapsedMilliseconds);
        sw.Start();
        host.Runtime.Time.Scale = 0; // real time ignores the game's time scale
        host.Step(30);
        // Thirty frames of 1/60 s add 500 ms to the 1000 kept over the stop.
        Assert.Equal(1500, sw.ElapsedMilliseconds);
        sw.Restart();
        host.Step(6);
        Assert.Equal(100, sw.ElapsedMilliseconds);
    }
}
