using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>The gift button with the desktop's real way of opening links, the opener being a script that notes what it got.</summary>
[Covers("menus", "scenes", "engine/loop", "engine/objects", "engine/platform", "engine/storage")]
public sealed class StoreOpenerTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-opener");

    public StoreOpenerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => _dir.Dispose();

    /// <summary>An opener that writes its argument, takes its time, then answers with the exit code.</summary>
    private string Opener(int exitCode)
    {
        var script = Path.Combine(_dir, "opener");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s' \"$1\" > '{_dir}/got'\nsleep 2\ntouch '{_dir}/done'\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    [UnixFact]
    public void The_opener_gets_the_documented_link_and_the_frame_does_not_wait_for_it()
    {
        var told = new List<string>();
        var opener = new SystemLinkOpener(Opener(exitCode: 3), line => { lock (told) told.Add(line); });
        var runtime = new Runtime(new RuntimeOptions { Platform = opener, Scenes = MenuHarness.Registry(), Prefs = new MemoryPreferenceStore(), Seed = 1 });
        runtime.LoadSceneNow(MainScene.Name);
        runtime.Step(1 / 60.0);

        runtime.Scene!.FindComponent<UIButtonController>()!.GiftButton();
        runtime.Step(1 / 60.0);
        // The frame went on while the opener still works.
        Assert.False(File.Exists(Path.Combine(_dir, "done")), "the gift press waited for the opener");
        Assert.Equal(50, MilkBrawl.Profile.PrefsDatabase.instance.sp);

        Assert.True(opener.Watching!.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(StoreLink.Prefix + StoreLink.DefaultPackageId, File.ReadAllText(Path.Combine(_dir, "got")));
        Assert.Equal("market://details?id=com.milkbrawl.game", File.ReadAllText(Path.Combine(_dir, "got")));
        var line = Assert.Single(told);
        Assert.StartsWith("no program could open the link market://details?id=com.milkbrawl.game", line);
    }
}
