/*
 * Turns a runtime's events into a replay that ReplayPlayer can run again and check. Once the
 * constructor has subscribed, the runtime drives everything: a starting scene captures the state,
 * each input poll adds a frame, a finished frame may add a checkpoint, and the ending scene builds
 * the replay, which Write then stores if a folder is set. The handlers share `_frames` as their
 * switch: it is set when a chosen scene starts and cleared when that scene ends, and while it is
 * null the other events are ignored.
 */
using System.Globalization;
using MilkBrawl.Events;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// Records every chosen scene from its start to its end: the state it started in, each frame's duration and
/// input, a state hash every second, and the final state. Frames go into memory; the file is written once,
/// at the end, and a failure to write is one log line.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Runtime _runtime;
    private readonly ReplayOptions _options;
    private ReplayFrames.Writer? _frames;
    /// <summary>
    /// Seconds of frames polled while the time scale was above zero, so shorter than the replay's
    /// duration if the game was paused.
    /// </summary>
    private double _played;
    private ReplayStart? _start;
    private string _scene = "";
    private DateTime _started;
    private readonly List<ReplayCheckpoint> _checkpoints = new();
    /// <summary>
    /// The last whole second, counted from the scene's start, that has its checkpoint.
    /// </summary>
    private long _second;
    /// <summary>
    /// A focus change waiting for the next polled frame; null means none since the last one.
    /// </summary>
    private bool? _focus;
    private GameEvent? _battleEnded;

    public ReplayRecorder(Runtime runtime, ReplayOptions options)
    {
        _runtime = runtime;
        _options = options;
        runtime.SceneStarting += OnSceneStarting;
        runtime.SceneEnding += OnSceneEnding;
        runtime.FrameDone += OnFrameDone;
        runtime.FocusChanged += OnFocus;
        runtime.Input.Polled += OnPolled;
        runtime.Events.Published += OnEvent;
        if (options.Folder != null) ReplayFolder.RemoveLeftovers(options.Folder);
    }

    public bool IsRecording => _frames != null;

    /// <summary>The replay finished last.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Where the last replay was written, if it was.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Told of every finished replay (written or not).</summary>
    public event Action<Replay>? Finished;

    private void OnSceneStarting(string name)
    {
        // A recording still open here is dropped without being finished, even when the new scene
        // is not recorded.
        _frames = null;
        if (!_options.Records(name)) return;
        var prefs = _runtime.Prefs;
        // Captured before the scene runs, because ReplayPlayer restores these values before it
        // loads the scene; a value taken later would make the two runs differ.
        _start = new ReplayStart
        {
            Seed = _runtime.Seed,
            Random = _runtime.Random.State,
            Clock = _runtime.Time.Capture(),
            Input = _runtime.Input.Capture(),
            TargetFrameRate = _runtime.TargetFrameRate,
            HelpBattles = _runtime.HelpBattles,
            HasDisplay = _runtime.HasDisplay,
            Profile = prefs.Keys.Select(k => new KeyValuePair<string, int>(k, prefs.GetInt(k))).ToArray(),
            Settings = _options.SettingKeys.Select(k => new KeyValuePair<string, int>(k, prefs.GetInt(k))).ToArray(),
        };
        _scene = name;
        _started = _options.Clock();
        _frames = new ReplayFrames.Writer();
        _checkpoints.Clear();
        _second = 0;
        _focus = null;
        _battleEnded = null;
        _played = 0;
    }

    private void OnFocus(bool focused)
    {
        if (_frames != null) _focus = focused;
    }

    private void OnPolled(InputFrame frame)
    {
        if (_frames == null) return;
        // The focus goes in with the frame that follows the change, since the player sets it just
        // before stepping that frame. If it changed twice between polls, only the last value is
        // kept.
        _frames.Add(_runtime.Time.FrameDuration, _focus, _runtime.Input.ScreenSize, frame);
        // A frame polled while the game is paused is not play.
        if (_runtime.Time.Scale > 0f) _played += _runtime.Time.FrameDuration;
        _focus = null;
    }

    private void OnEvent(GameEvent e)
    {
        if (_frames != null && e.Kind == GameEventKind.BattleEnded) _battleEnded = e;
    }

    private void OnFrameDone(Scene scene)
    {
        if (_frames == null || _start == null) return;
        // The small addition absorbs rounding: frames adding up to 0.9999999999 s still count as
        // second 1. ReplayPlayer uses the same formula, and the two must stay alike or checkpoints
        // fall on different frames.
        long second = (long)Math.Floor(_runtime.Time.RealNow - _start.Clock.RealNow + 1e-9);
        // A long frame gives one checkpoint, not one per second: going from 1.9 s to 4.2 s adds a
        // single one and moves `_second` from 1 to 4.
        if (second <= _second) return;
        _second = second;
        _checkpoints.Add(new ReplayCheckpoint(_frames.Count, StateHash.Of(_runtime)));
    }

    private void OnSceneEnding(Scene scene)
    {
        if (_frames == null || _start == null) return;
        var frames = _frames;
        // Cleared before the callbacks below, so whatever they set off is no longer recorded.
        _frames = null;
        var end = _runtime.QuitRequested ? ReplayEnd.Quit : _runtime.HasQuit ? ReplayEnd.Closed : ReplayEnd.SceneChanged;
        double seconds = _runtime.Time.RealNow - _start.Clock.RealNow;
        string report = "";
        if (_options.Report is { } rep)
        {
            // A failing report leaves the text empty and the replay is still kept; only fatal
            // exceptions pass through.
            try { report = rep(scene); }
            catch (Exception e) when (!Faults.IsFatal(e)) { DevLog.Warn($"the replay goes without its report: {e.Message}"); }
        }
        var replay = new Replay
        {
            GameVersion = _options.GameVersion,
            StartedUtc = _started,
            Scene = _scene,
            Start = _start,
            FrameCount = frames.Count,
            Duration = seconds,
            Frames = frames.ToArray(),
            Checkpoints = _checkpoints.ToArray(),
            End = end,
            FinalHash = StateHash.Of(_runtime),
            Report = report,
        };
        replay.Summary = _options.Summarize(new ReplayEnding(_scene, _start, end, seconds, _battleEnded, _played));
        Last = replay;
        LastPath = _options.Folder != null ? Write(replay) : null;
        // Raised last, so a handler already finds Last and LastPath set for this replay.
        Finished?.Invoke(replay);
    }

    /// <summary>Writes the replay into the folder and keeps only the newest; null (and one log line) when it could not.</summary>
    private string? Write(Replay replay)
    {
        string folder = _options.Folder!;
        string name = FileName(replay);
        string path = Path.Combine(folder, name);
        if (!ReplayFolder.Usable(folder, out var why))
        {
            DevLog.Warn($"the replay of this {replay.Scene} could not be written to {path}: {why}");
            return null;
        }
        // Written under a temporary name and moved when complete, so a half-written file never
        // carries the replay's name.
        string temp = path + ReplayFolder.PartSuffix;
        try
        {
            var bytes = replay.ToBytes();
            // Made new: a link left at the temporary name is removed, never written through.
            using (var fs = DataFiles.CreateNew(temp)) fs.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ReplayRefusedException)
        {
            DevLog.Warn($"the replay of this {replay.Scene} could not be written to {path}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return null;
        }
        // Reached only after a successful write, so a failed one costs no older replay.
        ReplayFolder.Prune(folder, _options.Keep, path);
        return path;
    }

    /// <summary>"20261224-193012-345-Game.mbreplay": the names sort by the time the scene started.</summary>
    public static string FileName(Replay r) =>
        r.StartedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Safe(r.Scene) + Replay.Extension;

    /// <summary>
    /// Each character other than an ASCII letter or digit becomes an underscore: "Ice Cave-2" gives
    /// "Ice_Cave_2".
    /// </summary>
    private static string Safe(string s) => new(s.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>
    /// Unsubscribes before disposing what the options own, so no event reaches the recorder
    /// afterwards. A recording still open is not written.
    /// </summary>
    public void Dispose()
    {
        _runtime.SceneStarting -= OnSceneStarting;
        _runtime.SceneEnding -= OnSceneEnding;
        _runtime.FrameDone -= OnFrameDone;
        _runtime.FocusChanged -= OnFocus;
        _runtime.Input.Polled -= OnPolled;
        _runtime.Events.Published -= OnEvent;
        foreach (var d in _options.Owned) d.Dispose();
    }
}
