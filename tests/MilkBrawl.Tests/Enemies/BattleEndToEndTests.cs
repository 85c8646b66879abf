using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Battle;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

/// <summary>
/// Whole battles of the real "Game" scene under the autopilot, from a fresh profile, on the fixed clock: seeds
/// <see cref="Seeds"/>, each played once for all the tests of this class.
/// </summary>
public sealed class SeededBattles
{
    public const string Collection = "seeded battles";

    /// <summary>Fresh-profile seeds the autopilot wins (they also meet a hit on every zone).</summary>
    public static readonly int[] Seeds = [7, 3, 4];

    private readonly Dictionary<int, BattleOutcome> _played = new();

    public BattleOutcome this[int seed]
    {
        get
        {
            lock (_played)
            {
                if (!_played.TryGetValue(seed, out var o)) _played[seed] = o = BattleOutcome.Play(seed);
                return o;
            }
        }
    }
}

public sealed record BattleOutcome(Dictionary<string, int> Saved, List<Dictionary<string, int>> Commits, List<string> Log, int EnemiesAt3s,
    int KillsSeen, int ItemsTaken, int Throws, string SceneAtEnd, double EndedAt, int ClockAtEnd, string Banner, List<GameEvent> Events,
    BattleReport Report, List<ObjectHandle> SplashedOnPlayer)
{
    public static BattleOutcome Play(int seed)
    {
        var store = new CommitLog();
        var pilot = new Autopilot();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store, input: pilot);
        using var log = DevLog.StartCapture();
        using var reporter = new BattleReporter(host.Runtime);
        var events = new List<GameEvent>();
        host.Runtime.Events.Published += events.Add;
        // Enemy milk that burst inside the space of the player's body, above its shoes: a shot that visibly struck the player.
        var onPlayer = new List<ObjectHandle>();
        host.Runtime.Events.Published += e =>
        {
            if (e.Kind != GameEventKind.Splash || e.Weapon != Weapon.EnemyMilk || e.Object == null) return;
            if (host.Scene.FindByTag(BattleTags.Player) is not { } player || player.Get<CapsuleCollider>() is not { } body) return;
            float reach = body.Radius + (e.Object.Get<SphereCollider>()?.Radius ?? 0f) + 0.02f;
            var at = e.Position - player.Transform.Position;
            if (new System.Numerics.Vector2(at.X, at.Z).Length() <= reach && at.Y >= 0.3f && at.Y <= body.Height) onPlayer.Add(e.ObjectLife);
        };
        host.Load(GameScene.Name);
        var gm = GameManager.instance;
        var dropAI = host.Scene.Roots.First(r => r.Name == EnemyContent.DropAIName);

        // The first wave comes 3 s after the spawner's first frame.
        host.RunSeconds(3.0);
        Assert.Equal(0, gm.current_ai_count);
        host.Step(3);
        int at3 = dropAI.Children.Count(c => !c.IsRemoved);
        Assert.Equal(30, gm.current_ai_count);

        double endedAt = -1;
        int clock = 0;
        string banner = "";
        Assert.True(host.RunUntil(() =>
        {
            if (endedAt < 0 && gm.game_over)
            {
                endedAt = host.Time.NowPrecise;
                clock = gm.time_second;
                banner = gm.game_result_text.text;
            }
            return host.Runtime.Scene?.Name != GameScene.Name;
        }, 60 * 320), "the battle returned to the menu");
        var kills = PrefsDatabase.instance;
        return new BattleOutcome(store.Committed, store.History, log.Lines.ToList(), at3, kills.total_kill, pilot.ItemsTaken, pilot.Throws,
            host.Runtime.Scene!.Name, endedAt, clock, banner, events, reporter.Current!, onPlayer);
    }
}

// In-process like the default collection, so never beside it: these run after it.
[CollectionDefinition(SeededBattles.Collection, DisableParallelization = true)]
public sealed class SeededBattlesCollection : ICollectionFixture<SeededBattles>;

[Collection(SeededBattles.Collection)]
[Trait(Runs.Trait, Runs.WholeBattles)]
public class BattleEndToEndTests(SeededBattles battles)
{
    private static readonly int Seed = SeededBattles.Seeds[0];

    [Fact]
    public void A_whole_battle_under_the_autopilot_ends_once_with_its_records_saved_and_repeats_exactly()
    {
        var a = battles[Seed];

        Assert.Equal(30, a.EnemiesAt3s);
        Assert.Equal("Main", a.SceneAtEnd);
        Assert.Equal("Game Clear !!", a.Banner);
        Assert.Equal(300, a.ClockAtEnd);
        // The records went into the store once, at the end: one commit raised the play time, to the whole battle.
        var timeRaised = a.Commits.Where((c, i) => c[PrefKeys.total_time] != (i == 0 ? 0 : a.Commits[i - 1][PrefKeys.total_time])).ToList();
        Assert.Equal(300, Assert.Single(timeRaised)[PrefKeys.total_time]);
        Assert.Single(a.Log, l => l.EndsWith(" 내랭크", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Log, l => l.Contains(" has no method ", StringComparison.Ordinal));

        var saved = a.Saved;
        Assert.True(saved[PrefKeys.total_kill] >= 20, $"kills: {saved[PrefKeys.total_kill]}");
        // The battle's best is its kills when it ended; a grenade in the air may still kill before the menu.
        Assert.Equal(a.Report.Kills, saved[PrefKeys.most_kill]);
        Assert.InRange(saved[PrefKeys.total_kill] - saved[PrefKeys.most_kill], 0, 10);
        Assert.Equal(300, saved[PrefKeys.total_time]);
        Assert.Equal(300, saved[PrefKeys.most_time]);
        Assert.Equal(0, saved[PrefKeys.total_death]);
        // No death means no kill/death ratio, so no tier above Bronze, however many the kills.
        Assert.Equal(0, saved[PrefKeys.Rank]);
        Assert.True(saved[PrefKeys.Level] > 1);
        Assert.True(saved[PrefKeys.Gold] > 1000);
        Assert.Equal(4 * (saved[PrefKeys.Level] - 1), saved[PrefKeys.SP]);
        Assert.True(a.ItemsTaken > 5, $"items taken: {a.ItemsTaken}");
        Assert.True(a.Throws > 50, $"throws: {a.Throws}");
        // The menu's fresh profile starts the kills of the next battle from 0.
        Assert.Equal(0, saved[PrefKeys.current_kill]);

        AssertEventsTellTheBattle(a);

        var b = BattleOutcome.Play(Seed);
        Assert.Equal(a.Saved, b.Saved);
        Assert.Equal(a.EndedAt, b.EndedAt);
        Assert.Equal(a.Events.Select(Told), b.Events.Select(Told));
        Assert.Equal(a.Report.ToJson(), b.Report.ToJson());
    }

    // What a replay or a report would keep of an event: the object by its number.
    private static string Told(GameEvent e) =>
        $"{e.Kind} {e.Weapon} {e.Zone} {e.Result} {e.Kill} {e.Amount} {e.Index} {e.Position} {e.Direction} {e.ObjectId}";

    private static void AssertEventsTellTheBattle(BattleOutcome a)
    {
        var saved = a.Saved;
        var ev = a.Events;
        var kills = ev.Where(e => e.Kind == GameEventKind.EnemyHit && e.Kill).ToList();
        Assert.Equal(saved[PrefKeys.total_kill], kills.Count);
        Assert.Equal(kills.Count, kills.Select(e => e.ObjectLife).Distinct().Count());
        // No enemy is hit after its kill, and every hit took something.
        foreach (var k in kills)
        {
            int at = ev.IndexOf(k);
            Assert.DoesNotContain(ev.Skip(at + 1), e => e.Kind == GameEventKind.EnemyHit && e.ObjectLife == k.ObjectLife);
        }
        Assert.All(ev.Where(e => e.Kind is GameEventKind.EnemyHit or GameEventKind.PlayerHit or GameEventKind.Heal), e => Assert.True(e.Amount > 0));

        var playerWeapons = new[] { Weapon.Milk, Weapon.Banana, Weapon.MiniBanana, Weapon.MultiBanana, Weapon.MegaBanana };
        // The autopilot counts throws by the stock going down, so a throw in the frame a pick-up of the same
        // ammunition lands is one it cannot see; the events see every throw.
        int thrown = ev.Count(e => e.Kind == GameEventKind.Throw && playerWeapons.Contains(e.Weapon));
        Assert.InRange(thrown, a.Throws, a.Throws + ev.Count(e => e.Kind == GameEventKind.Pickup));
        Assert.Contains(ev, e => e.Kind == GameEventKind.Throw && e.Weapon == Weapon.EnemyMilk);
        Assert.True(ev.Count(e => e.Kind == GameEventKind.Pickup) >= a.ItemsTaken);
        Assert.Equal(saved[PrefKeys.Level] - 1, ev.Count(e => e.Kind == GameEventKind.LevelUp));
        Assert.Contains(ev, e => e.Kind == GameEventKind.Splash && e.Weapon == Weapon.Milk);
        Assert.Contains(ev, e => e.Kind == GameEventKind.PlayerHit);
        Assert.Single(ev, e => e.Kind == GameEventKind.LoadingDone);
        var end = Assert.Single(ev, e => e.Kind == GameEventKind.BattleEnded);
        Assert.Equal(BattleResult.Cleared, end.Result);
        Assert.Equal(300, end.Amount);
        Assert.Equal(kills.Count(k => ev.IndexOf(k) < ev.IndexOf(end)), end.Index);
        Assert.Equal(saved[PrefKeys.Rank] != 0 ? 1 : 0, ev.Count(e => e.Kind == GameEventKind.RankChange));
    }
}
