using System.Security.Cryptography;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// A link left in the data folder under the name of every file the game writes (and the replays folder), each
/// pointing out of it; then a battle of the real program, headless and in the window. Nothing outside the data
/// folder may change, nor anything new appear there.
/// </summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class PlantedLinkRunTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TempFolder _root = new("mb-planted-links");

    public void Dispose() => _root.Dispose();

    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside");

    /// <summary>The game's file names, and whether the outside file the link points at exists beforehand.</summary>
    private static readonly (string Name, bool TargetExists)[] Planted =
    [
        ("profile.txt", true),
        ("profile.txt.tmp", true),
        ("profile.lock", false),
        ("settings.txt", true),
        ("settings.txt.tmp", false),
        ("milkbrawl.log", true),
        ("last-battle.json", true),
        ("last-battle.json.tmp", true),
    ];

    private void Plant()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        foreach (var (name, exists) in Planted)
        {
            var target = Path.Combine(Outside, "target-of-" + name);
            if (exists) File.WriteAllText(target, "not the game's: " + name);
            File.CreateSymbolicLink(Path.Combine(Data, name), target);
        }
        // A replays folder that is somebody else's, full of files the pruning would otherwise delete.
        var theirs = Path.Combine(Outside, "their-replays");
        Directory.CreateDirectory(theirs);
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(theirs, $"2020010{i % 9}-00000{i % 10}-{i:000}-Game.mbreplay"), "theirs " + i);
        Directory.CreateSymbolicLink(Path.Combine(Data, "replays"), theirs);
    }

    private string[] Snapshot() =>
        Directory.GetFiles(Outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))).ToArray();

    [WindowTheory(Needs.Posix)]
    [InlineData("headless")]
    [InlineData("window")]
    public void A_battle_writes_nothing_through_a_link_planted_under_any_of_the_game_s_names(string where)
    {
        Plant();
        var before = Snapshot();
        if (where == "headless")
        {
            using var run = GameProcess.Run(Patience, "--headless", "--scene", GameScene.Name, "--autoplay", "--seed", "3", "--seconds", "8", "--data-dir", Data);
            output.WriteLine(run.Transcript);
            Assert.Equal(0, run.ExitCode);
        }
        else
        {
            DesktopProcess.RequireWindow();
            var run = DesktopProcess.Run(["--scene", GameScene.Name, "--autoplay", "--seed", "3", "--data-dir", Data,
                "--screenshot", Path.Combine(_root, "shot.png"), "--frames", "480"], timeout: Patience);
            output.WriteLine(run.ToString());
            Assert.Equal(0, run.ExitCode);
            Assert.Null(new FileInfo(Path.Combine(Data, "last-battle.json")).LinkTarget);
            Assert.True(File.Exists(Path.Combine(Data, "last-battle.json")), "the report was kept, in a file of its own");
        }

        Assert.Equal(before, Snapshot());
        // What the run wrote is in files of its own now (the links it found were replaced, or moved aside unread).
        foreach (var name in new[] { "profile.txt", "profile.lock", "milkbrawl.log" })
        {
            var info = new FileInfo(Path.Combine(Data, name));
            Assert.True(info.Exists && info.LinkTarget == null, $"{name} is no file of the game's own");
        }
        // The replay was not written into somebody else's folder, and that was said.
        var log = File.ReadAllText(Path.Combine(Data, "milkbrawl.log"));
        Assert.Contains("could not be written", log);
        Assert.Contains("it is a link, and the game never writes through one", log);
    }
}
