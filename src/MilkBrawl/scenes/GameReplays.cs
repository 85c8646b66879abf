using System.Reflection;
using MilkBrawl.Engine;
using MilkBrawl.Engine.Replays;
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

    /// <summary>Recording options for the game's scenes; a null folder keeps the last replay in memory only.</summary>
    public static ReplayOptions Options(string? folder, Func<Scene, string>? report = null) => new()
    {
        Folder = folder,
        GameVersion = GameVersion,
        Records = Records,
        SettingKeys = [PrefKeys.sensitivity],
        Summarize = Summarize,
        Report = report,
    };

    /// <summary>Starts recording the runtime's battles and practice games into the data folder's replays.</summary>
    public static ReplayRecorder Record(Runtime runtime, string? dataFolder) =>
        new(runtime, Options(dataFolder == null ? null : ReplayFolder.In(dataFolder)));

    public static ReplaySummary Summarize(ReplayEnding e)
    {
        int selected = 0;
        foreach (var (k, v) in e.Start.Profile)
            if (k == PrefKeys.Select_Character) selected = v;
        string character = (uint)selected < (uint)CharacterCatalog.All.Length ? CharacterCatalog.All[selected].DisplayName : "?";
        int seconds = (int)Math.Floor(e.Seconds);
        if (e.Scene != GameScene.Name)
            return new ReplaySummary(character, ReplayTexts.Practice(e.Scene), e.BattleEnded?.Amount ?? seconds, e.BattleEnded?.Index ?? 0);
        if (e.BattleEnded is { } b)
            return new ReplaySummary(character, ReplayTexts.ResultOf(b.Result), b.Amount, b.Index);
        return new ReplaySummary(character, ReplayTexts.Quit, seconds, 0);
    }
}

/// <summary>Every text of the replays: the list, the player's controls, the messages.</summary>
public static class ReplayTexts
{
    public const string Title = "Replays";
    public const string Watching = "Replay";
    public const string Button = "Replays";
    public const string ButtonLine = "Watch again";
    public const string Empty = "No replays yet. Every battle and practice game is recorded when it ends.";
    public const string Back = "Back";
    public const string Watch = "Watch";
    public const string Unplayable = "Unplayable";
    public const string Date = "Date";
    public const string Character = "Character";
    public const string Result = "Result";
    public const string Time = "Time";
    public const string Kills = "Kills";
    public const string Won = "Won";
    public const string Lost = "Lost";
    public const string Left = "Left";
    public const string Quit = "Quit";
    public const string PracticeWord = "Practice";
    public const string Paused = "Paused";
    public const string Ended = "End of the replay";
    public const string Controls = "Space pause   1-4 speed x0.5 x1 x2 x4   Left / Right 10 s   Esc back";
    public const string Ok = "replay ok";

    public static string ResultOf(BattleResult r) => r switch
    {
        BattleResult.Cleared => Won,
        BattleResult.Died => Lost,
        BattleResult.Left => Left,
        _ => Quit,
    };

    public static string Practice(string scene) => PracticeWord + " " + scene;

    public static string DiffersAt(int frame) => "replay differs at frame " + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Refused(string file, string reason) => $"{file}: not playable: {reason}";
}
