using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The battle in the real window: its sound on a sound card that plays nothing, and the volume kept beside the save.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class PresentationWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-present");
    private readonly string _data;
    private readonly Dictionary<string, string> _silentCard;

    public PresentationWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
        // A home of its own whose sound card takes everything and plays nothing.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        _silentCard = new Dictionary<string, string> { ["HOME"] = home };
    }

    public void Dispose() => _dir.Dispose();

    private string[] Args(string shot, int frames) =>
    [
        "--verbose", "--scene", GameScene.Name, "--seed", "3", "--data-dir", _data,
        "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
    ];

    [WindowFact]
    public void A_battle_plays_its_sounds_and_a_damaged_settings_file_costs_only_the_defaults()
    {
        DesktopProcess.RequireWindow();
        // Past the battles that show the controls help by themselves, so the run has nothing of its own to write back.
        File.WriteAllBytes(GameSettings.PathIn(_data), [.. "volume=loud\n\0\0\u00ff\nfullscreen=maybe\nhelp_battles=3\n"u8, 0xC3, 0x28]);
        var shot = Path.Combine(_dir, "battle.png");
        var run = DesktopProcess.Run(Args(shot, 420), environment: _silentCard);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"sound: {Sounds.All.Count} of {Sounds.All.Count} clips ready", run.Output, StringComparison.Ordinal);
        var png = PngImage.Load(shot);
        Assert.Equal((W, H), (png.Width, png.Height));
        // The damaged file read as the defaults and was left as it was: nothing was changed to write back.
        Assert.Equal(new GameSettings { HelpBattles = 3 }, GameSettings.Load(_data));
        Assert.Contains("volume=loud", File.ReadAllText(GameSettings.PathIn(_data)), StringComparison.Ordinal);
        // The battle's report is kept beside the profile, as far as the battle got.
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "last-battle.json")));
        Assert.Equal(GameScene.Name, report.RootElement.GetProperty("scene").GetString());
        Assert.True(report.RootElement.GetProperty("duration_s").GetDouble() >= 3);
    }

    [WindowFact(Needs.Input)]
    public void The_pause_menu_volume_is_kept_beside_the_save()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var slider = VolumeSliderArea();
        int x = (int)(slider.X + slider.Width * 0.3f), y = H - (int)slider.Center.Y;
        var drive = $"""
            sleep 1.5
            xdotool keydown Escape; sleep 0.05; xdotool keyup Escape; sleep 0.5
            move {x} {y}; sleep 0.2
            xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.3
            """;
        var run = DesktopProcess.RunWithInput(Args(Path.Combine(_dir, "paused.png"), 900), drive, environment: _silentCard);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var kept = GameSettings.Load(_data);
        Assert.InRange(kept.Volume, 0.25f, 0.35f);
        Assert.False(kept.Fullscreen);
        // The profile's own keys are untouched by it.
        Assert.DoesNotContain("volume", File.ReadAllText(Path.Combine(_data, FilePreferenceStore.FileName)), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Where the pause menu lays out its volume fader on a 1280x720 screen.</summary>
    private static Area VolumeSliderArea()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(GameScene.Name);
        host.Step();
        var menu = host.Scene.FindComponent<UISettingController>()!.setting_menu;
        menu.SetActive(true);
        host.Step();
        var slider = menu.FindInSubtree("VolumeSlider")!;
        Assert.NotNull(slider.Get<Fader>());
        return slider.Get<ScreenRect>()!.ScreenArea;
    }
}
