namespace MilkBrawl.Engine.Replays;

/// <summary>What the list shows of a replay, read from the small block at the head of its file without inflating the rest.</summary>
public sealed record ReplayHeader(string GameVersion, DateTime StartedUtc, string Scene, ReplaySummary Summary, int FrameCount, double Duration);
