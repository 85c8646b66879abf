using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace MilkBrawl.Tests.Support;

/// <summary>What a run of the game's window printed and how it ended.</summary>
public sealed record DesktopRun(int ExitCode, string Output, string Errors, bool TimedOut)
{
    public override string ToString() =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Starts the desktop executable as a child process (windows are never opened inside the test process),
/// under a virtual display when xvfb-run is there, else on the display the tests run on.
///
/// The test project references the desktop project for build order only, so a normal test run builds it
/// first; if the executable is still missing (tests run with --no-build, say), it is built here once.
/// A test that needs a display is marked <see cref="WindowFactAttribute"/>: where there is none it is
/// reported Skipped with the reason, unless MILKBRAWL_REQUIRE_DISPLAY=1, where it runs and fails.
/// </summary>
public static class DesktopProcess
{
    public const string RequireDisplayVariable = "MILKBRAWL_REQUIRE_DISPLAY";
    public const string DefaultScreen = "1280x720x24";

    private static readonly Lazy<string> s_dll = new(BuildIfMissing, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder that holds the solution file.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "MilkBrawl.slnx"))) return d.FullName;
            throw new InvalidOperationException("cannot find MilkBrawl.slnx above " + AppContext.BaseDirectory);
        }
    }

    private static string Configuration =>
        typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    private static string DesktopProject => Path.Combine(RepoRoot, "src", "MilkBrawl.Desktop", "MilkBrawl.Desktop.csproj");

    /// <summary>The built desktop executable of the tests' own configuration.</summary>
    public static string DesktopDll => s_dll.Value;

    private static string BuildIfMissing()
    {
        var dll = Path.Combine(RepoRoot, "src", "MilkBrawl.Desktop", "bin", Configuration, "net10.0", "MilkBrawl.Desktop.dll");
        if (File.Exists(dll)) return dll;
        var run = Execute("dotnet", new[] { "build", DesktopProject, "-c", Configuration, "-nologo", "-v", "q" }, TimeSpan.FromMinutes(4));
        if (run.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("building the desktop executable failed: " + run);
        return dll;
    }

    public static bool HasXvfb => OnPath("xvfb-run") != null;
    public static bool HasXdotool => OnPath("xdotool") != null;

    private static bool HasOwnDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireDisplayVariable) == "1";

    /// <summary>Whether windows can be shown here, and why not.</summary>
    public static bool CanShowWindows(out string why)
    {
        why = "";
        if (HasXvfb || HasOwnDisplay) return true;
        why = "neither xvfb-run nor a display (DISPLAY / WAYLAND_DISPLAY) is available";
        return false;
    }

    /// <summary>
    /// Fails the test at once, saying what is missing, when the machine cannot run it. Tests marked
    /// <see cref="WindowFactAttribute"/> are skipped at discovery where they cannot run; this is what CI
    /// (MILKBRAWL_REQUIRE_DISPLAY=1), which skips nothing, meets on a machine without the tools.
    /// </summary>
    public static void RequireWindow(bool needsInputDriver = false)
    {
        if (needsInputDriver && !(HasXvfb && HasXdotool)) Assert.Fail("driving input needs xvfb-run and xdotool (kept off your own screen)");
        if (!CanShowWindows(out var why)) Assert.Fail(why);
    }

    /// <summary>Runs the game with these arguments until it exits (a --screenshot run ends by itself).</summary>
    /// <param name="environment">Variables set for the game on top of the tests' own (a HOME of its own, say).</param>
    public static DesktopRun Run(IEnumerable<string> gameArgs, TimeSpan? timeout = null, string screen = DefaultScreen,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = new List<string> { "dotnet", DesktopDll };
        game.AddRange(gameArgs);
        if (!HasXvfb) return Execute(game[0], game.Skip(1), timeout ?? TimeSpan.FromMinutes(2), environment);
        return OnVirtualDisplay(() =>
        {
            var wrapper = VirtualDisplay(screen);
            return Execute(wrapper[0], wrapper.Skip(1).Concat(game), timeout ?? TimeSpan.FromMinutes(2), environment);
        });
    }

    /// <summary>
    /// xvfb-run now and then fails to clean up after itself and exits 5 in place of the program's own exit code,
    /// which is then lost: such a run is its failure, not the game's, and is made once more.
    /// </summary>
    private static DesktopRun OnVirtualDisplay(Func<DesktopRun> run)
    {
        var first = run();
        bool lost = first.ExitCode == 5 && first.Errors.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal);
        return lost ? run() : first;
    }

    /// <summary>
    /// Runs the game under a virtual display and, once its window is up and focused, a shell script of
    /// xdotool commands against it. In the script <c>$wid</c> is the window and <c>move X Y</c> puts the
    /// mouse at window pixels from its top-left corner, wherever the window sits.
    /// Needs xvfb-run and xdotool: mark the test <c>[WindowFact(Needs.Input)]</c>.
    /// </summary>
    public static DesktopRun RunWithInput(IEnumerable<string> gameArgs, string xdotoolScript, TimeSpan? timeout = null, string screen = DefaultScreen,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var quoted = string.Join(" ", new[] { "dotnet", DesktopDll }.Concat(gameArgs).Select(Quote));
        var script = new StringBuilder()
            .AppendLine("set -u")
            .AppendLine($"{quoted} &")
            .AppendLine("game=$!")
            .AppendLine("wid=")
            .AppendLine("for i in $(seq 1 300); do wid=$(xdotool search --name MilkBrawl 2>/dev/null | head -1); [ -n \"$wid\" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done")
            .AppendLine("if [ -z \"$wid\" ]; then echo 'the window never appeared' >&2; wait $game; exit 97; fi")
            .AppendLine("xdotool windowfocus --sync \"$wid\" >/dev/null 2>&1 || true")
            .AppendLine("move() { xdotool mousemove --window \"$wid\" \"$1\" \"$2\"; }")
            .AppendLine(xdotoolScript)
            .AppendLine("wait $game")
            .ToString();
        var file = Path.Combine(Path.GetTempPath(), $"milkbrawl-drive-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try
        {
            return OnVirtualDisplay(() =>
            {
                var wrapper = VirtualDisplay(screen);
                return Execute(wrapper[0], wrapper.Skip(1).Concat(["bash", file]), timeout ?? TimeSpan.FromMinutes(2), environment);
            });
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static int s_displays;

    /// <summary>
    /// The command that runs a child under a virtual display of its own. Windows are started from two collections at
    /// once, and two searches for a free display that start from the same number can both settle on it: each start
    /// searches from a number of its own, ten past the last one's. The display's cookie is kept in a file of the
    /// tests' own: in a folder of its own making, xvfb-run now and then fails to remove it after a program that ended
    /// at once, and exits 5 over the program's exit code.
    /// </summary>
    public static string[] VirtualDisplay(string screen = DefaultScreen)
    {
        int n = Interlocked.Increment(ref s_displays);
        int first = 99 + 10 * (n % 50);
        var cookie = Path.Combine(s_cookies.Value, $"display-{n}");
        return ["xvfb-run", "-a", "-n", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", cookie, "-s", $"-screen 0 {screen}"];
    }

    // One folder for the run's cookie files, removed when the test process ends.
    private static readonly Lazy<string> s_cookies = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("milkbrawl-xauth-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { /* a display still closing: the temp folder keeps a few bytes */ }
        };
        return dir;
    });

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    public static DesktopRun Execute(string program, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + program);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!exited)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* it ended just now */ }
            p.WaitForExit();
        }
        return new DesktopRun(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
