namespace MilkBrawl.Engine.Replays;

/// <summary>What a recorder records and where it keeps it.</summary>
public sealed class ReplayOptions
{
    /// <summary>The folder replays are written to; none keeps only the last one in memory (<see cref="ReplayRecorder.Last"/>).</summary>
    public string? Folder { get; init; }
    public string GameVersion { get; init; } = "";
    /// <summary>Which scenes are recorded.</summary>
    public Func<string, bool> Records { get; init; } = _ => false;
    /// <summary>The profile keys whose values change what the rules do with the input (sensitivity).</summary>
    public IReadOnlyList<string> SettingKeys { get; init; } = [];
    /// <summary>The list's line for a finished recording.</summary>
    public Func<ReplayEnding, ReplaySummary> Summarize { get; init; } = e => new ReplaySummary("", e.End.ToString(), (int)e.Seconds, 0);
    /// <summary>The scene's report at its end, as text.</summary>
    public Func<Scene, string>? Report { get; init; }
    /// <summary>How many replays the folder keeps; the oldest go first.</summary>
    public int Keep { get; init; } = 20;
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;
    /// <summary>What the recorder takes with it when it is disposed (the report's counter).</summary>
    public IReadOnlyList<IDisposable> Owned { get; init; } = [];
}
