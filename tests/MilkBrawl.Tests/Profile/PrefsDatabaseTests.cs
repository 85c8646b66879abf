/*
 * Checks how PrefsDatabase moves between its fields and the preference store: first start, load,
 * save, the two resets and the trip through a file. ProfileHarness loads a scene holding the
 * profile, and Field maps a stored key to the field behind it, so a test can compare both sides
 * key by key. Fields and store are separate states. A changed field reaches the store through a
 * save, and the store commits when the host steps a frame.
 */
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Profile.ProfileHarness;

namespace MilkBrawl.Tests.Profile;

[Covers("profile", "engine/storage")]
public class PrefsDatabaseTests
{
    [Fact]
    public void Key_list_is_the_stored_format_in_order()
    {
        // Compared with a list of literals, since renaming or moving a key would part the game
        // from profiles already written. Key numbers count from 1 and the helpers from 0, so
        // Character(2) ends in 03.
        Assert.Equal(KeyTable, new PrefsDatabase().ikey_list);
        Assert.Equal(KeyTable, PrefKeys.All);
        Assert.Equal("Upgrade_Character03", PrefKeys.UpgradePrefix + PrefKeys.Character(2));
        Assert.Equal("Upgrade_SP02", PrefKeys.UpgradeSp(1));
    }

    [Fact]
    public void Fresh_store_loads_the_first_start_profile_and_then_holds_every_key()
    {
        var store = new MemoryPreferenceStore();
        using var log = DevLog.StartCapture();
        var p = Load(Host(store));

        Assert.Equal((1000, 1, 0, 0, 0, 0), (p.gold, p.level, p.exp, p.sp, p.rank, p.select_character));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], p.character);
        Assert.Equal([3, 3, 30, 10], p.item);
        Assert.Equal(new int[7], p.upgrade_character);
        Assert.Equal(new int[3], p.upgrade_sp);
        Assert.Equal(0, p.current_kill + p.total_kill + p.most_kill + p.total_death + p.total_time + p.most_time + p.review_gift + p.sensitivity);

        Assert.Equal(KeyTable, store.Keys);
        // The load writes its defaults back, so the store agrees with the fields without a save
        // call.
        foreach (var key in KeyTable) Assert.Equal(Field(p, key), store.GetInt(key));
        Assert.Empty(log.Lines);
    }

    // Values the load changes or keeps; everything not listed is absent from the store.
    [Theory]
    [InlineData("Character01", 0, 1)]      // the first character is always owned
    [InlineData("Gold", -5, 0)]
    [InlineData("Gold", 0, 0)]             // the 1000 default is for an absent key only
    [InlineData("Gold", 2_000_000_000, 2_000_000_000)]
    [InlineData("Item01", 0, 3)]
    [InlineData("Item02", 50, 3)]
    [InlineData("Item03", 0, 30)]
    [InlineData("Item04", 999, 10)]
    [InlineData("current_kill", 7, 0)]
    [InlineData("Level", 100, 100)]
    [InlineData("Rank", 5, 5)]
    [InlineData("Select_Character", 6, 6)]
    [InlineData("Character07", 1, 1)]
    [InlineData("Upgrade_Character07", 30, 30)]
    [InlineData("Upgrade_SP03", 200, 200)]
    [InlineData("Exp", 12345, 12345)]
    [InlineData("most_time", 299, 299)]
    [InlineData("review_gift", 1, 1)]
    [InlineData("sensitivity", -3, -3)]    // the pause menu's slider bounds it, not the load
    public void Stored_value_loads_as(string key, int stored, int loaded)
    {
        // Only this key is stored. The four item counts are refilled to 3, 3, 30 and 10 whatever
        // was saved, and current_kill restarts at 0.
        var store = Store((key, stored));
        var p = Load(Host(store));
        Assert.Equal(loaded, Field(p, key));
        Assert.Equal(loaded, store.GetInt(key));
    }

    [Fact]
    public void Restart_reloads_what_was_saved_into_a_new_current_profile()
    {
        var store = new MemoryPreferenceStore();
        var host = Host(store);
        var first = Load(host);
        first.gold = 4321;
        first.upgrade_sp[2] = 17;
        first.character[3] = 1;
        // Saved as 0 but back at 30 after the restart, because the load refills the items. The
        // saved current_kill of 9 is dropped in the same way.
        first.item[2] = 0;
        first.current_kill = 9;
        first.SaveAllDataTypeInt();
        first.total_kill = 55;   // changed but never saved: lost on restart

        var second = Load(host);
        Assert.NotSame(first, second);
        Assert.Equal(4321, second.gold);
        Assert.Equal(17, second.upgrade_sp[2]);
        Assert.Equal(1, second.character[3]);
        Assert.Equal(30, second.item[2]);
        Assert.Equal(0, second.current_kill);
        Assert.Equal(0, second.total_kill);
    }

    [Fact]
    public void Whole_save_sets_values_but_leaves_committing_to_the_store()
    {
        var store = new MemoryPreferenceStore();
        var host = Host(store);
        var p = Load(host);
        // Flushes the writes made by the load, so that the commit count taken next moves only if
        // the save itself commits.
        host.Step();
        int commits = store.Commits;

        p.sp = 77;
        p.SaveAllDataTypeInt();
        Assert.Equal(77, store.GetInt("SP"));
        Assert.True(store.IsDirty);
        Assert.Equal(commits, store.Commits);
        host.Step();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Single_keys_read_and_write_the_store_directly()
    {
        var store = Store(("Upgrade_Character03", 12));
        var p = Load(Host(store));
        // An existing key gives its stored number, and an absent one reads as 0 rather than
        // failing.
        Assert.Equal(12, p.LoadDataTypeInt("Upgrade_Character03"));
        Assert.Equal(0, p.LoadDataTypeInt("Upgrade_Character99"));

        p.SaveDataTypeInt("Gold", 5);
        Assert.Equal(5, store.GetInt("Gold"));
        Assert.Equal(1000, p.gold);   // the field is not touched
        // A direct write shows up in the profile at the next load. Until then the field and the
        // store disagree, and a whole save from this profile would put 1000 back.
        Assert.Equal(5, Load(Host(store)).gold);
    }

    /// <summary>
    /// A store with progress in each group of keys except the items, which a load overwrites
    /// anyway. Keys left out take their defaults, so character 1 is owned here as well.
    /// </summary>
    private static MemoryPreferenceStore PlayedStore() => Store(
        ("Gold", 777), ("Level", 42), ("Exp", 900), ("SP", 33), ("Rank", 4), ("Select_Character", 5),
        ("Character03", 1), ("Character06", 1),
        ("total_kill", 1200), ("most_kill", 80), ("total_death", 60), ("total_time", 40000), ("most_time", 300),
        ("Upgrade_Character01", 7), ("Upgrade_Character06", 30), ("Upgrade_SP01", 5), ("Upgrade_SP03", 200),
        ("review_gift", 1), ("sensitivity", 55));

    [Fact]
    public void Reset_all_gives_the_fresh_state_and_keeps_the_battle_kit()
    {
        var store = PlayedStore();
        var p = Load(Host(store));
        // Changed after the load, which would otherwise have refilled them, to values that differ
        // from the refill. That tells a kept kit from a reset one.
        p.item[0] = 1; p.item[1] = 0; p.item[2] = 12; p.item[3] = 4;
        p.current_kill = 6;

        p.ResetAllData();

        // Not quite the first-start profile: a reset grants 10000 gold and 10 SP, where a fresh
        // store gives 1000 and 0.
        Assert.Equal((10000, 1, 0, 10, 0, 0), (p.gold, p.level, p.exp, p.sp, p.rank, p.select_character));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], p.character);
        Assert.Equal(new int[7], p.upgrade_character);
        Assert.Equal(new int[3], p.upgrade_sp);
        Assert.Equal([1, 0, 12, 4], p.item);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0],
            new[] { p.current_kill, p.total_kill, p.most_kill, p.total_death, p.total_time, p.most_time, p.review_gift, p.sensitivity });
        // The reset saves as well, so the store matches without a separate save call.
        foreach (var key in KeyTable) Assert.Equal(Field(p, key), store.GetInt(key));
    }

    [Fact]
    public void Reset_records_clears_rank_and_records_only()
    {
        var store = PlayedStore();
        var p = Load(Host(store));
        p.current_kill = 6;
        // Taken after current_kill is set, so that its clearing from 6 to 0 is a visible change.
        // The dictionary holds copied numbers and does not follow the profile.
        var before = KeyTable.ToDictionary(k => k, k => Field(p, k));

        p.ResetData();

        string[] cleared = ["Rank", "current_kill", "total_kill", "most_kill", "total_death", "total_time", "most_time"];
        foreach (var key in KeyTable)
        {
            int expected = cleared.Contains(key) ? 0 : before[key];
            Assert.Equal(expected, Field(p, key));
            Assert.Equal(expected, store.GetInt(key));
        }
        Assert.Equal(777, p.gold);
    }

    [Fact]
    public void Test_button_draws_every_rank_and_saves_it()
    {
        var store = new MemoryPreferenceStore();
        // The fixed seed makes the draws repeat from run to run, so whether all six ranks turn up
        // in 300 presses does not vary.
        var p = Load(Host(store, seed: 7));
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            p.TestButton();
            Assert.InRange(p.rank, 0, 5);
            Assert.Equal(p.rank, store.GetInt("Rank"));
            seen.Add(p.rank);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Round_trip_through_the_profile_file()
    {
        using var folder = new TempFolder("milkbrawl-profile");
        // The block closes the first store before the second opens the same folder, so the values
        // read below come from disk and not from memory.
        using (var store = new FilePreferenceStore(folder))
        {
            var host = Host(store);
            var p = Load(host);
            p.gold = 98765;
            p.level = 12;
            p.select_character = 2;
            p.character[2] = 1;
            p.upgrade_character[2] = 9;
            p.most_time = 300;
            p.SaveAllDataTypeInt();
            host.Step();   // the loop commits at the end of the frame
        }

        using (var reopened = new FilePreferenceStore(folder))
        {
            Assert.Null(reopened.LoadProblem);
            // Equal as a sequence: the file gives the keys back in the order of the table, too.
            Assert.Equal(KeyTable, reopened.Keys);
            var p = Load(Host(reopened));
            Assert.Equal((98765, 12, 2, 1, 9, 300),
                (p.gold, p.level, p.select_character, p.character[2], p.upgrade_character[2], p.most_time));
        }
    }
}
