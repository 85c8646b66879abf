/*
 * Records whole games on a headless host, then plays each replay on a new runtime and compares
 * state hashes. Most tests go through the harness, which clicks in from the main menu, lets a
 * callback or an input source play, and returns the replay once the scene is left. The replay is
 * turned into bytes and back before it is checked. The games end by autopilot, by defeat or by
 * leaving through the pause menu, and a last test alters the random state to see that a difference
 * is reported.
 */
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

/// <summary>Battles and practice games recorded through the real loop and played again on a runtime of their own.</summary>
[Covers("events", "profile", "scenes", "settings", "engine/controls", "engine/loop", "engine/objects", "engine/replays", "engine/storage", "engine/ui")]
public class ReplayRoundTripTests
{
    /// <summary>
    /// Leaves the harness's store, data folder, screen and language at their defaults, so each
    /// recording made through it starts with a new in-memory profile.
    /// </summary>
    private static ReplayHarness.Recorded Record(int seed, IInputSource? input, string button, Action<HeadlessHost>? play = null, int maxSeconds = 330) =>
        ReplayHarness.Record(seed, input, button, play, maxSeconds);

    /// <summary>
    /// Differs is null when playback matched, otherwise the frame where a difference was found. The
    /// returned player has already run, so its final hash, frame and profile can be read at once.
    /// </summary>
    private static (ReplayPlayer Player, int? Differs) Check(Replay replay) => ReplayHarness.Check(replay);

    /// <summary>
    /// Needs a recording made with a null input: the harness casts the playing source to
    /// ScriptedInput, and the cast throws for a source of another type.
    /// </summary>
    private static void LeaveAfter(HeadlessHost host, double seconds, bool fire = false) => ReplayHarness.LeaveAfter(host, seconds, fire);

    [Fact]
    public void A_seeded_autopilot_battle_plays_again_to_the_same_state_and_is_small()
    {
        // Started straight into the battle, as the command line's headless run does. Seed 2 once played another game
        // on replay: the autopilot's rays joined new bodies to the physics world earlier than the battle itself would.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, input: new Autopilot());
        var events = new List<GameEvent>();
        // Subscribed before the scene loads, as is the recorder, so that nothing from the battle's
        // first frames is missed.
        host.Runtime.Events.Published += events.Add;
        using var recorder = GameReplays.Record(host.Runtime, null);
        host.Load(GameScene.Name);
        // A limit of 19,800 steps, which is 330 seconds at 60 steps a second; a battle still
        // running by then fails the test.
        Assert.True(host.RunUntil(() => host.Runtime.Scene?.Name != GameScene.Name, 60 * 330));
        var r = new ReplayHarness.Recorded(recorder.Last!, host, events);
        var replay = r.Replay;
        Assert.Equal(GameScene.Name, replay.Scene);
        Assert.Equal(ReplayEnd.SceneChanged, replay.End);
        Assert.True(replay.Duration > 60, $"{replay.Duration} s");
        // Exactly one end event may be published. Its Amount carries the seconds and its Index the
        // kills, and the replay's summary must repeat both.
        var ended = Assert.Single(r.Events, e => e.Kind == GameEventKind.BattleEnded);
        Assert.Equal(ReplayTexts.ResultOf(ended.Result), replay.Summary.Result);
        Assert.Equal(ended.Amount, replay.Summary.Seconds);
        Assert.Equal(ended.Index, replay.Summary.Kills);
        Assert.Equal("Milky", replay.Summary.Character);
        // The battle report rides along in the replay.
        using (var report = System.Text.Json.JsonDocument.Parse(replay.Report))
        {
            Assert.Equal(GameScene.Name, report.RootElement.GetProperty("scene").GetString());
            Assert.Equal(ended.Index, report.RootElement.GetProperty("kills").GetInt32());
        }
        // One checkpoint for each whole second played: 83.4 s gives 83.
        Assert.Equal((int)Math.Floor(replay.Duration), replay.Checkpoints.Count);
        // Well under a megabyte for five minutes.
        int size = replay.ToBytes().Length;
        // Allows a fifth of a megabyte for each minute, 209,715 bytes after integer division, so a
        // 90 s battle may take about 314,572 bytes.
        Assert.True(size < (1 << 20) / 5 * replay.Duration / 60, $"{size} bytes for {replay.Duration:F0} s");

        var (player, differs) = Check(replay);
        Assert.Null(differs);
        Assert.Equal(replay.FinalHash, player.FinalHash);
        // Playback must have used up every recorded frame, not merely matched up to some earlier
        // one.
        Assert.Equal(replay.FrameCount, player.Frame);
        // The replay's own profile ends where the battle left the player's.
        var saved = ((MemoryPreferenceStore)r.Host.Runtime.Prefs).Snapshot();
        var replayed = ((MemoryPreferenceStore)player.Runtime.Prefs).Snapshot();
        Assert.Equal(saved[PrefKeys.total_kill], replayed[PrefKeys.total_kill]);
        Assert.Equal(saved[PrefKeys.Gold], replayed[PrefKeys.Gold]);
    }

    [Fact]
    public void A_battle_left_through_the_pause_menu_plays_again()
    {
        var r = Record(2, null, "BattleButton", host => LeaveAfter(host, 6, fire: true));
        Assert.Equal(ReplayTexts.Left, r.Replay.Summary.Result);
        // Six seconds are 360 steps of walking; the pause menu and its question take only a few
        // steps more, which the upper bound leaves room for.
        Assert.InRange(r.Replay.Duration, 6, 8);
        var (player, differs) = Check(r.Replay);
        Assert.Null(differs);
        Assert.Equal(r.Replay.FinalHash, player.FinalHash);
    }

    [Fact]
    public void A_lost_battle_plays_again()
    {
        // A fresh profile standing still in the arena is overrun.
        var r = Record(5, null, "BattleButton");
        // No callback plays here, so the harness just steps an untouched input until the scene
        // returns to the menu, within its default 330 seconds.
        Assert.Equal(ReplayTexts.Lost, r.Replay.Summary.Result);
        Assert.True(r.Replay.Duration > 20, $"{r.Replay.Duration} s");
        Assert.Null(Check(r.Replay).Differs);
    }

    [Fact]
    public void A_practice_game_plays_again()
    {
        // For this name the harness clicks through the mini-game menu instead of a single button.
        // Firing is needed for the Milk throw looked for below.
        var r = Record(1, null, SceneNames.Training, host => LeaveAfter(host, 5, fire: true));
        Assert.Equal(SceneNames.Training, r.Replay.Scene);
        Assert.Equal(ReplayTexts.Practice(SceneNames.Training), r.Replay.Summary.Result);
        Assert.Contains(r.Events, e => e.Kind == GameEventKind.Throw && e.Weapon == Weapon.Milk);
        var (player, differs) = Check(r.Replay);
        Assert.Null(differs);
        Assert.Equal(r.Replay.FinalHash, player.FinalHash);
    }

    [Fact]
    public void A_battle_with_a_key_rebound_in_its_pause_menu_plays_again()
    {
        // The keyboard alone: pause, settings, jump onto F (the binding waits for the key), back, resume, jump, leave.
        var keys = new ScriptedDevice();
        var r = Record(4, keys, "BattleButton", host =>
        {
            // Holds the control for one step, then leaves three steps without it, so that taps of
            // the same key in a row, such as the four Downs, arrive as separate presses.
            void Tap(string control)
            {
                keys.Hold(control);
                host.Step();
                keys.Release(control);
                host.Step(3);
            }
            host.RunSeconds(5);
            Tap(PhysicalControls.Escape);
            Tap("Right");
            Tap(PhysicalControls.Enter);
            foreach (var k in new[] { "Right", "Right", "Down", "Down", "Down", "Down" }) Tap(k);
            // Stops the test here if the menu's layout changes, before the next taps rebind some
            // other action.
            Assert.Equal("Bind" + (int)InputAction.Jump, host.Scene.System<MenuFocus>().Focused!.Name);
            Tap(PhysicalControls.Enter);
            Tap("F");
            Assert.Equal("F", host.Runtime.Settings.Bindings[InputAction.Jump]);
            // The first Escape leaves the settings and the second closes the pause menu; a time
            // scale of 1 shows that play has resumed.
            Tap(PhysicalControls.Escape);
            Tap(PhysicalControls.Escape);
            Assert.Equal(1f, host.Time.Scale);
            // Presses the newly bound key in play, so the recording also holds battle frames from
            // after the change.
            Tap("F");
            host.RunSeconds(1);
            // The pause menu opens on Resume again; its home button is two to the right.
            Tap(PhysicalControls.Escape);
            Assert.Equal("ResumeButton", host.Scene.System<MenuFocus>().Focused!.Name);
            Tap("Right");
            Tap("Right");
            Tap(PhysicalControls.Enter);
            // The question comes up on Cancel; Leave is to its left.
            Tap("Left");
            Tap(PhysicalControls.Enter);
        });
        Assert.Equal(ReplayTexts.Left, r.Replay.Summary.Result);
        var (player, differs) = Check(r.Replay);
        Assert.Null(differs);
        Assert.Equal(r.Replay.FinalHash, player.FinalHash);
    }

    [Fact]
    public void A_replay_that_went_another_way_names_the_first_differing_frame()
    {
        var r = Record(2, null, "BattleButton", host => LeaveAfter(host, 4));
        var replay = r.Replay;
        // The same input from another random state: the enemies come elsewhere.
        var s = replay.Start;
        // Copies the replay and flips only the lowest bit of the first random item, so 8 would
        // become 9. Checkpoints and final hash stay those of the recorded run, which gives
        // playback something to disagree with.
        var other = new Replay
        {
            GameVersion = replay.GameVersion, StartedUtc = replay.StartedUtc, Scene = replay.Scene, Summary = replay.Summary,
            Start = new ReplayStart
            {
                Seed = s.Seed, Random = (s.Random.Item1 ^ 1, s.Random.Item2, s.Random.Item3, s.Random.Item4), Clock = s.Clock, Input = s.Input,
                TargetFrameRate = s.TargetFrameRate, HelpBattles = s.HelpBattles, HasDisplay = s.HasDisplay, Profile = s.Profile, Settings = s.Settings,
            },
            FrameCount = replay.FrameCount, Duration = replay.Duration, Frames = replay.Frames, Checkpoints = replay.Checkpoints,
            End = replay.End, FinalHash = replay.FinalHash, Report = replay.Report,
        };
        var differs = Check(other).Differs;
        Assert.NotNull(differs);
        // The frame named is that of a checkpoint, so the runs may have parted earlier, somewhere
        // after the checkpoint before it.
        Assert.Contains(differs!.Value, replay.Checkpoints.Select(c => c.Frame));
    }
}
