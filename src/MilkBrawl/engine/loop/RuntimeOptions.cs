using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Loop;

/// <summary>Settings a host gives the runtime.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IPreferenceStore? Prefs { get; init; }
    public IInputSource? Input { get; init; }
    public IPlatform? Platform { get; init; }
    public SceneRegistry? Scenes { get; init; }
    public bool IsMobile { get; init; }
    /// <summary>True in a window (things are drawn), false headless.</summary>
    public bool HasDisplay { get; init; }
    /// <summary>The settings of this machine (language, bindings, …); the defaults when none are given.</summary>
    public GameSettings? Settings { get; init; }
    /// <summary>The language of this run when it is not the settings' (a command-line choice).</summary>
    public Language? Language { get; init; }
    /// <summary>The first start: the main menu asks for the language, its focus on this one (the system's).</summary>
    public Language? AskLanguage { get; init; }
}
