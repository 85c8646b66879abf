using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>Keys sent with no hold (pressed and let go between two frames) still reach the game in the window.</summary>
[Collection(AloneCollection.Name)]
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

    [Fact]
    public void Keys_tapped_with_no_hold_open_the_shop_come_home_and_quit()
    {
        if (!DesktopProcess.DisplayOrSkip(_output, needsInputDriver: true)) return;
        // "xdotool key" presses and releases at once: both land between two frames.
        string Taps(params string[] keys) => string.Join("\n", keys.Select(k => k.StartsWith("sleep", StringComparison.Ordinal) ? k : $"xdotool key {k}; sleep 0.35"));
        var drive = Taps("sleep 3", "Down", "Return", "sleep 2",   // the shop
            "Up", "Up", "Up", "Return", "sleep 2",                  // home
            "Up", "Right", "Return");                               // quit
        var run = DesktopProcess.RunWithInput(["--data-dir", _dir, "--scene", "Main"], drive, timeout: TimeSpan.FromMinutes(2));
        _output.WriteLine(run.ToString());
        Assert.False(run.TimedOut);
        var scenes = run.Output.Split('\n').Where(l => l.StartsWith("scene ", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["scene Main loaded", "scene Shop loaded", "scene Main loaded"], scenes);
    }
}
