using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>
/// The battle's sound as heard: a sound server of its own with a sink that plays into nothing, its monitor recorded
/// while the autopilot plays, and each clip the game says it played found in the recording at its moment.
/// </summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class SoundCardWindowTests : IDisposable
{
    private const int Rate = 22050;
    private const int W = 1280, H = 720;
    /// <summary>The desktop's variable for its list of sounds played.</summary>
    private const string TraceVariable = "MILKBRAWL_SOUND_TRACE";
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "milkbrawl-sound-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = new();

    public SoundCardWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(2000); }
            catch (InvalidOperationException) { /* already gone */ }
            p.Dispose();
        }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a straggling file is harmless in the temp folder */ }
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private bool SoundServerOrSkip()
    {
        if (!DesktopProcess.DisplayOrSkip(_output, needsInputDriver: true)) return false;
        if (OnPath("pulseaudio") != null && OnPath("parec") != null) return true;
        const string why = "no PulseAudio here (Debian packages pulseaudio and pulseaudio-utils)";
        if (DesktopProcess.DisplayRequired) Assert.Fail(why + ", and " + DesktopProcess.RequireDisplayVariable + "=1 asks for it");
        _output.WriteLine("skipped: " + why);
        return false;
    }

    private Process Start(string program, string args, Dictionary<string, string> env, bool readOutput = false)
    {
        var info = new ProcessStartInfo(program, args)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
        };
        foreach (var (k, v) in env) info.Environment[k] = v;
        var p = Process.Start(info)!;
        _started.Add(p);
        if (!readOutput) p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Where the pause menu lays out its volume fader on a 1280x720 screen.</summary>
    private static Area VolumeSliderArea()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        host.Step();
        var menu = host.Scene.FindComponent<UISettingController>()!.setting_menu;
        menu.SetActive(true);
        host.Step();
        return menu.FindInSubtree("VolumeSlider")!.Get<ScreenRect>()!.ScreenArea;
    }

    private readonly record struct Played(string Clip, long WallMs, float Volume, float Pan);

    [Fact]
    public async Task The_battle_s_cues_reach_the_sound_card_at_their_moments_and_the_pause_menu_s_volume_scales_them()
    {
        if (!SoundServerOrSkip()) return;
        var run = Path.Combine(_dir, "run");
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(run);
        Directory.CreateDirectory(home);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = run, ["HOME"] = home };

        Start("pulseaudio", "-n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=stderr "
            + "-L \"module-null-sink sink_name=game_sink\" -L module-native-protocol-unix", env);
        var socket = Path.Combine(run, "pulse", "native");
        var wait = Stopwatch.StartNew();
        while (!File.Exists(socket) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        Assert.True(File.Exists(socket), "the sound server came up");

        // Silence played into the sink all along keeps it running, so its monitor never pauses and the recording's
        // clock runs with the wall clock.
        Start("sh", $"-c \"exec pacat -d game_sink --format=s16le --rate={Rate} --channels=1 < /dev/zero\"", env);
        // The sink's monitor, as the clips are made: mono 16-bit at their rate.
        var rec = Start("parec", $"-d game_sink.monitor --format=s16le --rate={Rate} --channels=1 --latency-msec=20", env, readOutput: true);
        var recorded = new MemoryStream();
        var copying = rec.StandardOutput.BaseStream.CopyToAsync(recorded);
        long recordStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var trace = Path.Combine(_dir, "played.txt");
        var slider = VolumeSliderArea();
        int x = (int)(slider.X + slider.Width * 0.4f), y = H - (int)slider.Center.Y;
        // Fourteen seconds of play at full volume, then the pause menu's volume at 4 of 10, then more play. Keys and
        // the button are held a while: on a busy machine a frame can outlast a quick press.
        var drive = $"""
            sleep 14
            xdotool keydown Escape; sleep 0.25; xdotool keyup Escape; sleep 0.8
            move {x} {y}; sleep 0.3
            xdotool mousedown 1; sleep 0.25; xdotool mouseup 1; sleep 0.5
            xdotool keydown Escape; sleep 0.25; xdotool keyup Escape
            """;
        var game = DesktopProcess.RunWithInput(["--scene", GameScene.Name, "--seed", "7", "--autoplay", "--data-dir", Path.Combine(_dir, "data"),
            "--screenshot", Path.Combine(_dir, "end.png"), "--frames", "1500"], drive,
            environment: new Dictionary<string, string>(env) { [TraceVariable] = trace });
        _output.WriteLine(game.ToString());
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"sound: {Sounds.All.Count} of {Sounds.All.Count} clips ready", game.Output, StringComparison.Ordinal);
        Thread.Sleep(400);
        rec.Kill();
        await Task.WhenAny(copying, Task.Delay(3000));

        var bytes = recorded.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        var played = File.ReadAllLines(trace).Select(l => l.Split(' ')).Select(p => new Played(p[0],
            long.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture))).ToList();
        _output.WriteLine($"recorded {samples.Length / (double)Rate:F1} s; played {played.Count}: " +
            string.Join(", ", played.GroupBy(p => p.Clip).Select(g => $"{g.Key} {g.Count()}")));
        string[] cues = [Sounds.Throw, Sounds.Blast, Sounds.Hit, Sounds.Pickup, Sounds.LevelUp];
        foreach (var cue in cues) Assert.Contains(played, p => p.Clip == cue);

        var templates = Sounds.All.ToDictionary(c => c, c => Sounds.Samples(c)!);
        // The recording's clock against the game's (the recorder takes a while to connect): first roughly, by how the
        // recording's loudness in 10 ms steps lines up with the moments sounds were played, then to the sample by the
        // first throws' own waveform.
        int coarse = CoarseLag(samples, played.Select(p => ToSample(p.WallMs - recordStart)).ToList());
        var lags = played.Where(p => p.Clip == Sounds.Throw).Take(8)
            .Select(p => Best(samples, templates[p.Clip], ToSample(p.WallMs - recordStart) + coarse, Rate / 10))
            .Where(m => m.Correlation > 0.9f).Select(m => m.Lag + coarse).Order().ToList();
        int lag = lags[lags.Count / 2];
        _output.WriteLine($"recording lags the game's clock by {lag * 1000.0 / Rate:F0} ms");

        var found = played.Select(p => (Play: p, Match: Best(samples, templates[p.Clip], ToSample(p.WallMs - recordStart) + lag, Rate * 6 / 100))).ToList();
        foreach (var f in found.Where(f => f.Match.Correlation < 0.5f).Take(8)) _output.WriteLine($"  {f.Play.Clip} {f.Play.WallMs - recordStart} vol {f.Play.Volume:F2} pan {f.Play.Pan:F2}: lag {f.Match.Lag} c {f.Match.Correlation:F2} g {f.Match.Gain:F3}");
        foreach (var cue in cues)
        {
            var of = found.Where(f => f.Play.Clip == cue).ToList();
            int heard = of.Count(f => f.Match.Correlation > 0.5f);
            _output.WriteLine($"{cue}: {heard} of {of.Count} found within 60 ms of their moment");
            Assert.True(heard >= 1 && heard >= of.Count * 0.6, $"{cue}: {heard} of {of.Count}");
        }

        // The screen's own cues (hit markers, hits, level-ups) play centred at a fixed share of the volume. The menu's
        // volume went from 10 to 4: from then on each clip is asked for at 40 % of its loudest, and heard at the
        // same share of what it was asked for as before (heard ÷ asked stays put).
        string[] screenCues = [Sounds.HitMark, Sounds.KillMark, Sounds.Hit, Sounds.LevelUp];
        var flat = found.Where(f => screenCues.Contains(f.Play.Clip) && f.Match.Correlation > 0.6f && f.Match.Gain > 0f).ToList();
        var loudest = played.GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.Max(p => p.Volume));
        var turnedDown = played.Where(p => screenCues.Contains(p.Clip) && p.Volume < 0.55f * loudest[p.Clip]).Select(p => p.WallMs).DefaultIfEmpty(long.MaxValue).Min();
        Assert.True(turnedDown < long.MaxValue, "a centred cue was asked for at the lower volume");
        var before = flat.Where(f => f.Play.WallMs < turnedDown).ToList();
        var after = flat.Where(f => f.Play.WallMs >= turnedDown).ToList();
        Assert.True(before.Count >= 1 && after.Count >= 2, $"{before.Count} centred cues heard before the volume changed, {after.Count} after");
        float askedBefore = Median(before.Select(f => f.Play.Volume / loudest[f.Play.Clip]));
        float askedAfter = Median(after.Select(f => f.Play.Volume / loudest[f.Play.Clip]));
        float perAskedBefore = Median(before.Select(f => f.Match.Gain / f.Play.Volume));
        float perAskedAfter = Median(after.Select(f => f.Match.Gain / f.Play.Volume));
        _output.WriteLine($"centred cues: asked at {askedBefore:F2} then {askedAfter:F2} of their loudest; heard per asked {perAskedBefore:F3} then {perAskedAfter:F3}");
        Assert.InRange(askedAfter / askedBefore, 0.3f, 0.5f);
        Assert.InRange(perAskedAfter / perAskedBefore, 0.75f, 1.33f);
    }

    /// <summary>The shift (in samples, at 10 ms steps, within 10 s) that best lines loud stretches up with the starts of sounds.</summary>
    private static int CoarseLag(float[] rec, List<int> starts)
    {
        const int step = Rate / 100;
        int bins = rec.Length / step;
        var loud = new float[bins];
        for (int b = 0; b < bins; b++)
        {
            double e = 0;
            for (int i = b * step; i < (b + 1) * step; i++) e += rec[i] * rec[i];
            loud[b] = (float)Math.Sqrt(e / step);
        }
        // A start counts where the loudness rises.
        var rise = new float[bins];
        for (int b = 1; b < bins; b++) rise[b] = Math.Max(0f, loud[b] - loud[b - 1]);
        int bestShift = 0;
        double best = -1;
        for (int shift = -1000; shift <= 1000; shift++)
        {
            double sum = 0;
            foreach (var s in starts)
            {
                int b = s / step + shift;
                if (b >= 0 && b < bins) sum += rise[b] + (b + 1 < bins ? rise[b + 1] : 0);
            }
            if (sum > best) { best = sum; bestShift = shift; }
        }
        return bestShift * step;
    }

    private static int ToSample(long ms) => (int)(ms * Rate / 1000);

    private static float Median(IEnumerable<float> values)
    {
        var v = values.Order().ToList();
        return v.Count == 0 ? 0f : v[v.Count / 2];
    }

    /// <summary>
    /// Where around <paramref name="at"/> (within <paramref name="reach"/> samples) the recording looks most like the clip:
    /// the lag, the normalised correlation there, and the clip's loudness in the recording (least-squares gain).
    /// </summary>
    private static (int Lag, float Correlation, float Gain) Best(float[] rec, float[] clip, int at, int reach)
    {
        // The clip's first 60 ms carry its onset and are less often covered by the next sound.
        int n = Math.Min(clip.Length, Rate * 6 / 100);
        double tt = 0;
        for (int i = 0; i < n; i++) tt += clip[i] * clip[i];
        var best = (Lag: 0, Correlation: -1f, Gain: 0f);
        if (tt <= 0) return best;
        for (int lag = -reach; lag <= reach; lag++)
        {
            int s = at + lag;
            if (s < 0 || s + n > rec.Length) continue;
            double xt = 0, xx = 0;
            for (int i = 0; i < n; i++)
            {
                float r = rec[s + i];
                xt += r * clip[i];
                xx += r * r;
            }
            if (xx <= 1e-9) continue;
            float c = (float)(xt / Math.Sqrt(xx * tt));
            if (c > best.Correlation) best = (lag, c, (float)(xt / tt));
        }
        return best;
    }
}
