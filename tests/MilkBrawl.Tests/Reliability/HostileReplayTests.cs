using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text.RegularExpressions;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Replays;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Replay files made to hurt: things that are no file, decompression bombs, values no recording can have, frames
/// that cost nothing to store and much to play, bodies damaged behind a valid sum. The checker, the viewer and the
/// list refuse each with the same reason, at once, and in bounded memory.
/// </summary>
[Covers("scenes", "engine/controls", "engine/loop", "engine/objects", "engine/replays")]
public sealed class HostileReplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Far above what refusing a file costs the checker (about 60 MB), far under the gigabytes these files once took.</summary>
    private const double PeakBoundMb = 400;
    /// <summary>The exit code of a replay that cannot be played.</summary>
    private const int Unplayable = 2;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _dir = new("mb-hostile-replays", create: true);

    public void Dispose() => _dir.Dispose();

    private static readonly Lazy<Replay> s_real = new(() =>
        ReplayHarness.Record(5, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 6)).Replay);

    /// <summary>A real recording of a short battle, through its file bytes.</summary>
    private static Replay Real() => Replay.FromBytes(s_real.Value.ToBytes());

    private static Replay With(Replay r, Func<GameTime.State, GameTime.State>? clock = null, int? frames = null, double? duration = null,
        byte[]? frameBytes = null) => new()
        {
            GameVersion = r.GameVersion,
            StartedUtc = r.StartedUtc,
            Scene = r.Scene,
            Summary = r.Summary,
            Start = clock == null ? r.Start : new ReplayStart
            {
                Seed = r.Start.Seed, Random = r.Start.Random, Clock = clock(r.Start.Clock), Input = r.Start.Input,
                TargetFrameRate = r.Start.TargetFrameRate, HelpBattles = r.Start.HelpBattles, HasDisplay = r.Start.HasDisplay,
                Profile = r.Start.Profile, Settings = r.Start.Settings,
            },
            FrameCount = frames ?? r.FrameCount,
            Duration = duration ?? r.Duration,
            Frames = frameBytes ?? r.Frames,
            Checkpoints = r.Checkpoints,
            End = r.End,
            FinalHash = r.FinalHash,
            Report = r.Report,
        };

    /// <summary>A whole file around a real head and the given body, its sums right, declaring it inflates to <paramref name="inflated"/>.</summary>
    private static byte[] Assemble(byte[] body, int inflated)
    {
        var real = Real().ToBytes();
        int headLength = BitConverter.ToInt32(real, 10);
        var head = real.AsSpan(Replay.PrefixSize, headLength).ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(real.AsSpan(0, 10));
            w.Write(head.Length);
            w.Write(body.Length);
            w.Write(inflated);
            w.Write(StateHash.Of(head));
            w.Write(StateHash.Of(body));
            w.Write(head);
            w.Write(body);
        }
        return file.ToArray();
    }

    /// <summary>Frames of no length and no input.</summary>
    private static byte[] ZeroFrames(int count)
    {
        var w = new ReplayFrames.Writer();
        var input = new InputFrame();
        for (int i = 0; i < count; i++) w.Add(0, null, new System.Numerics.Vector2(1280, 720), input);
        return w.ToArray();
    }

    /// <summary>256 MB of zeros in a few hundred bytes.</summary>
    private static byte[] Bomb()
    {
        var packed = new MemoryStream();
        using (var z = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 256; i++) z.Write(zeros);
        }
        return packed.ToArray();
    }

    /// <summary>The case, what its reason must start with (after "not playable: "), and whether the list sees it from the head alone.</summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "a pipe", "is not a regular file (a pipe)", true },
        { "a link to /dev/zero", "is not a regular file (a device)", true },
        { "a bomb declaring 4 KB", "damaged: it inflates past the 4096 bytes it declares", false },
        { "a bomb declaring 256 MB", "too large to be a replay (it says it inflates to 268435456 bytes, at most 67108864)", true },
        { "a file past the size cap", "too large to be a replay (more than 16777216 bytes)", true },
        { "physics step 0", "damaged: its clock physics step 0 is out of range", false },
        { "physics step 1e-30", "damaged: its clock physics step 1E-30 is out of range", false },
        { "accumulator 1e300", "damaged: its clock accumulator 1E+300 is out of range", false },
        { "a billion steps per frame", "damaged: its clock steps per frame 1000000000 is out of range", false },
        { "time scale 1e30", "damaged: its clock time scale 1E+30 is out of range", false },
        { "a negative duration", "damaged: its duration -5 s is out of range", true },
        { "60 million zero-length frames", "damaged: its 60000000 frames do not fit", true },
        { "zero-length frames within the count", "damaged: its frames add up to", false },
        { "frames that add up to another duration", "damaged: its frames add up to", false },
        { "a body damaged behind a valid sum", "damaged at frame", false },
        { "a body with a bit flipped", "damaged", false },
    };

    private string Make(string what)
    {
        var path = Path.Combine(_dir, "20260101-000000-000-Game" + Replay.Extension);
        var r = Real();
        switch (what)
        {
            case "a pipe":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                    p.WaitForExit();
                return path;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return path;
            case "a bomb declaring 4 KB": File.WriteAllBytes(path, Assemble(Bomb(), 4096)); return path;
            case "a bomb declaring 256 MB": File.WriteAllBytes(path, Assemble(Bomb(), 256 << 20)); return path;
            case "a file past the size cap":
                using (var f = File.Create(path)) { f.Write(r.ToBytes()); f.SetLength(Replay.MaxFileBytes + 1); }
                return path;
            case "a body with a bit flipped":
                var b = r.ToBytes();
                b[^10] ^= 0x10;
                File.WriteAllBytes(path, b);
                return path;
        }
        var spoilt = what switch
        {
            "physics step 0" => With(r, c => c with { PhysicsStep = 0 }),
            "physics step 1e-30" => With(r, c => c with { PhysicsStep = 1e-30f }),
            "accumulator 1e300" => With(r, c => c with { Accumulator = 1e300 }),
            "a billion steps per frame" => With(r, c => c with { MaxStepsPerFrame = 1_000_000_000 }),
            "time scale 1e30" => With(r, c => c with { Scale = 1e30f }),
            "a negative duration" => With(r, duration: -5),
            // 60 million frames of nothing: one byte each before compression, a few kilobytes after.
            "60 million zero-length frames" => With(r, frames: 60_000_000, duration: 1, frameBytes: new byte[60_000_000]),
            // As many frames as the duration allows, every one of no length: they do not add up to it.
            "zero-length frames within the count" => With(r, frames: Replay.MaxFrames(r.Duration), frameBytes: ZeroFrames(Replay.MaxFrames(r.Duration))),
            "frames that add up to another duration" => With(r, duration: r.Duration + 100),
            "a body damaged behind a valid sum" => With(r, frameBytes: r.Frames[..(r.Frames.Length / 2)]),
            _ => throw new ArgumentException(what),
        };
        // Encoded as is: the recorder itself never writes what the reader would refuse.
        File.WriteAllBytes(path, spoilt.Encode());
        return path;
    }

    [UnixTheory]
    [MemberData(nameof(Cases))]
    [Trait(Runs.Trait, Runs.ChildProcesses)]
    public void The_checker_the_viewer_and_the_list_refuse_it_with_the_same_reason_at_once_in_bounded_memory(string what, string reason, bool listSees)
    {
        var path = Make(what);

        // The checker, in a child: exit 2, the reason, and what refusing cost, from the child's own report.
        using (var check = GameProcess.Run(Patience, "--headless", "--replay", path))
        {
            output.WriteLine(check.Transcript);
            Assert.Equal(Unplayable, check.ExitCode);
            var line = Assert.Single(check.Errors);
            Assert.StartsWith(ReplayTexts.Refused(path, reason), line);
            var cost = Regex.Match(string.Join("\n", check.Lines), @"replay: refused wall_ms=(\d+) peak_mb=(\d+)");
            Assert.True(cost.Success, check.Transcript);
            Assert.InRange(double.Parse(cost.Groups[2].Value, CultureInfo.InvariantCulture), 1, PeakBoundMb);
        }

        // The viewer loads through the same reader, so it refuses with the same words.
        string viewed = Within(() => Assert.Throws<ReplayRefusedException>(() => new ReplayViewer(Replay.Load(path), GameScenes.CreateRegistry())).Reason);
        Assert.StartsWith(reason, viewed);

        // The list reads the head only: what it can see there it shows unplayable with that reason; the rest it
        // offers, and watching refuses it as above.
        var entry = Assert.Single(Within(() => ReplayFolder.List(_dir)));
        Assert.Equal(!listSees, entry.Playable);
        if (listSees) Assert.StartsWith(reason, entry.Problem);
        Assert.True(File.Exists(path) || new FileInfo(path).LinkTarget != null, "the list deletes nothing");
    }

    /// <summary>Runs it on another thread, so a hang fails the test instead of holding the run for ever.</summary>
    private static T Within<T>(Func<T> f)
    {
        var task = Task.Run(f);
        Assert.True(task.Wait(Patience), $"still not done after {Patience.TotalSeconds} s");
        return task.Result;
    }

    [WindowTheory(Needs.Posix)]
    [InlineData("a pipe", "is not a regular file (a pipe)")]
    [InlineData("a bomb declaring 4 KB", "damaged: it inflates past the 4096 bytes it declares")]
    [InlineData("a negative duration", "damaged: its duration -5 s is out of range")]
    [InlineData("a body damaged behind a valid sum", "damaged at frame")]
    [Trait(Runs.Trait, Runs.ChildProcesses)]
    public void The_window_refuses_it_with_exit_code_2_and_the_reason(string what, string reason)
    {
        DesktopProcess.RequireWindow();
        var path = Make(what);
        var data = Path.Combine(_dir, "data");
        var run = DesktopProcess.Run(["--replay", path, "--data-dir", data], timeout: Patience);
        output.WriteLine(run.ToString());
        Assert.False(run.TimedOut);
        Assert.Equal(Unplayable, run.ExitCode);
        Assert.Contains(ReplayTexts.Refused(path, reason), run.Errors);
    }

    [Fact]
    public void A_recording_longer_than_a_replay_may_be_is_not_written_rather_than_written_unreadable()
    {
        var r = Real();
        var e = Assert.Throws<ReplayRefusedException>(() => With(r, duration: Replay.MaxSeconds + 1).ToBytes());
        Assert.Equal("too_large", e.Code);
        e = Assert.Throws<ReplayRefusedException>(() => With(r, frames: Replay.MaxFrames(r.Duration) + 1).ToBytes());
        Assert.Equal("too_large", e.Code);
    }

    /// <summary>What the list may add to the process's memory, however many replays the folder holds.</summary>
    private const double ListBoundMb = 100;

    [Fact]
    [Trait(Runs.Trait, Runs.ChildProcesses)]
    public void Ten_thousand_replays_are_listed_in_a_child_under_the_memory_bound()
    {
        var folder = ReplayFolder.In(_dir);
        Directory.CreateDirectory(folder);
        var bytes = Real().ToBytes();
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 10_000; i++)
            File.WriteAllBytes(Path.Combine(folder, start.AddMinutes(i).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-Game" + Replay.Extension), bytes);

        using var bench = GameProcess.Run(Patience, "--bench", "replay-list", "--data-dir", _dir);
        output.WriteLine(bench.Transcript);
        Assert.Equal(0, bench.ExitCode);
        var m = Regex.Match(string.Join("\n", bench.Lines), @"replay-list: files=(\d+) playable=(\d+) ms=(\d+) list_mb=([\d.]+) peak_mb=(\d+)");
        Assert.True(m.Success, bench.Transcript);
        Assert.Equal("10000", m.Groups[1].Value);
        Assert.Equal("10000", m.Groups[2].Value);
        Assert.InRange(double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), 0, ListBoundMb);
    }

    [Fact]
    public void A_viewer_plays_a_bounded_number_of_frames_per_update_and_a_jump_over_several()
    {
        var r = Real();
        var viewer = new ReplayViewer(r, GameScenes.CreateRegistry());
        // A stall of a whole minute of real time plays no more than a drawn frame's share.
        viewer.Update(60);
        Assert.InRange(viewer.Player.Frame, 1, ReplayViewer.FramesPerUpdate);
        int before = viewer.Player.Frame;
        viewer.Update(1.0 / 60);
        Assert.InRange(viewer.Player.Frame - before, 0, 2);

        viewer.Jump(ReplayViewer.JumpSeconds);
        int updates = 0;
        while (viewer.Jumping)
        {
            int at = viewer.Player.Frame;
            viewer.Update(1.0 / 60);
            Assert.InRange(viewer.Player.Frame - at, 0, ReplayViewer.JumpFramesPerUpdate);
            updates++;
        }
        Assert.True(updates > 1, $"a jump to the end is spread over several updates (one of {updates}: {r.FrameCount} frames, {r.Duration:F2} s, at frame {viewer.Player.Frame})");
        Assert.True(viewer.Ended);
        // Back past the start of the replay is its start, whatever the duration says.
        viewer.Jump(-1000);
        while (viewer.Jumping) viewer.Update(0);
        Assert.InRange(viewer.Seconds, 0, 0.05);
    }
}
