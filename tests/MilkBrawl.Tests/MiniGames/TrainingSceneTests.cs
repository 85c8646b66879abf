/*
 * Runs the real training scene against an in-memory preference store and checks that practice
 * leaves the player's saved data alone. Start seeds the records, registers the scene with an empty
 * main scene and loads it. The tests then leave by the routes a player has (time up, no hit
 * points, the pause menu, quitting) and compare store snapshots from before and after. Others
 * check the item counts, the wiring of targets and baskets, and one real throw.
 */
using MilkBrawl.Battle;
using MilkBrawl.MiniGames;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

/// <summary>The "Training" scene as built for the game, headless, with a bare "Main" to return to.</summary>
[Covers("battle", "minigames", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class TrainingSceneTests
{
    /// <summary>
    /// Non-zero values, so that a record being raised, reset or overwritten would show up in a
    /// snapshot.
    /// </summary>
    private static readonly (string Key, int Value)[] Records =
    [
        ("total_kill", 40), ("total_death", 3), ("most_kill", 10), ("total_time", 500), ("most_time", 100), ("Rank", 1),
    ];

    private static (HeadlessHost host, MemoryPreferenceStore store) Start()
    {
        var store = new MemoryPreferenceStore();
        // Written before the scene loads, so that whatever reads the store during loading finds
        // them.
        foreach (var (k, v) in Records) store.SetInt(k, v);
        var registry = new SceneRegistry()
            .Register(TrainingScene.Name, TrainingScene.Build)
            .WithEmpty(SceneNames.Main);
        var host = new HeadlessHost(registry, prefs: store);
        host.Load(TrainingScene.Name);
        return (host, store);
    }

    [Fact]
    public void The_range_fills_every_item_to_999_and_shows_x999_without_saving_them()
    {
        var (host, store) = Start();
        host.Step();
        Assert.Equal(new[] { 999, 999, 999, 999 }, PrefsDatabase.instance.item);
        Assert.Equal(new[] { "x999", "x999", "x999", "x999" }, GameManager.instance.item_text.Select(l => l.text));
        // Records seeds no item counts, so 3 and 30 are what the store holds once the scene is up;
        // the 999 exists only in the PrefsDatabase instance.
        Assert.Equal(3, store.GetInt(PrefKeys.Item(0)));
        Assert.Equal(30, store.GetInt(PrefKeys.Item(2)));

        host.RunSeconds(5);
        Assert.Equal(new[] { "x999", "x999", "x999", "x999" }, GameManager.instance.item_text.Select(l => l.text));
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_range_has_targets_and_baskets_that_answer_milk()
    {
        var (host, _) = Start();
        host.Step();
        var targets = host.Scene.FindComponents<TrainingTarget>();
        var baskets = host.Scene.FindComponents<TrainingBasket>();
        Assert.True(targets.Count >= 5);
        Assert.True(baskets.Count >= 2);
        Assert.All(targets, t => Assert.Equal(TrainingScene.TargetEffectName, t.Effect.Name));
        Assert.All(baskets, b => Assert.Equal(TrainingScene.BasketEffectName, b.Effect.Name));
        // Without a collider a target would get no contact, and its effect would never appear.
        Assert.All(targets, t => Assert.NotNull(t.Object.Get<Collider>()));
        Assert.All(baskets, b => Assert.NotNull(b.Object.Get<Collider>()));
    }

    [Fact]
    public void Five_minutes_of_practice_end_the_scene_without_touching_the_records()
    {
        using var log = DevLog.StartCapture();
        var (host, store) = Start();
        host.Step();
        // Taken after the first step, so values written while the scene starts are not counted as
        // changes.
        var before = store.Snapshot();
        var gm = GameManager.instance;
        Assert.True(gm.is_practice);

        // Four long frames a second bring 300 s down to about 1200 frames, within the limit of
        // 2000.
        host.FrameDuration = 0.25;
        Assert.True(host.RunUntil(() => gm.game_over, 2000));
        Assert.Equal(300, gm.time_second);
        Assert.Equal("Game Clear !!", gm.game_result_text.text);
        Assert.Equal(before, store.Snapshot());
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" 내랭크", StringComparison.Ordinal));

        // Long enough to return to the main scene; the second comparison catches anything saved on
        // the way out.
        host.RunSeconds(4.5);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void Losing_every_hit_point_in_practice_counts_no_death()
    {
        var (host, store) = Start();
        host.RunSeconds(4.5);
        var before = store.Snapshot();
        var gm = GameManager.instance;
        // Far more damage than the hit points, which also shows that they stop at 0 and do not go
        // negative.
        gm.SettingHP(-10_000);
        Assert.True(gm.game_over);
        Assert.Equal(0, gm.player_hp);
        Assert.Equal("Game Over ..", gm.game_result_text.text);
        // Still the seeded 3: the death is not counted in memory either, not just left out of the
        // store.
        Assert.Equal(3, PrefsDatabase.instance.total_death);
        host.RunSeconds(4.5);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void Leaving_through_the_pause_menu_or_quitting_costs_nothing()
    {
        var (host, store) = Start();
        host.RunSeconds(30);
        var before = store.Snapshot();
        var menu = host.Scene.FindComponent<UISettingController>()!;
        menu.SettingButton();
        Assert.Equal(0f, host.Time.Scale);
        menu.HomeButton();
        host.Step();
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        // The time scale belongs to the host and outlives the scene, so a menu that left it at 0
        // would freeze the main scene.
        Assert.Equal(1f, host.Time.Scale);
        Assert.Equal(before, store.Snapshot());

        (host, store) = Start();
        host.RunSeconds(30);
        before = store.Snapshot();
        // Quitting is tried on a fresh host, since the first has already left the training scene.
        host.Runtime.Shutdown();
        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void Milk_thrown_straight_ahead_from_the_start_splashes_on_the_target_there()
    {
        var (host, _) = Start();
        host.RunSeconds(4.5);
        int before = PrefsDatabase.instance.item[2];
        // Goes through the scripted fire button, so the whole path from input to contact is
        // tested, not just the target.
        host.Script.HoldButton(MilkBrawl.Engine.Controls.Input.Fire1);
        bool splashed = host.RunUntil(() => host.Scene.Roots.Any(o => o.Name == TrainingScene.TargetEffectName), 6 * 60);
        host.Script.ReleaseButton(MilkBrawl.Engine.Controls.Input.Fire1);
        Assert.True(splashed, "no milk reached the target straight ahead");
        // Only a decrease is asked for, because holding the button may throw more than once before
        // the first splash.
        Assert.True(PrefsDatabase.instance.item[2] < before);
        Assert.Equal("x" + PrefsDatabase.instance.item[2], GameManager.instance.item_text[2].text);
        var splash = host.Scene.Roots.First(o => o.Name == TrainingScene.TargetEffectName);
        // The depth tells which target was hit: the one straight ahead of the start, not another
        // in the range.
        Assert.InRange(splash.Transform.Position.Z, -17f, -15f);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
