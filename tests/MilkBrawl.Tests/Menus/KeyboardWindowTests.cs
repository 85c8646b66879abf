using MilkBrawl.Profile;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>The keyboard loop in the real window, keys typed by xdotool as a person would; the settings it makes outlive the run.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "milkbrawl-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a straggling file is harmless in the temp folder */ }
    }

    // Held for several frames and spaced out: a loaded machine draws slowly, and a press shorter than a frame is lost.
    private static string Keys(params string[] keys) =>
        string.Join("\n", keys.Select(k => k.StartsWith("sleep", StringComparison.Ordinal) ? k : $"xdotool keydown {k}; sleep 0.12; xdotool keyup {k}; sleep 0.25"));

    [WindowFact(Needs.Input)]
    public void The_keyboard_alone_plays_the_loop_in_the_window_and_the_language_and_a_binding_outlive_the_run()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        File.WriteAllText(Path.Combine(_dir, FilePreferenceStore.FileName), "# MilkBrawl profile v1\nGold=100000\n# end\n");
        var drive = Keys(
            "sleep 3",
            "Down", "Return", "sleep 2",                 // the shop
            "Right", "Return", "Return",                  // buy the second character, then choose it
            "Down", "Return", "Return", "Escape",        // its upgrade screen: one level, and back
            "Up", "Up", "Up", "Return", "sleep 2",        // home
            "Return", "sleep 3",                          // a battle (its pause opens while it loads too)
            "Escape", "Right", "Return",                  // pause, settings
            "Right", "Return",                            // English
            "Right", "Down", "Down", "Down", "Down", "Return", "f",   // jump on F
            "Escape", "Right", "Return",                  // back to the pause menu, leave: it asks, on Cancel
            "Left", "Return", "sleep 3",                  // leave
            "Escape",                                     // the battle's results card
            "Up", "Right", "Return",                      // quit from the main menu: it asks, on Cancel
            "Left", "Return");                            // quit
        var run = DesktopProcess.RunWithInput(["--verbose", "--data-dir", _dir, "--scene", "Main"], drive, timeout: TimeSpan.FromMinutes(3));
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.False(run.TimedOut);

        var scenes = run.Output.Split('\n').Where(l => l.StartsWith("scene ", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.Equal(["scene Main loaded", "scene Shop loaded", "scene Main loaded", "scene Game loaded", "scene Main loaded"], scenes);
        var profile = File.ReadAllText(Path.Combine(_dir, FilePreferenceStore.FileName));
        Assert.Contains($"{PrefKeys.Select_Character}=1\n", profile);
        Assert.Contains($"{PrefKeys.UpgradeCharacter(1)}=1\n", profile);
        Assert.Contains($"{PrefKeys.total_death}=1\n", profile);
        var settings = GameSettings.Load(_dir);
        Assert.Equal((Language.English, "F"), (settings.Language, settings.Bindings[InputAction.Jump]));

        // The next start is in English without being asked.
        var again = DesktopProcess.Run(["--verbose", "--data-dir", _dir, "--scene", "Main", "--screenshot", Path.Combine(_dir, "again.png"), "--frames", "5"]);
        _output.WriteLine(again.ToString());
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("language en\n", again.Output);
    }
}
