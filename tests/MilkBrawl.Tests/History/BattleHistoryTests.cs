/*
 * Writes battle entries to a history file in a temporary folder and loads them again, mostly
 * through a fresh BattleHistory, so that the file and not memory is checked. The tests cover the
 * round trip, the limit of 500, damaged lines, symbolic links, a folder that cannot be written,
 * and reports lacking newer keys. The fixtures give entry i a report with i kills, so the kills
 * tell which battles were kept and in what order.
 */
using System.Text;
using MilkBrawl.History;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.History.HistoryFixtures;

namespace MilkBrawl.Tests.History;

/// <summary>The history file: one JSON line per battle, the newest 500, written whole, damaged lines skipped.</summary>
[Covers("history", "battle", "engine/storage")]
public sealed class BattleHistoryTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-history", create: true);

    public void Dispose() => _dir.Dispose();

    private string FilePath => Path.Combine(_dir, BattleHistory.FileName);

    [Fact]
    public void A_battle_is_one_line_that_reads_back_as_the_same_report()
    {
        // Sets many fields to values of their own, so that one lost or swapped in the file shows
        // when the two JSON texts are compared.
        var report = Report(kills: 17, seconds: 212.5, result: "died", rankAfter: 2, character: 4, fired: [40, 6, 0, 0, 1], landed: [22, 5, 0, 0, 1], zones: [3, 1, 0, 2, 1]);
        report.HealsUsed = 2;
        report.BestMinuteKills = 6;
        report.BestBlastKills = 3;
        report.ItemsPicked[1] = 4;
        var h = BattleHistory.Load(_dir);
        Assert.True(h.Append(Entry(1, report)));

        var lines = File.ReadAllLines(FilePath);
        Assert.Single(lines);
        var back = Assert.Single(BattleHistory.Load(_dir).Entries);
        Assert.Equal(report.ToJson(), back.Report.ToJson());
        // Entry(1) is built afresh here, which works because the fixture gives the same times for
        // the same number.
        Assert.Equal((Entry(1).StartedUtc, Entry(1).EndedUtc), (back.StartedUtc, back.EndedUtc));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(500, 500)]
    [InlineData(503, 500)]
    public void The_newest_500_battles_are_kept_oldest_first(int appended, int kept)
    {
        var h = BattleHistory.Load(_dir);
        for (int i = 1; i <= appended; i++) h.Append(Entry(i));

        var read = BattleHistory.Load(_dir).Entries;
        Assert.Equal(kept, read.Count);
        // The file is counted as well as the entries: trimming only on load would leave 503 lines
        // on disk.
        Assert.Equal(kept, File.ReadAllLines(FilePath).Length);
        // The oldest went: the first kept is battle appended - kept + 1, the last the newest.
        Assert.Equal(appended - kept + 1, read[0].Report.Kills);
        // With 503 appended, battles 1 to 3 are gone and the kept ones run from 4 to 503.
        Assert.Equal(appended, read[^1].Report.Kills);
        // No temporary file may stay behind once the appends are done.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Damaged_lines_are_skipped_with_one_log_line_and_the_file_as_found_is_kept_aside()
    {
        // The line's own newline is taken off because the lines are joined with newlines below.
        var good = Enumerable.Range(1, 4).Select(i => Entry(i).ToLine().TrimEnd('\n')).ToArray();
        string[] file =
        [
            good[0],
            "not json at all",
            good[1],
            good[2][..(good[2].Length / 2)],                       // cut short
            "{\"started\":\"2026-12-01T18:00:00.000Z\",\"ended\":\"x\",\"report\":{}}",   // a date that is none
            "{\"started\":\"2026-12-01T18:00:00.000Z\",\"ended\":\"2026-12-01T18:00:00.000Z\",\"report\":{\"kills\":\"many\"}}",
            "",
            good[3],
        ];
        File.WriteAllText(FilePath, string.Join("\n", file) + "\n");
        // Kept to compare with the file set aside, which must hold the same text, damaged lines
        // included.
        string original = File.ReadAllText(FilePath);

        using var log = DevLog.StartCapture();
        var h = BattleHistory.Load(_dir);
        Assert.Equal([1, 2, 4], h.Entries.Select(e => e.Report.Kills));
        // The four are the plain text, the half line of battle 3, the bad date and the kills given
        // as a word. The empty line is passed over without being counted.
        Assert.Equal(4, h.DamagedLines);
        Assert.Contains("4 damaged line(s) skipped, 3 battle(s) read", Assert.Single(log.Lines));

        // The next battle writes the good ones and itself; what was found is kept, untouched, beside it.
        h.Append(Entry(5));
        // Battle 3 stays lost, as its line was cut, while the new battle follows the good ones.
        Assert.Equal([1, 2, 4, 5], BattleHistory.Load(_dir).Entries.Select(e => e.Report.Kills));
        var aside = Assert.Single(Directory.GetFiles(_dir, "history.damaged-*.jsonl"));
        Assert.Equal(original, File.ReadAllText(aside));
    }

    /// <summary>
    /// Links are laid under both the file's name and its temporary name, since writing through
    /// either would overwrite the target outside the folder.
    /// </summary>
    [UnixFact]
    public void A_link_left_under_the_history_s_name_is_replaced_never_written_through()
    {
        using var outside = new TempFolder("mb-history-outside", create: true);
        var target = Path.Combine(outside, "precious.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(FilePath, target);
        File.CreateSymbolicLink(FilePath + ".tmp", target);

        var h = BattleHistory.Load(_dir);
        Assert.True(h.Append(Entry(1)));

        Assert.Equal("keep me", File.ReadAllText(target));
        // A null link target means that a plain file now stands where the link was.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, Assert.Single(BattleHistory.Load(_dir).Entries).Report.Kills);
    }

    [Fact]
    public void A_folder_that_takes_no_files_loses_nothing_in_memory_and_says_so_once()
    {
        // A folder where the file should be: every write fails.
        var blocked = Path.Combine(_dir, "blocked");
        // Puts a folder that is not empty under the temporary file's name, so no file can be
        // written or moved there.
        Directory.CreateDirectory(Path.Combine(blocked, BattleHistory.FileName + ".tmp", "inside"));
        using var log = DevLog.StartCapture();
        var h = BattleHistory.Load(blocked);
        Assert.False(h.Append(Entry(1)));
        // The second append fails too, yet both battles stay in memory and the log still has just
        // one line about it.
        Assert.False(h.Append(Entry(2)));
        Assert.Equal(2, h.Entries.Count);
        Assert.Single(log.Lines, l => l.Contains("history could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_of_an_older_version_without_the_newer_keys_reads_with_their_defaults()
    {
        // Has no character and no heals, and names only the head among the zones. The character
        // then reads as -1, meaning none given, and the heals as 0, while the keys present keep
        // their values.
        string line = "{\"started\":\"2026-12-01T18:00:00.000Z\",\"ended\":\"2026-12-01T18:05:00.000Z\",\"report\":" +
            "{\"scene\":\"Game\",\"practice\":false,\"result\":\"cleared\",\"duration_s\":300,\"kills\":12,\"hits_by_zone\":{\"head\":2}}}";
        File.WriteAllText(FilePath, line + "\n", new UTF8Encoding(false));
        var e = Assert.Single(BattleHistory.Load(_dir).Entries);
        Assert.Equal((12, "cleared", 2, -1, 0), (e.Report.Kills, e.Report.Result, e.Report.HitsOn("head"), e.Report.Character, e.Report.HealsUsed));
    }
}
