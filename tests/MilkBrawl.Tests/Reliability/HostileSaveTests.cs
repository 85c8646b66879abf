/*
 * Plants damaged, foreign or hand-edited profile files in a temporary folder, opens a
 * FilePreferenceStore on it and compares the values read, the bytes left on disk and the lines
 * logged. Log capture starts before the store is opened, because loading and its report happen in
 * the constructor. File and WholeProfile build well-formed text that UnreadableFile and the tests
 * then spoil. Where the game's own saving matters, Host and Load put a player on the store and
 * Step runs the loop that writes. While one store holds the folder, a second is opened with
 * takeLock false.
 */
using System.Text;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Profile.ProfileHarness;

namespace MilkBrawl.Tests.Reliability;

/// <summary>Damaged, foreign and hand-edited profile files, and folders that cannot be written: the profile store's side.</summary>
[Covers("player", "profile", "engine/storage")]
public sealed class HostileSaveTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every theory row gets its own folder;
    /// the Single assertions on kept files rely on no earlier row having left one.
    /// </summary>
    private readonly TempFolder _dir = new("mb-hostile");

    public HostileSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => _dir.Dispose();

    private string ProfilePath => Path.Combine(_dir, FilePreferenceStore.FileName);

    internal static string File(params string[] lines) =>
        "# MilkBrawl profile v1\n" + string.Join("", lines.Select(l => l + "\n")) + "# end\n";

    /// <summary>A whole profile as the game writes it, every key with its own value.</summary>
    internal static string WholeProfile() => File(KeyTable.Select((k, i) => $"{k}={i + 1}").ToArray());

    private static string[] Kept(string dir) => Directory.GetFiles(dir, "profile.unreadable-*");

    /// <summary>Files nothing can be taken from, by name (made when the test runs: some are large).</summary>
    internal static byte[] UnreadableFile(string what)
    {
        // The cuts below count bytes of this text. The header with its newline takes 23, so the
        // first 10 end inside it; "# end" with its newline takes 6, so dropping the last 6 removes
        // exactly the end marker and leaves all key lines whole.
        var whole = Encoding.UTF8.GetBytes(WholeProfile());
        switch (what)
        {
            // An empty file counts as damage, not as a missing profile: it too must be kept aside.
            case "empty": return [];
            case "cut inside the header": return whole[..10];
            case "cut inside a line": return whole[..200];
            case "cut just before the end marker": return whole[..^6];
            case "binary garbage":
                var garbage = new byte[600];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(12).NextBytes(garbage);
                garbage[0] = 0xFF;   // never valid text
                return garbage;
            // Header and end marker are both in place here, so it is the NUL bytes alone that must
            // condemn the file.
            case "text with NUL bytes": return Encoding.UTF8.GetBytes(File("Gold=12\0\0\0\0"));
            case "another program's file": return Encoding.UTF8.GetBytes("[audio]\nvolume=3\n");
            case "a header of no known version": return Encoding.UTF8.GetBytes("# MilkBrawl profile vX\nGold=5\n# end\n");
            // Well formed apart from its size: 100,000 lines of 10 to 14 bytes, with header and
            // end marker, come to 1,388,919 bytes.
            case "far too large": return Encoding.UTF8.GetBytes(File(Enumerable.Range(0, 100_000).Select(i => $"Filler{i}=1").ToArray()));
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Unreadable means all or nothing: no key is salvaged even where whole lines survive, as in
    /// the file that lacks just its end marker. The bytes must outlive both the load and the first
    /// save that follows.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("cut inside the header")]
    [InlineData("cut inside a line")]
    [InlineData("cut just before the end marker")]
    [InlineData("binary garbage")]
    [InlineData("text with NUL bytes")]
    [InlineData("another program's file")]
    [InlineData("a header of no known version")]
    [InlineData("far too large")]
    public void An_unreadable_file_is_moved_aside_whole_and_the_profile_starts_fresh(string what)
    {
        var content = UnreadableFile(what);
        System.IO.File.WriteAllBytes(ProfilePath, content);
        using var log = DevLog.StartCapture();
        using (var store = new FilePreferenceStore(_dir))
        {
            Assert.True(store.StartedFresh, what);
            Assert.Empty(store.Keys);
            var kept = Assert.Single(Kept(_dir));
            Assert.Equal(kept, store.QuarantinedPath);
            // Compared byte for byte, since the kept file is the player's one chance of recovering
            // anything by hand.
            Assert.Equal(content, System.IO.File.ReadAllBytes(kept));
            var line = Assert.Single(log.Lines);
            Assert.Contains(store.FilePath, line);
            Assert.Contains(kept, line);

            // The game goes on with a first-start profile and saves it beside the kept file.
            var host = Host(store);
            var p = Load(host);
            Assert.Equal((1000, 1), (p.gold, p.level));
            host.Step();
            // The first store is still open and holds the folder's lock, so this reader must not
            // ask for it.
            Assert.Equal(KeyTable, new FilePreferenceStore(_dir, takeLock: false).Keys);
            Assert.Equal(content, System.IO.File.ReadAllBytes(kept));
        }
        // Counted again after Dispose, so closing the store may not set a second file aside.
        Assert.Single(Kept(_dir));
    }

    public static TheoryData<string, string, string, int?> PartlyReadableFiles() => new()
    {
        // what, file, note in the log line, "Gold" as the store then reads it (null: absent)
        { "a value that is no number", File("Level=7", "Gold=ten"), "Gold (line 3) is not a whole number", null },
        { "a number beyond 32 bits", File("Level=7", "Gold=99999999999"), "Gold (line 3) holds 99999999999, beyond 32 bits, so 2147483647 is used", int.MaxValue },
        { "a negative number beyond 32 bits", File("Level=7", "Gold=-99999999999"), "so -2147483648 is used", int.MinValue },
        { "a key given twice", File("Gold=1", "Level=7", "Gold=2"), "Gold appears twice (lines 2 and 4), so the later value 2 is used", 2 },
        { "a line that is no key=value pair", File("Level=7", "Gold=5", "lots of gold"), "line 4 is not a key=value line", 5 },
        { "an empty key", File("Level=7", "=5", "Gold=5"), "line 3 is not a key=value line", 5 },
        { "text after the end marker", File("Level=7", "Gold=5") + "Gold=6\n", "has text after its end marker (line 5)", 5 },
        { "a newer format", File("Level=7", "Gold=5").Replace("v1", "v3"), "was written by a newer version (format v3)", 5 },
    };

    /// <summary>
    /// Unlike an unreadable file, which is moved, this one is copied: right after loading, the same
    /// text must be both under the profile's name and in the kept file, because the store has not
    /// saved yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyReadableFiles))]
    public void A_complete_file_with_bad_lines_loads_the_rest_and_keeps_the_original(string what, string content, string note, int? gold)
    {
        System.IO.File.WriteAllText(ProfilePath, content);
        using var log = DevLog.StartCapture();
        using (var store = new FilePreferenceStore(_dir))
        {
            Assert.False(store.StartedFresh, what);
            Assert.Equal(7, store.GetInt("Level"));
            // Absence is tested through HasKey, so a value that merely reads as some default
            // cannot pass for a missing key.
            Assert.Equal(gold.HasValue, store.HasKey("Gold"));
            if (gold.HasValue) Assert.Equal(gold.Value, store.GetInt("Gold"));
            var kept = Assert.Single(Kept(_dir));
            Assert.Equal(content, System.IO.File.ReadAllText(kept));
            Assert.Equal(content, System.IO.File.ReadAllText(ProfilePath));
            var line = Assert.Single(log.Lines);
            Assert.Contains(note, line);
            Assert.Contains(kept, line);

            // The next save writes a clean file; the kept original stays.
            store.SetInt("Level", 8);
            Assert.True(store.Commit());
            // Parsing the bytes directly shows what the save wrote without opening a second store,
            // which would need the lock and might log.
            var again = FilePreferenceStore.Parse(System.IO.File.ReadAllBytes(ProfilePath));
            Assert.Null(again.Problem);
            Assert.Empty(again.Notes);
            Assert.Equal(content, System.IO.File.ReadAllText(kept));
        }
    }

    /// <summary>
    /// The counterpart of the rows above: a difference in form alone must give no note and no kept
    /// copy. Level=3 stands twice, but with equal values, so nothing is lost by taking either.
    /// </summary>
    [Fact]
    public void Hand_edits_that_change_no_value_load_without_a_word()
    {
        // A text editor's byte-order mark and line ends, spaces around '=', comments, blank lines, a repeated equal value.
        var content = "\uFEFF# MilkBrawl profile v1  \r\n# edited by hand\r\n\r\n Gold = 1500 \r\nLevel=3\r\nLevel=3\r\n# end\r\n\r\n";
        // The text already begins with a byte-order mark, so the encoding is told not to add
        // another.
        System.IO.File.WriteAllText(ProfilePath, content, new UTF8Encoding(false));
        using var log = DevLog.StartCapture();
        using var store = new FilePreferenceStore(_dir);
        Assert.Equal((1500, 3), (store.GetInt("Gold"), store.GetInt("Level")));
        Assert.Equal(["Gold", "Level"], store.Keys);
        Assert.Null(store.LoadProblem);
        Assert.Empty(log.Lines);
        Assert.Empty(Kept(_dir));
    }

    /// <summary>
    /// Foreign keys must survive the round trip through load, save and reopening, so that a profile
    /// shared with another version loses nothing. The file holds two keys this version knows and
    /// two it does not.
    /// </summary>
    [Fact]
    public void Keys_of_another_version_survive_and_missing_ones_take_their_defaults_with_one_note()
    {
        System.IO.File.WriteAllText(ProfilePath, File("Gold=5000", "Level=9", "Hat_Colour=3", "Gold_Bonus=2"));
        using var log = DevLog.StartCapture();
        using (var store = new FilePreferenceStore(_dir))
        {
            var host = Host(store);
            var p = Load(host);
            Assert.Equal((5000, 9, 0, 0), (p.gold, p.level, p.sp, p.rank));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("profile: 27 keys are missing and take their default (Exp, SP, Rank, Select_Character, Character02,", line);
            Assert.DoesNotContain("Item01", line);   // the battle kit is set at every load anyway
            Assert.EndsWith("; 2 keys are not used by this version and kept as they are (Hat_Colour, Gold_Bonus)", line);
            // Saving writes the defaults out along with the loaded values, so the Load after it
            // finds no key missing.
            host.Step();

            // Once the complete profile is saved, later scenes have nothing to say.
            log.Lines.Clear();
            Load(host);
            Assert.Empty(log.Lines);
        }
        using var reopened = new FilePreferenceStore(_dir);
        Assert.Equal(3, reopened.GetInt("Hat_Colour"));
        Assert.Equal(2, reopened.GetInt("Gold_Bonus"));
        // The whole key table plus the two foreign keys, which shows that the save dropped neither
        // group.
        Assert.Equal(KeyTable.Length + 2, reopened.Keys.Count);
        Assert.Null(reopened.LoadProblem);
    }

    /// <summary>
    /// A rejected value leaves its key absent from the store, so the check for missing keys could
    /// report it a second time. All other keys are set to 1, which makes Gold the one possible
    /// subject of a log line.
    /// </summary>
    [Fact]
    public void A_value_that_is_no_number_is_told_once_not_again_as_missing()
    {
        System.IO.File.WriteAllText(ProfilePath, File(KeyTable.Select(k => k == "Gold" ? "Gold=lots" : $"{k}=1").ToArray()));
        using var log = DevLog.StartCapture();
        using var store = new FilePreferenceStore(_dir);
        var p = Load(Host(store));
        Assert.Equal(1000, p.gold);   // the default of an absent key
        Assert.Equal(1, p.sp);
        var line = Assert.Single(log.Lines);
        Assert.Contains("Gold (line 2) is not a whole number (\"lots\"), so it takes its default", line);
    }

    /// <summary>
    /// The store must open, serve defaults and stay dirty although it has nowhere to write, then
    /// save as soon as the obstacle is gone.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_costs_the_saves_not_the_game_and_they_resume_when_it_can()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "a file where the data folder should be");
        // A folder below a regular file cannot be created, which forces the failure without
        // touching permissions.
        var folder = Path.Combine(blocker, "MilkBrawl");
        using var log = DevLog.StartCapture();
        using var store = new FilePreferenceStore(folder);
        Assert.Contains(log.Lines, l => l.Contains($"save folder {folder} cannot be created", StringComparison.Ordinal));
        var p = Load(Host(store));
        Assert.Equal(1000, p.gold);
        // Five failures in a row, yet one log line: the report belongs to the start of the
        // trouble, not to each attempt.
        for (int i = 0; i < 5; i++) Assert.False(store.Commit());
        Assert.True(store.IsDirty);
        Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));

        System.IO.File.Delete(blocker);
        // No value has changed since the failures; the commit succeeds because the store kept its
        // unsaved state, and it has to create the folder itself.
        Assert.True(store.Commit());
        Assert.Single(log.Lines, l => l.EndsWith("again", StringComparison.Ordinal));
        Assert.Equal(KeyTable, new FilePreferenceStore(folder, takeLock: false).Keys);
    }

    /// <summary>
    /// Reading needs no write access, so the profile loads as usual; the changed gold then waits in
    /// the store until the folder accepts it.
    /// </summary>
    [ReadOnlyFolder.Fact]
    public void A_read_only_folder_keeps_its_profile_untouched_and_saving_resumes_once_it_is_writable()
    {
        var before = WholeProfile();
        System.IO.File.WriteAllText(ProfilePath, before);
        using var log = DevLog.StartCapture();
        var readOnly = ReadOnlyFolder.TryMake(_dir, out var why) ?? throw new InvalidOperationException(why);
        using var store = new FilePreferenceStore(_dir);
        try
        {
            var host = Host(store);
            var p = Load(host);
            // WholeProfile numbers the keys from 1 and Gold comes first in the table, so 1 proves
            // the value came from the file and not from the default of 1000.
            Assert.Equal(1, p.gold);
            p.gold = 4242;
            p.SaveAllDataTypeInt();
            host.Step(10);
            Assert.True(store.IsDirty);
            Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Equal(before, System.IO.File.ReadAllText(ProfilePath));
        }
        finally { readOnly.Dispose(); }
        // This has to follow the disposal of readOnly, which makes the folder writable again.
        Assert.True(store.Commit());
        Assert.Equal(4242, new FilePreferenceStore(_dir, takeLock: false).GetInt("Gold"));
    }

    /// <summary>
    /// Two steps must keep their order: the unreadable file is set aside first, and the new profile
    /// takes its name after that. While the first step fails, the second must not happen.
    /// </summary>
    [ReadOnlyFolder.Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_overwritten_until_it_can_be()
    {
        var garbage = new byte[] { 0xFF, 0xFE, 0x00, 0x42 };
        System.IO.File.WriteAllBytes(ProfilePath, garbage);
        using var log = DevLog.StartCapture();
        var readOnly = ReadOnlyFolder.TryMake(_dir, out var why) ?? throw new InvalidOperationException(why);
        // Declared outside the try because the same store is used on both sides of the change:
        // opened in the read-only folder, committed in the writable one.
        FilePreferenceStore store;
        try
        {
            store = new FilePreferenceStore(_dir);
            Assert.True(store.StartedFresh);
            Assert.Null(store.QuarantinedPath);
            Assert.Contains("could not be moved aside, so it stays in place and will not be overwritten", Assert.Single(log.Lines));
        }
        finally { readOnly.Dispose(); }
        using (store)
        {
            // Writable now, but the file must still not be replaced before it is kept aside.
            store.SetInt("Gold", 5);
            // One commit does both steps, as the next lines show: the garbage is now in the kept
            // file and the new value under the profile's name.
            Assert.True(store.Commit());
            var kept = Assert.Single(Kept(_dir));
            Assert.Equal(garbage, System.IO.File.ReadAllBytes(kept));
            Assert.Contains(log.Lines, l => l.Contains($"is now kept as {kept}", StringComparison.Ordinal));
            Assert.Equal(5, new FilePreferenceStore(_dir, takeLock: false).GetInt("Gold"));
        }
    }

    /// <summary>Writes fail like a full disk: the first half reaches the file, then the write throws.</summary>
    private sealed class FullDiskStore(string dir) : FilePreferenceStore(dir)
    {
        /// <summary>
        /// The number of writes still to fail; at zero, writes go through to the base class. It
        /// starts at zero, so a new store works until a test sets it.
        /// </summary>
        public int FailuresLeft;

        protected override void WriteDurably(string path, byte[] data)
        {
            if (FailuresLeft == 0) { base.WriteDurably(path, data); return; }
            FailuresLeft--;
            // Half the data, rounded down, lands at the path given. The old profile survives this
            // because the base class passes a path other than the profile's own.
            System.IO.File.WriteAllBytes(path, data[..(data.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// Nobody calls Commit here: the retries must come from the host's loop.
    /// </summary>
    [Fact]
    public void A_save_cut_short_by_a_full_disk_keeps_the_old_file_and_is_retried_by_the_loop_until_it_succeeds()
    {
        System.IO.File.WriteAllText(ProfilePath, WholeProfile());
        using var log = DevLog.StartCapture();
        using (var store = new FullDiskStore(_dir))
        {
            var host = Host(store);
            var p = Load(host);
            // Set after loading, so that the failures fall on the saves the steps make.
            store.FailuresLeft = 30;
            p.gold = 777;
            p.SaveAllDataTypeInt();
            // Ten steps are too few to use up 30 failures at one try a step, so the old profile
            // must still be whole and the half-written temporary file gone.
            host.Step(10);
            Assert.Equal(WholeProfile(), System.IO.File.ReadAllText(ProfilePath));
            Assert.False(System.IO.File.Exists(ProfilePath + ".tmp"));
            // At one try a step, 20 failures remain, and the 21st of these steps saves.
            host.Step(30);
            Assert.False(store.IsDirty);
            Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal) && l.Contains("No space left", StringComparison.Ordinal));
            Assert.Single(log.Lines, l => l == $"profile saved to {store.FilePath} again");
        }
        Assert.Equal(777, new FilePreferenceStore(_dir, takeLock: false).GetInt("Gold"));
    }
}
