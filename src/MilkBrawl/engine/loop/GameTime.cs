namespace MilkBrawl.Engine.Loop;

/// <summary>
/// The runtime's clocks. Game time is scaled by <see cref="Scale"/> (0 stops it, and with it routines,
/// delayed calls and physics steps; frames keep running). Real time is the host's: the wall clock in a
/// window, the sum of frame durations in the headless host, so seeded runs repeat exactly.
/// </summary>
public sealed class GameTime
{
    /// <summary>Tolerance when comparing clock values, so 6 frames of 1/60 s count as 0.1 s.</summary>
    internal const double Epsilon = 1e-6;

    public const float DefaultPhysicsStep = 0.02f;

    private float _scale = 1f;

    /// <summary>Game time in seconds since the runtime started.</summary>
    public float Now => (float)NowPrecise;
    public double NowPrecise { get; private set; }

    /// <summary>Scaled duration of the current frame; inside a physics step, the step's duration.</summary>
    public float Delta => InPhysicsStep ? PhysicsStep : FrameDelta;

    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }

    /// <summary>Host real time in seconds (unscaled).</summary>
    public double RealNow { get; private set; }

    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>Most physics steps run in one frame; a longer frame drops the rest rather than spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 10;

    public long FrameCount { get; private set; }
    public long StepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double Accumulator;

    /// <summary>The duration the host gave this frame, unrounded (what a replay must give it again).</summary>
    public double FrameDuration { get; private set; }

    /// <summary>Everything the clocks carry from one frame to the next.</summary>
    public readonly record struct State(double Now, double RealNow, double Accumulator, float Scale, long Frames, long Steps,
        float PhysicsStep, int MaxStepsPerFrame, float FrameDelta, float UnscaledDelta);

    /// <summary>
    /// Why a clock brought from outside (a replay) could not be one this game ran on, or null: a step too short
    /// or too long, a cap past a hundred steps a frame, an accumulator or a scale beyond any a frame leaves.
    /// </summary>
    public static string? Problem(State s)
    {
        static bool Within(double v, double lo, double hi) => double.IsFinite(v) && v >= lo && v <= hi;
        if (!Within(s.PhysicsStep, MinPhysicsStep, MaxPhysicsStep)) return $"physics step {s.PhysicsStep} is out of range ({MinPhysicsStep} to {MaxPhysicsStep} s)";
        if (s.MaxStepsPerFrame is < 1 or > MaxStepsCap) return $"steps per frame {s.MaxStepsPerFrame} is out of range (1 to {MaxStepsCap})";
        if (!Within(s.Accumulator, 0, MaxAccumulator)) return $"accumulator {s.Accumulator} is out of range (0 to {MaxAccumulator} s)";
        if (!Within(s.Scale, 0, MaxScale)) return $"time scale {s.Scale} is out of range (0 to {MaxScale})";
        if (!Within(s.Now, 0, MaxClock) || !Within(s.RealNow, 0, MaxClock)) return $"time {s.Now} / {s.RealNow} is out of range (0 to {MaxClock} s)";
        if (s.Frames < 0 || s.Steps < 0) return "frame or step count is negative";
        if (!Within(s.FrameDelta, 0, MaxDelta) || !Within(s.UnscaledDelta, 0, MaxDelta)) return $"frame delta {s.FrameDelta} / {s.UnscaledDelta} is out of range (0 to {MaxDelta} s)";
        return null;
    }

    internal const double MinPhysicsStep = 0.001, MaxPhysicsStep = 0.1, MaxAccumulator = 10, MaxScale = 100, MaxClock = 1e9, MaxDelta = 1000;
    internal const int MaxStepsCap = 100;

    public State Capture() => new(NowPrecise, RealNow, Accumulator, _scale, FrameCount, StepCount, PhysicsStep, MaxStepsPerFrame, FrameDelta, UnscaledDelta);

    public void Restore(State s)
    {
        NowPrecise = s.Now;
        RealNow = s.RealNow;
        Accumulator = s.Accumulator;
        Scale = s.Scale;
        FrameCount = s.Frames;
        StepCount = s.Steps;
        PhysicsStep = s.PhysicsStep;
        MaxStepsPerFrame = s.MaxStepsPerFrame;
        FrameDelta = s.FrameDelta;
        UnscaledDelta = s.UnscaledDelta;
    }

    internal void BeginFrame(double dt)
    {
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        FrameDuration = dt;
        FrameCount++;
        RealNow += dt;
        UnscaledDelta = (float)dt;
        double scaled = dt * _scale;
        FrameDelta = (float)scaled;
        NowPrecise += scaled;
        Accumulator += scaled;
    }

    /// <summary>Takes one physics step off the accumulator if one is due.</summary>
    internal bool TakeStep()
    {
        if (Accumulator + Epsilon < PhysicsStep) return false;
        Accumulator -= PhysicsStep;
        if (Accumulator < 0) Accumulator = 0;
        StepCount++;
        return true;
    }

    internal static bool Reached(double now, double due) => now + Epsilon >= due;
}
