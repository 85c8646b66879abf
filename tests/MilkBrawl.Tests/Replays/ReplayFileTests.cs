/*
 * Exercises replay files from their bytes up to the menu and the command line: refusing, listing,
 * paging, pruning and watching them. One short battle is recorded on first use; tests take copies
 * of its bytes, which Spoil damages and Dated gives another start time. Each test works in a
 * temporary folder that it deletes in a finally block. Menu tests point the host's runtime at that
 * folder before opening the menu and then click through it, while pruning tests fill it first and
 * let a new recording trigger the pruning.
 */
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Menus;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

/// <summary>Replay files in the data folder: the ones that cannot be played, the list, the limit, and what watching leaves alone.</summary>
[Covers("menus", "profile", "scenes", "engine/loop", "engine/objects", "engine/replays", "engine/storage", "engine/ui")]
public class ReplayFileTests
{
    /// <summary>
    /// Recording plays a real battle, so it is done once and shared. ShortReplay hands out a clone
    /// because Spoil edits the array in place; without the clone one test's damage would reach the
    /// others.
    /// </summary>
    private static readonly Lazy<byte[]> s_short = new(() =>
        ReplayHarness.Record(1, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 2)).Replay.ToBytes());

    /// <summary>A real recording of a battle left after two seconds.</summary>
    private static byte[] ShortReplay() => (byte[])s_short.Value.Clone();

    /// <summary>How a file is spoilt, the reason it is refused with, and whether the list (which reads only the head) sees it.</summary>
    public static TheoryData<string, string, bool> Spoilt => new()
    {
        { "text", "not a replay", true },
        { "empty", "not a replay", true },
        { "cut", "cut short", true },
        { "header-only", "cut short", true },
        { "flipped", "damaged", false },
        { "longer", "damaged", true },
        { "version", "made by another version of the game (replay format 99, this game plays 3)", true },
        // Before screen overlays left the state hash: such a file's hashes could never check.
        { "overlays hashed", "made by another version of the game (replay format 2, this game plays 3)", true },
    };

    /// <summary>
    /// Turns a fresh copy of the good recording into one of the cases of Spoilt; the names must
    /// match those rows.
    /// </summary>
    private static byte[] Spoil(string how)
    {
        var b = ShortReplay();
        switch (how)
        {
            case "text": return "profile.txt is not a replay\n"u8.ToArray();
            case "empty": return [];
            // Integer arithmetic: of 1000 bytes, 666 remain.
            case "cut": return b[..(b.Length * 2 / 3)];
            case "header-only": return b[..12];
            // XOR with a single bit changes the byte whatever its value was, and leaves the length
            // and the head as they were. That is why the list, which reads only the head, does not
            // notice.
            case "flipped": b[b.Length / 2] ^= 0x10; return b;
            case "longer": return [.. b, 0];
            // The format number takes two bytes, low byte first: 99 + 0 × 256 = 99, the number the
            // refusal quotes.
            case "version": b[8] = 99; b[9] = 0; return b;
            case "overlays hashed": b[8] = 2; b[9] = 0; return b;
            // A misspelt case fails here instead of passing for an undamaged file.
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_file_that_is_no_whole_replay_of_this_version_is_refused_with_its_reason_and_listed_not_deleted(string how, string reason, bool listed)
    {
        // The reason is checked on the bytes alone first, then again through the folder's list
        // and, where the list misses it, through Load.
        var e = Assert.Throws<ReplayRefusedException>(() => Replay.FromBytes(Spoil(how)));
        Assert.Equal(reason, e.Reason);

        var folder = Directory.CreateTempSubdirectory("replays-").FullName;
        try
        {
            var good = Path.Combine(folder, "20260101-000000-000-Game" + Replay.Extension);
            File.WriteAllBytes(good, ShortReplay());
            var bad = Path.Combine(folder, "20260102-000000-000-Game" + Replay.Extension);
            File.WriteAllBytes(bad, Spoil(how));
            File.SetLastWriteTimeUtc(good, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            var list = ReplayFolder.List(folder);
            // The spoilt file counts as an entry too; it is shown with its problem and not left
            // out.
            Assert.Equal(2, list.Count);
            // Entries are looked up by path, so this test does not depend on the order of the
            // list.
            var entry = Assert.Single(list, x => x.Path == bad);
            Assert.True(list.Single(x => x.Path == good).Playable);
            if (listed)
            {
                Assert.False(entry.Playable);
                Assert.Equal(reason, entry.Problem);
            }
            else
            {
                // The head is whole, so the list offers it; loading it to watch refuses it with the reason.
                Assert.True(entry.Playable);
                Assert.Equal(reason, Assert.Throws<ReplayRefusedException>(() => Replay.Load(bad)).Reason);
            }
            // Neither listing nor refusing may remove a file the player might want to keep.
            Assert.True(File.Exists(bad));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_menu_lists_replays_newest_first_shows_the_unplayable_ones_and_asks_the_host_to_play_one()
    {
        var folder = Directory.CreateTempSubdirectory("replays-").FullName;
        try
        {
            var good = Path.Combine(folder, "20260101-000000-000-Game" + Replay.Extension);
            var bad = Path.Combine(folder, "20260102-000000-000-Game" + Replay.Extension);
            File.WriteAllBytes(good, ShortReplay());
            // The spoilt file has the later date in its name, so it is expected in row 0 and the
            // good one in row 1.
            File.WriteAllBytes(bad, Spoil("cut"));
            var host = MenuHarness.Host();
            host.Runtime.ReplayFolder = folder;
            MenuHarness.Open(host, MainScene.Name);
            MenuHarness.Click(host, "ReplaysButton");
            Assert.NotNull(host.Scene.FindByName("ReplaysPopup"));

            var rows = Enumerable.Range(0, 2).Select(i => host.Scene.FindByName("ReplayRow" + i)!).ToArray();
            Assert.Null(host.Scene.FindByName("ReplayRow2"));
            var texts = host.Runtime.Texts;
            // The reason "cut short" reaches the player through the text key
            // replays.reason.cut_short, so the row is compared with the translated text.
            Assert.Equal(texts.Format("replays.unplayable", texts["replays.reason.cut_short"]), rows[0].FindChild("Result")!.Get<Label>()!.text);
            Assert.False(rows[0].FindChild("WatchButton")!.ActiveSelf);
            Assert.True(rows[1].FindChild("WatchButton")!.ActiveSelf);
            var replay = Replay.FromBytes(ShortReplay());
            var summary = replay.Summary;
            // Reads the label anew at each call, so the same helper also serves after the language
            // has changed.
            string Cell(int row, string name) => rows[row].FindChild(name)!.Get<Label>()!.text;
            // The unplayable one: its file's name, its reason, and nothing else.
            Assert.Equal(("20260102-000000-000-Game", "", "", ""), (Cell(0, "Date"), Cell(0, "Character"), Cell(0, "Time"), Cell(0, "Kills")));
            // The file stores the start in UTC; the row shows it in the local time of the machine.
            Assert.Equal(replay.StartedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), Cell(1, "Date"));
            Assert.Null(host.Scene.FindByName("Empty"));
            Assert.Equal("Milky", rows[1].FindChild("Character")!.Get<Label>()!.text);
            Assert.Equal(texts["replays.result.left"], rows[1].FindChild("Result")!.Get<Label>()!.text);
            // The minutes can be written as 0 because the battle was left after about two seconds;
            // 2 gives "0:02".
            Assert.Equal($"0:{summary.Seconds:00}", rows[1].FindChild("Time")!.Get<Label>()!.text);

            MenuHarness.Click(host, rows[1].FindChild("WatchButton")!);
            // The click only leaves a request on the runtime. Taking it here plays the part of the
            // host, so no replay starts and the popup stays open for the next checks.
            Assert.Equal(good, host.Runtime.TakeReplayRequest());
            Assert.True(File.Exists(bad));

            // The list follows a change of language while it is open.
            var other = host.Runtime.Texts.Language == Language.English ? Language.Korean : Language.English;
            // The rows change on the next step. The texts are then read from the runtime again,
            // because the variable texts was fetched under the first language.
            host.Runtime.ChooseLanguage(other);
            host.Step();
            Assert.Equal(host.Runtime.Texts["replays.result.left"], Cell(1, "Result"));
            Assert.Equal(host.Runtime.Texts.Format("replays.unplayable", host.Runtime.Texts["replays.reason.cut_short"]), Cell(0, "Result"));
            // Back to the first language, since the checks below compare with texts.
            host.Runtime.ChooseLanguage(texts.Language);
            host.Step();

            // The host found its body damaged: the row says so from the next frame, and offers it no more.
            host.Runtime.RefuseReplay(good, "damaged", "damaged at frame 7");
            // The second argument picks the text shown in the row. The file itself is intact here,
            // so only this call can have changed the row.
            host.Step();
            Assert.Equal(texts.Format("replays.unplayable", texts["replays.reason.damaged"]), rows[1].FindChild("Result")!.Get<Label>()!.text);
            Assert.False(rows[1].FindChild("WatchButton")!.ActiveSelf);

            // An empty folder says so.
            File.Delete(good);
            File.Delete(bad);
            MenuHarness.Click(host, "ReplaysClose");
            MenuHarness.Click(host, "ReplaysButton");
            Assert.NotNull(host.Scene.FindByName("Empty"));
            Assert.Null(host.Scene.FindByName("ReplayRow0"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Replays_take_pages_of_eight_and_the_last_page_plays_the_oldest()
    {
        var folder = Directory.CreateTempSubdirectory("replays-").FullName;
        try
        {
            // The number in the name rises with the index, so files[0] is the oldest and files[15]
            // the newest. The contents are identical, so nothing recorded inside tells them apart.
            var files = Enumerable.Range(0, 16).Select(i => Path.Combine(folder, $"20260101-0000{i:00}-000-Game{Replay.Extension}")).ToArray();
            foreach (var f in files) File.WriteAllBytes(f, ShortReplay());
            var host = MenuHarness.Host();
            host.Runtime.ReplayFolder = folder;
            MenuHarness.Open(host, MainScene.Name);
            MenuHarness.Click(host, "ReplaysButton");
            // Found once and still read after Reopen, so Page relies on closing and opening
            // keeping the same popup object.
            var popup = host.Scene.FindByName("ReplaysPopup")!;
            string Page() => popup.FindInSubtree("Page")!.Get<Label>()!.text;
            // Looks at rows 0 to 7 only, so 8 is the highest count it can give.
            int RowsShown() => Enumerable.Range(0, 8).Count(r => host.Scene.FindByName("ReplayRow" + r) != null);
            // Returns the path of the file behind a row. The request is taken each time, so a
            // later call cannot see an earlier one.
            string Watch(int row)
            {
                MenuHarness.Click(host, host.Scene.FindByName("ReplayRow" + row)!.FindChild("WatchButton")!);
                return host.Runtime.TakeReplayRequest()!;
            }
            void Reopen()
            {
                MenuHarness.Click(host, "ReplaysClose");
                MenuHarness.Click(host, "ReplaysButton");
            }

            // Sixteen: two full pages, newest first.
            Assert.Equal(("1 / 2", 8), (Page(), RowsShown()));
            // Row r of page p shows files[15 - 8 × (p - 1) - r]: the first row of page 1 is
            // files[15], and the last row of page 2 is files[0].
            Assert.Equal(files[15], Watch(0));
            MenuHarness.Click(host, "OlderButton");
            Assert.Equal(("2 / 2", 8), (Page(), RowsShown()));
            Assert.Equal(files[0], Watch(7));
            // No page after the last, none before the first.
            MenuHarness.Click(host, "OlderButton");
            // On the last page the button can still be clicked, but page and rows stay the same.
            Assert.Equal(("2 / 2", 8), (Page(), RowsShown()));
            MenuHarness.Click(host, "NewerButton");
            Assert.Equal("1 / 2", Page());
            MenuHarness.Click(host, "NewerButton");
            Assert.Equal("1 / 2", Page());
            // Row 7 of the first page: 15 - 7 = 8.
            Assert.Equal(files[8], Watch(7));

            // Ten: the second page has two.
            foreach (var f in files[..6]) File.Delete(f);
            // The six oldest are gone, leaving files[6] to files[15]. Page 2 then holds files[7]
            // in row 0 and files[6] in row 1.
            Reopen();
            MenuHarness.Click(host, "OlderButton");
            Assert.Equal(("2 / 2", 2), (Page(), RowsShown()));
            Assert.Equal(files[6], Watch(1));

            // Eight fit on one page: no page number, no page buttons.
            File.Delete(files[6]);
            File.Delete(files[7]);
            Reopen();
            // With one page the label remains with an empty text, while the two buttons are absent
            // altogether.
            Assert.Equal(("", 8), (Page(), RowsShown()));
            Assert.Null(host.Scene.FindByName("OlderButton"));
            Assert.Null(host.Scene.FindByName("NewerButton"));
            // A fault caught by the runtime would not show in the checks above, so the count is
            // checked as well.
            Assert.Equal(0, host.Runtime.Faults.Count);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Counted from the newest, file 15 is at position 0: page 1, row 0. File 3 is at position 12:
    /// 12 / 8 = 1 gives the second page, and 12 mod 8 = 4 gives the row.
    /// </summary>
    [Theory]
    [InlineData(15, "1 / 2", 0)]
    [InlineData(3, "2 / 2", 4)]
    public void Back_from_a_replay_the_list_it_came_from_is_open_on_its_page_with_its_row_focused(int file, string page, int row)
    {
        var folder = Directory.CreateTempSubdirectory("replays-").FullName;
        try
        {
            var files = Enumerable.Range(0, 16).Select(i => Path.Combine(folder, $"20260101-0000{i:00}-000-Game{Replay.Extension}")).ToArray();
            foreach (var f in files) File.WriteAllBytes(f, ShortReplay());
            var host = MenuHarness.Host();
            host.Runtime.ReplayFolder = folder;
            // As the window does when Escape stops the replay: the waiting menu is loaded again.
            host.Runtime.BackFromReplay = files[file];
            MenuHarness.Open(host, MainScene.Name);
            host.Step();
            var popup = host.Scene.FindByName("ReplaysPopup");
            Assert.NotNull(popup);
            Assert.Equal(page, popup!.FindInSubtree("Page")!.Get<Label>()!.text);
            // Focus is on the button inside the row, so the row is identified by the button's
            // parent.
            var focused = host.Scene.System<MenuFocus>().Focused!;
            Assert.Equal(("WatchButton", "ReplayRow" + row), (focused.Name, focused.Parent!.Name));

            // Taken once: the next visit to the menu is the menu.
            MenuHarness.Open(host, MainScene.Name);
            // BackFromReplay is not set again before this second visit, so a popup here would mean
            // that the first visit had not used it up.
            Assert.Null(host.Scene.FindByName("ReplaysPopup"));
            Assert.Equal(0, host.Runtime.Faults.Count);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_new_replay_keeps_the_newest_twenty_in_the_folder()
    {
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            var folder = ReplayFolder.In(data);
            Directory.CreateDirectory(folder);
            // 22 old replays and the new one make 23, so the three oldest, old[0] to old[2], have
            // to go.
            var old = Enumerable.Range(0, 22).Select(i => Path.Combine(folder, $"20200101-0000{i:00}-000-Game{Replay.Extension}")).ToArray();
            foreach (var f in old) File.WriteAllBytes(f, ShortReplay());
            // A replay with a damaged body takes up a place like any other: it is neither removed
            // first nor left out of the count.
            File.WriteAllBytes(old[5], Spoil("flipped"));
            var other = Path.Combine(folder, "notes.txt");
            File.WriteAllText(other, "mine");

            // The recording writes its replay into the data folder when the battle is left, and
            // the pruning comes with it.
            ReplayHarness.Record(2, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 1), dataFolder: data);

            var left = Directory.GetFiles(folder, "*" + Replay.Extension).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(20, left.Length);
            // Names sort by date stamp, so the first 19 are old[3] to old[21] and the new replay
            // is last, at index 19.
            Assert.Equal(old[3..], left[..19]);
            Assert.Equal(ReplayTexts.Left, Replay.Load(left[19]).Summary.Result);
            // Only replays are pruned; a file of another kind in the folder stays.
            Assert.True(File.Exists(other));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The short recording, as if it had started at another time.</summary>
    private static byte[] Dated(DateTime startedUtc)
    {
        // Rebuilt through ToBytes and not patched in place, because a file whose bytes were merely
        // altered is refused as damaged. Every other property is copied, so the start time is the
        // only difference.
        var r = Replay.FromBytes(ShortReplay());
        return new Replay
        {
            GameVersion = r.GameVersion, StartedUtc = startedUtc, Scene = r.Scene, Summary = r.Summary, Start = r.Start,
            FrameCount = r.FrameCount, Duration = r.Duration, Frames = r.Frames, Checkpoints = r.Checkpoints, End = r.End,
            FinalHash = r.FinalHash, Report = r.Report,
        }.ToBytes();
    }

    /// <summary>
    /// With 2020 the planted files are older than the new one, but their names sort after it. With
    /// 2100 they are dated later than the new one, so going by date alone would remove the replay
    /// just written. In both cases planted[0] must go. The text parameter only labels the case.
    /// </summary>
    [Theory]
    [InlineData("names that sort after the date stamps", 2020)]
    [InlineData("dates in the future", 2100)]
    public void Pruning_goes_by_the_recorded_date_and_never_takes_the_replay_just_written(string what, int year)
    {
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            var folder = ReplayFolder.In(data);
            Directory.CreateDirectory(folder);
            // Twenty replays whose names sort after any date stamp, the oldest recorded first.
            var planted = Enumerable.Range(0, 20).Select(i => Path.Combine(folder, $"zz-{i:00}{Replay.Extension}")).ToArray();
            // Start times are one second apart and rise with the index, so planted[0] is the
            // earliest.
            for (int i = 0; i < planted.Length; i++) File.WriteAllBytes(planted[i], Dated(new DateTime(year, 1, 1, 0, 0, i, DateTimeKind.Utc)));

            var r = ReplayHarness.Record(2, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 1), dataFolder: data);

            var left = Directory.GetFiles(folder, "*" + Replay.Extension).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(20, left.Length);
            // The name is derived from the recorded replay by the recorder's own function, so the
            // test does not repeat the naming rule.
            var written = Path.Combine(folder, ReplayRecorder.FileName(r.Replay));
            Assert.Contains(written, left);
            // The one recorded earliest went, whatever its name.
            Assert.DoesNotContain(planted[0], left);
            // With the new file filtered out, exactly planted[1] to planted[19] must remain: one
            // removed and no more.
            Assert.Equal(planted[1..], left.Where(f => f != written));
            _ = what;
        }
        finally { Directory.Delete(data, true); }
    }

    [UnixFact]
    public void What_an_interrupted_write_left_is_deleted_at_start_and_a_link_among_it_is_not_followed()
    {
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            var folder = ReplayFolder.In(data);
            Directory.CreateDirectory(folder);
            // An unfinished write is known by the suffix after the normal extension; the file kept
            // below has the extension alone.
            var cut = Path.Combine(folder, "20260101-000000-000-Game" + Replay.Extension + ReplayFolder.PartSuffix);
            File.WriteAllBytes(cut, ShortReplay()[..100]);
            // The target lies outside the replays folder, so a change to it could only come
            // through the link.
            var target = Path.Combine(data, "not-a-replay.txt");
            File.WriteAllText(target, "mine");
            var link = Path.Combine(folder, "20260102-000000-000-Game" + Replay.Extension + ReplayFolder.PartSuffix);
            File.CreateSymbolicLink(link, target);
            var kept = Path.Combine(folder, "20260103-000000-000-Game" + Replay.Extension);
            File.WriteAllBytes(kept, ShortReplay());

            // Capturing has to begin before Record, which is where the line checked below is
            // logged.
            using var log = DevLog.StartCapture();
            var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 1);
            // Opened and closed without a battle: starting to record is enough to clear the
            // leftovers.
            using (GameReplays.Record(host.Runtime, data)) { }

            Assert.False(File.Exists(cut));
            // LinkTarget is read from the link itself, so the second half asks whether the link is
            // still there, whatever became of the file it points to.
            Assert.False(File.Exists(link) || new FileInfo(link).LinkTarget != null);
            Assert.Equal("mine", File.ReadAllText(target));
            Assert.True(File.Exists(kept));
            // Both leftovers, the cut file and the link, are counted in one line.
            Assert.Single(log.Lines, l => l.StartsWith("2 unfinished replay file(s) left in ", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_replay_that_cannot_be_written_costs_one_log_line_and_not_the_battle()
    {
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            // A file where the folder should be.
            File.WriteAllText(ReplayFolder.In(data), "in the way");
            using var log = DevLog.StartCapture();
            var r = ReplayHarness.Record(2, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 1), dataFolder: data);
            // The failure is logged once.
            Assert.Single(log.Lines, l => l.StartsWith("the replay of this Game could not be written", StringComparison.Ordinal));
            // The battle still ended as usual: the main menu is loaded, and the profile's
            // total_death has been counted up to 1.
            Assert.Equal(MainScene.Name, r.Host.Runtime.Scene!.Name);
            Assert.Equal(1, r.Host.Runtime.Prefs.GetInt(PrefKeys.total_death));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Watching_a_replay_with_jumps_changes_no_saved_profile_and_writes_nothing()
    {
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            FilePreferenceStore store = new(data);
            ReplayHarness.Recorded r;
            // The store is closed before the files are compared, so nothing it still had to write
            // can be mistaken for a change made by watching.
            using (store)
            {
                store.SetInt(PrefKeys.Gold, 5000);
                store.Commit();
                r = ReplayHarness.Record(3, null, "BattleButton", h => ReplayHarness.LeaveAfter(h, 20, fire: true), store: store, dataFolder: data);
            }
            // Path and contents of every file, in ordinal order, so that the two snapshots can be
            // compared pair by pair.
            var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Select(f => (f, File.ReadAllBytes(f))).ToArray();
            var profile = File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName));

            // Single also confirms that the recording left exactly one file in the replays folder.
            var viewer = new ReplayViewer(Replay.Load(Directory.GetFiles(ReplayFolder.In(data)).Single()), GameScenes.CreateRegistry());
            // 180 updates of a sixtieth of a second bring the viewer to 3 seconds.
            for (int i = 0; i < 180; i++) viewer.Update(1.0 / 60);
            viewer.Jump(ReplayViewer.JumpSeconds);
            while (viewer.Jumping) viewer.Update(1.0 / 60);
            // A jump is worked off over several updates, so the position is read only once Jumping
            // is false. From 3 seconds it lands near 13, and the jump back below returns to about
            // 3; half a second either way is allowed.
            Assert.InRange(viewer.Seconds, 12.5, 13.5);
            viewer.Jump(-ReplayViewer.JumpSeconds);
            while (viewer.Jumping) viewer.Update(1.0 / 60);
            Assert.InRange(viewer.Seconds, 2.5, 3.5);
            // Shortens the way to the end, so the whole recording is played through as well.
            viewer.Speed = 4;
            while (!viewer.Ended) viewer.Update(1.0 / 60);
            // Frames are counted from 0, so the last one is FrameCount - 1.
            Assert.Equal(r.Replay.FrameCount - 1, viewer.Player.Frame);

            Assert.Equal(profile, File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName)));
            var after = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Select(f => (f, File.ReadAllBytes(f))).ToArray();
            // The paths are compared first: Zip stops at the shorter list and would pass over an
            // added or missing file.
            Assert.Equal(files.Select(f => f.f), after.Select(f => f.f));
            Assert.All(files.Zip(after), p => Assert.Equal(p.First.Item2, p.Second.Item2));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    [Trait(Runs.Trait, Runs.ChildProcesses)]
    public void The_command_line_checks_a_replay_and_refuses_a_damaged_one_with_exit_code_2()
    {
        var folder = Directory.CreateTempSubdirectory("replays-").FullName;
        try
        {
            var good = Path.Combine(folder, "good" + Replay.Extension);
            var bad = Path.Combine(folder, "bad" + Replay.Extension);
            File.WriteAllBytes(good, ShortReplay());
            // Damage in the body leaves the head whole, so the program has to check more than the
            // head to refuse this file.
            File.WriteAllBytes(bad, Spoil("flipped"));
            using (var ok = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", good))
            {
                Assert.Equal(0, ok.ExitCode);
                Assert.Equal(ReplayTexts.Ok, ok.Lines[0]);
            }
            using (var no = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", bad))
            {
                Assert.Equal(2, no.ExitCode);
                // The refusal must be the only line on the error output.
                Assert.Equal([ReplayTexts.Refused(bad, "damaged")], no.Errors);
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
