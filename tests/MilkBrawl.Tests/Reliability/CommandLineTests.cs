/*
 * Starts the real program as a child process and judges it from outside, by exit code, printed
 * lines and files on disk. Bad options are tried headless through GameProcess, while the
 * screenshot and settings tests need a desktop window and go through DesktopProcess. Each works in
 * a temporary folder that Dispose removes.
 */
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>The executable's command line: what it refuses, what a one-run choice leaves behind, and a screenshot that cannot be written.</summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class CommandLineTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no row sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder _dir = new("mb-cli", create: true);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Reading this creates the folder if needed, so a test can write the settings file before the
    /// program has run.
    /// </summary>
    private string Data => Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;

    [Theory]
    [InlineData("--seconds NaN", "--seconds wants a number of seconds")]
    [InlineData("--seconds Infinity", "--seconds wants a number of seconds")]
    [InlineData("--screenshot-every NaN", "--screenshot-every wants seconds")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--seed 4 Game", "unexpected argument \"Game\"")]
    [InlineData("--screenshot shot.bmp", "--screenshot wants a path ending in .png")]
    [InlineData("--screenshot shot", "--screenshot wants a path ending in .png")]
    [InlineData("--screenshot {dir}/folder.png", "is a folder")]
    // A forgotten value: the next option is not taken for it (no folder named "--seconds").
    [InlineData("--data-dir --seconds 1", "--data-dir wants a value, but the next word is the option --seconds")]
    [InlineData("--scene --seed 4", "--scene wants a value, but the next word is the option --seed")]
    [InlineData("--lang --fullscreen", "--lang wants a value, but the next word is the option --fullscreen")]
    public void Bad_options_are_refused_with_the_usage_exit_code(string line, string said)
    {
        // Gives the folder.png row a path that has the right ending but is a directory, so the
        // refusal must come from looking at the disk.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        var args = line.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' ');
        using var game = GameProcess.Run(Patience, ["--headless", "--data-dir", Data, .. args]);
        Assert.True(game.ExitCode == 64, $"exit {game.ExitCode}:\n{game.Transcript}");
        Assert.Contains(game.Errors, l => l.Contains(said, StringComparison.Ordinal));
        // The exit code alone would not show that the run never began; the missing "headless:"
        // line does.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("headless:", StringComparison.Ordinal));
        Assert.False(Directory.Exists("--seconds"));
        output.WriteLine(game.Transcript);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        DesktopProcess.RequireWindow();
        // An ordinary file stands where the screenshot's folder would have to be, so the path
        // below it cannot be created.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        var shot = Path.Combine(_dir, "blocker", "shot.png");
        var run = DesktopProcess.Run(["--scene", MainScene.Name, "--data-dir", Data, "--screenshot", shot, "--frames", "2"]);
        // The timeout is checked separately, so that a run which hangs does not pass as a failed
        // one.
        Assert.True(run.ExitCode != 0 && !run.TimedOut, run.ToString());
        Assert.Contains("screenshot not saved", run.Errors);
        Assert.DoesNotContain("screenshot: ", run.Output);
    }

    [WindowTheory]
    [InlineData("--windowed")]
    [InlineData(null)]
    public void A_run_that_does_not_change_the_window_mode_leaves_the_settings_file_as_it_was(string? option)
    {
        DesktopProcess.RequireWindow();
        var settings = GameSettings.PathIn(Data);
        // The kept mode is fullscreen while the run is windowed, so saving the current mode would
        // change the file. The hand-written comment line also exposes a rewrite that keeps the
        // same values.
        var before = "# kept by hand\nvolume=0.4\nfullscreen=true\n";
        File.WriteAllText(settings, before);
        // A screenshot run stays in a window whatever is kept, and runs past the periodic keeping of the settings.
        string[] args = ["--scene", MainScene.Name, "--data-dir", Data, "--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "130"];
        var run = DesktopProcess.Run(option == null ? args : [option, .. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(before, File.ReadAllText(settings));
    }
}
