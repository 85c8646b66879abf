/*
 * Rebuilds a battle report from the JSON object that ToJson writes. FromJson fills the plain
 * fields through Str, Int and Num, then has Group copy each nested object into the report's
 * arrays, and last works out ShotsRegistered, which needs the struck and swallowed counts already
 * read. The helpers let a wrong kind of value throw, and FromJson turns that into null for the
 * whole report.
 */
using System.Text.Json;

namespace MilkBrawl.Battle;

public sealed partial class BattleReport
{
    /// <summary>
    /// A report read back from its JSON object (a history line). Keys it lacks keep their defaults, so a report of an
    /// older version reads; null when it is no object or a value has the wrong kind.
    /// </summary>
    public static BattleReport? FromJson(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) return null;
        try
        {
            // Character tests for its key first, since Int would give 0, a valid index, where -1
            // means unknown. Shown is set so that a report read back is not offered as a new
            // results card.
            var r = new BattleReport
            {
                Scene = Str(o, "scene") ?? "",
                Practice = o.TryGetProperty("practice", out var p) && p.GetBoolean(),
                Result = Str(o, "result") ?? "none",
                DurationSeconds = Num(o, "duration_s"),
                Kills = Int(o, "kills"),
                Deaths = Int(o, "deaths"),
                EnemyShotsFired = Int(o, "enemy_shots_fired"),
                EnemyShotsStruckPlayer = Int(o, "enemy_shots_struck_player"),
                HitsSwallowedByCooldown = Int(o, "hits_swallowed_by_cooldown"),
                ExpGained = Int(o, "exp_gained"),
                GoldGained = Int(o, "gold_gained"),
                SpGained = Int(o, "sp_gained"),
                LevelBefore = Int(o, "level_before"),
                LevelAfter = Int(o, "level_after"),
                RankBefore = Int(o, "rank_before"),
                RankAfter = Int(o, "rank_after"),
                EnemyStuckSeconds = Num(o, "enemy_stuck_seconds"),
                EnemyStuckLongestSeconds = Num(o, "enemy_stuck_longest_s"),
                Character = o.TryGetProperty("character", out _) ? Int(o, "character") : -1,
                HealsUsed = Int(o, "heals_used"),
                BestMinuteKills = Int(o, "best_minute_kills"),
                BestBlastKills = Int(o, "best_blast_kills"),
                Shown = true,
            };
            Group(o, "player_shots_fired", PlayerWeapons, r.PlayerShotsFired);
            Group(o, "player_shots_landed", PlayerWeapons, r.PlayerShotsLanded);
            Group(o, "hits_by_zone", Zones, r.HitsByZone);
            Group(o, "damage_by_zone", DamageSources, r.DamageByZone);
            Group(o, "healed_by_item", ["heal_1", "heal_2"], r.HealedByItem);
            Group(o, "items_picked", ItemKinds, r.ItemsPicked);
            // Shots that took hit points are not kept apart in the JSON: they come back from the share.
            int counted = r.EnemyShotsStruckPlayer - r.HitsSwallowedByCooldown;
            // Rounding undoes the share's three decimals: 10 struck and 3 swallowed leave 7, and 5
            // registered were written as 0.714; 0.714 * 7 = 4.998, which a bare cast would cut to
            // 4.
            r.ShotsRegistered = counted <= 0 ? 0 : (int)Math.Round(Num(o, "registered_share") * counted);
            return r;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // A string where a number belongs raises the first exception, a fraction such as 2.5
            // in an integer field the second.
            return null;
        }
    }

    /// <summary>
    /// A JSON null also comes back as null, so the caller's default applies; in Int and Num it
    /// throws.
    /// </summary>
    private static string? Str(JsonElement o, string key) => o.TryGetProperty(key, out var v) ? v.GetString() : null;

    private static int Int(JsonElement o, string key) => o.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static double Num(JsonElement o, string key) => o.TryGetProperty(key, out var v) ? v.GetDouble() : 0;

    /// <summary>
    /// Fills the report's own array in place, matching keys[i] to into[i], so into must be at least
    /// as long as keys. Absent keys leave their slot at 0.
    /// </summary>
    private static void Group(JsonElement o, string name, string[] keys, int[] into)
    {
        if (!o.TryGetProperty(name, out var g)) return;
        // Throws the type FromJson catches, so a malformed group rejects the report.
        if (g.ValueKind != JsonValueKind.Object) throw new InvalidOperationException(name + " is no object");
        for (int i = 0; i < keys.Length; i++)
            if (g.TryGetProperty(keys[i], out var v)) into[i] = v.GetInt32();
    }
}
