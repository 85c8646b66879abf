namespace MilkBrawl.Engine.Replays;

/// <summary>One file of the replay folder: the replay, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, Replay? Replay, string? Problem, string? ProblemCode = null)
{
    public bool Playable => Replay != null;
}
