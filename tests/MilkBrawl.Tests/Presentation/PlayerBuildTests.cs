/*
 * Builds the desktop project with PlayerBuild=true in a temporary folder and runs the result in
 * child processes. The single test goes in order: copy the sources, build, look for the developer
 * library in the output, try each developer option, then play a plain battle. That last run
 * matters because a build that refused everything would pass the earlier checks. Each run is given
 * a data folder under the temporary one, which keeps real profiles out of it.
 */
using System.Diagnostics;
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>
/// The player's build (what the release archives hold) leaves the developer tools out and refuses their options in
/// one line: every development scene, the benches and the autopilot. Built here from a copy of the sources, so the
/// build the other tests run is not touched.
/// </summary>
[Trait(Runs.Trait, Runs.ChildProcesses)]
[Collection(ChildProcessesCollection.Name)]
public sealed class PlayerBuildTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-player-build", create: true);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Makes the folders first, since File.Copy does not create them. A path is skipped when a
    /// whole part of it below from is bin or obj, so a folder named objects is still copied.
    /// File.Copy throws on an existing file, so the target has to be fresh.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, dir);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            Directory.CreateDirectory(Path.Combine(to, rel));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            File.Copy(file, Path.Combine(to, rel));
        }
    }

    [Fact]
    public void The_player_s_build_holds_no_developer_tools_and_refuses_them_in_one_line()
    {
        var root = DesktopProcess.RepoRoot;
        Copy(Path.Combine(root, "src"), Path.Combine(_dir, "src"));
        // MSBuild looks for these props files in the folders above a project, so they must sit
        // beside the copied src, as in the repository.
        foreach (var f in new[] { "Directory.Build.props", "Directory.Packages.props", ".editorconfig" }) File.Copy(Path.Combine(root, f), Path.Combine(_dir, f));
        var bin = Path.Combine(_dir, "out");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(_dir, "src", "MilkBrawl.Desktop"), "-c", "Release",
            "-p:PlayerBuild=true", "-o", bin, "-nologo", "-v", "q"])
        { RedirectStandardOutput = true })!;
        // Drains the output before waiting, as a full pipe would block the build; the text then
        // explains a failure.
        string said = build.StandardOutput.ReadToEnd();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(4)) && build.ExitCode == 0, said);
        Assert.False(File.Exists(Path.Combine(bin, "MilkBrawl.DevTools.dll")));

        // What the executable's registry offers beyond the game's own scenes, so a new development
        // scene is tried without editing this test.
        var development = DevScenes.ForExecutable().Names.Except(GameScenes.CreateRegistry().Names).ToList();
        // Every development scene is tried below; these few make sure the list is the real one, not empty.
        Assert.Subset(development.ToHashSet(), new HashSet<string> { DevScenes.SaveStress, DevScenes.HistoryStress, StallScene.Name });
        var refused = development.Select(s => new[] { "--scene", s, "--headless", "--seconds", "0.5" })
            .Append(["--bench", "battle"]).Append(["--headless", "--scene", SceneNames.Game, "--autoplay", "--seconds", "0.5"]);
        foreach (var args in refused)
        {
            // The second argument names the folder: the scene for development scenes, data-battle
            // for the bench and data---scene for the autoplay run.
            var data = Path.Combine(_dir, "data-" + args[1]);
            var run = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(bin, "MilkBrawl.Desktop.dll"), .. args, "--data-dir", data])
            { RedirectStandardOutput = true, RedirectStandardError = true })!;
            string stdout = run.StandardOutput.ReadToEnd(), stderr = run.StandardError.ReadToEnd();
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)));
            output.WriteLine($"{string.Join(' ', args)}: exit {run.ExitCode}: {stderr.Trim()}");
            Assert.Equal(64, run.ExitCode);
            Assert.Equal("", stdout);
            // Only the ending is fixed, which leaves the start of the message free to name what
            // was refused.
            Assert.EndsWith("is a developer tool, left out of the player's build (build the game from source to use it)", stderr.Trim());
            // Trim takes off the final newline, which would otherwise count as a second, empty
            // line.
            Assert.Single(stderr.Trim().Split('\n'));
            // Refused before anything is touched: no profile is written.
            Assert.False(File.Exists(Path.Combine(data, FilePreferenceStore.FileName)));
        }
        // The game itself still plays.
        var played = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(bin, "MilkBrawl.Desktop.dll"), "--headless", "--scene", SceneNames.Game,
            "--seconds", "1", "--data-dir", Path.Combine(_dir, "played")])
        { RedirectStandardOutput = true })!;
        string summary = played.StandardOutput.ReadToEnd();
        Assert.True(played.WaitForExit(TimeSpan.FromSeconds(60)) && played.ExitCode == 0, summary);
        // Exit code 0 alone could hide a run that never reached the battle, so the summary has to
        // name the scene.
        Assert.Contains("headless: scene=Game", summary);
    }
}
