using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Profile.ProfileHarness;

namespace MilkBrawl.Tests.Profile;

/// <summary>The journal of a battle under way, and what a battle leaves in the records however it ends.</summary>
[Covers("profile", "engine/storage")]
public class BattleBookkeepingTests
{
    [Fact]
    public void The_journal_is_written_only_when_its_numbers_change_and_is_gone_after_clearing()
    {
        var store = new MemoryPreferenceStore();
        Assert.False(BattleJournal.TryRead(store, out _, out _));

        // The very first note is kept even though both numbers are still 0.
        BattleJournal.Keep(store, 0, 0);
        Assert.True(BattleJournal.TryRead(store, out int kills, out int seconds));
        Assert.Equal((0, 0), (kills, seconds));
        Assert.Equal(["battle_kill", "battle_time"], store.Keys);

        // A note a second: one with nothing new must not make the profile file be written again.
        store.Commit();
        BattleJournal.Keep(store, 0, 0);
        Assert.False(store.IsDirty);

        BattleJournal.Keep(store, 2, 0);
        Assert.True(store.IsDirty);
        store.Commit();
        BattleJournal.Keep(store, 2, 31);
        Assert.True(store.IsDirty);
        Assert.True(BattleJournal.TryRead(store, out kills, out seconds));
        Assert.Equal((2, 31), (kills, seconds));

        BattleJournal.Clear(store);
        Assert.False(BattleJournal.TryRead(store, out _, out _));
        Assert.Empty(store.Keys);
    }

    [Theory]
    // stored kills / seconds (null: absent) → found?, kills, seconds
    [InlineData(null, null, false, 0, 0)]
    [InlineData(4, null, true, 4, 0)]
    [InlineData(null, 9, true, 0, 9)]
    [InlineData(-3, -1, true, 0, 0)]      // a hand-edited file never takes records down
    [InlineData(12, 600, true, 12, 600)]
    public void Reading_the_journal(int? storedKills, int? storedSeconds, bool found, int kills, int seconds)
    {
        var store = new MemoryPreferenceStore();
        if (storedKills is { } k) store.SetInt(BattleJournal.KillKey, k);
        if (storedSeconds is { } s) store.SetInt(BattleJournal.TimeKey, s);
        Assert.Equal(found, BattleJournal.TryRead(store, out int readKills, out int readSeconds));
        Assert.Equal((kills, seconds), (readKills, readSeconds));
    }

    [Theory]
    // before: most kills, total time, most time; the battle: kills, seconds → most kills, total time, most time
    [InlineData(10, 1000, 300, 4, 200, 10, 1200, 300)]    // no new bests
    [InlineData(3, 1000, 100, 8, 250, 8, 1250, 250)]      // both bests beaten
    [InlineData(8, 0, 250, 8, 250, 8, 250, 250)]          // equal to the bests
    [InlineData(0, int.MaxValue - 10, 0, 1, 60, 1, int.MaxValue, 60)]   // the total stops at the largest value
    public void A_battle_leaves_its_bests_its_time_and_the_rank_in_the_saved_records(
        int mostKill, int totalTime, int mostTime, int kills, int seconds, int newMostKill, int newTotalTime, int newMostTime)
    {
        var store = new MemoryPreferenceStore();
        var p = Load(Host(store));
        (p.most_kill, p.total_time, p.most_time, p.current_kill) = (mostKill, totalTime, mostTime, kills);
        BattleJournal.Keep(store, kills, seconds);

        int rank = BattleRecords.Record(p, seconds, new RankManager());

        Assert.Equal((newMostKill, newTotalTime, newMostTime), (p.most_kill, p.total_time, p.most_time));
        Assert.Equal(0, p.total_death);
        Assert.Equal(0, rank);
        Assert.False(BattleJournal.TryRead(store, out _, out _));
        foreach (var key in KeyTable) Assert.Equal(Field(p, key), store.GetInt(key));
    }

    [Theory]
    // lifetime kills, deaths before, seconds before, this battle's seconds → rank when ended, when left
    [InlineData(60, 4, 540, 60, 1, 1)]      // 10 minutes, 6 kills a minute, 15 or 12 a death: short of 100 kills either way
    [InlineData(120, 12, 3000, 0, 2, 1)]    // 120/12 = 10 a death reaches Gold; 120/13 ≈ 9.2 falls under its 10
    [InlineData(50, 6, 1500, 0, 1, 0)]      // 50/6 ≈ 8.3 is Silver; 50/7 ≈ 7.1 falls short of its 8
    public void Leaving_a_battle_adds_a_death_before_the_rank_is_worked_out(int kills, int deaths, int before, int seconds, int rankEnded, int rankLeft)
    {
        foreach (bool left in new[] { false, true })
        {
            var store = new MemoryPreferenceStore();
            var p = Load(Host(store));
            (p.total_kill, p.total_death, p.total_time) = (kills, deaths, before);
            int rank = left ? BattleRecords.RecordLeft(p, seconds, new RankManager()) : BattleRecords.Record(p, seconds, new RankManager());
            Assert.Equal(left ? rankLeft : rankEnded, rank);
            Assert.Equal(rank, p.rank);
            Assert.Equal(rank, store.GetInt(PrefKeys.Rank));
            Assert.Equal(deaths + (left ? 1 : 0), store.GetInt(PrefKeys.total_death));
            Assert.Equal(before + seconds, store.GetInt(PrefKeys.total_time));
        }
    }

    [Fact]
    public void A_battle_cut_short_is_counted_at_the_next_start_once_as_left()
    {
        var store = Store((PrefKeys.total_kill, 70), (PrefKeys.most_kill, 5), (PrefKeys.total_death, 6), (PrefKeys.total_time, 500),
            (PrefKeys.most_time, 90), (BattleJournal.KillKey, 9), (BattleJournal.TimeKey, 100));
        using var log = DevLog.StartCapture();
        var host = Host(store);
        var p = Load(host);

        // 70 kills over 7 deaths is 10 a death; 10 minutes played: 7 a minute → Silver.
        Assert.Equal((9, 7, 600, 100, 1), (p.most_kill, p.total_death, p.total_time, p.most_time, p.rank));
        Assert.Equal(0, p.current_kill);
        Assert.False(BattleJournal.TryRead(store, out _, out _));
        Assert.Equal((7, 600, 0), (store.GetInt(PrefKeys.total_death), store.GetInt(PrefKeys.total_time), store.GetInt(PrefKeys.current_kill)));
        Assert.Equal("profile: a battle cut short (9 kills, 100 s) was counted as left, with a death (rank 1)", Assert.Single(log.Lines));

        // The next start finds nothing left over.
        log.Lines.Clear();
        p = Load(host);
        Assert.Equal((7, 600), (p.total_death, p.total_time));
        Assert.Empty(log.Lines);
    }
}
