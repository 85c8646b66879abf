namespace MilkBrawl.Engine.Replays;

/// <summary>One file of the replay folder: what the list shows of it, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, ReplayHeader? Header, string? Problem, string? ProblemCode = null)
{
    /// <summary>Its head is whole; the rest is read, and may still be refused, when it is watched.</summary>
    public bool Playable => Header != null;
}
