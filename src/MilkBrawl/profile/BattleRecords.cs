namespace MilkBrawl.Profile;

/// <summary>
/// What a battle leaves in the records: its best kills, its time and the new rank, then the save. One
/// bookkeeping for every way a battle ends: at its end, through the pause menu, by quitting, or cut short
/// and found at the next start.
/// </summary>
public static class BattleRecords
{
    /// <summary>Best kills (the profile's <see cref="PrefsDatabase.current_kill"/>), time and rank, then the save; returns the rank.</summary>
    public static int Record(PrefsDatabase p, int seconds, RankManager ranks)
    {
        p.most_kill = Math.Max(p.most_kill, p.current_kill);
        p.total_time = Counter.Raise(p.total_time, seconds);
        p.most_time = Math.Max(p.most_time, seconds);
        p.rank = ranks.GetMyRank(p.total_kill, p.total_death, p.total_time);
        BattleJournal.Clear(p.Prefs);
        p.SaveAllDataTypeInt();
        return p.rank;
    }

    /// <summary>An unfinished battle counts as a death, with its kills and time; returns the rank.</summary>
    public static int RecordLeft(PrefsDatabase p, int seconds, RankManager ranks)
    {
        p.total_death = Counter.Raise(p.total_death, 1);
        return Record(p, seconds, ranks);
    }
}
