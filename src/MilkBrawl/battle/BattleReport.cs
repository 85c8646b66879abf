using System.Globalization;
using System.Text.Json;
using System.Text;
using MilkBrawl.Events;
using MilkBrawl.Profile;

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

/// <summary>
/// Keeps a <see cref="BattleReport"/> for every scene that holds a battle controller (battles and practice games):
/// starts one when such a scene loads, counts the game's events into it until the battle ends, and closes it when
/// it ends or its scene goes. Costs a switch per event; nothing per frame.
/// </summary>
public sealed class BattleReporter : IDisposable
{
    private readonly Runtime _runtime;
    private readonly LevelManager _levels = new();
    private Battle? _open;
    // A battle that ended while its scene still runs: what comes until the scene goes is counted apart.
    private Battle? _tail;

    /// <summary>A battle under way: its report, and what counting into it needs; all of it goes when it ends.</summary>
    private sealed class Battle(BattleReport report, GameManager controller, PrefsDatabase p)
    {
        public readonly BattleReport Report = report;
        public readonly GameManager Controller = controller;
        public readonly PrefsDatabase Profile = p;
        public readonly int ExpBefore = p.exp, GoldBefore = p.gold, SpBefore = p.sp;
        // What the profile held when the battle ended, for what came after.
        public int ExpAtEnd, GoldAtEnd, LevelAtEnd;
        // Since when there was nothing to throw (game seconds), or NaN.
        public double OutSince = double.NaN;
        // Shots already counted as having met the player, and whether each took hit points (a shot in one life:
        // a recycled copy is a new shot).
        public readonly Dictionary<ObjectHandle, bool> Struck = new();
        // The last grenade that went off, until an enemy it hurt counts it as landed (None once it has).
        public Weapon BlastWeapon;
        // Battle-clock seconds of the kills of the last minute, oldest first; kills of the last blast so far.
        public readonly Queue<double> MinuteKills = new();
        public int BlastKills;
        // Heal items held at the start and picked up since: what is missing at the end was used (a heal goes on for a while).
        public readonly int HealsBefore = p.item[0] + p.item[1];
        public int HealsAdded;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, BattleReporter> s_of = new();

    /// <summary>The reporter that watches a runtime, if its host keeps one (the menus read the last report through it).</summary>
    public static BattleReporter? For(Runtime runtime) => s_of.TryGetValue(runtime, out var r) ? r : null;

    /// <summary>The last finished battle's report (not a practice game's) if nobody has shown it yet; marks it shown.</summary>
    public BattleReport? TakeUnshown()
    {
        if (Current is not { } r || r == _open?.Report || r.Shown || r.Practice) return null;
        r.Shown = true;
        return r;
    }

    public BattleReporter(Runtime runtime)
    {
        _runtime = runtime;
        s_of.AddOrUpdate(runtime, this);
        runtime.SceneLoaded += OnSceneLoaded;
        runtime.Events.Published += OnEvent;
        if (runtime.Scene is { } scene) OnSceneLoaded(scene);
    }

    /// <summary>The report of the battle under way, or of the last one.</summary>
    public BattleReport? Current { get; private set; }

    /// <summary>Told once per report, when its battle ended (or its scene went without an end).</summary>
    public event Action<BattleReport>? Finished;

    public void Dispose()
    {
        _runtime.SceneLoaded -= OnSceneLoaded;
        _runtime.Events.Published -= OnEvent;
        if (For(_runtime) == this) s_of.Remove(_runtime);
    }

    /// <summary>Closes the open report where it stands (a run that stops mid-battle) and returns the current one.</summary>
    public BattleReport? Close()
    {
        if (_open != null) Finish(ended: false);
        CloseTail();
        return Current;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_open != null) Finish(ended: false);
        CloseTail();
        if (GameManager.instance is not { } gm || !ReferenceEquals(gm.Scene, scene) || PrefsDatabase.instance is not { } p) return;
        var report = new BattleReport
        {
            Scene = scene.Name, Practice = gm.is_practice, Character = p.select_character, LevelBefore = p.level, LevelAfter = p.level, RankBefore = p.rank, RankAfter = p.rank,
            BestKillsBefore = p.most_kill, BestKillsAfter = p.most_kill, LongestBefore = p.most_time, LongestAfter = p.most_time,
        };
        _open = new Battle(report, gm, p);
        Current = report;
    }

    private void Finish(bool ended)
    {
        var battle = _open!;
        var r = battle.Report;
        _open = null;
        EndOut(battle);
        if (ended) _tail = battle;
        battle.ExpAtEnd = battle.Profile.exp;
        battle.GoldAtEnd = battle.Profile.gold;
        battle.LevelAtEnd = battle.Profile.level;
        if (PrefsDatabase.instance is { } p)
        {
            r.LevelAfter = p.level;
            r.RankAfter = p.rank;
            r.BestKillsAfter = p.most_kill;
            r.LongestAfter = p.most_time;
            r.GoldGained = p.gold - battle.GoldBefore;
            r.HealsUsed = Math.Max(0, battle.HealsBefore + battle.HealsAdded - p.item[0] - p.item[1]);
            r.SpGained = p.sp - battle.SpBefore;
            // Experience spent on the levels gained, plus what is held now.
            long exp = p.exp - (long)battle.ExpBefore;
            for (int level = r.LevelBefore; level < p.level; level++) exp += _levels.getNeedExp(level);
            r.ExpGained = (int)Math.Clamp(exp, int.MinValue, int.MaxValue);
        }
        if (r.Result == "none") r.DurationSeconds = battle.Controller.time_second;
        Finished?.Invoke(r);
    }

    /// <summary>The kills and earnings of the ended battle's last seconds, read from its own profile once its scene goes.</summary>
    private void CloseTail()
    {
        if (_tail is not { } t) return;
        _tail = null;
        var p = t.Profile;
        var r = t.Report;
        r.AfterEndGold = p.gold - t.GoldAtEnd;
        long exp = p.exp - (long)t.ExpAtEnd;
        for (int level = t.LevelAtEnd; level < p.level; level++) exp += _levels.getNeedExp(level);
        r.AfterEndExp = (int)Math.Clamp(exp, int.MinValue, int.MaxValue);
    }

    private void EndOut(Battle battle)
    {
        if (double.IsNaN(battle.OutSince)) return;
        double s = _runtime.Time.NowPrecise - battle.OutSince;
        battle.OutSince = double.NaN;
        battle.Report.AmmoOutSeconds += s;
        battle.Report.AmmoOutLongestSeconds = Math.Max(battle.Report.AmmoOutLongestSeconds, s);
    }

    private void OnEvent(GameEvent e)
    {
        if (_open == null && _tail is { } tail)
        {
            if (e.Kind == GameEventKind.EnemyHit && e.Kill) tail.Report.AfterEndKills++;
            return;
        }
        if (_open is not { } battle) return;
        var r = battle.Report;
        switch (e.Kind)
        {
            case GameEventKind.Throw:
                if (PlayerIndex(e.Weapon) is int i and >= 0) r.PlayerShotsFired[i]++;
                else if (e.Weapon is Weapon.EnemyMilk or Weapon.EnemySkill or Weapon.EnemyBanana) r.EnemyShotsFired++;
                break;
            case GameEventKind.Blast:
                battle.BlastWeapon = e.Weapon;
                battle.BlastKills = 0;
                break;
            case GameEventKind.EnemyHit:
                if (PlayerIndex(e.Weapon) is int w and >= 0)
                {
                    // A milk shot lands once per hit; a grenade once per blast, however many it caught.
                    if (e.Weapon == Weapon.Milk) r.PlayerShotsLanded[w]++;
                    else if (e.Weapon == battle.BlastWeapon)
                    {
                        r.PlayerShotsLanded[w]++;
                        battle.BlastWeapon = Weapon.None;
                    }
                }
                if (e.Kill) Killed(battle, e.Weapon);
                break;
            case GameEventKind.PlayerStruck:
                Struck(battle, e);
                break;
            case GameEventKind.PlayerHit:
                r.DamageByZone[DamageIndex(e)] += e.Amount;
                break;
            case GameEventKind.Heal:
                if (e.Index is 0 or 1) r.HealedByItem[e.Index] += e.Amount;
                break;
            case GameEventKind.Pickup:
                if ((uint)e.Index < (uint)r.ItemsPicked.Length) r.ItemsPicked[e.Index]++;
                if (e.Index is 0 or 1) battle.HealsAdded += e.Amount;
                break;
            case GameEventKind.NoHeadway:
                double s = e.Amount / 1000.0;
                r.EnemyStuckSeconds += Math.Max(0, s - NavAgent.StuckAfter);
                r.EnemyStuckLongestSeconds = Math.Max(r.EnemyStuckLongestSeconds, s);
                break;
            case GameEventKind.NoFullPath:
                // Told once per whole second of the stretch.
                r.EnemyStrandedSeconds += 1;
                r.EnemyStrandedLongestSeconds = Math.Max(r.EnemyStrandedLongestSeconds, e.Amount / 1000.0);
                break;
            case GameEventKind.AmmoWarning:
                if (e.Amount == (int)AmmoState.AllOut) battle.OutSince = _runtime.Time.NowPrecise;
                else EndOut(battle);
                break;
            case GameEventKind.BattleEnded:
                r.Result = e.Result switch
                {
                    BattleResult.Cleared => "cleared",
                    BattleResult.Died => "died",
                    BattleResult.Left => "left",
                    _ => "none",
                };
                if (e.Result == BattleResult.Died) r.Deaths++;
                r.DurationSeconds = e.Amount;
                Finish(ended: true);
                break;
        }
    }

    private static void Killed(Battle battle, Weapon weapon)
    {
        var r = battle.Report;
        r.Kills++;
        double now = battle.Controller.sw is { } clock ? clock.ElapsedMilliseconds / 1000.0 : 0;
        var minute = battle.MinuteKills;
        minute.Enqueue(now);
        while (minute.Count > 0 && minute.Peek() <= now - 60.0) minute.Dequeue();
        r.BestMinuteKills = Math.Max(r.BestMinuteKills, minute.Count);
        if (weapon is Weapon.Banana or Weapon.MiniBanana or Weapon.MultiBanana or Weapon.MegaBanana)
            r.BestBlastKills = Math.Max(r.BestBlastKills, ++battle.BlastKills);
    }

    /// <summary>
    /// Every hit that took hit points counts by its zone; a shot counts once as having struck the player, and as
    /// swallowed when every zone it met was cooling down.
    /// </summary>
    private static void Struck(Battle battle, in GameEvent e)
    {
        var r = battle.Report;
        if (e.Object is not { } shot) return;
        bool took = e.Amount > 0;
        var key = shot.Handle;
        if (battle.Struck.TryGetValue(key, out bool before))
        {
            if (took && !before) r.HitsSwallowedByCooldown--;
        }
        else
        {
            r.EnemyShotsStruckPlayer++;
            if (!took) r.HitsSwallowedByCooldown++;
        }
        if (took) r.ShotsRegistered += before ? 0 : 1;
        battle.Struck[key] = before || took;
        if (!took) return;
        int zone = e.Weapon == Weapon.EnemySkill ? 4 : e.Zone switch
        {
            HitZone.Head => 0,
            HitZone.Body => 1,
            HitZone.Arm => 2,
            _ => 3,
        };
        r.HitsByZone[zone]++;
    }

    private static int PlayerIndex(Weapon w) => w switch
    {
        Weapon.Milk => 0,
        Weapon.Banana => 1,
        Weapon.MiniBanana => 2,
        Weapon.MultiBanana => 3,
        Weapon.MegaBanana => 4,
        _ => -1,
    };

    private static int DamageIndex(in GameEvent e) => e.Weapon switch
    {
        Weapon.Fall => 6,
        Weapon.EnemySkill => 4,
        _ => e.Zone switch
        {
            HitZone.Head => 0,
            HitZone.Body => 1,
            HitZone.Arm => 2,
            HitZone.Leg => 3,
            _ => 5,
        },
    };
}
