using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Player;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>What a newcomer meets in the real "Game" scene: the ammunition warning, and a report that says what the profile kept.</summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
public class FirstBattleTests
{
    private static (HeadlessHost Host, BattleReporter Reporter, CommitLog Store) Battle(int seed = 3)
    {
        var store = new CommitLog();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store);
        var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        host.RunSeconds(5);
        return (host, reporter, store);
    }

    [Theory]
    // milk, bananas → the warning's text (none: hidden), whether the marker shows, what kinds it may point to
    [InlineData(0, 0, "hud.ammo.all_out", new[] { ItemTags.Item03, ItemTags.Item04 })]
    [InlineData(0, 3, "hud.ammo.milk_out", new[] { ItemTags.Item03, ItemTags.Item04 })]
    [InlineData(4, 3, "hud.ammo.milk_low", new[] { ItemTags.Item03 })]
    [InlineData(30, 0, "hud.ammo.bananas_out", new[] { ItemTags.Item04 })]
    [InlineData(30, 3, null, new string[0])]
    public void The_hud_warns_of_low_ammunition_and_points_to_the_nearest_item_that_helps(int milk, int bananas, string? text, string[] kinds)
    {
        var (host, reporter, _) = Battle();
        using var _r = reporter;
        var profile = PrefsDatabase.instance;
        profile.item[PlayerAttack.MILK_ITEM] = milk;
        profile.item[PlayerAttack.BANANA_ITEM] = bananas;
        host.Step(2);
        var hud = GameManager.instance.game_ui_folder;
        var warning = hud.FindChild(GameScene.AmmoWarningName)!;
        var marker = hud.FindChild(GameScene.AmmoMarkerName)!;
        var w = hud.Get<AmmoWarning>()!;
        Assert.Equal(text != null, warning.ActiveSelf);
        Assert.Equal(text != null, marker.ActiveSelf);
        if (text == null) return;
        Assert.Equal(host.Runtime.Texts[text], warning.Get<Label>()!.text);
        // The nearest item of a kind that helps.
        var me = host.Scene.FindByTag(BattleTags.Player)!.Transform.Position;
        var items = host.Scene.Roots.First(r => r.Name == EnemyContent.DropItemName).Children.Where(i => !i.IsRemoved && kinds.Contains(i.Tag)).ToList();
        var nearest = items.MinBy(i => System.Numerics.Vector3.Distance(i.Transform.Position, me));
        Assert.Same(nearest, w.Pointed);
        // Its distance in whole metres, kept up as the player moves.
        Assert.Equal(Metres(w.Pointed!, me), w.marker_text.text);
        var player = host.Scene.FindByTag(BattleTags.Player)!;
        player.Transform.Position = me + new System.Numerics.Vector3(2.6f, 0, 1.7f);
        host.Step(1);
        Assert.NotNull(w.Pointed);
        Assert.Equal(Metres(w.Pointed!, player.Transform.Position), w.marker_text.text);
        Assert.NotEqual(Metres(w.Pointed!, me), w.marker_text.text);
        // Inside the screen, clear of its edges.
        var canvas = host.Scene.Roots.First(r => r.Name == GameScene.CanvasName).Get<Overlay>()!;
        var at = marker.Get<ScreenRect>()!.Position;
        Assert.InRange(MathF.Abs(at.X), 0f, canvas.Size.X / 2f - AmmoWarning.EDGE_MARGIN + 0.01f);
        Assert.InRange(MathF.Abs(at.Y), 0f, canvas.Size.Y / 2f - AmmoWarning.EDGE_MARGIN + 0.01f);

        // The report counts the time with nothing to throw, and when on the battle clock its longest stretch began.
        if (milk + bananas > 0) return;
        double outAt = GameManager.instance.sw.ElapsedMilliseconds / 1000.0;
        host.RunSeconds(3);
        profile.item[PlayerAttack.MILK_ITEM] = 10;
        profile.item[PlayerAttack.BANANA_ITEM] = 2;
        host.Step(2);
        Assert.False(warning.ActiveSelf);
        Assert.InRange(reporter.Current!.AmmoOutLongestSeconds, 3.0, 3.2);
        Assert.InRange(reporter.Current.AmmoOutLongestAt, outAt - 0.05, outAt);
        // A shorter stretch later leaves the longest one's start as it was; a longer one takes its place.
        foreach (double seconds in new[] { 1.0, 4.0 })
        {
            double from = GameManager.instance.sw.ElapsedMilliseconds / 1000.0;
            profile.item[PlayerAttack.MILK_ITEM] = 0;
            profile.item[PlayerAttack.BANANA_ITEM] = 0;
            host.Step();
            host.RunSeconds(seconds);
            profile.item[PlayerAttack.MILK_ITEM] = 10;
            host.Step(2);
            if (seconds > 3.2) outAt = from;
            Assert.InRange(reporter.Current.AmmoOutLongestAt, outAt - 0.05, outAt + 0.05);
        }
        Assert.InRange(reporter.Current.AmmoOutLongestSeconds, 4.0, 4.2);
    }

    private static string Metres(SceneObject item, System.Numerics.Vector3 from) =>
        ((int)MathF.Round(System.Numerics.Vector3.Distance(item.Transform.Position, from))).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";

    [Fact]
    public void The_report_counts_the_killing_hit_and_names_apart_what_came_after_the_end()
    {
        var (host, reporter, store) = Battle();
        using var _r = reporter;
        var gm = GameManager.instance;
        int goldBefore = PrefsDatabase.instance.gold;
        gm.SettingHP(-(gm.player_hp - 7));
        gm.TakeHit(25, Weapon.EnemyMilk, HitZone.Head, default, default);
        var r = reporter.Current!;
        Assert.Equal("died", r.Result);
        // Down from 7 to 0: all of it in the zone that took it.
        Assert.Equal(7, r.DamageByZone[0]);
        Assert.Equal(r.DamageTaken, r.DamageByZone[0]);

        // An enemy killed in the seconds before the menu: a kill for the saved gold, not for the battle.
        var enemy = host.Scene.Roots.First(o => o.Name == EnemyContent.DropAIName).Children.First(e => !e.IsRemoved).Get<AI_System>()!;
        enemy.health = 1;
        enemy.ExplodeDamage();
        Assert.True(host.RunUntil(() => host.Runtime.Scene?.Name == "Main", 60 * 6));
        Assert.Equal(0, r.Kills);
        Assert.Equal(1, r.AfterEndKills);
        Assert.True(r.AfterEndGold > 0);
        Assert.Equal(store.Committed[PrefKeys.Gold] - goldBefore, r.GoldGained + r.AfterEndGold);
        Assert.Equal(r.Kills, store.Committed[PrefKeys.most_kill]);
    }
}
