using System.Text.Json;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Tests.Enemies;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>The battle report of whole seeded battles under the autopilot, and what it says of how they went.</summary>
[Collection(SeededBattles.Collection)]
[Trait(Runs.Trait, Runs.WholeBattles)]
public class BattleReportTests(SeededBattles battles)
{
    public static TheoryData<int> Seeds() => new(SeededBattles.Seeds);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_report_tells_the_battle_as_its_events_did(int seed)
    {
        var a = battles[seed];
        var r = a.Report;
        // The report counts until the battle ends; the enemies go on for a few seconds before the menu.
        var ev = a.Events.TakeWhile(e => e.Kind != GameEventKind.BattleEnded).ToList();
        Assert.Equal("Game", r.Scene);
        Assert.Equal("cleared", r.Result);
        Assert.Equal(300, r.DurationSeconds);
        Assert.Equal(ev.Count(e => e.Kind == GameEventKind.EnemyHit && e.Kill), r.Kills);
        // Grenades still in the air when the battle ends may kill after it; those count for the profile, not the battle.
        Assert.Equal(a.Events.Single(e => e.Kind == GameEventKind.BattleEnded).Index, r.Kills);
        Assert.InRange(r.Kills, 1, a.KillsSeen);
        Assert.Equal(0, r.Deaths);
        Assert.Equal(a.Throws, r.PlayerShotsFired.Sum());
        Assert.InRange(r.PlayerShotsLanded[0], 1, r.PlayerShotsFired[0]);
        Assert.Equal(ev.Count(e => e.Kind == GameEventKind.Throw && e.Weapon is Weapon.EnemyMilk or Weapon.EnemyBanana), r.EnemyShotsFired);
        // Every registered hit cost hit points, and nothing else of the enemies' shots did.
        Assert.Equal(ev.Count(e => e.Kind == GameEventKind.PlayerHit && e.Weapon is Weapon.EnemyMilk or Weapon.EnemySkill), r.HitsByZone.Sum());
        Assert.Equal(ev.Where(e => e.Kind == GameEventKind.PlayerHit).Sum(e => e.Amount), r.DamageTaken);
        Assert.Equal(ev.Where(e => e.Kind == GameEventKind.Heal).Sum(e => e.Amount), r.HealedByItem.Sum());
        Assert.Equal(ev.Count(e => e.Kind == GameEventKind.Pickup), r.ItemsPicked.Sum());
        // The fresh profile's character; five minutes hold five whole minutes, so one of them has a fifth of the kills.
        Assert.Equal(0, r.Character);
        Assert.InRange(r.BestMinuteKills, (r.Kills + 4) / 5, r.Kills);
        bool blastKills = ev.Any(e => e.Kind == GameEventKind.EnemyHit && e.Kill && e.Weapon is Weapon.Banana or Weapon.MiniBanana or Weapon.MultiBanana or Weapon.MegaBanana);
        Assert.Equal(blastKills, r.BestBlastKills > 0);
        // A heal used goes on for a while (several heal events); the kit's six and those picked up are the most.
        Assert.Equal(ev.Any(e => e.Kind == GameEventKind.Heal), r.HealsUsed > 0);
        Assert.InRange(r.HealsUsed, 0, 6 + ev.Where(e => e.Kind == GameEventKind.Pickup && e.Index is 0 or 1).Sum(e => e.Amount));
        // The profile as the battle's end saved it.
        var end = a.Commits.First(c => c["total_time"] == 300);
        Assert.Equal(1, r.LevelBefore);
        Assert.Equal(end["Level"], r.LevelAfter);
        Assert.Equal(4 * (r.LevelAfter - 1), r.SpGained);
        Assert.Equal(end["Gold"] - 1000, r.GoldGained);
        Assert.Equal((0, end["Rank"]), (r.RankBefore, r.RankAfter));
        Assert.True(r.ExpGained > 0);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Enemy_shots_that_strike_the_player_register_and_no_enemy_is_stuck_for_long(int seed)
    {
        var r = battles[seed].Report;
        Assert.True(r.EnemyShotsStruckPlayer >= 10, $"{r.EnemyShotsStruckPlayer} shots met the player");
        Assert.True(r.RegisteredShare >= 0.9, $"registered {r.RegisteredShare:P0} of {r.EnemyShotsStruckPlayer} ({r.HitsSwallowedByCooldown} in a cool-down)");
        // Each shot that burst inside the player's body had met a hit zone.
        var struck = battles[seed].Events.Where(e => e.Kind == GameEventKind.PlayerStruck).Select(e => e.ObjectLife).ToHashSet();
        Assert.NotEmpty(battles[seed].SplashedOnPlayer);
        Assert.All(battles[seed].SplashedOnPlayer, shot => Assert.Contains(shot, struck));
        Assert.True(r.EnemyStuckLongestSeconds <= 2.0, $"an enemy went {r.EnemyStuckLongestSeconds:F2} s without headway");
    }

    [Fact]
    public void Over_the_seeded_battles_every_zone_registers_hits()
    {
        foreach (var zone in BattleReport.Zones)
        {
            int hits = SeededBattles.Seeds.Sum(s => battles[s].Report.HitsOn(zone));
            Assert.True(hits > 0, $"no hit on {zone}");
        }
    }

    [Fact]
    public void The_report_is_one_json_object_with_every_field_in_snake_case()
    {
        var r = battles[SeededBattles.Seeds[0]].Report;
        using var doc = JsonDocument.Parse(r.ToJson());
        var root = doc.RootElement;
        string[] keys =
        [
            "scene", "practice", "result", "duration_s", "kills", "deaths", "player_shots_fired", "player_shots_landed",
            "enemy_shots_fired", "enemy_shots_struck_player", "hits_by_zone", "hits_swallowed_by_cooldown", "registered_share",
            "damage_by_zone", "healed_by_item", "items_picked", "exp_gained", "gold_gained", "sp_gained", "level_before",
            "level_after", "rank_before", "rank_after", "enemy_stuck_seconds", "enemy_stuck_longest_s", "enemy_stranded_seconds",
            "enemy_stranded_longest_s", "ammo_out_seconds", "ammo_out_longest_s", "after_end",
            "character", "heals_used", "best_minute_kills", "best_blast_kills",
        ];
        Assert.Equal(keys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(BattleReport.Zones, root.GetProperty("hits_by_zone").EnumerateObject().Select(p => p.Name));
        Assert.Equal(r.HitsOn("leg"), root.GetProperty("hits_by_zone").GetProperty("leg").GetInt32());
        Assert.Equal(r.Kills, root.GetProperty("kills").GetInt32());
        Assert.Equal("cleared", root.GetProperty("result").GetString());
    }

    [Fact]
    public void Headless_with_report_writes_it_and_the_summary_names_the_path()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mb-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "out", "battle.json");
            using var game = GameProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--scene", "Game", "--autoplay", "--seed", "2",
                "--seconds", "20", "--data-dir", Path.Combine(dir, "data"), "--report", path);
            Assert.True(game.ExitCode == 0, game.Transcript);
            var summary = Assert.Single(game.Lines, l => l.StartsWith("headless: ", StringComparison.Ordinal));
            Assert.EndsWith($" report={path}", summary, StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // A run cut short leaves the battle as the pause menu's exit would.
            Assert.Equal("left", doc.RootElement.GetProperty("result").GetString());
            Assert.InRange(doc.RootElement.GetProperty("duration_s").GetDouble(), 18, 20);
            Assert.True(doc.RootElement.GetProperty("enemy_shots_fired").GetInt32() > 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
