/*
 * Exercises the integer preference store: the file-backed one against a real folder, and the
 * in-memory one as the game loop drives it. xUnit builds a new instance of the class for each
 * test, so each test gets its own folder in _dir and Dispose lets it go afterwards. A file store
 * holds a lock on its folder until it is disposed, so a test that reopens the folder has to close
 * the first store before it builds the second. The loop tests count commits on a
 * MemoryPreferenceStore instead and touch no disk.
 */
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

[Covers("engine/loop", "engine/objects", "engine/storage")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-prefs");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_zero()
    {
        // The block ends before the folder is opened again: a second store would be refused while
        // this one still holds the lock.
        using (var s = new FilePreferenceStore(_dir))
        {
            s.SetInt("Gold", 1500);
            s.SetInt("Level", -3);
            Assert.True(s.Commit());
        }
        using var again = new FilePreferenceStore(_dir);
        Assert.Equal(1500, again.GetInt("Gold"));
        Assert.Equal(-3, again.GetInt("Level"));
        Assert.Equal(0, again.GetInt("Nothing"));
        // Reading "Nothing" a line earlier must not have created a key, so just the two written
        // names are left.
        Assert.Equal(new[] { "Gold", "Level" }, again.Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("# MilkBrawl profile v1\nGold=10\n")] // cut before its end
    [InlineData("\u0001\u0002garbage")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_fresh(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, FilePreferenceStore.FileName);
        File.WriteAllText(path, content);
        // The capture starts before the store is built, because the unreadable file is found,
        // moved and logged inside the constructor.
        using var log = DevLog.StartCapture();
        using var s = new FilePreferenceStore(_dir);
        Assert.Empty(s.Keys);
        Assert.NotNull(s.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        var line = Assert.Single(log.Lines);
        Assert.Contains(s.QuarantinedPath!, line);
        s.SetInt("Gold", 1);
        Assert.True(s.Commit());
        // The commit has written a new profile, and the file set aside must outlive it.
        Assert.True(File.Exists(s.QuarantinedPath));
    }

    private sealed class FailingStore(string dir) : FilePreferenceStore(dir)
    {
        public bool Fail;

        protected override void WriteDurably(string path, byte[] data)
        {
            if (!Fail) { base.WriteDurably(path, data); return; }
            // Half the data is left behind before the throw, as on a full disk. If the live file
            // were the one written to, its text would no longer match what the test read earlier.
            File.WriteAllBytes(path, data[..(data.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_intact_and_is_retried()
    {
        using var log = DevLog.StartCapture();
        using (var s = new FailingStore(_dir))
        {
            s.SetInt("Gold", 1);
            Assert.True(s.Commit());
            var before = File.ReadAllText(s.FilePath);

            s.Fail = true;
            s.SetInt("Gold", 2);
            Assert.False(s.Commit());
            // Failing twice in a row must still log just one line, which the Single check below
            // counts.
            Assert.False(s.Commit());
            Assert.Equal(before, File.ReadAllText(s.FilePath));
            Assert.True(s.IsDirty);
            Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));

            s.Fail = false;
            // Nothing is set between the failure and this call: the value 2 is still pending from
            // before, and the retry alone writes it.
            Assert.True(s.Commit());
        }
        using var again = new FilePreferenceStore(_dir);
        Assert.Equal(2, again.GetInt("Gold"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused()
    {
        using var first = new FilePreferenceStore(_dir);
        Assert.Throws<ProfileLockedException>(() => new FilePreferenceStore(_dir));
    }

    [Fact]
    public async Task A_lock_let_go_a_moment_later_is_taken_not_called_another_game()
    {
        // What a child process started at the wrong moment does: it holds the lock until it has started.
        var first = new FilePreferenceStore(_dir);
        Assert.True(first.HasLock);
        var release = Task.Run(async () => { await Task.Delay(50); first.Dispose(); });
        using var second = new FilePreferenceStore(_dir);
        Assert.True(second.HasLock);
        await release;
    }

    [Fact]
    public void The_loop_commits_at_the_end_of_a_frame_in_which_something_was_saved()
    {
        var store = new MemoryPreferenceStore();
        var reg = new SceneRegistry().Register("t", s => s.Create("x"));
        var host = new HeadlessHost(reg, prefs: store);
        host.Load("t");
        host.Step(3);
        // Loading and the first steps may commit too, so the test compares against this count and
        // not against zero.
        int commits = store.Commits;
        store.SetInt("Gold", 5);
        host.Step();
        Assert.Equal(commits + 1, store.Commits);
        host.Step(5);
        Assert.Equal(commits + 1, store.Commits);
    }

    [Fact]
    public void Saves_within_the_commit_interval_wait_for_one_commit_which_a_scene_change_or_the_quit_makes_at_once()
    {
        var store = new MemoryPreferenceStore();
        var reg = new SceneRegistry().Register("t", s => s.Create("x"));
        var host = new HeadlessHost(reg, prefs: store);
        // An hour is far longer than the test runs, so a commit after the first comes from the
        // scene change or the shutdown, not from the interval running out.
        host.Runtime.CommitInterval = TimeSpan.FromHours(1);
        host.Load("t");
        store.SetInt("Gold", 1);
        host.Step();
        Assert.Equal(1, store.Commits);   // the first save is not held back
        for (int i = 2; i <= 5; i++)
        {
            store.SetInt("Gold", i);
            host.Step();
        }
        Assert.Equal(1, store.Commits);
        Assert.True(store.IsDirty);
        host.Load("t");
        Assert.Equal(2, store.Commits);
        Assert.False(store.IsDirty);
        store.SetInt("Gold", 6);
        host.Step();
        host.Runtime.Shutdown();
        Assert.Equal(3, store.Commits);
        Assert.Equal(6, store.Snapshot()["Gold"]);
    }
}
