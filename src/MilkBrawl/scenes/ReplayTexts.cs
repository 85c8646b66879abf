using MilkBrawl.Events;

namespace MilkBrawl.Scenes;

/// <summary>
/// The replays' words: the language-free result codes a replay keeps (shown through the string table,
/// "replays.result.*"), and the command line's own lines.
/// </summary>
public static class ReplayTexts
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Left = "left";
    public const string Quit = "quit";
    public const string PracticeCode = "practice";
    public const string Ok = "replay ok";

    public static string ResultOf(BattleResult r) => r switch
    {
        BattleResult.Cleared => Won,
        BattleResult.Died => Lost,
        BattleResult.Left => Left,
        _ => Quit,
    };

    /// <summary>"practice:Training": the practice game by its scene.</summary>
    public static string Practice(string scene) => PracticeCode + ":" + scene;

    /// <summary>A result code in the player's language: "Won", "Practice: TRAINING" ...</summary>
    public static string Show(StringTable texts, string result)
    {
        if (result.StartsWith(PracticeCode + ":", StringComparison.Ordinal))
        {
            string scene = result[(PracticeCode.Length + 1)..];
            string? key = MiniGameShopScene.TitleKey(scene);
            return texts.Format("replays.result.practice", key != null && texts.Has(key) ? texts[key] : scene);
        }
        return texts.Has("replays.result." + result) ? texts["replays.result." + result] : result;
    }

    /// <summary>Why a file cannot be played, in the player's language.</summary>
    public static string Unplayable(StringTable texts, string? code, string? reason) =>
        texts.Format("replays.unplayable", code != null && texts.Has("replays.reason." + code) ? texts["replays.reason." + code] : reason ?? "");

    public static string DiffersAt(int frame) => "replay differs at frame " + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Refused(string file, string reason) => $"{file}: not playable: {reason}";
}
