using System.Reflection;
using MilkBrawl.Battle;
using MilkBrawl.Profile;

namespace MilkBrawl.Scenes;

/// <summary>Which of the game's scenes are recorded as replays, and how a replay is listed.</summary>
public static class GameReplays
{
    /// <summary>The battle and the three practice games.</summary>
    public static bool Records(string scene) =>
        scene is GameScene.Name or SceneNames.Training or SceneNames.Shooting or SceneNames.Jumping;

    /// <summary>The version the library was built as ("0.1.0"), the same one the window's title shows.</summary>
    public static string GameVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var v = typeof(GameReplays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>Starts recording the runtime's battles and practice games (with their reports) into the data folder's replays; none keeps the last in memory.</summary>
    public static ReplayRecorder Record(Runtime runtime, string? dataFolder)
    {
        var reporter = new BattleReporter(runtime);
        return new ReplayRecorder(runtime, new ReplayOptions
        {
            Folder = dataFolder == null ? null : ReplayFolder.In(dataFolder),
            GameVersion = GameVersion,
            Records = Records,
            SettingKeys = [PrefKeys.sensitivity],
            Summarize = Summarize,
            Report = _ => reporter.Close()?.ToJson() ?? "",
            Owned = [reporter],
        });
    }

    /// <summary>
    /// Plays a replay through and compares it with the recording: null when the state hashes and the battle
    /// report are the same, else the first frame that differs.
    /// </summary>
    public static int? Check(ReplayPlayer player)
    {
        using var reporter = new BattleReporter(player.Runtime);
        var differs = player.Check();
        if (differs != null) return differs;
        var report = reporter.Close()?.ToJson() ?? "";
        return report == player.Replay.Report ? null : Math.Max(1, player.FrameCount);
    }

    public static ReplaySummary Summarize(ReplayEnding e)
    {
        int selected = 0;
        foreach (var (k, v) in e.Start.Profile)
            if (k == PrefKeys.Select_Character) selected = v;
        string character = (uint)selected < (uint)CharacterCatalog.All.Length ? CharacterCatalog.All[selected].DisplayName : "?";
        // The time a player spent playing: a pause is not counted.
        int seconds = (int)Math.Floor(e.PlayedSeconds + 1e-9);
        if (e.Scene != GameScene.Name)
            return new ReplaySummary(character, ReplayTexts.Practice(e.Scene), e.BattleEnded?.Amount ?? seconds, e.BattleEnded?.Index ?? 0);
        if (e.BattleEnded is { } b)
            return new ReplaySummary(character, ReplayTexts.ResultOf(b.Result), b.Amount, b.Index);
        return new ReplaySummary(character, ReplayTexts.Quit, seconds, 0);
    }
}
