/*
 * Runs FuzzSession with a seed and a frame count over registries of scenes and judges the report
 * it returns: the problem found, the frames played, the frames per scene and a digest of the run.
 * One test looks for faults in the game's scenes, two demand that a seed replays exactly, and one
 * drives InputFuzzer directly on a scene with controls. The last turns the question round and
 * plants two faulty components, to show that the harness notices them.
 */
using MilkBrawl.DevTools;
using MilkBrawl.MiniGames;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Random keys, mouse, fingers and control presses over every scene, with scene changes in between.
/// MILKBRAWL_FUZZ_FRAMES sets the length (default 20,000 frames), MILKBRAWL_FUZZ_SEED the seed.
/// </summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
public sealed class InputFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// A failure names the seed and the length, and setting both variables to these repeats the
    /// run. The seed has a fixed default, so ordinary runs are alike.
    /// </summary>
    [Fact]
    public void Random_input_over_every_scene_catches_no_fault_and_leaves_no_time_stopped()
    {
        int frames = RunSize.From("MILKBRAWL_FUZZ_FRAMES", 20_000);
        int seed = RunSize.From("MILKBRAWL_FUZZ_SEED", 20_261_223);
        var registry = DevScenes.CreateRegistry();
        using var log = DevLog.StartCapture();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = new FuzzSession(registry, seed).Run(frames);
        output.WriteLine($"seed {seed}: {report} in {clock.Elapsed.TotalSeconds:F1} s");
        // The message adds at most the first three fault lines, as one fault repeated each frame
        // would bury the rest.
        Assert.True(report.Problem == null,
            $"{report.Problem}\n{string.Join("\n", log.Lines.Where(l => l.StartsWith("[fault]", StringComparison.Ordinal)).Take(3))}");
        Assert.Equal(frames, report.Frames);
        // Every message, delayed call and bound call made on the way found its method.
        Assert.DoesNotContain(log.Lines, l => l.Contains(" has no method ", StringComparison.Ordinal));
        // Both sides are sorted because the order of visits differs from the order of
        // registration. The run must have reached every scene, so a length too short for that
        // fails here.
        Assert.Equal(registry.Names.OrderBy(n => n, StringComparer.Ordinal), report.FramesPerScene.Keys.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_and_another_seed_does_not()
    {
        var registry = DevScenes.CreateRegistry();
        var a = new FuzzSession(registry, 5).Run(4000);
        var b = new FuzzSession(registry, 5).Run(4000);
        var c = new FuzzSession(registry, 6).Run(4000);
        // Two runs that stop at the same fault would also be equal, so the first must be without
        // one.
        Assert.Null(a.Problem);
        Assert.Equal(a.ToString(), b.ToString());
        Assert.NotEqual(a.Digest, c.Digest);
    }

    [Fact]
    public void A_run_replays_the_same_whatever_an_earlier_run_in_the_process_left_behind()
    {
        // Class-level values outlive a run: what one run leaves (here the extremes) must not reach the next.
        var registry = GameScenes.CreateRegistry();
        // Set before the first run as well, so the two runs start from values known to differ
        // instead of whatever other tests left.
        CameraController.Bullet_Angle = -20f;
        ShootingGame.session_best = 0;
        JumpingCourse.session_best = 0f;
        var first = new FuzzSession(registry, 5).Run(4000);
        CameraController.Bullet_Angle = 70f;
        ShootingGame.session_best = 999;
        JumpingCourse.session_best = 0.01f;
        var again = new FuzzSession(registry, 5).Run(4000);
        Assert.Null(first.Problem);
        Assert.Equal(first.ToString(), again.ToString());
    }

    /// <summary>
    /// Covers one scene with isMobile off and on, since the fuzzer has to reach the controls by
    /// mouse and by touch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fuzzer_presses_the_scene_s_own_controls_with_the_mouse_and_with_fingers(bool phone)
    {
        var registry = DevScenes.CreateRegistry();
        var host = new HeadlessHost(registry, 3, input: new InputFuzzer(3), isMobile: phone);
        var scene = host.Load(UiTestScene.Name);
        host.Step(6000);
        var fuzzer = (InputFuzzer)host.Runtime.Input.Source;
        Assert.True(fuzzer.ControlPresses > 50);
        // Clicks may fall short of the presses, but can't exceed them; at least 5 must have
        // reached the panel.
        Assert.InRange(scene.FindComponent<UiTestPanel>()!.clicks, 5, (int)fuzzer.ControlPresses);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    /// <summary>Stops time on Escape and, careless, leaves for the other scene on Enter without starting it again.</summary>
    private sealed class CarelessPause : Component, IOnFrame
    {
        /// <summary>
        /// The order matters: with both keys in one frame, Escape stops time first and Enter then
        /// already finds it stopped. Enter alone does nothing, so leaving always happens with time
        /// at zero.
        /// </summary>
        public void OnFrame()
        {
            if (Input.KeyDown(Key.Escape)) Time.Scale = 0f;
            if (Input.KeyDown(Key.Enter) && Time.Scale == 0f) Runtime.LoadScene(Scene.Name == "A" ? "B" : "A");
        }
    }

    /// <summary>
    /// Throws in each frame in which Tab goes down, giving the harness a fault to catch.
    /// </summary>
    private sealed class BreaksOnTab : Component, IOnFrame
    {
        public void OnFrame()
        {
            if (Input.KeyDown(Key.Tab)) throw new InvalidOperationException("tab");
        }
    }

    /// <summary>
    /// Guards against a harness that passes everything. 50,000 frames is a ceiling, not a length:
    /// the report must come back with fewer, which shows the run ended at the problem.
    /// </summary>
    [Theory]
    [InlineData("paused", "the game left a paused scene for")]
    [InlineData("faulty", "fault(s) caught")]
    public void The_harness_catches_a_scene_left_paused_and_a_fault(string fixture, string problem)
    {
        var registry = new SceneRegistry();
        foreach (var name in new[] { "A", "B" })
            registry.Register(name, s =>
            {
                // Both scenes get the same component, so the fault can arise whichever one is
                // playing.
                if (fixture == "paused") s.Create("Pause").Add(new CarelessPause());
                else s.Create("Tab").Add(new BreaksOnTab());
            });
        using var log = DevLog.StartCapture();
        var report = new FuzzSession(registry, 11).Run(50_000);
        Assert.NotNull(report.Problem);
        Assert.Contains(problem, report.Problem);
        Assert.Contains("(seed 11)", report.Problem);
        Assert.True(report.Frames < 50_000);
    }
}
