using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// Plays a replay on a runtime of its own: the recorded scene starts in the state it started in, with the
/// recorded profile in memory, and every frame gets its recorded duration and input. Nothing is ever saved:
/// the player's profile, records and settings are not this runtime's.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly ReplayFrames.Reader _frames;
    private readonly Replay _replay;
    private int _checkpoint;
    private long _second;

    /// <param name="shownWith">The watcher's settings (language, key names in the help); the rules never read them.</param>
    public ReplayPlayer(Replay replay, SceneRegistry scenes, GameSettings? shownWith = null)
    {
        _replay = replay;
        _frames = new ReplayFrames.Reader(replay);
        if (!scenes.Contains(replay.Scene)) throw new ReplayRefusedException("scene", $"its scene \"{replay.Scene}\" is not in this game");
        // The recorded scene is the only one played: where it hands over to another, the replay is over.
        var only = new SceneRegistry();
        foreach (var name in scenes.Names) only.Register(name, name == replay.Scene ? scenes.Get(name) : static _ => { });
        var prefs = new MemoryPreferenceStore();
        foreach (var (k, v) in replay.Start.Profile) prefs.SetInt(k, v);
        prefs.Commit();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = replay.Start.Seed,
            Prefs = prefs,
            Input = this,
            Platform = new RecordingPlatform(),
            Scenes = only,
            IsMobile = replay.Start.Input.IsMobile,
            HasDisplay = replay.Start.HasDisplay,
            Settings = shownWith,
        });
        Runtime.Random.State = replay.Start.Random;
        Runtime.Time.Restore(replay.Start.Clock);
        Runtime.Input.Restore(replay.Start.Input);
        Runtime.TargetFrameRate = replay.Start.TargetFrameRate;
        Runtime.HelpBattles = replay.Start.HelpBattles;
        Runtime.SceneEnding += s =>
        {
            if (FinalHash == null && s.Name == replay.Scene) FinalHash = StateHash.Of(Runtime);
        };
        Runtime.FrameDone += OnFrameDone;
        Runtime.LoadSceneNow(replay.Scene);
    }

    public Replay Replay => _replay;
    public Runtime Runtime { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame => _frames.Index;
    public int FrameCount => _replay.FrameCount;
    public bool AtEnd => _frames.Index >= _replay.FrameCount || Runtime.HasQuit;

    /// <summary>The duration of the frame played last (the next one is most likely as long).</summary>
    public double FrameDurationLast => _frames.Frame.Duration;

    /// <summary>Recorded seconds played so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>The first frame whose state hash differed from the recorded one, if any did.</summary>
    public int? FirstDifference { get; private set; }

    /// <summary>The state hash at the end of the recorded scene, once it is reached.</summary>
    public ulong? FinalHash { get; private set; }

    /// <summary>Plays the next frame; false when there is none.</summary>
    public bool StepFrame()
    {
        if (AtEnd) return false;
        if (!_frames.Next()) return false;
        var f = _frames.Frame;
        if (f.Focus is { } focus) Runtime.SetFocus(focus);
        Runtime.Step(f.Duration);
        Seconds += f.Duration;
        if (AtEnd && FinalHash == null) FinalHash = StateHash.Of(Runtime);
        return true;
    }

    /// <summary>Plays the whole replay and compares: null when it reproduced exactly, else the first differing frame.</summary>
    public int? Check()
    {
        while (StepFrame()) { }
        if (FirstDifference != null) return FirstDifference;
        if (FinalHash != _replay.FinalHash || _checkpoint != _replay.Checkpoints.Count) return Math.Max(1, _replay.FrameCount);
        return null;
    }

    void IInputSource.Poll(InputFrame frame, Runtime runtime)
    {
        _frames.Frame.Input.CopyTo(frame);
        runtime.Input.ScreenSize = _frames.Frame.ScreenSize;
    }

    private void OnFrameDone(Scene scene)
    {
        if (scene.Name != _replay.Scene) return;
        long second = (long)Math.Floor(Runtime.Time.RealNow - _replay.Start.Clock.RealNow + 1e-9);
        if (second <= _second) return;
        _second = second;
        var cps = _replay.Checkpoints;
        if (_checkpoint >= cps.Count)
        {
            FirstDifference ??= Frame;
            return;
        }
        var cp = cps[_checkpoint++];
        if (FirstDifference == null && (cp.Frame != Frame || cp.Hash != StateHash.Of(Runtime))) FirstDifference = Math.Min(cp.Frame, Frame);
    }
}
