/*
 * Checks the milk fountain: when its drops leave, how they are pushed, how they go away, and how
 * the carton beside it hops. The first tests use a small fixture scene whose drop template carries
 * a probe, so each copy notes its release time and body in one shared record. The later ones build
 * the real menu fountain through MilkFountain.AddTo and count objects in the scene. Frames last
 * exactly one physics step of 0.02 s, which lets times and counts be checked exactly.
 */
using System.Numerics;
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("minigames", "scenes", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class FountainTests
{
    /// <summary>Shared by every copy of the drop template (plain objects are not copied with it).</summary>
    private sealed class Releases
    {
        /// <summary>
        /// Both lists grow together in OnCreate, so the same index means the same drop.
        /// </summary>
        public readonly List<double> At = new();
        public readonly List<Body> Bodies = new();
    }

    /// <summary>Notes the game time when a drop is copied into the scene.</summary>
    private sealed class DropProbe : Component, IOnCreate
    {
        /// <summary>
        /// Must be set on the template before a drop is copied, since OnCreate writes to it at
        /// once.
        /// </summary>
        public Releases Into = null!;

        public void OnCreate()
        {
            Into.At.Add(Time.NowPrecise);
            Into.Bodies.Add(Get<Body>()!);
        }
    }

    private sealed class StartProbe : Component, IOnFirstFrame
    {
        /// <summary>
        /// Stays -1 until the first frame; after that it is the zero point from which release times
        /// are measured.
        /// </summary>
        public double At = -1;
        public void OnFirstFrame() => At = Time.NowPrecise;
    }

    private static (HeadlessHost host, Releases releases, StartProbe start) Fountain()
    {
        var releases = new Releases();
        // Filled in by the scene builder, which runs during Load, so it may be read only after
        // that call.
        StartProbe? start = null;
        var registry = new SceneRegistry().Register("fountain", s =>
        {
            var shooter = s.Create("Shooter");
            shooter.Transform.Position = new Vector3(0, 1, 0);
            var drop = s.CreateTemplate("drop");
            drop.Add(new SphereCollider { Radius = 0.05f });
            drop.Add(new Body { Mass = 0.5f, Gravity = false, Drag = 0 });
            drop.Add(new DropProbe { Into = releases });
            s.Create("Background").Add(new Background { Shooter = shooter, milk = drop });
            start = s.Create("start").Add(new StartProbe());
        });
        var host = new HeadlessHost(registry, frameDuration: GameTime.DefaultPhysicsStep);
        host.Load("fountain");
        return (host, releases, start!);
    }

    [Fact]
    public void Drops_leave_every_fifth_of_a_second_for_a_minute_then_stop()
    {
        var (host, releases, start) = Fountain();
        // 300 drops at 0.2 s apart end at 60 s; the ten seconds beyond show that no more follow.
        host.RunSeconds(70);

        Assert.Equal(Background.MAX_DROP, releases.At.Count);
        Assert.Equal(0.2, releases.At[0] - start.At, 3);
        Assert.Equal(0.4, releases.At[1] - start.At, 3);
        Assert.Equal(60.0, releases.At[^1] - start.At, 3);
        Assert.Equal(0, host.Scene.RunningRoutines);
    }

    [Fact]
    public void Each_drop_gets_one_upward_push_from_the_shooter()
    {
        var (host, releases, _) = Fountain();
        // Ends between the first drop at 0.2 s and the second at 0.4 s, so exactly one body
        // exists.
        host.RunSeconds(0.3);
        var body = Assert.Single(releases.Bodies);
        // 100 for one 0.02 s step on 0.5 kg, with gravity and drag off in this fixture.
        Assert.Equal(new Vector3(0, 4, 0), body.Velocity);
        // A push repeated on later steps would raise the speed above 4 during this second.
        host.RunSeconds(1);
        Assert.Equal(new Vector3(0, 4, 0), body.Velocity);
    }

    [Fact]
    public void No_drop_leaves_while_game_time_is_stopped_and_the_stream_resumes_after()
    {
        var (host, releases, _) = Fountain();
        // Drops leave at 0.2, 0.4, 0.6, 0.8 and 1.0 s, which makes 5; the extra 0.05 s keeps the
        // count clear of a release.
        host.RunSeconds(1.05);
        int before = releases.At.Count;
        Assert.Equal(5, before);

        host.Time.Scale = 0;
        host.RunSeconds(10);
        Assert.Equal(before, releases.At.Count);

        host.Time.Scale = 1;
        // Game time now stands at 2.05 s, so the total is 10: the ten stopped seconds are neither
        // counted nor made up for.
        host.RunSeconds(1);
        Assert.Equal(10, releases.At.Count);
    }

    [Fact]
    public void Reentering_the_scene_starts_a_new_stream()
    {
        var (host, releases, _) = Fountain();
        host.RunSeconds(61);
        Assert.Equal(300, releases.At.Count);
        host.Load("fountain");
        host.RunSeconds(61);
        // The record is created outside the scene builder, so it adds up both visits: 300 + 300.
        Assert.Equal(600, releases.At.Count);
    }

    [Fact]
    public void The_menu_fountain_drops_go_away_so_they_never_pile_up()
    {
        Background? fountain = null;
        var host = new HeadlessHost(new SceneRegistry().Register("menu", s =>
        {
            fountain = MilkFountain.AddTo(s, new Vector3(3, 0, 4));
        }), frameDuration: GameTime.DefaultPhysicsStep);
        host.Load("menu");

        int most = 0;
        // 65 s at 50 frames a second. The last drop leaves at 60 s and lives 3 s, so none may be
        // left at the end.
        for (int i = 0; i < 65 * 50; i++)
        {
            host.Step();
            most = Math.Max(most, host.Scene.Roots.Count(o => o.Name == MilkFountain.DropName));
        }
        Assert.Equal(300, fountain!.Released);
        // One drop every 0.2 s living 3 s: never more than 16 at once.
        Assert.InRange(most, 14, 16);
        Assert.Equal(0, host.Scene.Roots.Count(o => o.Name == MilkFountain.DropName));
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_carton_hops_round_the_basin_and_stays_on_its_plinth()
    {
        var host = new HeadlessHost(new SceneRegistry().Register("menu", s => MilkFountain.AddTo(s, new Vector3(3, 0, 4))),
            frameDuration: GameTime.DefaultPhysicsStep);
        // Started before the load, so no hop made early in the scene is missed.
        using var log = DevLog.StartCapture();
        host.Load("menu");
        var carton = host.Scene.FindByName("MilkCarton")!;
        var start = carton.Transform.Position;
        float farthest = 0;
        for (int i = 0; i < 60 * 50; i++)
        {
            host.Step();
            var p = carton.Transform.Position;
            // Distance on the ground from the fountain's centre at (3, 4), leaving out the height
            // of the hop.
            farthest = MathF.Max(farthest, new Vector2(p.X - 3, p.Z - 4).Length());
        }
        Assert.True(log.Lines.Count(l => l == "??") >= 30, "the carton hops by its name call");
        Assert.True(Vector3.Distance(start, carton.Transform.Position) < 3f);
        // This is the largest distance over the whole minute, so the carton came at least 1.3 out
        // at some point and was never seen beyond 2.9.
        Assert.InRange(farthest, 1.3f, 2.9f);
        Assert.InRange(carton.Transform.Position.Y, 0.2f, 0.8f);
    }
}
