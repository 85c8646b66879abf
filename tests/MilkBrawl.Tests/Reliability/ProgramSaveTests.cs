/*
 * Starts the game as a child process on a data folder prepared by the test, then judges it by its
 * exit code, the lines it printed and the files it left. Run adds the options shared by the short
 * runs, which end by themselves after half a second, and Started checks that such a run reached
 * the expected scene. Tests that must act while the game is alive start it with a huge number of
 * seconds, wait for particular lines and end it themselves. xunit builds a new instance for each
 * test, so every test has a folder of its own.
 */
using System.Globalization;
using System.Text;
using MilkBrawl.DevTools;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Reliability;

/// <summary>The real program, headless, started on a prepared data folder: it starts, says what it found, keeps what it could not read.</summary>
[Collection(ChildProcessesCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class ProgramSaveTests : IDisposable
{
    /// <summary>
    /// Limits one run or one wait for a line; a test with several waits may therefore take several
    /// times this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _root = new("mb-program");

    /// <summary>
    /// The data folder is a subfolder of the root, so a test can put its own files beside it, where
    /// the game was not told to look.
    /// </summary>
    public ProgramSaveTests() => Directory.CreateDirectory(Data);

    private string Data => Path.Combine(_root, "data");
    private string ProfilePath => Path.Combine(Data, FilePreferenceStore.FileName);

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Asked of the registry instead of written as a name, so runs without --scene are checked
    /// against whatever scene the game starts in.
    /// </summary>
    private static string StartScene => GameScenes.StartScene(GameScenes.CreateRegistry());

    /// <summary>
    /// The caller's options come after the shared ones. The data folder is fixed here, so a test
    /// that needs another one calls GameProcess.Run itself.
    /// </summary>
    private GameProcess Run(params string[] options) =>
        GameProcess.Run(Patience, ["--headless", "--verbose", "--seconds", "0.5", "--data-dir", Data, .. options]);

    /// <summary>
    /// The exit code is checked first so that a failure shows the transcript. The space after the
    /// scene name keeps a longer name with the same beginning from matching.
    /// </summary>
    private static void Started(GameProcess game, string scene)
    {
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; the game said:\n{game.Transcript}");
        Assert.Contains(game.Said, l => l.StartsWith($"headless: scene={scene} ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a name, the bytes of the profile and a phrase the game must print. The last
    /// phrase differs because a single bad value costs only that value, while the other three make
    /// the whole file unreadable.
    /// </summary>
    public static TheoryData<string, byte[], string> HostileFiles() => new()
    {
        { "binary garbage", [0xFF, 0xD8, 0x00, 0x13, 0x37, 0xC3], "is not text; it was kept as " },
        { "cut short", Encoding.UTF8.GetBytes(HostileSaveTests.WholeProfile()[..300]), "is cut short (it has no end marker); it was kept as " },
        { "empty", [], "is empty; it was kept as " },
        { "a value that is no number", Encoding.UTF8.GetBytes(HostileSaveTests.File("Gold=plenty", "Level=4")), "the rest was loaded and the original was kept as " },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void The_game_starts_on_a_hostile_profile_says_so_in_one_line_and_keeps_the_file(string what, byte[] content, string said)
    {
        File.WriteAllBytes(ProfilePath, content);
        using var game = Run();
        Started(game, StartScene);
        // Single fails on a second such line as well as on none, which is the "one line" of the
        // test's name.
        var line = Assert.Single(game.Said, l => l.StartsWith($"profile {ProfilePath}", StringComparison.Ordinal));
        Assert.Contains(said, line);
        // " kept as " is 9 characters long, so the slice begins at the path, and the split ends it
        // at the first space or semicolon: "kept as /d/x; more" gives "/d/x". The temporary path
        // must therefore contain neither character.
        var kept = line[(line.LastIndexOf(" kept as ", StringComparison.Ordinal) + 9)..].Split(' ', ';')[0];
        Assert.StartsWith(Path.Combine(Data, "profile.unreadable-"), kept);
        Assert.True(File.Exists(kept), $"{what}: {kept} is gone");
        // Compared as bytes, since some of the contents are not text.
        Assert.Equal(content, File.ReadAllBytes(kept));
        // The file has the same line behind the time it was written.
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, "milkbrawl.log")),
            l => l.EndsWith(" " + line, StringComparison.Ordinal) && DateTime.TryParseExact(l[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_lets_the_game_start()
    {
        // A plain file in the place of the parent makes creating the folder fail whatever rights
        // the user has, root included.
        File.WriteAllText(Path.Combine(_root, "blocker"), "");
        var folder = Path.Combine(_root, "blocker", "data");
        using var game = GameProcess.Run(Patience, "--headless", "--verbose", "--seconds", "0.5", "--data-dir", folder, "--scene", DevScenes.SaveStress);
        Started(game, DevScenes.SaveStress);
        // The folder, the failed save and the unsaved state at quitting must each be reported
        // exactly once, though the scene goes on running in between.
        Assert.Single(game.Said, l => l.StartsWith($"save folder {folder} cannot be created", StringComparison.Ordinal));
        Assert.Single(game.Said, l => l.StartsWith($"profile could not be saved to {Path.Combine(folder, FilePreferenceStore.FileName)}", StringComparison.Ordinal));
        Assert.Single(game.Said, l => l.Contains("could not be saved before quitting", StringComparison.Ordinal));
    }

    [ReadOnlyFolder.Fact]
    public void A_read_only_data_folder_lets_the_game_start_on_its_profile_and_leaves_the_file_untouched()
    {
        var before = HostileSaveTests.WholeProfile();
        File.WriteAllText(ProfilePath, before);
        // Where the folder cannot be made read-only the test stops with the reason; on a writable
        // folder the checks below would mean nothing.
        using (ReadOnlyFolder.TryMake(Data, out var why) ?? throw new InvalidOperationException(why))
        {
            using var game = Run("--scene", DevScenes.SaveStress);
            Started(game, DevScenes.SaveStress);
            Assert.Contains(game.Said, l => l == SaveStress.StartPrefix + "1");   // it read the stored profile
            Assert.Single(game.Said, l => l.StartsWith($"profile could not be saved to {ProfilePath}", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Said, l => l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllText(ProfilePath));
        }
    }

    /// <summary>
    /// Needs a small disk of the test's own that can be filled: a memory file system mounted in a mount namespace
    /// of the game's own (unshare), whose files the test reaches through the game's /proc entry.
    /// </summary>
    public sealed class FullDiskFactAttribute : FactAttribute
    {
        /// <summary>
        /// Null means a disk can be mounted; otherwise the text is the reason for skipping. The
        /// probe performs a small mount in a namespace of its own, and Lazy runs it once however
        /// many tests carry the attribute.
        /// </summary>
        private static readonly Lazy<string?> s_why = new(() =>
        {
            if (!OperatingSystem.IsLinux()) return "a disk to fill is made with Linux namespaces";
            try
            {
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("unshare", ["-rm", "sh", "-c", "mount -t tmpfs -o size=64k none /tmp"])
                { UseShellExecute = false, RedirectStandardError = true })!;
                p.WaitForExit();
                return p.ExitCode == 0 ? null : "unshare cannot mount a memory file system here";
            }
            catch (System.ComponentModel.Win32Exception) { return "unshare is not installed"; }
        });

        public FullDiskFactAttribute()
        {
            // A Skip left at null lets the test run.
            if (s_why.Value is { } why) Skip = why;
        }
    }

    [FullDiskFact]
    public void A_save_that_hits_a_full_disk_is_reported_once_and_retried()
    {
        // Kept outside the data folder, because the mount hides whatever that folder held before;
        // the shell copies it in afterwards.
        var seed = Path.Combine(_root, "seed.txt");
        File.WriteAllText(seed, HostileSaveTests.WholeProfile());
        // The data folder becomes a small memory disk holding the profile and a filler that takes every byte left.
        const string Mount = "d=$0; s=$1; shift; mount -t tmpfs -o size=256k none \"$d\" && cp \"$s\" \"$d/profile.txt\" " +
                             "&& { dd if=/dev/zero of=\"$d/filler\" bs=1k 2>/dev/null; true; } && exec \"$@\"";
        // The shell receives Data as $0 and the seed as $1; shift drops the seed, leaving the
        // game's command in "$@". dd ends with an error once the disk is full, hence the "true"
        // after it. exec puts the game in the shell's place, so game.Id leads to the process that
        // sees the mount.
        using var game = GameProcess.StartUnder(["unshare", "-rm", "sh", "-c", Mount, Data, seed],
            ["--headless", "--verbose", "--seconds", "1000000", "--data-dir", Data, "--scene", DevScenes.SaveStress]);
        // Seen from the test, Data is still the ordinary empty folder; only the path through the
        // game's process reaches the memory disk, and only while that process lives.
        var inside = $"/proc/{game.Id}/root{Data}";
        Assert.True(game.WaitForLine(l => l.StartsWith($"profile could not be saved to {ProfilePath}", StringComparison.Ordinal), Patience), game.Transcript);
        Assert.True(game.WaitForLine(l => l.StartsWith(SaveStress.StartPrefix, StringComparison.Ordinal), Patience), game.Transcript);
        Thread.Sleep(300);   // many more frames try to save meanwhile
        File.Delete(Path.Combine(inside, "filler"));
        Assert.True(game.WaitForLine(l => l == $"profile saved to {ProfilePath} again", Patience), game.Transcript);
        Assert.True(game.WaitForLine(l => l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal), Patience), game.Transcript);
        // Counted after the recovery, so it covers all the failed attempts during the pause.
        var failed = Assert.Single(game.Said, l => l.StartsWith($"profile could not be saved to {ProfilePath}", StringComparison.Ordinal));
        Assert.Contains("No space left on device", failed);
        // Read through /proc, hence before Kill. A null Problem and the full key order show that
        // the save which followed the failure is whole.
        var parsed = FilePreferenceStore.Parse(File.ReadAllBytes(Path.Combine(inside, FilePreferenceStore.FileName)));
        Assert.Null(parsed.Problem);
        Assert.Equal(PrefKeys.All, parsed.Order);
        game.Kill();
    }

    [UnixFact]
    public void The_log_is_appended_to_never_through_a_link_and_past_a_mebibyte_starts_afresh_beside_one_old_file()
    {
        var log = Path.Combine(Data, "milkbrawl.log");
        var elsewhere = Path.Combine(_root, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's\n");
        File.CreateSymbolicLink(log, elsewhere);
        // The damaged profile is written anew for each run, so that every run has one profile line
        // to report; that line is returned for comparison with the log.
        string RunOnDamagedProfile()
        {
            File.WriteAllText(ProfilePath, "no profile");
            using var game = Run();
            Started(game, StartScene);
            return Assert.Single(game.Said, l => l.StartsWith($"profile {ProfilePath}", StringComparison.Ordinal));
        }

        // The profile's lines of a log file, without the time each was written.
        static string[] ProfileLines(string path) => File.ReadAllLines(path)
            .Where(l => l.Length > 24 && DateTime.TryParseExact(l[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            .Select(l => l[24..]).Where(l => l.StartsWith("profile ", StringComparison.Ordinal)).ToArray();

        var first = RunOnDamagedProfile();
        // The target is unchanged and the log is now a regular file, so the link was replaced and
        // not written through.
        Assert.Equal("not the game's\n", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Equal([first], ProfileLines(log));

        var second = RunOnDamagedProfile();
        Assert.Equal([first, second], ProfileLines(log));

        // 11,000 lines of 100 bytes are 1,100,000 bytes, just over a mebibyte (1,048,576).
        File.AppendAllText(log, string.Concat(Enumerable.Repeat(new string('x', 99) + "\n", 11_000)));
        var third = RunOnDamagedProfile();
        Assert.Equal([third], ProfileLines(log));
        // The old file holds both earlier runs and all of the padding, so the log was moved whole
        // and not trimmed.
        Assert.Equal([first, second], ProfileLines(log + ".1"));
        Assert.Equal(11_000, File.ReadAllLines(log + ".1").Count(l => l == new string('x', 99)));
        Assert.Equal(2, Directory.GetFiles(Data, "milkbrawl.log*").Length);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_first_goes_on()
    {
        using var first = GameProcess.Start("--headless", "--verbose", "--seconds", "1000000", "--data-dir", Data, "--scene", DevScenes.SaveStress);
        // Waiting for a commit makes sure the first game is using the folder before the second one
        // starts.
        Assert.True(first.WaitForLine(l => l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal), Patience), first.Transcript);
        using var second = Run("--scene", DevScenes.SaveStress);
        Assert.Equal(3, second.ExitCode);
        Assert.Contains(second.Errors, l => l.Contains($"already running with the data folder {Data}", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Lines, l => l.StartsWith(SaveStress.StartPrefix, StringComparison.Ordinal));
        int committed = first.Lines.Count;
        // Asks for a commit line once the output has grown by more than five lines: with 40 lines
        // counted, at least 46 are needed. Commits made before the second game was refused do not
        // suffice.
        Assert.True(first.WaitForLine(l => l.StartsWith(SaveStress.CommittedPrefix, StringComparison.Ordinal) && first.Lines.Count > committed + 5, Patience));
        Assert.False(first.HasExited);
    }
}
