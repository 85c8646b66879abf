using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>
/// Keeps the history and the achievements of a runtime's battles: each battle's report, when it ends, goes into the
/// history, the bests and the achievement book, and what it brought is kept for the results card. The menus find
/// it through <see cref="For"/>; a runtime without one (a replay being watched, a test) keeps nothing.
/// </summary>
public sealed class GameHistory : IDisposable
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, GameHistory> s_of = new();

    private readonly Runtime _runtime;
    private readonly BattleReporter _reporter;
    private readonly Func<DateTime> _clock;
    private DateTime _sceneStartedUtc;

    public static GameHistory? For(Runtime runtime) => s_of.TryGetValue(runtime, out var h) ? h : null;

    /// <param name="folder">The data folder; none keeps everything in memory.</param>
    /// <param name="clock">The wall clock (UTC) the battles are dated by.</param>
    public GameHistory(Runtime runtime, BattleReporter reporter, string? folder, Func<DateTime>? clock = null)
    {
        _runtime = runtime;
        _reporter = reporter;
        _clock = clock ?? (() => DateTime.UtcNow);
        History = folder != null ? BattleHistory.Load(folder) : BattleHistory.InMemory();
        Book = folder != null ? AchievementBook.Load(folder) : AchievementBook.InMemory();
        _sceneStartedUtc = _clock();
        s_of.AddOrUpdate(runtime, this);
        runtime.SceneLoaded += OnSceneLoaded;
        reporter.Finished += OnFinished;
    }

    public BattleHistory History { get; }
    public AchievementBook Book { get; }

    /// <summary>The bests over the battles in the history.</summary>
    public PersonalBests Bests => PersonalBests.Of(Battles.Select(e => e.Report));

    /// <summary>The battles of the history (practice games are not kept), oldest first.</summary>
    public IReadOnlyList<HistoryEntry> Battles => History.Entries;

    /// <summary>What the last finished battle brought, until another one ends.</summary>
    public BattleNews? Last { get; private set; }

    /// <summary>The report of the battle under way, if one is.</summary>
    public BattleReport? Live => _reporter.Current is { Practice: false, Result: "none" } r && !ReferenceEquals(r, Last?.Report) ? r : null;

    /// <summary>The news of a report, if it was the last one to finish.</summary>
    public BattleNews? NewsOf(BattleReport report) => ReferenceEquals(Last?.Report, report) ? Last : null;

    public void Dispose()
    {
        _runtime.SceneLoaded -= OnSceneLoaded;
        _reporter.Finished -= OnFinished;
        if (For(_runtime) == this) s_of.Remove(_runtime);
    }

    private void OnSceneLoaded(Scene scene) => _sceneStartedUtc = _clock();

    private void OnFinished(BattleReport report)
    {
        if (report.Practice) return;
        var before = Bests;
        var beaten = before.BeatenBy(report);
        var now = _clock();
        History.Append(new HistoryEntry(_sceneStartedUtc, now, report));
        var earned = Book.Add(report, now);
        Book.Save();
        before.Add(report);
        Last = new BattleNews(report, beaten, earned, before);
    }

    /// <summary>Forgets the battles of the history (the achievements stay).</summary>
    public void ClearHistory()
    {
        History.Clear();
        Last = null;
    }

    /// <summary>The kept replay of a battle of the history, matched by its scene and start (the replay is dated when its scene starts).</summary>
    public static ReplayEntry? ReplayOf(HistoryEntry entry, IReadOnlyList<ReplayEntry> replays)
    {
        ReplayEntry? best = null;
        double bestGap = 5.0;
        foreach (var r in replays)
        {
            if (r.Header is not { } replay || replay.Scene != entry.Report.Scene) continue;
            double gap = Math.Abs((replay.StartedUtc - entry.StartedUtc).TotalSeconds);
            if (gap < bestGap) (best, bestGap) = (r, gap);
        }
        return best;
    }
}
