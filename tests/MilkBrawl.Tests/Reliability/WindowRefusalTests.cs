using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Where the window cannot open, the game says why in one sentence and what to do, and exits with its own code:
/// never the window library's warnings and a crash.
/// </summary>
[Trait(Runs.Trait, Runs.ChildProcesses)]
[Collection(ChildProcessesCollection.Name)]
public sealed class WindowRefusalTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>The exit code README gives for a window that cannot open.</summary>
    private const int NoWindow = 69;
    private readonly TempFolder _dir = new("mb-refusal", create: true);

    public void Dispose() => _dir.Dispose();

    private void AssertRefused(GameProcess game, string said, int? exitCode = null)
    {
        output.WriteLine(game.Transcript);
        int code = exitCode ?? game.ExitCode;
        Assert.True(code == NoWindow, $"exit {code}:\n{game.Transcript}");
        // The one sentence, on standard error; nothing of the window library's.
        var sentence = Assert.Single(game.Errors, l => l.StartsWith("MilkBrawl ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Errors, l => !l.StartsWith("MilkBrawl ", StringComparison.Ordinal) && !l.StartsWith("xvfb-run: error: problem while cleaning up", StringComparison.Ordinal));
        Assert.Contains(said, sentence, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Said, l => l.Contains("GLFW", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, "shot.png")));
    }

    private string[] Args => ["--scene", MainScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "5"];

    [UnixTheory]
    [InlineData(":187", "found no display server at :187")]
    [InlineData(null, "found no display (DISPLAY is not set)")]
    public void With_no_display_server_the_game_says_so_and_exits(string? display, string said)
    {
        using var game = GameProcess.StartUnder([], Args, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        game.WaitForExit(Patience);
        AssertRefused(game, said);
    }

    /// <summary>
    /// The game under a virtual display, its own exit code written to a file: xvfb-run's is its own (it exits 5 now and
    /// then when it cannot remove its folder after a program that ended at once).
    /// </summary>
    private (GameProcess Game, string CodeFile) UnderVirtualDisplay(IEnumerable<string> before, Dictionary<string, string?>? environment = null)
    {
        var codeFile = Path.Combine(_dir, $"exit-{Guid.NewGuid():N}");
        var game = GameProcess.StartUnder([.. DesktopProcess.VirtualDisplay(), .. before, "sh", "-c", $"\"$@\"; echo $? > '{codeFile}'", "sh"], Args, environment);
        game.WaitForExit(Patience);
        return (game, codeFile);
    }

    private static int? CodeIn(string file) => File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), out int c) ? c : null;

    [WindowFact(Needs.Input)]
    public void A_display_that_offers_no_OpenGL_3_3_is_refused_in_one_sentence()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var (game, codeFile) = UnderVirtualDisplay([], new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
        using (game) AssertRefused(game, "needs OpenGL 3.3 or newer", CodeIn(codeFile) ?? -1);
    }

    [WindowFact(Needs.Input)]
    public void A_display_that_does_not_let_the_user_in_is_refused_in_one_sentence()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        // The virtual display asks for its cookie; the game is given none.
        var (game, codeFile) = UnderVirtualDisplay(["env", "XAUTHORITY=" + Path.Combine(_dir, "no-cookie")]);
        using (game) AssertRefused(game, "no X authorisation", CodeIn(codeFile) ?? -1);
    }
}
