/*
 * Runs the two practice games in their real scenes, from the load through play and back to the
 * menu. Start loads one scene with a seeded preference store, and the tests then step the host
 * until the game reports a state, using frame limits so that a stuck game fails instead of
 * hanging. Some tests play by script or by moving the body, others measure the layout: whether
 * targets hide and can be hit, and whether the gaps can be jumped. The best results are static and
 * shared by the tests, so those that depend on them set them first.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

/// <summary>The "Shooting" and "Jumping" scenes as built for the game, headless, with a bare "Main".</summary>
[Covers("battle", "minigames", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class PracticeScenesTests
{
    private static (HeadlessHost host, MemoryPreferenceStore store) Start(string name, Action<Scene> build)
    {
        var store = new MemoryPreferenceStore();
        // Records that are not zero, so a practice game that cleared or changed them would show up
        // when snapshots are compared.
        store.SetInt("total_death", 2);
        store.SetInt("total_time", 700);
        var registry = new SceneRegistry().Register(name, build).WithEmpty(SceneNames.Main);
        var host = new HeadlessHost(registry, prefs: store);
        host.Load(name);
        return (host, store);
    }

    [Fact]
    public void While_loading_shows_the_practice_games_say_nothing_on_the_info_line()
    {
        var (host, _) = Start(ShootingScene.Name, ShootingScene.Build);
        host.Step();
        Assert.Equal("", host.Scene.FindComponent<ShootingGame>()!.info_text.text);
        (host, _) = Start(JumpingScene.Name, JumpingScene.Build);
        host.Step();
        Assert.Equal("", host.Scene.FindComponent<JumpingCourse>()!.info_text.text);
    }

    [Fact]
    public void Session_bests_last_across_scene_loads_of_one_game_but_not_into_another_game_in_the_process()
    {
        // Left over, as if from an earlier game in the same process. The new host's scenes must
        // start from 0, while values set later, under the same host, must survive three more
        // loads.
        ShootingGame.session_best = 40;
        JumpingCourse.session_best = 3.5f;
        var registry = new SceneRegistry().Register(ShootingScene.Name, ShootingScene.Build).Register(JumpingScene.Name, JumpingScene.Build)
            .WithEmpty(SceneNames.Main);
        var host = new HeadlessHost(registry);
        host.Load(ShootingScene.Name);
        host.Load(JumpingScene.Name);
        Assert.Equal(0, ShootingGame.session_best);
        Assert.Equal(0f, JumpingCourse.session_best);

        ShootingGame.session_best = 12;
        JumpingCourse.session_best = 8.25f;
        host.Load(SceneNames.Main);
        host.Load(ShootingScene.Name);
        host.Load(JumpingScene.Name);
        Assert.Equal(12, ShootingGame.session_best);
        Assert.Equal(8.25f, JumpingCourse.session_best);
    }

    [Fact]
    public void A_shooting_round_starts_after_loading_and_returns_to_the_menu_leaving_the_records_alone()
    {
        ShootingGame.session_best = 0;
        var (host, store) = Start(ShootingScene.Name, ShootingScene.Build);
        host.Step();
        // Taken after the first frame, so anything the load itself writes is in the snapshot
        // already and does not count as a change made by the round.
        var before = store.Snapshot();
        var game = host.Scene.FindComponent<ShootingGame>()!;
        Assert.Equal(ShootingScene.Targets.Length, game.targets.Length);
        Assert.Equal(new[] { "x999", "x999", "x999", "x999" }, GameManager.instance.item_text.Select(l => l.text));
        Assert.False(GameManager.instance.time_text.Object.ActiveInHierarchy);

        host.RunSeconds(4);
        Assert.False(game.playing);
        // The limit counts frames: 4 s and up to 200 more at 60 a second end by about 7.3 s, which
        // agrees with the range checked next.
        Assert.True(host.RunUntil(() => game.playing, 200));
        Assert.InRange(host.Time.Now, 7f, 8f);
        // One second more than a minute of frames, so the round has to end by itself within that
        // time.
        Assert.True(host.RunUntil(() => game.finished, 61 * 60));
        Assert.True(game.result_panel.ActiveInHierarchy);
        host.RunSeconds(ShootingGame.END_SECONDS + 0.1);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        Assert.Equal(before, store.Snapshot());
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void Every_pop_target_hides_fully_in_the_ground_and_stands_clear_of_it_when_up()
    {
        var (host, _) = Start(ShootingScene.Name, ShootingScene.Build);
        host.Step();
        var world = host.Scene.System<PhysicsWorld>();
        foreach (var t in host.Scene.FindComponents<PopUpTarget>())
        {
            var box = t.Object.Get<BoxCollider>()!;
            float ground = t.Object.Parent!.Transform.Position.Y;
            // Sunk means that the board's top edge, its centre plus half its height, is below the
            // parent's origin, which is taken as ground level.
            Assert.True(t.Transform.Position.Y + box.Size.Y / 2f < ground, $"{t.Object.Parent.Name} shows while sunk");
            t.PopUp(10f);
        }
        // All boards are raised before any is checked, so the sight lines below also catch one
        // target standing in front of another.
        host.RunSeconds(0.5);
        foreach (var t in host.Scene.FindComponents<PopUpTarget>())
        {
            var box = t.Object.Get<BoxCollider>()!;
            float ground = t.Object.Parent!.Transform.Position.Y;
            Assert.True(t.Transform.Position.Y - box.Size.Y / 2f > ground, $"{t.Object.Parent.Name} stays in the ground");
            // Nothing between the start and the board's centre but the board.
            var eye = GameScene.PlayerStart + new Vector3(0, 1.5f, 0);
            var to = t.Transform.Position - eye;
            // The ray goes one unit past the centre, so it cannot stop short of the board, and its
            // first hit has to be the board itself.
            Assert.True(world.CastRay(eye, Vector3.Normalize(to), out var hit, to.Length() + 1f));
            Assert.True(t.Object == hit.Collider.Object, $"{hit.Collider.Object.Parent?.Name} hides {t.Object.Parent.Name}");
        }
    }

    [Fact]
    public void Every_gap_of_the_course_is_a_walking_jump_for_the_weakest_jumper_and_the_long_one_a_running_jump()
    {
        // Lowest jump and lowest run speed are taken separately, perhaps from two characters, so a
        // gap that passes suits every character in the catalogue.
        var weakest = CharacterCatalog.All.Min(c => c.JumpPower);
        float walk = 4f, run = CharacterCatalog.All.Min(c => c.RunSpeed);
        var pads = JumpingScene.Course;
        for (int i = 1; i < pads.Length; i++)
        {
            var (a, b) = (pads[i - 1], pads[i]);
            // Distance between the two spans, or 0 where they overlap: spans 0 to 4 and 6 to 10
            // give 6 - 4 = 2. With both axes apart, the gap is the diagonal between the nearest
            // corners.
            float dx = MathF.Max(0, MathF.Max(a.MinX, b.MinX) - MathF.Min(a.MaxX, b.MaxX));
            float dz = MathF.Max(0, MathF.Max(a.MinZ, b.MinZ) - MathF.Min(a.MaxZ, b.MaxZ));
            float gap = MathF.Sqrt(dx * dx + dz * dz);
            float rise = b.Top.Y - a.Top.Y;
            Assert.InRange(rise, 0f, 0.6f);
            // Time until the feet come back down to the next top.
            float t = (weakest + MathF.Sqrt(weakest * weakest - 2 * 9.81f * rise)) / 9.81f;
            // The running jump is known by the sign on the pad before it, so rewording that sign
            // makes its gap be judged at walking speed.
            bool longJump = a.Sign == "달려서 점프!";
            float reach = (longJump ? run : walk) * t;
            // The gap may use at most 85 percent of the reach, which leaves room for a jump begun
            // before the very edge.
            Assert.True(gap <= reach * 0.85f, $"pad {i}: gap {gap:0.00} against a reach of {reach:0.00}");
            Assert.True(gap >= 0.4f, $"pad {i} touches the one before");
        }
        Assert.Equal(JumpingScene.Kind.Start, pads[0].Kind);
        Assert.Equal(JumpingScene.Kind.Finish, pads[^1].Kind);
    }

    [Fact]
    public void The_jumping_course_starts_the_character_on_its_pad_and_catches_a_fall()
    {
        JumpingCourse.session_best = 0;
        var (host, store) = Start(JumpingScene.Name, JumpingScene.Build);
        host.Step();
        var before = store.Snapshot();
        var course = host.Scene.FindComponent<JumpingCourse>()!;
        Assert.Equal(3, course.checkpoints.Length);

        host.RunSeconds(2);
        var player = host.Scene.FindByTag(BattleTags.Player)!;
        var start = JumpingScene.Course[0].Top;
        // Compared at zero decimals, since the character's height need not equal the pad's top
        // exactly.
        Assert.Equal(start.Y, player.Transform.Position.Y, 0);
        Assert.InRange(player.Transform.Position.Z, start.Z - 2f, start.Z + 2f);

        Assert.True(host.RunUntil(() => course.running, 600));
        // Off the edge of the start pad.
        var body = player.Get<Body>()!;
        body.Position = start + new Vector3(5, 0.5f, 0);
        host.RunSeconds(2);
        Assert.Equal(1, course.falls);
        Assert.Equal(start.Y, player.Transform.Position.Y, 0);
        // A fall on the course costs no health.
        Assert.Equal(100, GameManager.instance.player_hp);

        // Onto the first checkpoint, then off it: back on the checkpoint.
        var cp = JumpingScene.Course.First(p => p.Kind == JumpingScene.Kind.Checkpoint);
        body.Position = cp.Top + new Vector3(0, 0.2f, 0);
        host.RunSeconds(0.5);
        Assert.Equal(1, course.reached);
        body.Position = cp.Top + new Vector3(8, 0.5f, 0);
        host.RunSeconds(2);
        Assert.Equal(2, course.falls);
        Assert.Equal(cp.Top.X, player.Transform.Position.X, 0);
        Assert.Equal(cp.Top.Y, player.Transform.Position.Y, 0);

        var finish = JumpingScene.Course[^1];
        // Straight from the first checkpoint to the finish: the two flags in between are not
        // needed to end the run.
        body.Position = finish.Top + new Vector3(0, 0.2f, 0);
        host.RunSeconds(0.5);
        Assert.True(course.finished);
        // Part of the half second before already counts towards END_SECONDS, so this wait reaches
        // the return to the menu.
        host.RunSeconds(JumpingCourse.END_SECONDS);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        Assert.Equal(before, store.Snapshot());
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void Throwing_straight_ahead_all_round_scores_on_the_targets_that_rise_there()
    {
        ShootingGame.session_best = 0;
        var (host, _) = Start(ShootingScene.Name, ShootingScene.Build);
        var game = host.Scene.FindComponent<ShootingGame>()!;
        // The script starts after the round does, so none of the presses fall in the loading or
        // the countdown.
        Assert.True(host.RunUntil(() => game.playing, 10 * 60));
        // A press every third of a second, never turning.
        int frame = 0;
        host.Script.OnEveryFrame((input, _) =>
        {
            // Ten frames down and ten up make three presses a second at 60 frames, and the release
            // is what makes the next hold a new press.
            if (frame++ % 20 < 10) input.HoldButton(MilkBrawl.Engine.Controls.Input.Fire1);
            else input.ReleaseButton(MilkBrawl.Engine.Controls.Input.Fire1);
        });
        Assert.True(host.RunUntil(() => game.finished, 61 * 60));
        Assert.True(game.score > 0, "nothing scored");
        // The best was set to 0 at the start and the score is above 0, so the round's score must
        // have become the best.
        Assert.Equal(game.score, ShootingGame.session_best);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void Walking_forward_and_jumping_at_the_edges_crosses_the_first_gaps_with_the_real_controls()
    {
        JumpingCourse.session_best = 0;
        var (host, _) = Start(JumpingScene.Name, JumpingScene.Build);
        var course = host.Scene.FindComponent<JumpingCourse>()!;
        Assert.True(host.RunUntil(() => course.running, 10 * 60));
        var player = host.Scene.FindByTag(BattleTags.Player)!;
        var pads = JumpingScene.Course;

        // Walk ahead (+z) and jump half a metre before the far edge of each of the first two pads.
        int next = 0;
        host.Script.Hold(Key.W);
        host.Script.OnEveryFrame((input, _) =>
        {
            // Letting go at the start of every frame keeps a press to one frame, so the second
            // jump is a fresh press and not a key still held.
            input.Release(Key.Space);
            if (next < 2 && player.Transform.Position.Z > pads[next].MaxZ - 0.5f)
            {
                input.Hold(Key.Space);
                next++;
            }
        });
        // next == 2 means both jumps were made, and the position is then near or past the middle
        // of the third pad. Eight seconds of frames is the limit.
        Assert.True(host.RunUntil(() => next == 2 && player.Transform.Position.Z > pads[2].Top.Z - 0.5f, 8 * 60), "never reached the third pad");
        host.Script.Release(Key.W);
        // Time to stop and land before the height is read. No falls shows that the character got
        // there by jumping and was not put back on the way.
        host.RunSeconds(1);

        var p = player.Transform.Position;
        Assert.Equal(0, course.falls);
        Assert.Equal(pads[2].Top.Y, p.Y, 1);
        Assert.InRange(p.Z, pads[2].MinZ, pads[2].MaxZ);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
