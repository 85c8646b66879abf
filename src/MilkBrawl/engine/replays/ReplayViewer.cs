using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// Watching a replay: plays it at a chosen speed against real time, pauses, and jumps 10 s either way by playing
/// from the start without drawing. It stops on the last frame of the recorded scene, as the player last saw it.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly double[] Speeds = [0.5, 1, 2, 4];
    public const double JumpSeconds = 10;

    private readonly Replay _replay;
    private readonly SceneRegistry _scenes;
    private double _clock;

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

    /// <summary>Plays the frames due after this much real time; true when at least one was played.</summary>
    public bool Update(double realSeconds)
    {
        if (Paused || Ended) return false;
        _clock += realSeconds * Speed;
        bool any = false;
        while (!Ended && Player.Seconds + NextDuration() <= _clock + 1e-9)
        {
            Player.StepFrame();
            any = true;
        }
        return any;
    }

    private double NextDuration() => Player.Frame == 0 ? 0 : Player.Frame < _replay.FrameCount ? LastDuration() : double.MaxValue;

    private double LastDuration() => Player.FrameDurationLast;

    /// <summary>Jumps by seconds (negative: back), playing without drawing from wherever the replay has to start.</summary>
    public void Jump(double seconds)
    {
        double target = Math.Clamp(Player.Seconds + seconds, 0, Duration);
        if (target < Player.Seconds)
        {
            Player = new ReplayPlayer(_replay, _scenes, _shownWith);
            Restarted?.Invoke();
        }
        while (!Ended && Player.Seconds + NextDuration() <= target + 1e-9) Player.StepFrame();
        _clock = Player.Seconds;
    }
}
