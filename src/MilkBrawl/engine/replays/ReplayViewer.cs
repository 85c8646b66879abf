using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// Watching a replay: plays it at a chosen speed against real time, pauses, and jumps 10 s either way by playing
/// from the start without drawing. It stops on the last frame of the recorded scene, as the player last saw it.
/// Each update plays a bounded number of frames, whatever the file holds, so the window answers its keys (and
/// signals) every drawn frame: a jump is played over the next few updates, and a machine that cannot keep up
/// watches slower rather than freezing.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly double[] Speeds = [0.5, 1, 2, 4];
    public const double JumpSeconds = 10;
    /// <summary>Most recorded frames played in one update while watching (x4 on a slow window is well under it).</summary>
    public const int FramesPerUpdate = 16;
    /// <summary>Most frames played in one update while jumping (a 10 s jump of a 60 Hz recording takes five updates).</summary>
    public const int JumpFramesPerUpdate = 120;

    private readonly Replay _replay;
    private readonly SceneRegistry _scenes;
    private double _clock;
    private double? _jumpTo;

    private readonly GameSettings? _shownWith;

    public ReplayViewer(Replay replay, SceneRegistry scenes, GameSettings? shownWith = null)
    {
        _replay = replay;
        _scenes = scenes;
        _shownWith = shownWith;
        Player = new ReplayPlayer(replay, scenes, shownWith);
    }

    public Replay Replay => _replay;
    public ReplayPlayer Player { get; private set; }
    public Runtime Runtime => Player.Runtime;
    public bool Paused { get; set; }
    public double Speed { get; set; } = 1;
    public double Seconds => Player.Seconds;
    public double Duration => _replay.Duration;

    /// <summary>Told when a jump back started the replay over (the host forgets what it drew of the old runtime).</summary>
    public event Action? Restarted;

    /// <summary>The frame that hands over to the next scene is not played: the view stays on the battle's end.</summary>
    public bool Ended => Player.Frame >= Math.Max(0, _replay.FrameCount - 1) || Player.Runtime.HasQuit;

    /// <summary>True while a jump is still being played through (without drawing its sounds).</summary>
    public bool Jumping => _jumpTo != null;

    /// <summary>Plays the frames due after this much real time, or the next part of a jump; true when at least one was played.</summary>
    public bool Update(double realSeconds)
    {
        if (_jumpTo is { } target)
        {
            bool stepped = false;
            for (int n = 0; n < JumpFramesPerUpdate && !Ended && Player.Seconds + NextDuration() <= target + 1e-9; n++)
            {
                Player.StepFrame();
                stepped = true;
            }
            if (Ended || Player.Seconds + NextDuration() > target + 1e-9)
            {
                _jumpTo = null;
                _clock = Player.Seconds;
            }
            return stepped;
        }
        if (Paused || Ended) return false;
        if (double.IsFinite(realSeconds) && realSeconds > 0) _clock += realSeconds * Speed;
        bool any = false;
        int played = 0;
        while (!Ended && Player.Seconds + NextDuration() <= _clock + 1e-9)
        {
            if (played++ == FramesPerUpdate)
            {
                // Behind by more than a drawn frame can catch up: the lag is dropped, not carried.
                _clock = Player.Seconds;
                break;
            }
            Player.StepFrame();
            any = true;
        }
        return any;
    }

    private double NextDuration() => Player.Frame == 0 ? 0 : Player.Frame < _replay.FrameCount ? LastDuration() : double.MaxValue;

    private double LastDuration() => Player.FrameDurationLast;

    /// <summary>
    /// Jumps by seconds (negative: back), played without drawing from wherever the replay has to start, over the
    /// next updates (<see cref="Jumping"/> until it is there).
    /// </summary>
    public void Jump(double seconds)
    {
        double from = _jumpTo ?? Player.Seconds;
        double target = Math.Clamp(from + seconds, 0, Math.Max(0, Duration));
        if (target < Player.Seconds)
        {
            Player = new ReplayPlayer(_replay, _scenes, _shownWith);
            Restarted?.Invoke();
        }
        _jumpTo = target;
    }
}
