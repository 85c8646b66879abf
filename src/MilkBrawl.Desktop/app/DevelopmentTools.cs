#if PLAYER_BUILD
using MilkBrawl.Scenes;
#else
using MilkBrawl.DevTools;
#endif

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Where the executable meets the developer tools (development scenes, benches, the autopilot). The player's build
/// compiles without them and refuses their options with one line: whatever ships can be run by name, and a
/// development scene that saves every frame would rewrite the player's own profile.
/// </summary>
public static class DevelopmentTools
{
    /// <summary>The development scenes' names, so the player's build can say what they are.</summary>
    public static readonly IReadOnlyList<string> SceneNames = ["Showcase", "UiTest", "SaveStress", "HistoryStress", "Lineup", "Occlusion", "Yard", "ResultsWon", "ResultsLost", "Stall"];

#if PLAYER_BUILD
    public const bool Included = false;

    public static SceneRegistry CreateRegistry() => GameScenes.CreateRegistry();

    /// <summary>The one-line refusal of an option this build has no tool for, or null.</summary>
    public static string? Refusal(LaunchOptions o)
    {
        const string Why = "is a developer tool, left out of the player's build (build the game from source to use it)";
        if (o.Bench != null) return $"--bench {Why}";
        if (o.Autoplay) return $"--autoplay (the autopilot) {Why}";
        if (o.Scene != null && SceneNames.Contains(o.Scene)) return $"the scene \"{o.Scene}\" {Why}";
        return null;
    }

    /// <summary>The autopilot for a headless run, when asked for (never here).</summary>
    public static IInputSource? HeadlessPilot(LaunchOptions o) => null;

    /// <summary>The autopilot beside the person at the window, when asked for (never here).</summary>
    public static IInputSource? WindowPilot(LaunchOptions o, Input.DesktopInput person) => null;

    public static System.Reflection.Assembly? PilotAssembly(LaunchOptions o) => null;
#else
    public const bool Included = true;

    public static SceneRegistry CreateRegistry() => DevScenes.ForExecutable();

    public static string? Refusal(LaunchOptions o) => null;

    public static IInputSource? HeadlessPilot(LaunchOptions o) => o.Autoplay ? Pilot(o) : null;

    public static IInputSource? WindowPilot(LaunchOptions o, Input.DesktopInput person) =>
        o.Autoplay ? new Input.AutoplayInput(Pilot(o), person) : null;

    private static Autopilot Pilot(LaunchOptions o) => Autopilot.Of(o.AutoplayNovice ? AutopilotKind.Novice : AutopilotKind.Skilled);

    /// <summary>The autopilot's code, compiled ahead with the game's when it drives the run.</summary>
    public static System.Reflection.Assembly? PilotAssembly(LaunchOptions o) => o.Autoplay ? typeof(Autopilot).Assembly : null;
#endif
}
