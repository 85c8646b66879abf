using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Menus;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Replays;

/// <summary>A recorded battle watched in the real window from the main menu's list, under a virtual display.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class ReplayWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-replays", create: true);

    public void Dispose() => _dir.Dispose();

    /// <summary>Where the quit question's own Quit button is in a 1280x720 window, in pixels from the top-left.</summary>
    private static (int X, int Y) QuitConfirm
    {
        get
        {
            var host = new HeadlessHost(GameScenes.CreateRegistry());
            host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
            host.Load(MainScene.Name);
            host.Step();
            MenuHarness.Find(host.Scene, "QuitButton").Get<TapButton>()!.Click();
            host.Step();
            var c = MenuHarness.Find(host.Scene, MainScene.QuitPopupName + "Confirm").Get<ScreenRect>()!.ScreenArea.Center;
            return ((int)c.X, 720 - (int)c.Y);
        }
    }

    [WindowFact(Needs.Input)]
    public void A_battle_is_watched_from_the_main_menu_and_leaves_the_profile_and_the_replays_as_they_were()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        using (var store = new FilePreferenceStore(_dir))
            ReplayHarness.Record(4, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 8, fire: true), store: store,
                dataFolder: _dir, screen: new Vector2(1280, 720));
        var before = Snapshot();
        // A player who has been here before: the language is chosen, so the first start's question does not open.
        File.WriteAllText(MilkBrawl.Settings.GameSettings.PathIn(_dir), "language=ko\n");

        string shots = Path.Combine(_dir, "shots", "w.png");
        // The replays button, the first row's watch button, x4, then back and quit (the header's quit button).
        // The menu takes a while to open on a loaded machine: the first click waits for it.
        var drive = string.Join("\n",
            "sleep 4",
            "move 1080 633; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 2",
            "move 1118 207; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 2",
            "xdotool keydown 4; sleep 0.06; xdotool keyup 4; sleep 2",
            "xdotool keydown Escape; sleep 0.06; xdotool keyup Escape; sleep 1",
            "move 1180 41; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1",
            $"move {QuitConfirm.X} {QuitConfirm.Y}; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1");
        var run = DesktopProcess.RunWithInput(["--data-dir", _dir, "--screenshot", shots, "--screenshot-every", "0.5", "--frames", "100000"],
            drive, timeout: TimeSpan.FromMinutes(2));
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.False(run.TimedOut);

        // Some picture shows the replay's bar along the bottom: dark, with the orange progress line over it.
        var pictures = Directory.GetFiles(Path.GetDirectoryName(shots)!, "w-*.png").Order(StringComparer.Ordinal).Select(PngImage.Load).ToArray();
        Assert.Contains(pictures, p => IsBar(p[640, p.Height - 5]) && IsProgress(p[2, ProgressRow(p.Height)]));
        Assert.Equal(before, Snapshot());
    }

    [WindowFact(Needs.Input)]
    public void A_replay_listed_playable_but_damaged_past_its_head_is_refused_with_its_reason_and_the_game_goes_on()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        using (var store = new FilePreferenceStore(_dir))
            ReplayHarness.Record(4, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 3), store: store,
                dataFolder: _dir, screen: new Vector2(1280, 720));
        // Half its frames gone, behind sums that are right: only playing it shows the damage.
        var path = Directory.GetFiles(ReplayFolder.In(_dir)).Single();
        var r = Replay.Load(path);
        File.WriteAllBytes(path, new Replay
        {
            GameVersion = r.GameVersion, StartedUtc = r.StartedUtc, Scene = r.Scene, Summary = r.Summary, Start = r.Start,
            FrameCount = r.FrameCount, Duration = r.Duration, Frames = r.Frames[..(r.Frames.Length / 2)], Checkpoints = r.Checkpoints,
            End = r.End, FinalHash = r.FinalHash, Report = r.Report,
        }.Encode());
        Assert.True(Assert.Single(ReplayFolder.List(ReplayFolder.In(_dir))).Playable);
        File.WriteAllText(MilkBrawl.Settings.GameSettings.PathIn(_dir), "language=ko\n");

        // The replays button, the first row's watch button, then quit (the header's quit button).
        var drive = string.Join("\n",
            "sleep 4",
            "move 1080 633; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 2",
            "move 1118 207; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 2",
            "xdotool keydown Escape; sleep 0.06; xdotool keyup Escape; sleep 1",
            "move 1180 41; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1",
            $"move {QuitConfirm.X} {QuitConfirm.Y}; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1");
        var run = DesktopProcess.RunWithInput(["--data-dir", _dir], drive, timeout: TimeSpan.FromMinutes(2));
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.False(run.TimedOut);
        Assert.Contains($"{path}: not playable: damaged at frame", run.Errors);
        Assert.True(File.Exists(path));
    }

    private static bool IsBar((byte R, byte G, byte B, byte A) px) => px.R < 60 && px.G < 70 && px.B < 90;

    private static bool IsProgress((byte R, byte G, byte B, byte A) px) => px.R > 200 && px.G is > 80 and < 140 && px.B < 80;

    // The bar is three text lines of a 32nd of the height (at least 18 px) and 12 px tall; the line sits on top of it.
    private static int ProgressRow(int height) => height - (Math.Max(18, height / 32) * 3 + 12) - 2;

    // The profile and the replays, byte for byte (the settings and the log may change with any run).
    private string[] Snapshot() =>
        Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(FilePreferenceStore.FileName, StringComparison.Ordinal) || f.EndsWith(Replay.Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))
            .ToArray();
}
