using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>Keys sent with no hold (pressed and let go between two frames) still reach the game in the window.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class TapWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "milkbrawl-taps-" + Guid.NewGuid().ToString("N"));

    public TapWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a straggling file is harmless in the temp folder */ }
    }

    [WindowFact(Needs.Input)]
    public void Keys_tapped_with_no_hold_move_the_focus_and_press_the_button()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        // "xdotool key" presses and releases at once: both land between two frames.
        string Taps(params string[] keys) => string.Join("\n", keys.Select(k => k.StartsWith("sleep", StringComparison.Ordinal) ? k : $"xdotool key {k}; sleep 0.35"));
        var drive = Taps("sleep 3", "Down", "Return");   // the shop
        // On the real clock, so the window waits out the rest of each frame and both halves of a tap arrive during the
        // wait; the run ends by itself once its last picture is taken, however the keys went.
        var run = DesktopProcess.RunWithInput(["--verbose", "--data-dir", _dir, "--scene", "Main", "--screenshot", Path.Combine(_dir, "end.png"),
            "--screenshot-every", "60", "--frames", "600"], drive, timeout: TimeSpan.FromMinutes(2));
        _output.WriteLine(run.ToString());
        Assert.False(run.TimedOut);
        var scenes = run.Output.Split('\n').Where(l => l.StartsWith("scene ", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["scene Main loaded", "scene Shop loaded"], scenes);
    }
}
