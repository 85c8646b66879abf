namespace MilkBrawl.Engine.Replays;

/// <summary>How the recorded scene ended.</summary>
public enum ReplayEnd : byte
{
    /// <summary>The scene gave way to another (a battle won, lost or left through the pause menu).</summary>
    SceneChanged,
    /// <summary>The game quit from inside the scene.</summary>
    Quit,
    /// <summary>The window closed, or the game was told to end, during the scene.</summary>
    Closed,
}

/// <summary>What the list of replays shows of one.</summary>
public sealed record ReplaySummary(string Character, string Result, int Seconds, int Kills);

/// <summary>Everything a scene found when it started, so it can be started again the same way.</summary>
public sealed class ReplayStart
{
    public int Seed { get; init; }
    public (uint, uint, uint, uint) Random { get; init; }
    public GameTime.State Clock { get; init; }
    public Input.CarryState Input { get; init; } = new();
    public int TargetFrameRate { get; init; } = 60;
    public int HelpBattles { get; init; }
    public bool HasDisplay { get; init; }
    /// <summary>The profile's values in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Profile { get; init; } = [];
    /// <summary>Settings that change what the rules do with the input (the look's sensitivity).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; } = [];
}

/// <summary>A state hash taken after a frame.</summary>
public readonly record struct ReplayCheckpoint(int Frame, ulong Hash);
