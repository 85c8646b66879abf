using System.Text.RegularExpressions;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>
/// What a downloaded game relies on: it tells its version (option and window title, from the version the
/// build was given) and keeps its profile in the user's folder even when that folder does not exist yet.
/// The release archive itself is unpacked and run by CI with a stripped environment.
/// </summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-release");

    public ReleaseBuildTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>The version the build gives every assembly.</summary>
    private static string BuildVersion()
    {
        var props = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, "Directory.Build.props"));
        return Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
    }

    [Fact]
    public void The_version_option_prints_the_build_version_and_exits_without_a_window()
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--version");
        _output.WriteLine(run.Transcript);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[] { "MilkBrawl " + BuildVersion() }, run.Lines);
    }

    [WindowFact(Needs.Input)]
    public void The_window_title_carries_the_version()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var run = DesktopProcess.RunWithInput(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--screenshot", Path.Combine(_dir, "menu.png"), "--frames", "120" },
            "echo \"title: $(xdotool getwindowname \"$wid\")\"");
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("title: MilkBrawl " + BuildVersion() + "\n", run.Output);
    }

    // The per-user folder checked here is the Linux one.
    [LinuxFact]
    public void A_home_folder_not_made_yet_still_gets_the_profile_never_the_working_folder()
    {
        var home = Path.Combine(_dir, "home-not-made-yet");
        using var game = GameProcess.StartUnder([], new[] { "--headless", "--scene", "Main", "--seconds", "0.2" },
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
        game.WaitForExit(TimeSpan.FromSeconds(60));
        _output.WriteLine(game.Transcript);
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "MilkBrawl", "profile.txt")), "no profile in the new home folder");
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, ".local")), "a data folder was made in the working folder");
    }
}
