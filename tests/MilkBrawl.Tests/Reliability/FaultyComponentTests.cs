/*
 * Runs components, a scene system and an input source that throw on purpose inside a headless
 * host, then compares their counters with the fault log. Each test registers scenes, builds the
 * host, starts capturing the log, loads and steps; the capture comes before the load because a
 * fault can already happen there. With FailOnFault off, faults are logged and counted while
 * stepping goes on; left at its default, the host throws the fault out of Load or Step. The
 * expected counts rest on 60 frames a second and physics steps of 0.02 s, so 120 frames give 100
 * steps.
 */
using MilkBrawl.Tests.Support;


namespace MilkBrawl.Tests.Reliability;

/// <summary>One component throwing in one of its calls, in the real loop: told once, that call skipped, the game going on.</summary>
[Covers("engine/controls", "engine/loop", "engine/objects", "engine/storage")]
public sealed class FaultyComponentTests
{
    /// <summary>Throws in the named call, with a message that changes every time, and counts every call it gets.</summary>
    private sealed class Faulty : Component, IOnCreate, IOnFirstFrame, IOnFrame, IOnPhysicsStep, IOnRemove
    {
        public string FailIn = "";
        public int Frames, Steps, Routines, Later, Pokes;
        public bool WasCreated, WasStarted, Removed;

        /// <summary>
        /// Callers run this before raising their counter or flag, so those stay put for a call that
        /// threw. As the time makes the messages differ, a single log line proves that repeats are
        /// not told apart by message.
        /// </summary>
        private void Maybe(string call)
        {
            if (call == FailIn) throw new InvalidOperationException($"broken in {call} at {Time.NowPrecise:F4}");
        }

        public void OnCreate()
        {
            Maybe("created");
            WasCreated = true;
        }

        public void OnFirstFrame()
        {
            // The routine and the repeating call are set up ahead of the possible throw, so both
            // keep running when the first frame fails.
            StartRoutine(Loop());
            CallRepeating(nameof(Tick), 0.1f, 0.1f);
            Maybe("first frame");
            WasStarted = true;
        }

        public void OnFrame()
        {
            // Sent ahead of this method's own possible throw, so a failing frame still delivers
            // its message. In the other direction, Frames still rises when Poke throws, which
            // shows that the fault is caught inside Send.
            Send(nameof(Poke), Frames);
            Maybe("frame");
            Frames++;
        }

        public void OnPhysicsStep()
        {
            Maybe("physics step");
            Steps++;
        }

        private IEnumerator<Wait?> Loop()
        {
            while (true)
            {
                // Yielding first means nothing is counted on the frame that starts the routine. A
                // throw below ends the iterator for good, so a broken routine faults once, not
                // once a frame.
                yield return null;
                Maybe("routine");
                Routines++;
            }
        }

        private void Tick()
        {
            Maybe("delayed call Tick");
            Later++;
        }

        private void Poke(int frame)
        {
            Maybe("message Poke");
            Pokes++;
        }

        public void OnRemoved()
        {
            Maybe("removed");
            Removed = true;
        }
    }

    private sealed class Healthy : Component, IOnFrame, IOnPhysicsStep
    {
        public int Frames, Steps;
        public void OnFrame() => Frames++;
        public void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Each name must equal both an argument of Maybe and the engine's own name for that call,
    /// because the log line is checked against it.
    /// </summary>
    [Theory]
    [InlineData("created")]
    [InlineData("first frame")]
    [InlineData("frame")]
    [InlineData("physics step")]
    [InlineData("routine")]
    [InlineData("delayed call Tick")]
    [InlineData("message Poke")]
    [InlineData("removed")]
    public void A_fault_is_told_once_with_object_and_call_and_only_that_call_is_lost(string call)
    {
        Faulty faulty = null!;
        Healthy healthy = null!;
        var registry = new SceneRegistry()
            .Register("t", s =>
            {
                healthy = s.Create("Fine").Add(new Healthy());
                faulty = s.Create("Broken").Add(new Faulty { FailIn = call });
            })
            .Register("next", s => s.Create("Fine"));
        var host = new HeadlessHost(registry) { FailOnFault = false };
        using var log = DevLog.StartCapture();
        host.Load("t");
        host.Step(120);

        // Everything else went on: the loop, the other object, and the faulty one's other calls.
        Assert.Equal(120, healthy.Frames);
        Assert.Equal(100, healthy.Steps);
        Assert.Equal(call != "created", faulty.WasCreated);
        Assert.Equal(call != "first frame", faulty.WasStarted);
        Assert.Equal(call == "frame" ? 0 : 120, faulty.Frames);
        Assert.Equal(call == "physics step" ? 0 : 100, faulty.Steps);
        Assert.Equal(call == "message Poke" ? 0 : 120, faulty.Pokes);
        Assert.Equal(call == "routine" ? 0 : 119, faulty.Routines);   // from the second frame on
        // Scheduled on frame 1 at 0.017 s, the calls fall at 0.117, 0.217 and so on up to 1.917 s:
        // 19 within the 2 s that 120 frames last.
        Assert.Equal(call == "delayed call Tick" ? 0 : 19, faulty.Later);   // due every 0.1 s from 0.117 s

        host.Scene.Remove(faulty.Object);
        host.Step(10);
        Assert.True(faulty.Object.IsRemoved);
        Assert.Equal(call != "removed", faulty.Removed);
        host.Runtime.LoadScene("next");
        host.Step(10);
        Assert.Equal("next", host.Scene.Name);
        // 120 + 10 + 10: the count runs on across the scene change, and no step is lost to a
        // fault.
        Assert.Equal(140, host.Time.FrameCount);

        var fault = Assert.Single(log.Lines);
        Assert.StartsWith($"[fault] Broken/Faulty.{call} threw InvalidOperationException: broken in {call}", fault);
        Assert.Contains("(call skipped)", fault);
        // Distinct counts kinds of fault, Count each throw. Frame 121 ends at 2.017 s, which
        // brings one more frame, message and Tick (the 20th), but no physics step, as the 101st is
        // due at 2.02 s.
        Assert.Equal(1, host.Runtime.Faults.Distinct);
        // Counted every time: it ran one more frame before its removal.
        Assert.Equal(call switch { "frame" or "message Poke" => 121, "physics step" => 100, "delayed call Tick" => 20, _ => 1 },
            host.Runtime.Faults.Count);
    }

    /// <summary>
    /// The test host's default: a fault the game would skip fails the step or load it happened in, named by object,
    /// call and throw site, even when it is raised under another guarded call (a message sent from a frame).
    /// </summary>
    [Theory]
    [InlineData("created", 0)]
    [InlineData("first frame", 1)]
    [InlineData("frame", 1)]
    [InlineData("physics step", 2)]
    [InlineData("routine", 2)]
    [InlineData("delayed call Tick", 7)]
    [InlineData("message Poke", 1)]
    public void The_test_host_fails_on_a_caught_fault_where_it_happened(string call, int atFrame)
    {
        var registry = new SceneRegistry().Register("t", s => s.Create("Broken").Add(new Faulty { FailIn = call }));
        var host = new HeadlessHost(registry);
        using var log = DevLog.StartCapture();
        // Load belongs inside the recorded call: the "created" case throws there, before any frame
        // has run.
        var thrown = Record.Exception(() =>
        {
            host.Load("t");
            host.Step(60);
        });

        var fault = Assert.IsType<CaughtFaultException>(thrown);
        // The count stops at the failing frame. One frame is 0.017 s, short of a 0.02 s physics
        // step, so that case fails on frame 2; Tick is first due at 0.117 s, which is frame 7.
        Assert.Equal(atFrame, host.Time.FrameCount);
        Assert.Equal(call, fault.Call);
        Assert.Equal("Broken/Faulty", fault.Who);
        Assert.StartsWith($"Broken/Faulty.{call} threw InvalidOperationException: broken in {call}", fault.Message);
        Assert.Contains($"{nameof(Faulty)}.Maybe ({nameof(FaultyComponentTests)}.cs:", fault.Message);
        Assert.IsType<InvalidOperationException>(fault.InnerException);
    }

    [Fact]
    public void Copies_of_one_faulty_template_are_told_once_and_faults_in_different_calls_apart()
    {
        var registry = new SceneRegistry().Register("t", s =>
        {
            var template = s.CreateTemplate("Enemy");
            template.Add(new Faulty { FailIn = "frame" });
            s.Create("Spawner").Add(new Spawner { Template = template });
        });
        var host = new HeadlessHost(registry) { FailOnFault = false };
        using var log = DevLog.StartCapture();
        host.Load("t");
        host.Step(60);
        // One copy for each of frames 1 to 20; the template itself is not found among them.
        Assert.Equal(20, host.Scene.FindComponents<Faulty>().Count);
        Assert.Single(log.Lines, l => l.StartsWith("[fault] Enemy/Faulty.frame threw", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.StartsWith("[fault] Spawner/Spawner.frame threw IndexOutOfRangeException", StringComparison.Ordinal));
        Assert.Equal(2, log.Lines.Count);
        // From frame 21 to 60 all 20 copies fail on each frame, which alone makes 800 faults
        // behind a single log line.
        Assert.True(host.Runtime.Faults.Count > 20 * 30);
    }

    /// <summary>Copies a template each frame for 20 frames, then fails by indexing past its table.</summary>
    private sealed class Spawner : Component, IOnFrame
    {
        public SceneObject Template = null!;
        private readonly int[] _table = new int[20];
        private int _n;

        public void OnFrame()
        {
            // Throws once _n reaches 20, before the increment and the copy, so _n stays there and
            // later frames fail the same way without adding an object.
            _table[_n] = _n;
            _n++;
            Copy(Template);
        }
    }

    private sealed class BrokenSystem : SceneSystem
    {
        public int Removed;

        public override void ObjectRemoved(SceneObject obj)
        {
            // Counted before the throw, so the test can tell that the engine keeps calling a
            // system that has already failed.
            Removed++;
            throw new InvalidOperationException("system broken at removal");
        }

        public override void Unload() => throw new InvalidOperationException("system broken at unload");
    }

    [Fact]
    public void A_scene_system_that_fails_on_removals_or_unloading_does_not_stop_the_loop()
    {
        var registry = new SceneRegistry()
            .Register("t", s =>
            {
                s.System<BrokenSystem>();
                for (int i = 0; i < 3; i++) s.Create($"Thing{i}");
            })
            .Register("next", s => s.Create("Fine").Add(new Healthy()));
        var host = new HeadlessHost(registry) { FailOnFault = false };
        using var log = DevLog.StartCapture();
        var scene = host.Load("t");
        // Gets the instance made while the scene was built, and holds it because its counter is
        // read again after the scene is gone.
        var system = scene.System<BrokenSystem>();
        host.Step();
        scene.Remove(scene.Roots[0]);
        scene.Remove(scene.Roots[1]);
        host.Step();
        Assert.Equal(2, system.Removed);
        Assert.Single(scene.Roots);
        host.Runtime.LoadScene("next");
        host.Step(5);
        Assert.Equal("next", host.Scene.Name);
        // One of the five steps goes to the scene change, leaving four frames for the new scene.
        Assert.Equal(4, host.Scene.FindComponent<Healthy>()!.Frames);
        // The third removal is the last Thing, taken down with its scene; its fault does not keep
        // Unload from being called as well.
        Assert.Equal(3, system.Removed);
        Assert.Single(log.Lines, l => l.StartsWith("[fault] BrokenSystem.object removed threw", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.StartsWith("[fault] BrokenSystem.unload threw", StringComparison.Ordinal));
    }

    private sealed class BrokenSource : IInputSource
    {
        public int Polls;

        public void Poll(InputFrame frame, Runtime runtime)
        {
            // Added before the possible throw, so a failing poll leaves a partly filled frame that
            // the engine has to discard.
            frame.Held.Add(Key.W);
            if (++Polls % 2 == 0) throw new InvalidOperationException($"poll {Polls}");
        }
    }

    [Fact]
    public void An_input_source_that_throws_costs_that_frame_s_input_not_the_game()
    {
        var source = new BrokenSource();
        Healthy healthy = null!;
        var registry = new SceneRegistry().Register("t", s => healthy = s.Create("Fine").Add(new Healthy()));
        var host = new HeadlessHost(registry, input: source) { FailOnFault = false };
        using var log = DevLog.StartCapture();
        host.Load("t");
        host.Step();
        Assert.True(host.Runtime.Input.Key(Key.W));
        host.Step();
        Assert.False(host.Runtime.Input.Key(Key.W));   // nothing half-read
        host.Step(58);
        Assert.Equal(60, healthy.Frames);
        // Each step polls once and the even polls throw: 30 of 60. Their messages run on to "poll
        // 60", yet only the first is logged.
        Assert.Equal(30, host.Runtime.Faults.Count);
        Assert.StartsWith("[fault] BrokenSource.input threw InvalidOperationException: poll 2 (call skipped)", Assert.Single(log.Lines));
    }
}
