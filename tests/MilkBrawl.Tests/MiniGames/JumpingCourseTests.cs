/*
 * Plays the jumping course on a small hand-built track and checks its countdown, clock,
 * checkpoints, falls, finish and best time. Build registers a scene of four pads in a row, three
 * of them with trigger gates that report to one JumpingCourse, and returns the pieces in a Course.
 * The tests move the character from spot to spot with Put instead of walking it, and let simulated
 * seconds pass so that physics fires the gates. Waits are counted from the scene load, and the
 * clock starts about 3 s after it, so the durations in a test depend on the steps before them. The
 * best time is static and outlives a host, so Build clears it.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("battle", "minigames", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/ui")]
public class JumpingCourseTests
{
    private sealed class Course
    {
        public required HeadlessHost Host;
        public required JumpingCourse Game;
        public required SceneObject Player;
        public required CourseGate[] Gates;
        public Body Body => Player.Get<Body>()!;

        /// <summary>Sets the character down on a spot and lets physics settle it there.</summary>
        public void Put(Vector3 at, double seconds = 0.3)
        {
            // Speed left over from an earlier fall would otherwise carry the character off the new
            // spot.
            Body.Velocity = Vector3.Zero;
            Body.Position = at;
            // Gates and falls are noticed while the host steps, so a new position has no effect on
            // the course until time has run.
            Host.RunSeconds(seconds);
        }
    }

    /// <summary>Pads at start (z 0), checkpoints (z 10, 20) and finish (z 30), each a floor with a gate on it, at height 10.</summary>
    private static Course Build()
    {
        JumpingCourse? game = null;
        SceneObject? player = null;
        var gates = new List<CourseGate>();
        var registry = new SceneRegistry().Register("course", s =>
        {
            var ui = s.CreateOverlay("Canvas");
            Label L(string n) => s.CreateLabel(n, ui, new ScreenRect(), "", 30, Color.White);
            // The course gets bare labels and an empty result panel, enough for the tests to read
            // back text and visibility.
            game = new JumpingCourse
            {
                time_text = L("Time"), checkpoint_text = L("Checkpoints"), info_text = L("Info"),
                result_panel = s.CreateRect("Result", ui, new ScreenRect()),
                result_time_text = L("RTime"), result_best_text = L("RBest"), result_new_text = L("RNew"),
            };
            for (int i = 0; i < 4; i++)
            {
                var pad = s.Create("Pad" + i);
                pad.Transform.Position = new Vector3(0, 9.5f, 10 * i);
                // One unit high and centred at 9.5, so the top surface lies at 10. Along z each
                // pad covers 4 of every 10 units, which leaves gaps of 6 to fall through.
                pad.Add(new BoxCollider { Size = new Vector3(4, 1, 4) });
                if (i == 0) continue;
                var gate = s.Create("Gate" + i);
                gate.Transform.Position = new Vector3(0, 11, 10 * i);
                // The trigger reaches from the pad's surface at 10 up to 12 and is 1 deep, so a
                // character put down at height 11 on the pad's centre is inside it.
                gate.Add(new BoxCollider { Size = new Vector3(4, 2, 1), IsTrigger = true });
                var flag = gate.Add(new Model { Color = Color.Red });
                gates.Add(gate.Add(new CourseGate { course = game, flag = flag }));
            }
            var start = s.Create("Start");
            start.Transform.Position = new Vector3(0, 10, 0);
            game.start_point = start;
            // The list holds the gates at z 10, 20 and 30 in that order: the first two become
            // checkpoints and the last the finish. The course is attached to its object after
            // these fields are filled, so it has them from its first frame.
            game.checkpoints = gates.Take(2).ToArray();
            game.finish = gates[2];
            s.Create("Course").Add(game);

            player = s.Create("Player");
            player.Tag = BattleTags.Player;
            player.Transform.Position = new Vector3(0, 11, 0);
            player.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.6f });
            // Turning is locked, which keeps the capsule upright when it lands or is put down.
            player.Add(new Body { Locks = BodyLocks.Turn });
        }).WithEmpty(SceneNames.Main);
        // A frame as long as a physics step keeps the two in line, so a count of host steps is
        // also a count of physics steps.
        var host = new HeadlessHost(registry, frameDuration: GameTime.DefaultPhysicsStep);
        // Cleared before the load and not after, so a test that wants an earlier best must set it
        // once Build has returned.
        JumpingCourse.session_best = 0;
        host.Load("course");
        return new Course { Host = host, Game = game!, Player = player!, Gates = gates.ToArray() };
    }

    [Fact]
    public void The_clock_starts_after_the_countdown_and_the_finish_shows_the_time_then_leaves()
    {
        var c = Build();
        var texts = c.Host.Runtime.Texts;
        // Two seconds in, the countdown from three has reached its last number.
        c.Host.RunSeconds(2);
        Assert.Equal("1", c.Game.info_text.text);
        Assert.Equal("시간 0.00초", c.Game.time_text.text);
        Assert.Equal("체크포인트 0/2", c.Game.checkpoint_text.text);
        Assert.False(c.Game.result_panel.ActiveSelf);
        // Before the clock runs too, a change of language shows at once.
        c.Host.Runtime.ChooseLanguage(Language.English);
        c.Host.Step();
        Assert.Equal("Time 0.00s", c.Game.time_text.text);
        c.Host.Runtime.ChooseLanguage(Language.Korean);
        c.Host.Step();
        // 2 s, the two single steps and 1.1 s make about 3.14 s, just past the end of the
        // countdown.
        c.Host.RunSeconds(1.1);
        Assert.True(c.Game.running);
        Assert.Equal(texts["jump.go"], c.Game.info_text.text);

        // The clock on screen runs with it.
        c.Host.RunSeconds(0.5);
        Assert.Equal("시간 " + JumpingCourse.TimeText(c.Game.elapsed), c.Game.time_text.text);
        Assert.NotEqual("시간 0.00초", c.Game.time_text.text);

        // A flag says so for 1.2 s, counted again from the next flag.
        c.Put(new Vector3(0, 11, 10));
        Assert.Equal(texts["jump.checkpoint_reached"], c.Game.info_text.text);
        c.Host.RunSeconds(0.5);
        c.Put(new Vector3(0, 11, 20));
        Assert.Equal("체크포인트 2/2", c.Game.checkpoint_text.text);
        Assert.True(c.Gates[0].IsLit && c.Gates[1].IsLit);
        Assert.Equal(c.Gates[0].passed_color, c.Gates[0].flag!.Color);
        // About 1 s after the second flag but 1.8 s after the first, so the message would be gone
        // if its time ran from the first. The next 0.3 s takes it past 1.2 s from the second.
        c.Host.RunSeconds(0.7);
        Assert.Equal(texts["jump.checkpoint_reached"], c.Game.info_text.text);
        c.Host.RunSeconds(0.3);
        Assert.Equal("", c.Game.info_text.text);

        // The pause menu's settings can change the language mid-run.
        c.Host.Runtime.ChooseLanguage(Language.English);
        c.Host.Step();
        Assert.Equal("Checkpoint 2/2", c.Game.checkpoint_text.text);
        Assert.StartsWith("Time ", c.Game.time_text.text);
        c.Host.Runtime.ChooseLanguage(Language.Korean);

        c.Host.RunSeconds(6.9);
        c.Put(new Vector3(0, 11, 30), 0.1);

        Assert.True(c.Game.finished);
        Assert.False(c.Game.running);
        Assert.True(c.Gates[2].IsLit);
        Assert.Equal("", c.Game.info_text.text);
        // Finished, a flag is no checkpoint and a fall is no fall.
        c.Put(new Vector3(0, 11, 10), 0.1);
        Assert.Equal("", c.Game.info_text.text);
        // Set directly and not through Put, to look a mere three steps later. Height 2 is far
        // under the pads, where a running course would have put the character back.
        c.Body.Position = new Vector3(0, 2, 30);
        c.Host.Step(3);
        Assert.Equal(0, c.Game.falls);
        Assert.True(c.Player.Transform.Position.Y < 3f);
        // The waits since the clock started add up to about 9.7 s, which rounds to 10 at zero
        // decimals.
        Assert.Equal(10f, c.Game.elapsed, 0);
        float time = c.Game.elapsed;
        c.Host.RunSeconds(1);
        Assert.Equal(time, c.Game.elapsed);
        Assert.True(c.Game.result_panel.ActiveSelf);
        Assert.Equal("기록 " + JumpingCourse.TimeText(time) + "  (떨어진 횟수 0)", c.Game.result_time_text.text);
        Assert.Equal("최고 기록 " + JumpingCourse.TimeText(time), c.Game.result_best_text.text);
        Assert.True(c.Game.new_best);
        Assert.Equal(time, JumpingCourse.session_best);

        // The checks since the finish have already used a little over one second, so this wait
        // goes past END_SECONDS and the menu scene is loaded.
        c.Host.RunSeconds(JumpingCourse.END_SECONDS - 1);
        Assert.Equal(SceneNames.Main, c.Host.Scene.Name);
    }

    [Fact]
    public void A_fall_puts_the_character_back_on_the_last_checkpoint_it_reached()
    {
        var c = Build();
        c.Host.RunSeconds(3.2);

        // Before any checkpoint: back to the start.
        c.Put(new Vector3(0, 5, 5), 0.1);
        Assert.Equal(1, c.Game.falls);
        Assert.Equal(0f, c.Player.Transform.Position.Z, 1);
        Assert.InRange(c.Player.Transform.Position.Y, 9.8f, 11.5f);

        c.Put(new Vector3(0, 11, 10));
        Assert.Equal(1, c.Game.reached);
        c.Put(new Vector3(0, 11, 20));
        Assert.Equal(2, c.Game.reached);
        // Back through the first flag: the respawn point stays at the second.
        c.Put(new Vector3(0, 11, 10));
        Assert.Equal(2, c.Game.reached);
        Assert.Equal("체크포인트 2/2", c.Game.checkpoint_text.text);

        c.Body.Position = new Vector3(0, 9, 25);
        c.Body.Velocity = new Vector3(0, -5, 0);
        // Set down at rest 0.3 above the flag it reached.
        Assert.True(c.Host.RunUntil(() => c.Game.falls == 2, 100));
        // RunUntil stops on the frame that counts the fall, before gravity moves the character
        // again, so position and speed can be compared exactly.
        Assert.Equal(new Vector3(0f, 11.3f, 20f), c.Player.Transform.Position);
        Assert.Equal(Vector3.Zero, c.Body.Velocity);
        // A second later the count is unchanged: the character landed on the pad and did not fall
        // again from the respawn point.
        c.Host.RunSeconds(1);
        Assert.Equal(2, c.Game.falls);
        Assert.Equal(20f, c.Player.Transform.Position.Z, 1);
        Assert.InRange(c.Player.Transform.Position.Y, 9.8f, 11.5f);
        Assert.InRange(c.Body.Velocity.Y, -1f, 1f);
    }

    [Fact]
    public void The_finish_counts_only_once_the_clock_runs_and_however_it_is_reached()
    {
        var c = Build();
        // The character enters the finish during the countdown and stays there while the clock
        // starts. Standing in the gate does not end the run; it has to leave and come in again,
        // which the two later calls do.
        c.Put(new Vector3(0, 11, 30), 0.5);
        Assert.False(c.Game.finished);
        c.Host.RunSeconds(3);
        Assert.True(c.Game.running);
        // The finish line ends the run however it is reached.
        c.Put(new Vector3(0, 11, 0), 0.2);
        c.Put(new Vector3(0, 11, 30), 0.2);
        Assert.True(c.Game.finished);
        // A flag not reached before the finish is no checkpoint after it.
        c.Put(new Vector3(0, 11, 10), 0.2);
        Assert.Equal((0, ""), (c.Game.reached, c.Game.info_text.text));
        Assert.False(c.Gates[0].IsLit);
    }

    [Fact]
    public void A_slower_run_keeps_the_earlier_best_time()
    {
        JumpingCourse.session_best = 0;
        var c = Build();
        // Has to follow Build, which sets the best to 0. The run below takes about 8 s, slower
        // than 4.5 s, so the old value must stay and the label for a new best must be hidden.
        JumpingCourse.session_best = 4.5f;
        c.Host.RunSeconds(3.1);
        c.Host.RunSeconds(8);
        c.Put(new Vector3(0, 11, 30), 0.1);
        Assert.True(c.Game.finished);
        Assert.False(c.Game.new_best);
        Assert.Equal(4.5f, JumpingCourse.session_best);
        Assert.Equal("최고 기록 4.50초", c.Game.result_best_text.text);
        Assert.False(c.Game.result_new_text.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, "0.00초")]
    [InlineData(42.376f, "42.37초")]
    [InlineData(59.999f, "59.99초")]
    [InlineData(65.2f, "1분 05.20초")]
    [InlineData(754.5f, "12분 34.50초")]
    public void Times_read_in_seconds_and_minutes(float seconds, string shown) =>
        Assert.Equal(shown, JumpingCourse.TimeText(seconds));

    /// <summary>
    /// The same 65.2 s as in the cases above, where no table is passed and the units come out in
    /// Korean; here the table passed in decides them.
    /// </summary>
    [Fact]
    public void Times_read_in_the_words_of_the_table_given() =>
        Assert.Equal("1m 05.20s", JumpingCourse.TimeText(65.2f, new StringTable(Language.English)));
}
