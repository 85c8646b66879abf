/*
 * Puts pipes, links and folders where the game expects its own files, then loads, saves and locks
 * through FilePreferenceStore, GameSettings and DataFiles. The constructor makes two sibling
 * folders: Data, which the game is given, and Outside, which it must leave alone. Plant creates
 * the object, and Within runs loads that might block under a time limit. The later tests cover the
 * size limit for reading and saving, links under the temporary and lock names, and profiles in
 * UTF-16.
 */
using System.Diagnostics;
using System.Text;
using MilkBrawl.Profile;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Things planted in the data folder under the game's own file names: pipes, links to devices that never end,
/// links that point out of the folder. Nothing may hang the start, read without end, or write outside the folder.
/// </summary>
[Covers("profile", "settings", "engine/loop", "engine/storage")]
public sealed class PlantedFileTests : IDisposable
{
    /// <summary>
    /// Far longer than a load of a small file takes, so running into it means a hang and not a slow
    /// machine.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TempFolder _root = new("mb-planted");

    public PlantedFileTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside");
    private string In(string name) => Path.Combine(Data, name);

    public void Dispose() => _root.Dispose();

    /// <summary>Puts a pipe or a link to a device at the path.</summary>
    private static void Plant(string what, string path)
    {
        switch (what)
        {
            // Opening a pipe for reading normally blocks until something opens it for writing, and
            // nothing here does. It is made by the mkfifo program, with the path passed as a list
            // item so that it needs no quoting.
            case "a pipe":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            // The devices open at once but never reach an end, so a plain read of the whole file
            // would go on until memory ran out.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Runs it on another thread, so a hang fails the test instead of holding the run for ever.</summary>
    private static T Within<T>(Func<T> f, string what)
    {
        // On a timeout the thread is not stopped, just left behind. An exception in f comes out of
        // Wait wrapped in an AggregateException.
        var task = Task.Run(f);
        Assert.True(task.Wait(Patience), $"{what}: still not done after {Patience.TotalSeconds} s");
        return task.Result;
    }

    /// <summary>
    /// The refusal has to rest on what kind of thing stands at the path, before any read. The move
    /// then acts on the pipe or link itself, which frees the name for an ordinary file.
    /// </summary>
    [UnixTheory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    public void A_profile_that_is_no_regular_file_is_refused_unread_kept_aside_and_a_fresh_profile_saved(string what)
    {
        Plant(what, In(FilePreferenceStore.FileName));
        var lines = new List<string>();
        var store = Within(() =>
        {
            using var log = DevLog.StartCapture();
            var s = new FilePreferenceStore(Data);
            // Copied out here because the capture ends when the lambda returns.
            lines.AddRange(log.Lines);
            return s;
        }, what);
        using (store)
        {
            Assert.True(store.StartedFresh);
            Assert.Contains("is not a regular file", store.LoadProblem);
            var line = Assert.Single(lines);
            Assert.Contains("is not a regular file", line);
            // The planted thing itself was moved aside, not read or copied.
            var kept = Assert.Single(Directory.GetFileSystemEntries(Data, "profile.unreadable-*"));
            // Still a link, so it was renamed and the device behind it was not copied. A pipe has
            // no link target to look at.
            if (what != "a pipe") Assert.NotNull(new FileInfo(kept).LinkTarget);
            store.SetInt(PrefKeys.Gold, 77);
            Assert.True(store.Commit());
        }
        // The save must have made a new file under this name; writing through a surviving link
        // would have sent the profile to the device.
        Assert.Null(new FileInfo(In(FilePreferenceStore.FileName)).LinkTarget);
        using var again = Within(() => new FilePreferenceStore(Data), "the saved profile");
        Assert.Equal(77, again.GetInt(PrefKeys.Gold));
    }

    /// <summary>
    /// The settings are simpler than the profile: defaults and one line are enough, and the planted
    /// thing need not be moved. The time limit covers the pipe and the devices; a folder fails at
    /// once.
    /// </summary>
    [UnixTheory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    [InlineData("a folder")]
    public void A_settings_file_that_is_no_regular_file_gives_the_defaults_at_once_and_a_line(string what)
    {
        Plant(what, GameSettings.PathIn(Data));
        var (settings, lines) = Within(() =>
        {
            using var log = DevLog.StartCapture();
            return (GameSettings.Load(Data), log.Lines.ToList());
        }, what);
        Assert.Equal(new GameSettings(), settings);
        var line = Assert.Single(lines);
        Assert.StartsWith($"settings {GameSettings.PathIn(Data)} ", line);
    }

    /// <summary>
    /// One byte over is the smallest size that must be refused, so an error of one in the
    /// comparison shows.
    /// </summary>
    [Fact]
    public void A_profile_too_large_is_refused_after_reading_one_byte_past_the_limit() =>
        Assert.Equal(ReadOutcome.TooLarge, WriteAndRead(FilePreferenceStore.MaxFileBytes + 1));

    private ReadOutcome WriteAndRead(int size)
    {
        File.WriteAllBytes(In("big"), new byte[size]);
        return DataFiles.ReadBounded(In("big"), FilePreferenceStore.MaxFileBytes, out _, out _);
    }

    /// <summary>
    /// Without this rule the game could save a profile that its next start would refuse as too
    /// large, losing everything. The store therefore has to measure before it replaces the file.
    /// </summary>
    [Fact]
    public void A_profile_is_never_saved_past_the_size_it_is_read_with_the_last_one_stays_and_a_line_says_why()
    {
        using (var store = new FilePreferenceStore(Data))
        {
            store.SetInt(PrefKeys.Gold, 321);
            Assert.True(store.Commit());
            // Capture begins after the first commit, so the one line expected is that of the
            // refused save.
            using var log = DevLog.StartCapture();
            // Keys of 200 characters until the file would pass the limit.
            for (int i = 0; i * 200 < FilePreferenceStore.MaxFileBytes; i++) store.SetInt(i.ToString("D6") + new string('k', 194), i);
            // Changed as well, so that the 321 read at the end can come from the earlier save
            // alone.
            store.SetInt(PrefKeys.Gold, 999);
            Assert.False(store.Commit());
            var line = Assert.Single(log.Lines);
            Assert.Contains($"past the {FilePreferenceStore.MaxFileBytes} bytes a profile is read with", line);
        }
        // Measured after Dispose, which must not write the oversized profile either.
        Assert.InRange(new FileInfo(In(FilePreferenceStore.FileName)).Length, 1, FilePreferenceStore.MaxFileBytes);
        using var again = new FilePreferenceStore(Data);
        Assert.False(again.StartedFresh, again.LoadProblem);
        Assert.Equal(321, again.GetInt(PrefKeys.Gold));
    }

    /// <summary>
    /// Opening the temporary name for writing would follow the link and overwrite the file outside.
    /// Saving has to remove the link first and create a file of its own.
    /// </summary>
    [UnixTheory]
    [InlineData("profile")]
    [InlineData("settings")]
    public void A_link_planted_as_the_temporary_file_is_removed_never_written_through(string which)
    {
        var target = Path.Combine(Outside, "precious.txt");
        File.WriteAllText(target, "not the game's");
        if (which == "profile")
        {
            File.CreateSymbolicLink(In(FilePreferenceStore.FileName + ".tmp"), target);
            using var store = new FilePreferenceStore(Data);
            store.SetInt(PrefKeys.Gold, 5);
            Assert.True(store.Commit());
        }
        else
        {
            File.CreateSymbolicLink(In(GameSettings.FileName + ".tmp"), target);
            Assert.True(new GameSettings { Volume = 0.3f }.Save(Data));
            Assert.Equal(0.3f, GameSettings.Load(Data).Volume);
        }
        Assert.Equal("not the game's", File.ReadAllText(target));
        // The target still exists, so a link left behind would count as existing and fail here.
        Assert.False(File.Exists(In((which == "profile" ? FilePreferenceStore.FileName : GameSettings.FileName) + ".tmp")));
    }

    /// <summary>
    /// The link points to a file that does not exist, because creating the lock through it would
    /// make that file outside the folder. No link may remain, and the lock must still hold.
    /// </summary>
    [UnixFact]
    public void A_link_planted_as_the_lock_file_makes_no_file_elsewhere_and_the_folder_stays_locked()
    {
        var elsewhere = Path.Combine(Outside, "made-by-the-game");
        File.CreateSymbolicLink(In(FilePreferenceStore.LockFileName), elsewhere);
        using var store = new FilePreferenceStore(Data);
        Assert.True(store.HasLock);
        Assert.False(File.Exists(elsewhere));
        Assert.Null(new FileInfo(In(FilePreferenceStore.LockFileName)).LinkTarget);
        // The lock works within one process too, so a second store in the same test stands for a
        // second game.
        Assert.Throws<ProfileLockedException>(() => new FilePreferenceStore(Data));
    }

    /// <summary>
    /// Unix lets an open file be deleted. A lock resting on the file's name alone would then let a
    /// second game create and lock a new one, and both would write the same profile.
    /// </summary>
    [UnixFact]
    public void A_removed_lock_file_does_not_let_a_second_game_in()
    {
        using var first = new FilePreferenceStore(Data);
        File.Delete(In(FilePreferenceStore.LockFileName));
        Assert.Throws<ProfileLockedException>(() => new FilePreferenceStore(Data));
        first.SetInt(PrefKeys.Gold, 9);
        Assert.True(first.Commit());
    }

    /// <summary>
    /// Some text editors save in this form. The profile must count as plain text, with no note and
    /// no kept copy.
    /// </summary>
    [Theory]
    [InlineData("little-endian")]
    [InlineData("big-endian")]
    public void A_profile_saved_as_utf16_with_its_byte_order_mark_is_read_as_text(string order)
    {
        var text = HostileSaveTests.File("Gold=4321", "Level=7");
        var encoding = order == "little-endian" ? new UnicodeEncoding(false, true) : new UnicodeEncoding(true, true);
        // GetBytes does not write the byte-order mark, so it is put in front by hand; the mark
        // tells the reader which byte order follows.
        File.WriteAllBytes(In(FilePreferenceStore.FileName), [.. encoding.GetPreamble(), .. encoding.GetBytes(text)]);
        using var log = DevLog.StartCapture();
        using var store = new FilePreferenceStore(Data);
        Assert.False(store.StartedFresh, store.LoadProblem);
        Assert.Null(store.LoadProblem);
        Assert.Equal((4321, 7), (store.GetInt(PrefKeys.Gold), store.GetInt(PrefKeys.Level)));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(Data, "profile.unreadable-*"));
    }
}
