using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Profile.ProfileHarness;

namespace MilkBrawl.Tests.Profile;

/// <summary>The one line a profile file of another version gets at its first load: what it lacks, what it has extra.</summary>
[Covers("profile", "engine/storage")]
public sealed class ProfileFileNoteTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-note", create: true);

    public void Dispose() => _dir.Dispose();

    /// <summary>Writes a profile file holding the whole profile without <paramref name="without"/>, plus <paramref name="extra"/>.</summary>
    private void Write(string[] without, string[] extra)
    {
        using var store = new FilePreferenceStore(_dir);
        foreach (var key in KeyTable.Except(without)) store.SetInt(key, 1);
        foreach (var key in extra) store.SetInt(key, 2);
        Assert.True(store.Commit());
    }

    private static string[] Extra(int n) => Enumerable.Range(1, n).Select(i => $"Old{i:D2}").ToArray();

    public static TheoryData<string[], string[], string?> Files => new()
    {
        // keys left out, keys added → the line (null: nothing to say)
        { [], [], null },
        { ["Exp"], [], "profile: 1 key is missing and takes its default (Exp)" },
        { ["Exp", "Upgrade_SP03"], [], "profile: 2 keys are missing and take their default (Exp, Upgrade_SP03)" },
        // Keys every load sets anyway are not missed.
        { ["Character01", "current_kill", "Item01", "Item02", "Item03", "Item04"], [], null },
        // The journal of a battle cut short is this version's own: it is counted, not called unknown.
        { [], [BattleJournal.KillKey, BattleJournal.TimeKey], "profile: a battle cut short (2 kills, 2 s) was counted as left, with a death (rank 0)" },
        { [], ["Hat"], "profile: 1 key is not used by this version and kept as it is (Hat)" },
        { [], Extra(10), "profile: 10 keys are not used by this version and kept as they are (Old01, Old02, Old03, Old04, Old05, Old06, Old07, Old08, Old09, Old10)" },
        { [], Extra(11), "profile: 11 keys are not used by this version and kept as they are (Old01, Old02, Old03, Old04, Old05, Old06, Old07, Old08, Old09, Old10, …)" },
        { ["sensitivity"], ["Hat"], "profile: 1 key is missing and takes its default (sensitivity); 1 key is not used by this version and kept as it is (Hat)" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_of_another_version_is_described_in_one_line(string[] without, string[] extra, string? line)
    {
        Write(without, extra);
        using var log = DevLog.StartCapture();
        using var store = new FilePreferenceStore(_dir);
        Load(Host(store));
        if (line == null) Assert.Empty(log.Lines);
        else Assert.Equal(line, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_store_in_memory_or_an_empty_file_has_nothing_to_say()
    {
        using var log = DevLog.StartCapture();
        Load(Host(Store(("Hat", 1))));
        using (var empty = new FilePreferenceStore(_dir)) Load(Host(empty));
        Assert.Empty(log.Lines);
    }
}
