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
/// while the autopilot plays, and each clip the game says it played found in the recording at its moment; and the
/// music under them, making room at a blast.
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

    private static void RequireSoundServer()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        if (OnPath("pulseaudio") == null || OnPath("parec") == null) Assert.Fail("no PulseAudio here (Debian packages pulseaudio and pulseaudio-utils)");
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

    [WindowFact(Needs.Sound)]
    public async Task The_battle_s_cues_reach_the_sound_card_at_their_moments_and_the_pause_menu_s_volume_scales_them()
    {
        RequireSoundServer();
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
        // A seed whose opening brings a hit on the player, a pick-up and a blast within the half minute (the first
        // seconds of a battle leave the player room, so not every seed does).
        var game = DesktopProcess.RunWithInput(["--verbose", "--scene", GameScene.Name, "--seed", "5", "--autoplay", "--data-dir", Path.Combine(_dir, "data"),
            "--screenshot", Path.Combine(_dir, "end.png"), "--frames", "1900"], drive,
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
        int coarse = CoarseLag(samples, played.Where(p => templates.ContainsKey(p.Clip)).Select(p => ToSample(p.WallMs - recordStart)).ToList());
        // Throws heard alone: the autopilot's presses during the cool-down click, and a click over a throw spoils its match.
        var clicks = played.Where(p => p.Clip == Sounds.Click).Select(p => p.WallMs).ToList();
        List<int> Lags(bool alone) => played.Where(p => p.Clip == Sounds.Throw && !(alone && clicks.Any(c => c > p.WallMs - 40 && c < p.WallMs + 200))).Take(8)
            .Select(p => Best(samples, templates[p.Clip], ToSample(p.WallMs - recordStart) + coarse, Rate / 10))
            .Where(m => m.Correlation > 0.9f).Select(m => m.Lag + coarse).Order().ToList();
        var lags = Lags(alone: true);
        if (lags.Count == 0) lags = Lags(alone: false);
        Assert.True(lags.Count > 0, "no throw was heard clearly enough to line the recording up with the game");
        int lag = lags[lags.Count / 2];
        _output.WriteLine($"recording lags the game's clock by {lag * 1000.0 / Rate:F0} ms");

        var found = played.Where(p => templates.ContainsKey(p.Clip)).Select(p => (Play: p, Match: Best(samples, templates[p.Clip], ToSample(p.WallMs - recordStart) + lag, Rate * 6 / 100))).ToList();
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

        // The music under it all: from the moment the battle's theme was asked for, the recording is never silent
        // for long, and where no clip sounds the music still does.
        var theme = played.Single(p => p.Clip == "music:" + Songs.Battle);
        int musicFrom = Math.Max(0, ToSample(theme.WallMs - recordStart) + lag + Rate / 2), musicTo = samples.Length - Rate / 2;
        Assert.True(musicTo - musicFrom > 10 * Rate, $"{(musicTo - musicFrom) / (float)Rate:F1} s recorded with the music");
        const int window = Rate / 100;
        int windows = 0, silent = 0, free = 0, heardFree = 0;
        var sounding = played.Where(p => templates.ContainsKey(p.Clip)).Select(p => (Play: p, Match: default((int, float, float)))).Select(f => (From: ToSample(f.Play.WallMs - recordStart) + lag - Rate / 50, To: ToSample(f.Play.WallMs - recordStart) + lag + templates[f.Play.Clip].Length + Rate / 50)).ToList();
        for (int at = musicFrom; at + window <= musicTo; at += window)
        {
            windows++;
            float rms = Rms(samples.AsSpan(at, window));
            if (rms < 2f / 32768f) silent++;
            if (sounding.Any(c => at + window > c.From && at < c.To)) continue;
            free++;
            if (rms > 0.003f) heardFree++;
        }
        _output.WriteLine($"music: {silent} of {windows} 10 ms windows silent; {heardFree} of {free} windows without a clip heard");
        Assert.True(silent <= windows / 100, $"{silent} of {windows} windows are silent");
        Assert.True(free >= 20 && heardFree >= free * 0.95, $"{heardFree} of {free} windows without a clip carry the music");

        // The battle's beat and bass (its two layers that always play) found in the recording where the theme
        // started, and their loudness there by least squares, which the clips over them barely move: lower just
        // after a near blast or a level gained, and not after a throw.
        var layers = Songs.Layers(Songs.Battle)!;
        var beat = layers[Songs.BattleDrums].Zip(layers[Songs.BattleBass], (d, b) => d + b).ToArray();
        int start = MusicStart(samples, beat, ToSample(theme.WallMs - recordStart) + lag, out float fit, out float standsOut);
        _output.WriteLine($"the battle theme starts {(start - ToSample(theme.WallMs - recordStart) - lag) * 1000.0 / Rate:F0} ms after it was asked for (correlation {fit:F2}, {standsOut:F1} times the typical)");
        Assert.True(standsOut > 4f, $"the battle's beat is not in the recording (correlation {fit:F2}, {standsOut:F1} times the typical)");
        float Loudness(int at, int length)
        {
            double xt = 0, tt = 0;
            for (int i = 0; i < length; i++)
            {
                int k = at + i;
                if (k < 0 || k < start || k >= samples.Length) continue;
                float t = beat[(k - start) % beat.Length];
                xt += samples[k] * t;
                tt += t * t;
            }
            return tt > 0 ? (float)(xt / tt) : float.NaN;
        }
        float Change(long wallMs)
        {
            int at = ToSample(wallMs - recordStart) + lag;
            if (at - Rate < Math.Max(start, 0) || at + Rate > samples.Length) return float.NaN;
            return Loudness(at + Rate * 15 / 100, Rate * 7 / 10) / Loudness(at - Rate * 85 / 100, Rate * 7 / 10);
        }
        var duckLines = played.Where(p => p.Clip == "duck").ToList();
        var ducked = duckLines.Where(d => d.Volume <= 0.6f && !duckLines.Any(o => o.WallMs < d.WallMs && d.WallMs - o.WallMs < 2000))
            .Select(d => Change(d.WallMs)).Where(float.IsFinite).ToList();
        var plain = played.Where(p => p.Clip == Sounds.Throw && !duckLines.Any(d => Math.Abs(d.WallMs - p.WallMs) < 2000))
            .Select(p => Change(p.WallMs)).Where(float.IsFinite).ToList();
        string List(List<float> r) => string.Join(" ", r.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)));
        _output.WriteLine($"the beat after {ducked.Count} ducks at {Median(ducked):F2} of before ({List(ducked)}); after {plain.Count} throws at {Median(plain):F2} ({List(plain)})");
        Assert.True(ducked.Count >= 1 && plain.Count >= 3, $"{ducked.Count} ducks and {plain.Count} throws to compare");
        Assert.True(Median(ducked) < 0.75f, $"the music after a blast keeps {Median(ducked):F2} of its loudness");
        Assert.InRange(Median(plain), 0.8f, 1.25f);
    }

    /// <summary>
    /// Where (within 0.3 s before and 1.5 s after <paramref name="near"/>: the stream starts once the sound card
    /// first pulls it) a loop's start lines up best with four seconds of the recording from the later of the loop's
    /// start and the recording's second second (the loop may have begun before the recorder); the normalised
    /// correlation there, and how many times the typical correlation of the other shifts it is.
    /// </summary>
    private static int MusicStart(float[] rec, float[] loop, int near, out float correlation, out float standsOut)
    {
        int length = 4 * Rate;
        (int At, float C) Try(int s)
        {
            int from = Math.Max(s, Rate);
            if (from + length > rec.Length) return (s, -1f);
            double xt = 0, xx = 0, tt = 0;
            for (int i = 0; i < length; i++)
            {
                float r = rec[from + i], t = loop[(from + i - s) % loop.Length];
                xt += r * t;
                xx += r * r;
                tt += t * t;
            }
            return (s, xx > 0 && tt > 0 ? (float)(xt / Math.Sqrt(xx * tt)) : -1f);
        }
        var best = (At: near, C: -1f);
        double all = 0;
        int tried = 0;
        for (int s = near - Rate * 3 / 10; s <= near + Rate * 15 / 10; s += 8)
        {
            var t = Try(s);
            if (t.C > best.C) best = t;
            all += t.C * t.C;
            tried++;
        }
        for (int s = best.At - 8; s <= best.At + 8; s++)
            if (Try(s) is var t && t.C > best.C) best = t;
        correlation = best.C;
        standsOut = best.C / (float)Math.Sqrt(all / Math.Max(1, tried));
        return best.At;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var v in s) e += v * v;
        return (float)Math.Sqrt(e / Math.Max(1, s.Length));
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
