using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>What makes a battle cheaper to run changes nothing it decides: seeded battles play the same with each lever on or off.</summary>
[Covers("battle", "scenes", "engine/loop", "engine/objects", "engine/physics", "engine/replays", "engine/storage", "engine/ui")]
public class SpeedLeverTests
{
    public enum Lever { CommitsCoalesced, PairTableSized, LayoutOnDemand }

    /// <summary>A seeded battle under the autopilot: the state hash of every second, the report and the profile at the end.</summary>
    private static (List<ulong> Hashes, string Report, Dictionary<string, int> Saved) Battle(int seed, Lever lever, bool on, double seconds)
    {
        var store = new MemoryPreferenceStore();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store, input: new Autopilot()) { FailOnFault = true };
        if (lever == Lever.CommitsCoalesced && on) host.Runtime.CommitInterval = TimeSpan.FromHours(1);
        // A run nobody sees lays out the screen only when something reads it.
        if (lever == Lever.LayoutOnDemand) host.Runtime.Unseen = on;
        // Every scene's world sizes its table when it is made: off puts the library's own size back.
        if (lever == Lever.PairTableSized && !on)
            host.Runtime.SceneLoaded += s => Assert.True(PairTable.TrySize(s.System<PhysicsWorld>().Jitter.DynamicTree, 16384));
        using var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        var hashes = new List<ulong>();
        for (int s = 0; s < seconds && host.Runtime.Scene?.Name == GameScene.Name; s++)
        {
            host.RunSeconds(1);
            hashes.Add(StateHash.Of(host.Runtime));
        }
        var report = reporter.Current!.ToJson();
        host.Runtime.Shutdown();
        return (hashes, report, store.Snapshot());
    }

    [Theory]
    [InlineData(Lever.CommitsCoalesced, 2)]
    [InlineData(Lever.PairTableSized, 3)]
    [InlineData(Lever.LayoutOnDemand, 5)]
    public void A_seeded_battle_plays_the_same_with_the_lever_on_or_off(Lever lever, int seed)
    {
        var off = Battle(seed, lever, on: false, seconds: 120);
        var on = Battle(seed, lever, on: true, seconds: 120);
        Assert.Equal(off.Hashes.Count, on.Hashes.Count);
        for (int i = 0; i < off.Hashes.Count; i++)
            Assert.True(off.Hashes[i] == on.Hashes[i], $"the states part at {i + 1} s");
        Assert.Equal(off.Report, on.Report);
        Assert.Equal(off.Saved, on.Saved);
    }

    [Fact]
    public void The_physics_library_s_pair_table_is_sized_for_a_battle_and_a_missing_member_leaves_the_default()
    {
        // Fails loudly when a newer library renamed the private member: the game then runs on the default size.
        var world = new PhysicsWorld();
        Assert.True(world.PairTableSized, $"the physics library has no private {PairTable.FieldName}.{PairTable.ResizeName}(int) any more");
        Assert.Equal(PairTable.Slots, world.Jitter.DynamicTree.HashSetInfo.TotalSize);

        var plain = new Jitter2.World();
        int before = plain.DynamicTree.HashSetInfo.TotalSize;
        Assert.False(PairTable.TrySize(plain.DynamicTree, PairTable.Slots, fieldName: "noSuchTable"));
        Assert.Equal(before, plain.DynamicTree.HashSetInfo.TotalSize);
        world.Unload();
        plain.Dispose();
    }

    /// <summary>A panel that takes taps, on a screen that changes size: where it is and what it heard, seen or not.</summary>
    private static (Area Before, Area After, List<string> Heard) Tapped(bool unseen)
    {
        ScreenRect rect = null!;
        var probe = new Ui.PointerProbe();
        var host = Ui.UiHarness.Host(scene =>
        {
            var hud = scene.CreateOverlay("Hud");
            var panel = Ui.UiHarness.PanelAt(scene, "Button", hud, 100, 100, 200, 80);
            panel.Object.Add(probe);
            rect = panel.Rect!;
        });
        host.Runtime.Unseen = unseen;
        host.Step();
        var before = rect.ScreenArea;
        host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        host.Step(3);
        var after = rect.ScreenArea;
        Ui.UiHarness.Tap(host, new Vector2(after.X + 5, after.Y + 5));
        Ui.UiHarness.Tap(host, new Vector2(before.X + before.Width - 2, before.Y + before.Height - 2));
        return (before, after, probe.Log);
    }

    [Fact]
    public void Unseen_the_screen_is_laid_out_when_read_or_touched_as_it_is_every_frame_when_seen()
    {
        var seen = Tapped(unseen: false);
        var unseen = Tapped(unseen: true);
        Assert.NotEqual(seen.Before, seen.After);
        Assert.Equal(seen.Before, unseen.Before);
        Assert.Equal(seen.After, unseen.After);
        Assert.Contains(seen.Heard, l => l.StartsWith("Button:click", StringComparison.Ordinal));
        Assert.Equal(seen.Heard, unseen.Heard);
    }

    public static TheoryData<string> ParentChanges => new() { "moved", "turned", "scaled", "reparented" };

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_child_placed_by_world_position_lands_there_after_its_parent_changed(string change)
    {
        var host = new HeadlessHost(new SceneRegistry().Register("t", _ => { }));
        host.Load("t");
        var parent = host.Scene.Create("parent");
        var other = host.Scene.Create("other");
        other.Transform.LocalPosition = new Vector3(-3, 1, 4);
        var child = host.Scene.Create("child");
        child.SetParent(parent);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.Position = new Vector3(5, 0, 0);   // the inverse is kept from here on
        switch (change)
        {
            case "moved": parent.Transform.LocalPosition = new Vector3(-2, 0, 7); break;
            case "turned": parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0); break;
            case "scaled": parent.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "reparented": child.SetParent(other); break;
        }
        var target = new Vector3(4, -1, 2);
        child.Transform.Position = target;
        Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-4f, $"{child.Transform.Position}");
    }
}
