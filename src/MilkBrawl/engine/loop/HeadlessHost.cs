using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Loop;

/// <summary>
/// Runs scenes without a window: a fixed frame duration, a scripted input source, an in-memory (or given)
/// preference store. Tests and the executable's --headless mode step the real loop through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneRegistry scenes, int seed = 1, double frameDuration = 1.0 / 60.0,
        IPreferenceStore? prefs = null, IInputSource? input = null, bool isMobile = false,
        Language? language = null, GameSettings? settings = null, Language? askLanguage = null)
    {
        FrameDuration = frameDuration;
        Script = input as ScriptedInput ?? new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Input = input ?? Script,
            Platform = Platform,
            Scenes = scenes,
            IsMobile = isMobile,
            Language = language,
            Settings = settings,
            AskLanguage = askLanguage,
        });
        Runtime.Faults.Caught = (who, call, e) =>
        {
            if (FailOnFault) throw new CaughtFaultException(who, call, e);
        };
    }

    /// <summary>
    /// On (the default), a fault the loop would catch and skip is thrown out of the call that stepped or loaded,
    /// so a test fails on it with its message and throw site. Tests that provoke faults, and tools that count
    /// them their own way (the fuzz and soak runs, the benches, the --headless mode), turn it off.
    /// </summary>
    public bool FailOnFault { get; set; } = true;

    public Runtime Runtime { get; }
    public ScriptedInput Script { get; }
    public RecordingPlatform Platform { get; } = new();
    public double FrameDuration { get; set; }
    public Scene Scene => Runtime.Scene ?? throw new InvalidOperationException("no scene loaded");
    public GameTime Time => Runtime.Time;

    public Scene Load(string name) => Runtime.LoadSceneNow(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.HasQuit; i++) Runtime.Step(FrameDuration);
    }

    /// <summary>Steps whole frames until at least this much game time passed (at time scale 1: seconds).</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameDuration - 1e-9));

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.HasQuit) return false;
            Runtime.Step(FrameDuration);
        }
        return condition();
    }
}
