namespace MilkBrawl.Engine.Loop;

/// <summary>What a timed routine waits for. Wait values are immutable and can be kept and reused.</summary>
public sealed class Wait
{
    internal enum Kind { Frame, Seconds, Until }

    internal Kind What { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    private Wait(Kind kind, float seconds, Func<bool>? condition)
    {
        What = kind;
        Duration = seconds;
        Condition = condition;
    }

    /// <summary>Resume next frame (yielding null means the same).</summary>
    public static readonly Wait Frame = new(Kind.Frame, 0, null);

    private static readonly Dictionary<float, Wait> s_seconds = new();

    /// <summary>Resume once this many seconds of game time have passed. Common values are cached.</summary>
    public static Wait Seconds(float seconds)
    {
        lock (s_seconds)
        {
            if (s_seconds.TryGetValue(seconds, out var w)) return w;
            w = new Wait(Kind.Seconds, seconds, null);
            if (s_seconds.Count < 256) s_seconds[seconds] = w;
            return w;
        }
    }

    /// <summary>Resume in the first frame where the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition);
}
