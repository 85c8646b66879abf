using System.Numerics;

namespace MilkBrawl.Engine.Replays;

/// <summary>One recorded frame: its duration, the input it saw, and what the host told the game before it.</summary>
public sealed class ReplayFrame
{
    public double Duration;
    /// <summary>A focus change the host reported before this frame, if any.</summary>
    public bool? Focus;
    public Vector2 ScreenSize;
    public readonly InputFrame Input = new();
}
