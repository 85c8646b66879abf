using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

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
        // The battle clock then.
        public double OutSinceClock;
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
        if (s <= battle.Report.AmmoOutLongestSeconds) return;
        battle.Report.AmmoOutLongestSeconds = s;
        battle.Report.AmmoOutLongestAt = battle.OutSinceClock;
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
                if (e.Amount == (int)AmmoState.AllOut)
                {
                    battle.OutSince = _runtime.Time.NowPrecise;
                    battle.OutSinceClock = BattleClock(battle);
                }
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

    private static double BattleClock(Battle battle) => battle.Controller.sw is { } clock ? clock.ElapsedMilliseconds / 1000.0 : 0;

    private static void Killed(Battle battle, Weapon weapon)
    {
        var r = battle.Report;
        r.Kills++;
        double now = BattleClock(battle);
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
