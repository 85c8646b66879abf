/*
 * Plays the shooting mini-game in a small hand-built scene with five boards, without the real
 * scene's layout. Build registers and loads that scene and returns a Range holding the host, the
 * game and its targets; a test then advances the host, raises boards with PopUp and throws balls
 * with Throw. Most timings rest on a 3 s countdown followed by a 60 s round, at 0.02 s a frame.
 * The session best is static, so Build clears it and a test that needs another value sets it after
 * Build.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("battle", "minigames", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/ui")]
public class ShootingGameTests
{
    /// <summary>
    /// One loaded scene with the handles a test needs; the game and targets are the very objects
    /// made while the scene was built.
    /// </summary>
    private sealed class Range
    {
        public required HeadlessHost Host;
        public required ShootingGame Game;
        public required PopUpTarget[] Targets;

        /// <summary>
        /// With neither gravity nor drag the ball flies straight at constant speed, so arrival time
        /// is distance over speed. From z 5 at 20 units a second it meets a board's front, at z
        /// 9.9, after about 0.24 s.
        /// </summary>
        public SceneObject Throw(Vector3 from, Vector3 velocity, string tag = BattleTags.Bullet)
        {
            var b = Host.Scene.Create("milk");
            b.Tag = tag;
            b.Transform.Position = from;
            b.Add(new SphereCollider { Radius = 0.1f });
            b.Add(new Body { Gravity = false, Drag = 0, Velocity = velocity });
            return b;
        }
    }

    /// <summary>Boards in a row at z = 10, x = -6, -3, 0, 3, 6; worth 1, 2, 3, 1, 2.</summary>
    private static Range Build(int seed = 3)
    {
        ShootingGame? game = null;
        var targets = new List<PopUpTarget>();
        // This builder runs on Load, not here, which is why game starts as null and is read only
        // after loading.
        var registry = new SceneRegistry().Register("shoot", s =>
        {
            var ui = s.CreateOverlay("Canvas");
            Label L(string n) => s.CreateLabel(n, ui, new ScreenRect(), "", 30, Color.White);
            var panel = s.CreateRect("Result", ui, new ScreenRect());
            var effect = s.CreateTemplate("Splash");
            effect.Add(new Model());
            var mark = s.CreateTemplate("Mark");
            mark.Add(new WorldLabel());
            mark.Add(new ScoreMarkRise());
            game = new ShootingGame
            {
                score_text = L("Score"), time_text = L("Time"), info_text = L("Info"),
                result_panel = panel, result_score_text = L("RScore"), result_best_text = L("RBest"), result_new_text = L("RNew"),
            };
            for (int i = 0; i < 5; i++)
            {
                var board = s.Create("Board" + i);
                board.Transform.Position = new Vector3(-6 + 3 * i, 1, 10);
                board.Add(new BoxCollider { Size = new Vector3(1.5f, 1.5f, 0.2f) });
                targets.Add(board.Add(new PopUpTarget { points = 1 + i % 3, game = game, Effect = effect, ScoreMark = mark }));
            }
            // The array has to be filled before the game joins the scene, while the boards above
            // need the game object to exist first; hence the split between creating it and adding
            // it.
            game.targets = targets.ToArray();
            s.Create("Game").Add(game);
        }).WithEmpty(SceneNames.Main);
        // One frame equals one physics step, so frame counts convert directly to seconds: 50
        // frames are 1 s.
        var host = new HeadlessHost(registry, seed: seed, frameDuration: GameTime.DefaultPhysicsStep);
        // The static value outlives a host, so without this reset a best left by one test would
        // change the result of the next.
        ShootingGame.session_best = 0;
        host.Load("shoot");
        return new Range { Host = host, Game = game!, Targets = targets.ToArray() };
    }

    [Fact]
    public void A_round_counts_down_runs_sixty_seconds_of_popping_targets_then_shows_the_result_and_leaves()
    {
        var r = Build();
        r.Host.Step();
        Assert.Equal("3", r.Game.info_text.text);
        Assert.All(r.Targets, t => Assert.False(t.IsUp));
        Assert.Equal(("점수 0", "남은 시간 60초"), (r.Game.score_text.text, r.Game.time_text.text));
        Assert.False(r.Game.result_panel.ActiveSelf);
        r.Host.RunSeconds(1.2);
        Assert.Equal("2", r.Game.info_text.text);
        // The pause menu's settings can change the language before the round.
        r.Host.Runtime.ChooseLanguage(Language.English);
        r.Host.Step();
        Assert.Equal(("Score 0", "Time left 60s"), (r.Game.score_text.text, r.Game.time_text.text));
        r.Host.Runtime.ChooseLanguage(Language.Korean);
        // Together with the steps before it this reaches about 3.09 s, just past the countdown.
        // Some 59.9 s are then left, which the label still shows as 60.
        r.Host.RunSeconds(1.85);
        Assert.True(r.Game.playing);
        Assert.Equal("시작!", r.Game.info_text.text);
        Assert.Equal("남은 시간 60초", r.Game.time_text.text);

        int most = 0, popped = 0;
        var wasUp = new bool[5];
        double endedAt = -1;
        // The limit of 61 s is longer than what is left of the round. If the game never finishes,
        // endedAt stays -1 and the check after the loop fails.
        for (int i = 0; i < 61 * 50 && endedAt < 0; i++)
        {
            r.Host.Step();
            if (r.Game.finished) endedAt = r.Host.Time.NowPrecise;
            most = Math.Max(most, r.Targets.Count(t => t.IsUp));
            for (int k = 0; k < 5; k++)
            {
                // Counts only the change from down to up, so a board standing for many frames is
                // one pop.
                if (r.Targets[k].IsUp && !wasUp[k]) popped++;
                wasUp[k] = r.Targets[k].IsUp;
            }
            if (i == 30 * 50) Assert.Equal("남은 시간 30초", r.Game.time_text.text);
            // The go shows, then clears.
            if (i == 20) Assert.Equal("시작!", r.Game.info_text.text);
            if (i == 75) Assert.Equal("", r.Game.info_text.text);
        }
        // Zero decimals means rounding to whole seconds: 3 s of countdown plus 60 s of play, give
        // or take half a second.
        Assert.Equal(63.0, endedAt, 0);
        Assert.InRange(most, 1, 3);
        // With the wait easing from 1.1 s to 0.45 s, average waits give about 82 pops in 60 s; the
        // range leaves room for the random spread.
        Assert.InRange(popped, 60, 130);
        Assert.False(r.Game.playing);
        Assert.All(r.Targets, t => Assert.False(t.IsUp));
        Assert.True(r.Game.result_panel.ActiveSelf);
        Assert.Equal("", r.Game.info_text.text);
        Assert.Equal("점수 0  (맞힌 과녁 0개)", r.Game.result_score_text.text);
        Assert.Equal("최고 점수 0", r.Game.result_best_text.text);

        // Over is over: no target comes up while the result shows.
        for (int i = 0; i < (ShootingGame.END_SECONDS - 0.1) * 50; i++)
        {
            r.Host.Step();
            Assert.All(r.Targets, t => Assert.False(t.IsUp));
        }
        Assert.Equal("shoot", r.Host.Scene.Name);
        // The loop above stopped 0.1 s short of END_SECONDS, so this step crosses it and the scene
        // changes.
        r.Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.Main, r.Host.Scene.Name);
    }

    // Over the first 20 s of a round, with all five boards allowed up (so early they are never all up, so every wait
    // ends in a pop): the wait before each target is 0.7 to 1.3 times the pop interval of that moment, 1.1 s at the
    // start easing to 0.45 s at the end (0.99 s at 10 s), and a target stays up 2.8 s at the start easing to 1.4 s
    // (2.57 s at 10 s). The waits fall on both sides of the interval.
    [Fact]
    public void Targets_come_at_a_spread_around_the_pop_interval_and_stay_up_the_time_of_that_moment_in_the_round()
    {
        var r = Build();
        r.Game.max_up = 5;
        // Five seconds of frames at the most, enough for the 3 s countdown; the measuring starts
        // with the round clock.
        Assert.True(r.Host.RunUntil(() => r.Game.playing, 5 * 50));
        // Both formulas are linear in the seconds played. At 20 s, where the measuring stops, they
        // give a wait of about 0.88 s and a stay of about 2.33 s.
        static float Every(float played) => 1.1f - 0.65f * played / 60f;
        static float Up(float played) => 2.8f - 1.4f * played / 60f;
        // Null means the board is down. The expected stay is stored at the moment of rising,
        // because it must not shrink with the round clock while the board stands.
        var upSince = new double?[5];
        var upFor = new float[5];
        var pops = new List<(double At, float Played)>();
        int checkedUps = 0;
        while (60f - r.Game.time_left < 20f)
        {
            r.Host.Step();
            double now = r.Host.Time.NowPrecise;
            float played = 60f - r.Game.time_left;
            for (int k = 0; k < 5; k++)
            {
                bool up = r.Targets[k].IsUp;
                if (up && upSince[k] == null)
                {
                    (upSince[k], upFor[k]) = (now, Up(played));
                    pops.Add((now, played));
                }
                else if (!up && upSince[k] is { } since)
                {
                    // Rises and drops are seen only at frame ends, so a little over two frames of
                    // 0.02 s is allowed.
                    Assert.Equal(upFor[k], now - since, 0.045);
                    upSince[k] = null;
                    checkedUps++;
                }
            }
        }
        // Guards against a run that checked almost nothing: average waits give about 20 pops in 20
        // s, and the last few may still be standing.
        Assert.InRange(checkedUps, 12, 30);
        // Pairs a pop with the next one and divides the gap by the interval that held at the
        // earlier pop. A gap of 1.0 s after a pop at the very start gives 1.0 / 1.1, about 0.91.
        var ratios = pops.Zip(pops.Skip(1), (a, b) => (b.At - a.At) / Every(a.Played)).ToArray();
        Assert.All(ratios, x => Assert.InRange(x, 0.7 - 0.045, 1.3 + 0.045));
        // A constant wait would give ratios near 1 and pass the range check; these two lines
        // demand real spread on both sides.
        Assert.Contains(ratios, x => x < 0.9);
        Assert.Contains(ratios, x => x > 1.1);
    }

    [Fact]
    public void A_target_rises_in_a_quarter_second_stays_its_time_then_sinks_and_takes_no_more_milk()
    {
        var r = Build();
        var board = r.Targets[1];
        var collider = board.Get<Collider>()!;
        r.Host.Step();
        // Sunk 2.2 below where it stands (y 1), out of the way of milk.
        Assert.Equal(-1.2f, board.Transform.Position.Y, 3);
        Assert.False(collider.Enabled);
        // Raised by hand during the countdown, so the stay is the given second and not one chosen
        // by the round.
        board.PopUp(1f);
        Assert.True(collider.Enabled);
        r.Host.Step(5);    // 0.1 s: 40 % up
        Assert.Equal(1f - 2.2f * 0.6f, board.Transform.Position.Y, 3);
        r.Host.Step(10);
        Assert.Equal(1f, board.Transform.Position.Y, 3);
        Assert.True(board.IsUp);
        // Its second up, it sinks: 60 % still up five frames on.
        Assert.True(r.Host.RunUntil(() => !board.IsUp, 40));
        // The second counts from PopUp, with the rise included: raised at 0.02 s, the board starts
        // down at about 1.02 s.
        Assert.InRange(r.Host.Time.Now, 1.0, 1.1);
        r.Host.Step(4);
        Assert.Equal(1f - 2.2f * 0.4f, board.Transform.Position.Y, 3);
        // The collider goes off only when the board is fully sunk, so a sinking board is still
        // solid; refusing to score must come from IsUp.
        Assert.True(collider.Enabled);
        r.Host.Step(10);
        Assert.Equal(-1.2f, board.Transform.Position.Y, 3);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void A_sinking_target_takes_no_milk()
    {
        var r = Build();
        // Past the countdown, so a score of 0 cannot be put down to the round not having started.
        r.Host.RunSeconds(3.1);
        var board = r.Targets[2];
        board.PopUp(0.5f);
        r.Host.RunSeconds(0.5);
        Assert.False(board.IsUp);
        // Still mostly above ground and solid, on its way down.
        Assert.True(board.Transform.Position.Y > 0f && board.Get<Collider>()!.Enabled);
        // Thrown from close by, it has only 0.3 units to cover and arrives in about 0.03 s, while
        // the board still stands across its path.
        var milk = r.Throw(new Vector3(0, 1.0f, 9.5f), new Vector3(0, 0, 10));
        r.Host.RunSeconds(0.3);
        // Unhindered, the milk would be at z 12.5 after 0.3 s; staying short of 10 proves that it
        // did touch the board.
        Assert.True(milk.Transform.Position.Z < 10f, $"the milk went by at {milk.Transform.Position}");
        Assert.Equal(0, r.Game.score);
        Assert.DoesNotContain(r.Host.Scene.Roots, o => o.Name == "Mark");
    }

    [Fact]
    public void Milk_on_a_standing_target_scores_its_points_once_and_drops_it()
    {
        var r = Build();
        // Equal to the points of the board about to be hit, which sets up the tie checked at the
        // end.
        ShootingGame.session_best = 3;
        r.Host.RunSeconds(3.1);
        var board = r.Targets[2];
        board.PopUp(5f);
        r.Host.RunSeconds(0.5);
        Assert.Equal(1f, board.Transform.Position.Y, 3);

        r.Throw(new Vector3(0, 1.3f, 5), new Vector3(0, 0, 20));
        r.Host.RunSeconds(0.5);
        Assert.Equal(3, r.Game.score);
        Assert.Equal("점수 3", r.Game.score_text.text);
        // The hit brought it down, as its 5 s were far from over.
        Assert.False(board.IsUp);
        Assert.Single(r.Host.Scene.Roots, o => o.Name == "Splash");
        var mark = Assert.Single(r.Host.Scene.Roots, o => o.Name == "Mark");
        Assert.Equal("+3", mark.Get<WorldLabel>()!.text);
        // Above the board, rising.
        Assert.True(mark.Transform.Position.Y > 1f + 1.2f, $"the mark at {mark.Transform.Position}");

        // Sunk again, it takes nothing: the milk flies over the place where it stood.
        r.Host.RunSeconds(1);
        Assert.True(board.Transform.Position.Y < -1f);
        r.Throw(new Vector3(0, 1.3f, 5), new Vector3(0, 0, 20));
        r.Host.RunSeconds(1);
        Assert.Equal(3, r.Game.score);
        // Also shows that the first hit's splash and mark have removed themselves by now.
        Assert.DoesNotContain(r.Host.Scene.Roots, o => o.Name is "Splash" or "Mark");

        // The result counts the one hit; equalling the best is no new best.
        Assert.True(r.Host.RunUntil(() => r.Game.finished, 60 * 50));
        Assert.Equal("점수 3  (맞힌 과녁 1개)", r.Game.result_score_text.text);
        Assert.Equal("최고 점수 3", r.Game.result_best_text.text);
        Assert.False(r.Game.result_new_text.Object.ActiveSelf);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("AI_Bullet")]
    public void Anything_but_player_milk_scores_nothing(string tag)
    {
        var r = Build();
        r.Host.RunSeconds(3.1);
        r.Targets[0].PopUp(5f);
        r.Host.RunSeconds(0.5);
        // Aimed at the middle of the standing board, where player milk would score, so the tag is
        // what decides.
        r.Throw(new Vector3(-6, 1, 5), new Vector3(0, 0, 20), tag);
        r.Host.RunSeconds(0.5);
        Assert.Equal(0, r.Game.score);
        Assert.True(r.Targets[0].IsUp);
    }

    [Fact]
    public void Stopped_game_time_stops_the_round_clock_and_the_targets()
    {
        var r = Build();
        r.Host.RunSeconds(13.1);
        float left = r.Game.time_left;
        // 13.1 s less the 3 s countdown is 10.1 s played, which leaves about 49.9 s.
        Assert.InRange(left, 49.8f, 50.01f);
        var up = r.Targets.Select(t => t.IsUp).ToArray();
        r.Host.Time.Scale = 0;
        r.Host.RunSeconds(30);
        // Compared exactly, without tolerance: at scale 0 not even a fraction of a second may
        // pass.
        Assert.Equal(left, r.Game.time_left);
        Assert.Equal(up, r.Targets.Select(t => t.IsUp).ToArray());
    }

    [Fact]
    public void The_session_best_keeps_the_higher_score()
    {
        var r = Build();
        ShootingGame.session_best = 7;
        r.Host.RunSeconds(3.1);
        // Fifty seconds up, so that only the throw can bring it down before the hit is counted.
        r.Targets[1].PopUp(50f);
        r.Host.RunSeconds(0.5);
        r.Throw(new Vector3(-3, 1, 5), new Vector3(0, 0, 20));
        // Ends at about 64.6 s, past the end of the round at 63 s. The board is worth 2, which
        // does not beat 7.
        r.Host.RunSeconds(61);
        Assert.False(r.Game.new_best);
        Assert.Equal(7, ShootingGame.session_best);
        Assert.Equal("최고 점수 7", r.Game.result_best_text.text);
        Assert.False(r.Game.result_new_text.Object.ActiveSelf);

        r = Build();
        // Has to follow Build, which sets the best to 0. This time the same 2 points beat it.
        ShootingGame.session_best = 1;
        r.Host.RunSeconds(3.1);
        r.Targets[1].PopUp(50f);
        r.Host.RunSeconds(0.5);
        r.Throw(new Vector3(-3, 1, 5), new Vector3(0, 0, 20));
        r.Host.RunSeconds(61);
        Assert.True(r.Game.new_best);
        Assert.Equal(2, ShootingGame.session_best);
        Assert.True(r.Game.result_new_text.Object.ActiveSelf);
    }
}
