using MilkBrawl.DevTools;
using MilkBrawl.Engine;
using MilkBrawl.Engine.Replays;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Menus;

namespace MilkBrawl.Tests.Replays;

/// <summary>Battles and practice games recorded through the real loop and played again on a runtime of their own.</summary>
public class ReplayRoundTripTests
{
    private sealed record Recorded(Replay Replay, HeadlessHost Host, List<GameEvent> Events);

    /// <summary>Starts in the main menu, clicks into the scene, and records until it hands back to the menu.</summary>
    private static Recorded Record(int seed, IInputSource? input, string button, Action<HeadlessHost>? play = null,
        int maxSeconds = 330, MemoryPreferenceStore? store = null)
    {
        var script = new ScriptedInput();
        // The menus are clicked by one script; in the scene, the given source plays (the autopilot), or a second script.
        var source = new MenuThenPlay(script, input ?? new ScriptedInput());
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store ?? new MemoryPreferenceStore(), input: source);
        using var recorder = GameReplays.Record(host.Runtime, null);
        var events = new List<GameEvent>();
        host.Runtime.Events.Published += events.Add;
        host.Load(MainScene.Name);
        host.Step(5);
        if (button == SceneNames.Training)
        {
            Click(host, script, "MiniGameButton");
            host.Step(3);
            Click(host, script, "MiniGame1");
        }
        else Click(host, script, button);
        host.Step();
        Assert.True(recorder.IsRecording, $"recording in {host.Runtime.Scene?.Name}");
        play?.Invoke(host);
        Assert.True(host.RunUntil(() => host.Runtime.Scene?.Name == MainScene.Name || host.Runtime.Scene?.Name == SceneNames.MiniGameShop, 60 * maxSeconds),
            "the scene ended");
        return new Recorded(recorder.Last!, host, events);
    }

    private static void Click(HeadlessHost host, ScriptedInput script, string name)
    {
        var centre = MenuHarness.Find(host.Scene, name).Get<ScreenRect>()!.ScreenArea.Center;
        script.Pointer = new System.Numerics.Vector2(centre.X, host.Runtime.Input.ScreenSize.Y - centre.Y);
        script.PointerHeld = true;
        host.Step();
        script.PointerHeld = false;
        host.Step();
    }

    private sealed class MenuThenPlay(ScriptedInput menus, IInputSource play) : IInputSource
    {
        public IInputSource Play => play;

        public void Poll(InputFrame frame, Runtime runtime)
        {
            if (runtime.Scene?.Name is MainScene.Name or SceneNames.MiniGameShop) menus.Poll(frame, runtime);
            else play.Poll(frame, runtime);
        }
    }

    private static (ReplayPlayer Player, int? Differs) Check(Replay replay)
    {
        // Through the file bytes, as the command line reads it.
        var again = Replay.FromBytes(replay.ToBytes());
        var player = new ReplayPlayer(again, GameScenes.CreateRegistry());
        return (player, player.Check());
    }

    [Fact]
    public void A_seeded_autopilot_battle_plays_again_to_the_same_state_and_is_small()
    {
        var r = Record(3, new Autopilot(), "BattleButton");
        var replay = r.Replay;
        Assert.Equal(GameScene.Name, replay.Scene);
        Assert.Equal(ReplayEnd.SceneChanged, replay.End);
        Assert.True(replay.Duration > 299, $"{replay.Duration} s");
        var ended = Assert.Single(r.Events, e => e.Kind == GameEventKind.BattleEnded);
        Assert.Equal(ReplayTexts.Result(ended.Result), replay.Summary.Result);
        Assert.Equal(ended.Amount, replay.Summary.Seconds);
        Assert.Equal(ended.Index, replay.Summary.Kills);
        Assert.Equal("Milky", replay.Summary.Character);
        Assert.InRange(replay.Checkpoints.Count, 295, 320);
        int size = replay.ToBytes().Length;
        Assert.True(size < 1 << 20, $"{size} bytes");

        var (player, differs) = Check(replay);
        Assert.Null(differs);
        Assert.Equal(replay.FinalHash, player.FinalHash);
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
        Assert.Equal(ReplayTexts.Lost, r.Replay.Summary.Result);
        Assert.True(r.Replay.Duration > 20, $"{r.Replay.Duration} s");
        Assert.Null(Check(r.Replay).Differs);
    }

    [Fact]
    public void A_practice_game_plays_again()
    {
        var r = Record(1, null, SceneNames.Training, host => LeaveAfter(host, 5, fire: true));
        Assert.Equal(SceneNames.Training, r.Replay.Scene);
        Assert.Equal(ReplayTexts.Practice(SceneNames.Training), r.Replay.Summary.Result);
        Assert.Contains(r.Events, e => e.Kind == GameEventKind.Throw && e.Weapon == Weapon.Milk);
        var (player, differs) = Check(r.Replay);
        Assert.Null(differs);
        Assert.Equal(r.Replay.FinalHash, player.FinalHash);
    }

    /// <summary>Walks forward (turning, throwing), then leaves through the pause menu's home button.</summary>
    private static void LeaveAfter(HeadlessHost host, double seconds, bool fire = false)
    {
        var script = (ScriptedInput)((MenuThenPlay)host.Runtime.Input.Source).Play;
        script.Hold(Key.W);
        if (fire) script.HoldButton(Input.Fire1);
        for (int i = 0; i < seconds * 60; i++)
        {
            script.SetAxis(Input.MouseX, 3f);
            host.Step();
        }
        script.Release(Key.W);
        script.ReleaseButton(Input.Fire1);
        script.Hold(Key.Escape);
        host.Step();
        script.Release(Key.Escape);
        host.Step(2);
        Click(host, script, "HomeButton");
    }

    [Fact]
    public void A_battle_with_a_key_rebound_in_its_pause_menu_plays_again()
    {
        // The keyboard alone: pause, settings, jump onto F (the binding waits for the key), back, resume, jump, leave.
        var keys = new ScriptedDevice();
        var r = Record(4, keys, "BattleButton", host =>
        {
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
            Assert.Equal("Bind" + (int)InputAction.Jump, host.Scene.System<MenuFocus>().Focused!.Name);
            Tap(PhysicalControls.Enter);
            Tap("F");
            Assert.Equal("F", host.Runtime.Settings.Bindings[InputAction.Jump]);
            Tap(PhysicalControls.Escape);
            Tap(PhysicalControls.Escape);
            Assert.Equal(1f, host.Time.Scale);
            Tap("F");
            host.RunSeconds(1);
            // The pause menu opens on Resume again; its home button is two to the right.
            Tap(PhysicalControls.Escape);
            Assert.Equal("ResumeButton", host.Scene.System<MenuFocus>().Focused!.Name);
            Tap("Right");
            Tap("Right");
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
        Assert.Contains(differs!.Value, replay.Checkpoints.Select(c => c.Frame));
    }
}
