using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MilkBrawl.Battle;

/// <summary>
/// What happened in one battle or practice game, counted from the game's events as they are published: how it
/// ended, the player's throws and what they hit, the enemies' shots and where they met the player, damage and
/// healing, pick-ups, what the profile gained, and how long enemies spent pressing on without headway.
/// </summary>
public sealed partial class BattleReport
{
    public static readonly string[] Zones = ["head", "body", "arm", "leg", "skill"];
    public static readonly string[] DamageSources = ["head", "body", "arm", "leg", "skill", "blast", "fall"];
    public static readonly string[] PlayerWeapons = ["milk", "banana", "mini_banana", "multi_banana", "mega_banana"];
    public static readonly string[] ItemKinds = ["heal_1", "heal_2", "milk", "banana"];

    public string Scene = "";
    public bool Practice;
    /// <summary>The character taken into the battle (its index), -1 when unknown.</summary>
    public int Character = -1;
    public string Result = "none";
    public double DurationSeconds;
    public int Kills;
    public int Deaths;
    public readonly int[] PlayerShotsFired = new int[5];
    public readonly int[] PlayerShotsLanded = new int[5];
    public int EnemyShotsFired;
    public int EnemyShotsStruckPlayer;
    /// <summary>Hits that took hit points, by zone ("skill" for any skill shot).</summary>
    public readonly int[] HitsByZone = new int[5];
    /// <summary>Shots that met the player only while a hit cool-down ran.</summary>
    public int HitsSwallowedByCooldown;
    public readonly int[] DamageByZone = new int[7];
    public readonly int[] HealedByItem = new int[2];
    public readonly int[] ItemsPicked = new int[4];
    public int ExpGained;
    public int GoldGained;
    public int SpGained;
    public int LevelBefore;
    public int LevelAfter;
    public int RankBefore;
    public int RankAfter;
    /// <summary>Enemy-seconds spent pressing on towards the player without headway, once past the second it takes to count.</summary>
    public double EnemyStuckSeconds;
    /// <summary>The longest single such stretch, whole (seconds).</summary>
    public double EnemyStuckLongestSeconds;
    /// <summary>Enemy-seconds with no full path to the player (standing or not), in whole seconds of each stretch.</summary>
    public double EnemyStrandedSeconds;
    /// <summary>The longest single such stretch seen (seconds).</summary>
    public double EnemyStrandedLongestSeconds;

    /// <summary>Seconds of game time with nothing to throw (no milk and no bananas), in all and the longest stretch.</summary>
    public double AmmoOutSeconds, AmmoOutLongestSeconds;

    /// <summary>
    /// The battle clock (seconds) when the longest stretch with nothing to throw began, -1 when there was none. Kept for
    /// the results card only: the report file leaves it out, so a report read back has none.
    /// </summary>
    public double AmmoOutLongestAt = -1;

    /// <summary>
    /// What came in the seconds between the end of the battle and the return to the menu (grenades in the air, enemies
    /// that kept coming): not in the kills and earnings above, which the end saved, but in the saved experience and gold.
    /// </summary>
    public int AfterEndKills, AfterEndExp, AfterEndGold;

    /// <summary>Heal items used; the most kills within any 60 s of the battle clock; the most kills by one grenade's blast.</summary>
    public int HealsUsed, BestMinuteKills, BestBlastKills;

    /// <summary>The profile's best kills and longest battle (seconds) before and after this battle, for its new records.</summary>
    public int BestKillsBefore, BestKillsAfter, LongestBefore, LongestAfter;

    /// <summary>Whether the main menu has shown this report's results card.</summary>
    public bool Shown;

    public bool NewBestKills => BestKillsAfter > BestKillsBefore;
    public bool NewLongest => LongestAfter > LongestBefore;

    /// <summary>Shots that met the player and took hit points at least once.</summary>
    public int ShotsRegistered;

    /// <summary>Of the shots that met the player outside a cool-down, the share that took hit points.</summary>
    public double RegisteredShare
    {
        get
        {
            int counted = EnemyShotsStruckPlayer - HitsSwallowedByCooldown;
            return counted <= 0 ? 1.0 : (double)ShotsRegistered / counted;
        }
    }

    public int HitsOn(string zone) => HitsByZone[Array.IndexOf(Zones, zone)];

    public int DamageTaken
    {
        get
        {
            int sum = 0;
            foreach (var d in DamageByZone) sum += d;
            return sum;
        }
    }

    /// <summary>The report as one JSON object with snake_case keys, in a fixed order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene);
            w.WriteBoolean("practice", Practice);
            w.WriteString("result", Result);
            w.WriteNumber("duration_s", Math.Round(DurationSeconds, 2));
            w.WriteNumber("kills", Kills);
            w.WriteNumber("deaths", Deaths);
            Group(w, "player_shots_fired", PlayerWeapons, PlayerShotsFired);
            Group(w, "player_shots_landed", PlayerWeapons, PlayerShotsLanded);
            w.WriteNumber("enemy_shots_fired", EnemyShotsFired);
            w.WriteNumber("enemy_shots_struck_player", EnemyShotsStruckPlayer);
            Group(w, "hits_by_zone", Zones, HitsByZone);
            w.WriteNumber("hits_swallowed_by_cooldown", HitsSwallowedByCooldown);
            w.WriteNumber("registered_share", Math.Round(RegisteredShare, 3));
            Group(w, "damage_by_zone", DamageSources, DamageByZone);
            Group(w, "healed_by_item", ["heal_1", "heal_2"], HealedByItem);
            Group(w, "items_picked", ItemKinds, ItemsPicked);
            w.WriteNumber("exp_gained", ExpGained);
            w.WriteNumber("gold_gained", GoldGained);
            w.WriteNumber("sp_gained", SpGained);
            w.WriteNumber("level_before", LevelBefore);
            w.WriteNumber("level_after", LevelAfter);
            w.WriteNumber("rank_before", RankBefore);
            w.WriteNumber("rank_after", RankAfter);
            w.WriteNumber("enemy_stuck_seconds", Math.Round(EnemyStuckSeconds, 2));
            w.WriteNumber("enemy_stuck_longest_s", Math.Round(EnemyStuckLongestSeconds, 2));
            w.WriteNumber("enemy_stranded_seconds", Math.Round(EnemyStrandedSeconds, 2));
            w.WriteNumber("enemy_stranded_longest_s", Math.Round(EnemyStrandedLongestSeconds, 2));
            w.WriteNumber("ammo_out_seconds", Math.Round(AmmoOutSeconds, 2));
            w.WriteNumber("ammo_out_longest_s", Math.Round(AmmoOutLongestSeconds, 2));
            w.WriteStartObject("after_end");
            w.WriteNumber("kills", AfterEndKills);
            w.WriteNumber("exp", AfterEndExp);
            w.WriteNumber("gold", AfterEndGold);
            w.WriteEndObject();
            w.WriteNumber("character", Character);
            w.WriteNumber("heals_used", HealsUsed);
            w.WriteNumber("best_minute_kills", BestMinuteKills);
            w.WriteNumber("best_blast_kills", BestBlastKills);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void Group(Utf8JsonWriter w, string name, string[] keys, int[] values)
    {
        w.WriteStartObject(name);
        for (int i = 0; i < keys.Length; i++) w.WriteNumber(keys[i], values[i]);
        w.WriteEndObject();
    }

    /// <summary>Writes the JSON next to where it belongs, then moves it into place, so a reader never sees half a report.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        try
        {
            // Made new: a link left at the temporary name is removed, never written through.
            using (var fs = DataFiles.CreateNew(temp))
                fs.Write(new System.Text.UTF8Encoding(false).GetBytes(ToJson()));
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Scene} {Result} at {DurationSeconds:F0} s, kills {Kills}, hits {string.Join("/", HitsByZone)}, struck {EnemyShotsStruckPlayer}, stuck {EnemyStuckSeconds:F1} s");
}
