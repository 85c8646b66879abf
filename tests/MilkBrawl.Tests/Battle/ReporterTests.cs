/*
 * Publishes battle events by hand on a started battle ground and checks the figures a
 * BattleReporter writes into its current BattleReport. Most tests go through Open, which starts
 * the battle, lets the caller set the profile or game manager, and only then makes the reporter,
 * because the report takes its starting values at that moment. Tell then publishes events built by
 * the small factory methods, and the test reads the same report object it was handed at the start.
 * Other tests change scenes or land real hits on the player instead, and a few build a
 * BattleReport directly to check its derived figures, its JSON and its writing to disk.
 */
using System.Text.Json;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>
/// How the battle reporter counts the game's events into a report, fed by hand on the battle ground (the whole
/// seeded battles check the same report against what really happened; these pin each rule on a few events).
/// </summary>
[Covers("battle", "events", "scenes", "engine/loop", "engine/objects", "engine/physics")]
public class ReporterTests
{
    /// <summary>
    /// The callback runs before the reporter is made, so whatever it sets counts as the state
    /// before the battle. Changes a test makes to the profile after Open returns count as gained
    /// during it. The reporter already has a current report when its constructor returns, since the
    /// battle is running by then.
    /// </summary>
    private static (BattleHarness B, BattleReporter Reporter, BattleReport Report) Open(Action<BattleHarness>? before = null)
    {
        var b = BattleHarness.Start();
        before?.Invoke(b);
        var reporter = new BattleReporter(b.Host.Runtime);
        return (b, reporter, reporter.Current!);
    }

    /// <summary>
    /// Goes through the runtime's own event stream, so each reporter still listening on that
    /// runtime hears it, not just the one a test holds.
    /// </summary>
    private static void Tell(BattleHarness b, GameEvent e) => b.Host.Runtime.Events.Publish(e);

    /// <summary>
    /// Carries no Amount or Object: a throw is counted from its weapon alone.
    /// </summary>
    private static GameEvent Throw(Weapon w) => new() { Kind = GameEventKind.Throw, Weapon = w };
    private static GameEvent Hit(Weapon w, bool kill = false) => new() { Kind = GameEventKind.EnemyHit, Weapon = w, Kill = kill, Amount = 10 };
    private static GameEvent Blast(Weapon w) => new() { Kind = GameEventKind.Blast, Weapon = w };
    /// <summary>
    /// The shot object is what tells one shot from another, so passing the same object again means
    /// the same shot meeting another zone. An amount of 0 stands for a meeting that took no hit
    /// points because the zone was cooling down.
    /// </summary>
    private static GameEvent Struck(SceneObject shot, int amount, HitZone zone = HitZone.Body, Weapon w = Weapon.EnemyMilk) =>
        new() { Kind = GameEventKind.PlayerStruck, Object = shot, Amount = amount, Zone = zone, Weapon = w };
    /// <summary>
    /// The seconds of the battle travel in Amount, the same field that holds damage, healing or
    /// milliseconds in other kinds of event.
    /// </summary>
    private static GameEvent End(BattleResult result, int seconds) => new() { Kind = GameEventKind.BattleEnded, Result = result, Amount = seconds };

    /// <summary>
    /// With no event told yet, each before and after pair is equal, which is why neither record
    /// reads as new. TakeUnshown gives null here because the battle is still open, although Current
    /// is already set.
    /// </summary>
    [Fact]
    public void A_reporter_made_while_a_battle_runs_opens_its_report_from_the_profile_as_it_stands()
    {
        var (b, reporter, r) = Open(b =>
        {
            b.Profile.level = 7;
            b.Profile.rank = 2;
            b.Profile.most_kill = 40;
            b.Profile.most_time = 250;
        });
        Assert.Same(reporter, BattleReporter.For(b.Host.Runtime));
        Assert.Equal(("Game", false, "none"), (r.Scene, r.Practice, r.Result));
        Assert.Equal((7, 7, 2, 2), (r.LevelBefore, r.LevelAfter, r.RankBefore, r.RankAfter));
        Assert.Equal((40, 40, 250, 250), (r.BestKillsBefore, r.BestKillsAfter, r.LongestBefore, r.LongestAfter));
        Assert.False(r.NewBestKills || r.NewLongest);
        Assert.Null(reporter.TakeUnshown());
    }

    public static TheoryData<Weapon, int[], int> Throws() => new()
    {
        // weapon thrown → the player's throws by weapon (milk, banana, mini, multi, mega), the enemies' throws
        { Weapon.Milk, [1, 0, 0, 0, 0], 0 },
        { Weapon.Banana, [0, 1, 0, 0, 0], 0 },
        { Weapon.MiniBanana, [0, 0, 1, 0, 0], 0 },
        { Weapon.MultiBanana, [0, 0, 0, 1, 0], 0 },
        { Weapon.MegaBanana, [0, 0, 0, 0, 1], 0 },
        { Weapon.EnemyMilk, [0, 0, 0, 0, 0], 1 },
        { Weapon.EnemySkill, [0, 0, 0, 0, 0], 1 },
        { Weapon.EnemyBanana, [0, 0, 0, 0, 0], 1 },
        { Weapon.None, [0, 0, 0, 0, 0], 0 },
        { Weapon.Fall, [0, 0, 0, 0, 0], 0 },
    };

    /// <summary>
    /// Each throw is told twice and the expected row doubled, so a counter that is set to 1 rather
    /// than added to would fail. Milk, for example, must read [2, 0, 0, 0, 0]. None and Fall must
    /// leave both sides at zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_counts_for_its_thrower_and_weapon(Weapon weapon, int[] player, int enemies)
    {
        var (b, _, r) = Open();
        Tell(b, Throw(weapon));
        Tell(b, Throw(weapon));
        Assert.Equal(player.Select(n => 2 * n), r.PlayerShotsFired);
        Assert.Equal(2 * enemies, r.EnemyShotsFired);
        Assert.Equal(0, r.PlayerShotsLanded.Sum());
    }

    /// <summary>
    /// Milk counts a landing at each hit, while a banana kind counts one at the first hit of its
    /// own kind after its blast. Kills are counted apart from landings, straight from the Kill
    /// flag.
    /// </summary>
    [Fact]
    public void Milk_lands_once_per_hit_and_a_grenade_once_per_blast_of_its_own_kind()
    {
        var (b, _, r) = Open();
        Tell(b, Hit(Weapon.Milk));
        Tell(b, Hit(Weapon.Milk, kill: true));
        // A grenade's hits with no blast of it: nothing landed.
        Tell(b, Hit(Weapon.MiniBanana));
        // One blast catching three enemies lands once.
        Tell(b, Blast(Weapon.Banana));
        // This first hit uses up the open blast, so the two after it add no landing and banana
        // ends at 1. The kill among them still counts.
        Tell(b, Hit(Weapon.Banana));
        Tell(b, Hit(Weapon.Banana, kill: true));
        Tell(b, Hit(Weapon.Banana));
        // Another kind's hit after a blast is not that blast landing, and leaves it open.
        Tell(b, Blast(Weapon.MultiBanana));
        // Mega has had no blast, so its hit lands nothing. The multi blast stays open for the next
        // line, and with the second blast and its hit multi reaches 2.
        Tell(b, Hit(Weapon.MegaBanana));
        Tell(b, Hit(Weapon.MultiBanana));
        Tell(b, Blast(Weapon.MultiBanana));
        Tell(b, Hit(Weapon.MultiBanana, kill: true));
        // Enemies hurting each other land nothing.
        Tell(b, Hit(Weapon.EnemyBanana));
        // The order is milk, banana, mini, multi, mega. The 3 kills are the flagged hits of milk,
        // banana and multi.
        Assert.Equal([2, 1, 0, 2, 0], r.PlayerShotsLanded);
        Assert.Equal(3, r.Kills);
    }

    /// <summary>
    /// Three figures move together here: shots that met the player, those of them still swallowed,
    /// and those that registered. A shot starts as swallowed if its first meeting took nothing, and
    /// moves over to registered at its first meeting that did.
    /// </summary>
    [Fact]
    public void A_shot_strikes_the_player_once_and_counts_as_swallowed_only_while_none_of_its_meetings_took_hit_points()
    {
        var (b, _, r) = Open();
        var a = b.Scene.Create("a");
        var c = b.Scene.Create("c");
        var d = b.Scene.Create("d");
        var skill = b.Scene.Create("skill");
        // A first meeting that takes hit points registers at once: struck 1, swallowed 0,
        // registered 1, head 1.
        Tell(b, Struck(a, 20, HitZone.Head));
        // c meets a zone during a cool-down, then another after it.
        Tell(b, Struck(c, 0));
        Assert.Equal((2, 1, 1), (r.EnemyShotsStruckPlayer, r.HitsSwallowedByCooldown, r.ShotsRegistered));
        // The same shot now takes 8, so it leaves the swallowed count (1 to 0) and joins the
        // registered one (1 to 2). Struck stays at 2 because c was already counted.
        Tell(b, Struck(c, 8, HitZone.Arm));
        Assert.Equal((2, 0, 2), (r.EnemyShotsStruckPlayer, r.HitsSwallowedByCooldown, r.ShotsRegistered));
        // Every meeting that took hit points counts by its zone; the shot still registered once.
        Tell(b, Struck(c, 14, HitZone.Body));
        Tell(b, Struck(c, 0, HitZone.Leg));
        // d only ever meets cooling zones.
        Tell(b, Struck(d, 0, HitZone.Head));
        // A second empty meeting of the same shot adds nothing, so d is one struck shot and one
        // swallowed shot however many zones it touches.
        Tell(b, Struck(d, 0, HitZone.Arm));
        // A skill shot counts as "skill" whatever zone it met.
        Tell(b, Struck(skill, 5, HitZone.Leg, Weapon.EnemySkill));
        Tell(b, Struck(b.Scene.Create("leg"), 6, HitZone.Leg));
        // With nothing to tell shots apart there is nothing to count.
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerStruck, Amount = 20, Zone = HitZone.Head });

        // Struck are a, c, d, skill and the leg shot. Only d is still swallowed, which leaves 4
        // registered. The event without an Object added to none of them, nor to the head count
        // below.
        Assert.Equal((5, 1, 4), (r.EnemyShotsStruckPlayer, r.HitsSwallowedByCooldown, r.ShotsRegistered));
        Assert.Equal([1, 1, 1, 1, 1], r.HitsByZone);
        Assert.Equal((1, 1, 1), (r.HitsOn("head"), r.HitsOn("arm"), r.HitsOn("skill")));
        // The share is registered over struck less swallowed, here 4 / (5 - 1).
        Assert.Equal(1.0, r.RegisteredShare);
        // Hit points are counted from the hits themselves, not from the meetings.
        Assert.Equal(0, r.DamageTaken);
    }

    /// <summary>
    /// The share divides by struck less swallowed, so 3 - 3 and a report with no shots at all both
    /// need a value without dividing by zero, and that value is 1. The ordinary case is 2 / (6 - 1)
    /// = 0.4.
    /// </summary>
    [Fact]
    public void With_no_shot_that_met_the_player_outside_a_cool_down_every_one_registered()
    {
        var r = new BattleReport { EnemyShotsStruckPlayer = 3, HitsSwallowedByCooldown = 3 };
        Assert.Equal(1.0, r.RegisteredShare);
        var empty = JsonDocument.Parse(new BattleReport().ToJson()).RootElement;
        Assert.Equal(1.0, empty.GetProperty("registered_share").GetDouble());
        Assert.Equal(("", "none"), (empty.GetProperty("scene").GetString(), empty.GetProperty("result").GetString()));
        Assert.Equal(0.4, new BattleReport { EnemyShotsStruckPlayer = 6, HitsSwallowedByCooldown = 1, ShotsRegistered = 2 }.RegisteredShare);
    }

    /// <summary>
    /// The weapon decides before the zone does: a skill shot on the head is "skill" and a fall with
    /// a zone of Head is still "fall". Both blast zones share one source, and only enemy milk is
    /// split by body part.
    /// </summary>
    public static TheoryData<Weapon, HitZone, string> DamageSources() => new()
    {
        { Weapon.EnemyMilk, HitZone.Head, "head" },
        { Weapon.EnemyMilk, HitZone.Body, "body" },
        { Weapon.EnemyMilk, HitZone.Arm, "arm" },
        { Weapon.EnemyMilk, HitZone.Leg, "leg" },
        { Weapon.EnemySkill, HitZone.Head, "skill" },
        { Weapon.EnemySkill, HitZone.None, "skill" },
        { Weapon.EnemyBanana, HitZone.BlastNear, "blast" },
        { Weapon.EnemyBanana, HitZone.BlastFar, "blast" },
        { Weapon.Fall, HitZone.None, "fall" },
        { Weapon.Fall, HitZone.Head, "fall" },
    };

    [Theory]
    [MemberData(nameof(DamageSources))]
    public void Hit_points_lost_add_up_by_what_took_them(Weapon weapon, HitZone zone, string source)
    {
        var (b, _, r) = Open();
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Weapon = weapon, Zone = zone, Amount = 7 });
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Weapon = weapon, Zone = zone, Amount = 5 });
        // BattleReport.DamageSources lists the source names in the order of the DamageByZone
        // slots, so this builds a row with 7 + 5 = 12 in the slot of the expected source and 0
        // elsewhere.
        var expected = BattleReport.DamageSources.Select(s => s == source ? 12 : 0);
        Assert.Equal(expected, r.DamageByZone);
        Assert.Equal(12, r.DamageTaken);
        // PlayerHit feeds the damage figures only. The hit counts by zone come from PlayerStruck,
        // so a test or caller that sends one without the other fills just half of the report.
        Assert.Equal(0, r.HitsByZone.Sum());
    }

    /// <summary>
    /// Heals add the amount, so item 1 reads 1 + 1 = 2, whereas pickups add one per event and
    /// ignore the amount of 10. Healing has two slots and pickups four, so heal indices 2 and -1
    /// and pickup indices 4 and -1 must be dropped without throwing.
    /// </summary>
    [Fact]
    public void Heals_add_up_by_item_and_pickups_count_by_kind_and_other_indices_count_nowhere()
    {
        var (b, _, r) = Open();
        foreach (var (item, amount) in new[] { (0, 60), (1, 1), (1, 1), (2, 9), (-1, 9) })
            Tell(b, new GameEvent { Kind = GameEventKind.Heal, Index = item, Amount = amount });
        foreach (int kind in new[] { 0, 2, 2, 3, 3, 3, 4, -1 })
            Tell(b, new GameEvent { Kind = GameEventKind.Pickup, Index = kind, Amount = 10 });
        Assert.Equal([60, 2], r.HealedByItem);
        Assert.Equal([1, 0, 2, 3], r.ItemsPicked);
    }

    /// <summary>
    /// Amounts are milliseconds. The total takes each stretch less its first second, never below
    /// zero: 1.5 + 0 + 0.5 + 0 = 2.0 s. The longest keeps the full 2.5 s.
    /// </summary>
    [Fact]
    public void Stretches_without_headway_count_past_their_first_second_and_the_longest_is_kept_whole()
    {
        var (b, _, r) = Open();
        foreach (int ms in new[] { 2500, 800, 1500, 1000 })
            Tell(b, new GameEvent { Kind = GameEventKind.NoHeadway, Amount = ms });
        Assert.Equal(2.0, r.EnemyStuckSeconds, 9);
        Assert.Equal(2.5, r.EnemyStuckLongestSeconds, 9);
    }

    public static TheoryData<BattleResult, string, int, double> Ends() => new()
    {
        // the end told → the result written, deaths, seconds (an end without a result keeps the clock's, here 0)
        { BattleResult.Cleared, "cleared", 0, 123 },
        { BattleResult.Died, "died", 1, 123 },
        { BattleResult.Left, "left", 0, 123 },
        { BattleResult.None, "none", 0, 0 },
    };

    /// <summary>
    /// Finished is watched from before the end, so the list shows both that it fires with the same
    /// report object and that a second end or a later Close doesn't fire it again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_of_the_battle_closes_the_report_once_with_its_result_and_seconds(BattleResult result, string text, int deaths, double seconds)
    {
        var (b, reporter, r) = Open();
        var finished = new List<BattleReport>();
        reporter.Finished += finished.Add;
        Tell(b, Throw(Weapon.Milk));
        Tell(b, End(result, 123));
        Assert.Equal((text, deaths, seconds), (r.Result, r.Deaths, r.DurationSeconds));
        Assert.Same(r, Assert.Single(finished));

        // Grenades still flying after the end count for nobody; the report stays the current one.
        Tell(b, Throw(Weapon.Milk));
        Tell(b, Hit(Weapon.Milk, kill: true));
        // A second end with another result and a longer time must change nothing: the first end
        // told is the one that holds.
        Tell(b, End(BattleResult.Died, 200));
        Assert.Equal((1, 0, text, seconds), (r.PlayerShotsFired[0], r.Kills, r.Result, r.DurationSeconds));
        Assert.Same(r, reporter.Current);
        // Closing an already closed report just hands it back.
        Assert.Same(r, reporter.Close());
        Assert.Single(finished);
    }

    /// <summary>
    /// Gains are the difference between the profile at opening and at the end event, so the profile
    /// has to be changed between Open and Tell. The record time comes from the profile too: the end
    /// says 300 seconds, yet LongestAfter stays at the profile's 250 and no new record is claimed.
    /// </summary>
    [Fact]
    public void The_report_closes_with_what_the_profile_gained_over_the_battle_levels_included()
    {
        var (b, _, r) = Open(b =>
        {
            var p = b.Profile;
            (p.level, p.exp, p.gold, p.sp, p.rank, p.most_kill, p.most_time) = (1, 30, 1000, 3, 0, 5, 250);
        });
        var p = b.Profile;
        // Two levels up (100 then 150 needed) with 20 held now: 70 + 150 + 20.
        (p.level, p.exp, p.gold, p.sp, p.rank, p.most_kill, p.most_time) = (3, 20, 1750, 11, 1, 9, 250);
        Tell(b, End(BattleResult.Cleared, 300));
        // Experience held falls at each level up (30 before, 20 now), so plain subtraction would
        // give -10. The levels passed have to be added back in: 100 - 30, then 150, then 20.
        Assert.Equal(240, r.ExpGained);
        Assert.Equal((750, 8), (r.GoldGained, r.SpGained));
        Assert.Equal((1, 3, 0, 1), (r.LevelBefore, r.LevelAfter, r.RankBefore, r.RankAfter));
        Assert.Equal((5, 9, 250, 250), (r.BestKillsBefore, r.BestKillsAfter, r.LongestBefore, r.LongestAfter));
        Assert.True(r.NewBestKills);
        Assert.False(r.NewLongest);
    }

    /// <summary>
    /// The sum of the levels passed and int.MaxValue held doesn't fit in an int, so the gain has to
    /// stop at int.MaxValue instead of wrapping round to a negative number.
    /// </summary>
    [Fact]
    public void A_gain_past_what_the_count_can_hold_reads_as_the_most_it_holds()
    {
        var (b, _, r) = Open();
        // From level 1 to the top (over 1.6 billion needed on the way) and a full purse of experience besides.
        (b.Profile.level, b.Profile.exp) = (100, int.MaxValue);
        Tell(b, End(BattleResult.Cleared, 300));
        Assert.Equal(int.MaxValue, r.ExpGained);
    }

    /// <summary>
    /// No end event is told here, so the reporter has to close the report on the scene change by
    /// itself. The result stays "none" and the duration comes from the battle clock, in whole
    /// seconds: run to 3.5, it gives 3.0.
    /// </summary>
    [Fact]
    public void A_battle_left_by_a_scene_change_closes_at_its_clock_and_the_next_battle_gets_a_report_of_its_own()
    {
        var (b, reporter, first) = Open();
        var finished = new List<BattleReport>();
        reporter.Finished += finished.Add;
        b.RunClockTo(3.5);
        b.Host.Step();
        Tell(b, Throw(Weapon.Banana));
        // Its last grenade goes off as the battle goes, catching nobody.
        Tell(b, Blast(Weapon.Banana));
        b.Host.Runtime.LoadScene(BattleHarness.MainName);
        b.Host.Step();
        Assert.Equal(("none", 3.0), (first.Result, first.DurationSeconds));
        Assert.Same(first, Assert.Single(finished));
        // "Main" holds no battle: the last report stays current, ready for the menu.
        Assert.Same(first, reporter.Current);
        // Taking the report marks it as shown, so it is handed out once and the next call gives
        // null.
        Assert.Same(first, reporter.TakeUnshown());
        Assert.True(first.Shown);
        Assert.Null(reporter.TakeUnshown());

        b.Host.Runtime.LoadScene("Game");
        b.Host.Step();
        var second = reporter.Current!;
        Assert.NotSame(first, second);
        // The old report has been taken already and the new one is still open, so there is nothing
        // to hand out.
        Assert.Null(reporter.TakeUnshown());
        Tell(b, Throw(Weapon.Milk));
        // A hit by a grenade of the new battle is not the old blast landing.
        Tell(b, Hit(Weapon.Banana));
        // The sum covers both reports: the hit must not count for the battle now running, nor
        // reach back to the closed one.
        Assert.Equal(0, second.PlayerShotsLanded.Sum() + first.PlayerShotsLanded.Sum());
        Assert.Equal([0, 1, 0, 0, 0], first.PlayerShotsFired);
        Assert.Equal([1, 0, 0, 0, 0], second.PlayerShotsFired);
        // Closing by hand gives the result "none", like a scene change, and raises Finished for
        // the second time.
        Assert.Same(second, reporter.Close());
        Assert.Equal("none", second.Result);
        Assert.Equal(2, finished.Count);
        b.AssertNoFaults();
    }

    /// <summary>
    /// The practice flag is set before the reporter is made, and the report carries it from its
    /// opening. The report closes and stays current as usual; only TakeUnshown passes it over, so
    /// Shown stays false.
    /// </summary>
    [Fact]
    public void A_practice_game_is_reported_but_never_handed_to_the_menu()
    {
        var (b, reporter, r) = Open(b => b.Gm.is_practice = true);
        Assert.True(r.Practice);
        Tell(b, End(BattleResult.Died, 40));
        Assert.Same(r, reporter.Current);
        Assert.Null(reporter.TakeUnshown());
        Assert.False(r.Shown);
    }

    /// <summary>
    /// Disposing ends the listening to both events and scene changes, but closes nothing: Finished
    /// isn't raised, the result stays "none" and the last report can still be read through Current.
    /// </summary>
    [Fact]
    public void A_disposed_reporter_hears_nothing_more_and_only_forgets_its_runtime_if_still_the_one_kept()
    {
        var (b, first, r) = Open();
        int finished = 0;
        first.Finished += _ => finished++;
        first.Dispose();
        Assert.Null(BattleReporter.For(b.Host.Runtime));
        Tell(b, Throw(Weapon.Milk));
        Assert.Equal(0, r.PlayerShotsFired[0]);
        // Nor does it see the scenes change.
        b.Host.Runtime.LoadScene("Game");
        b.Host.Step();
        Assert.Equal((0, "none"), (finished, r.Result));
        Assert.Same(r, first.Current);

        var second = new BattleReporter(b.Host.Runtime);
        // The newest reporter made for a runtime is the one For returns. Disposing the older one
        // afterwards must therefore leave this entry alone, while both had been listening until
        // then.
        var third = new BattleReporter(b.Host.Runtime);
        Assert.Same(third, BattleReporter.For(b.Host.Runtime));
        second.Dispose();
        Assert.Same(third, BattleReporter.For(b.Host.Runtime));
        Tell(b, Throw(Weapon.Milk));
        Assert.Equal(1, third.Current!.PlayerShotsFired[0]);
        Assert.Equal(0, second.Current!.PlayerShotsFired[0]);
    }

    /// <summary>
    /// Here the game itself produces the events, so struck, swallowed and damage figures are
    /// checked against each other and against the hit points the player really lost.
    /// </summary>
    [Fact]
    public void Real_hits_on_the_player_count_by_zone_and_a_shot_in_the_cool_down_as_swallowed()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        // The hits below take 39 in all, so 1000 hit points keep the player alive to the end of
        // the test.
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        using var reporter = new BattleReporter(b.Host.Runtime);
        var r = reporter.Current!;
        b.HitZone("Head");
        // A second shot on the leg while the head's cool-down runs.
        b.HitZone("LegL");
        // Long enough for the cool-down to pass, so that the next hit registers. Shortening it
        // would turn the torso hit into a swallowed one.
        b.Host.RunSeconds(0.15);
        b.HitZone("Torso");
        b.Host.RunSeconds(0.15);
        b.HitZone("ArmL", BattleTags.AI_SkillBullet);
        Assert.Equal((4, 1, 3), (r.EnemyShotsStruckPlayer, r.HitsSwallowedByCooldown, r.ShotsRegistered));
        Assert.Equal([1, 1, 0, 0, 1], r.HitsByZone);
        // Head 20, body 14 and skill 5, in the order head, body, arm, leg, skill, blast, fall. The
        // arm hit goes under skill because of its bullet's tag, and the swallowed leg shot takes
        // nothing. The sum is the 39 missing below.
        Assert.Equal([20, 14, 0, 0, 5, 0, 0], r.DamageByZone);
        Assert.Equal(1000 - 39, b.Gm.player_hp);
        b.AssertNoFaults();
    }

    /// <summary>
    /// The whole text is compared, so adding, renaming or reordering a property of the JSON needs
    /// the same edit in the expected text.
    /// </summary>
    [Fact]
    public void The_json_holds_every_figure_under_its_own_name_rounded_as_shown()
    {
        var r = new BattleReport
        {
            Scene = "Game", Practice = true, Result = "died", DurationSeconds = 61.2345, Kills = 7, Deaths = 1,
            EnemyShotsFired = 40, EnemyShotsStruckPlayer = 5, HitsSwallowedByCooldown = 2, ShotsRegistered = 2,
            ExpGained = 900, GoldGained = 450, SpGained = 4, LevelBefore = 2, LevelAfter = 3, RankBefore = 1, RankAfter = 2,
            EnemyStuckSeconds = 3.14159, EnemyStuckLongestSeconds = 1.996, EnemyStrandedSeconds = 6, EnemyStrandedLongestSeconds = 4.255,
            AmmoOutSeconds = 12.3456, AmmoOutLongestSeconds = 9.999, AfterEndKills = 2, AfterEndExp = 60, AfterEndGold = 118,
            Character = 3, HealsUsed = 2, BestMinuteKills = 5, BestBlastKills = 3,
        };
        int[][] groups = [r.PlayerShotsFired, r.PlayerShotsLanded, r.HitsByZone, r.DamageByZone, r.HealedByItem, r.ItemsPicked];
        int n = 1;
        // Fills the arrays with 1 to 28 in one run, so no two slots share a number and a figure
        // written under the wrong name shows up.
        foreach (var g in groups)
            for (int i = 0; i < g.Length; i++) g[i] = n++;
        // Seconds are rounded to two places (4.255 to 4.26, 1.996 to 2 with no trailing zeros) and
        // the share to three: 2 / (5 - 2) gives 0.667. The blank line before the closing quotes
        // makes the text end in a newline.
        const string expected = """
            {
              "scene": "Game",
              "practice": true,
              "result": "died",
              "duration_s": 61.23,
              "kills": 7,
              "deaths": 1,
              "player_shots_fired": {
                "milk": 1,
                "banana": 2,
                "mini_banana": 3,
                "multi_banana": 4,
                "mega_banana": 5
              },
              "player_shots_landed": {
                "milk": 6,
                "banana": 7,
                "mini_banana": 8,
                "multi_banana": 9,
                "mega_banana": 10
              },
              "enemy_shots_fired": 40,
              "enemy_shots_struck_player": 5,
              "hits_by_zone": {
                "head": 11,
                "body": 12,
                "arm": 13,
                "leg": 14,
                "skill": 15
              },
              "hits_swallowed_by_cooldown": 2,
              "registered_share": 0.667,
              "damage_by_zone": {
                "head": 16,
                "body": 17,
                "arm": 18,
                "leg": 19,
                "skill": 20,
                "blast": 21,
                "fall": 22
              },
              "healed_by_item": {
                "heal_1": 23,
                "heal_2": 24
              },
              "items_picked": {
                "heal_1": 25,
                "heal_2": 26,
                "milk": 27,
                "banana": 28
              },
              "exp_gained": 900,
              "gold_gained": 450,
              "sp_gained": 4,
              "level_before": 2,
              "level_after": 3,
              "rank_before": 1,
              "rank_after": 2,
              "enemy_stuck_seconds": 3.14,
              "enemy_stuck_longest_s": 2,
              "enemy_stranded_seconds": 6,
              "enemy_stranded_longest_s": 4.26,
              "ammo_out_seconds": 12.35,
              "ammo_out_longest_s": 10,
              "after_end": {
                "kills": 2,
                "exp": 60,
                "gold": 118
              },
              "character": 3,
              "heals_used": 2,
              "best_minute_kills": 5,
              "best_blast_kills": 3
            }

            """;
        // The literal takes its line endings from how the source was checked out, while ToJson
        // writes "\n", so the expected side is brought to the same form.
        Assert.Equal(expected.ReplaceLineEndings("\n"), r.ToJson());
        Assert.Equal(18 + 19 + 16 + 17 + 20 + 21 + 22, r.DamageTaken);
        Assert.Equal("Game died at 61 s, kills 7, hits 11/12/13/14/15, struck 5, stuck 3.1 s", r.ToString());
    }

    /// <summary>
    /// Equal values are no record, which also covers a first battle that ends with 0 against 0.
    /// Both records follow the same rule, so one pair of numbers serves for both.
    /// </summary>
    [Theory]
    // before, after → a new record
    [InlineData(10, 11, true)]
    [InlineData(10, 10, false)]
    [InlineData(0, 0, false)]
    public void A_record_is_new_only_when_the_battle_raised_it(int before, int after, bool isNew)
    {
        var r = new BattleReport { BestKillsBefore = before, BestKillsAfter = after, LongestBefore = before, LongestAfter = after };
        Assert.Equal((isNew, isNew), (r.NewBestKills, r.NewLongest));
    }

    /// <summary>
    /// Two folder levels are missing at the first write, so WriteTo has to make them. The second
    /// write must leave just the one file, with no leftover beside it and no remains of the older
    /// text.
    /// </summary>
    [Fact]
    public void Writing_the_report_makes_its_folder_and_replaces_an_older_file_whole()
    {
        // A fresh name for each run keeps parallel or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "mb-reporter-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "deep", "battle.json");
            new BattleReport { Kills = 1 }.WriteTo(path);
            var r = new BattleReport { Kills = 2, Result = "left" };
            r.WriteTo(path);
            Assert.Equal(r.ToJson(), File.ReadAllText(path));
            Assert.Equal(["battle.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException, so clean-up doesn't hide the assertion that failed first.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
