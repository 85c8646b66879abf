using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>Drawing reads the battle and never changes it: a seeded battle looked at every frame plays as one nobody looks at.</summary>
[Covers("battle", "player", "scenes", "engine/animation", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/replays", "engine/storage")]
public class DrawnBattleTests
{
    /// <summary>What the renderer and the overlays ask of a battle each drawn frame, through the views and view-safe queries only.</summary>
    private static int Look(Scene scene)
    {
        int seen = 0;
        if (BattleView.Of(scene) is { } battle)
        {
            seen += battle.HitPoints + battle.MaxHitPoints + battle.Level + (battle.MilkUp ? 1 : 0) + (battle.ThrowHeld ? 1 : 0);
            seen += battle.AimPath().Count;
            foreach (var kind in Enum.GetValues<CounterKind>())
                if (battle.CounterArea(kind) != null) seen++;
        }
        foreach (var anim in scene.FindComponents<AnimationController>())
            if (BattleView.PoseOf(anim).Grounded) seen++;
        // The blob shadows: a ray down from every body that moves.
        var physics = scene.FindSystem<PhysicsWorld>();
        foreach (var body in scene.FindComponents<Body>())
            if (physics != null && body.InWorld && physics.CastRayAtSceneryForView(body.Transform.Position, -MathX.Up, 14f, out _)) seen++;
        if (Camera.Current(scene) != null) seen++;
        return seen;
    }

    private static (List<string> Hashes, long Seen, int Held) Play(int seed, bool drawn)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        var hashes = new List<string>();
        long seen = 0;
        int held = 0;
        // The host's own reading of the frame: the poses, the particles, the cues (no sound here), the hit-stop
        // and which models the blasts' flashes stand for.
        var poses = new ActorPoses();
        var particles = new Particles();
        poses.Attach(particles);
        var cues = new GameCues(null, particles, poses);
        var stop = new HitStop();
        // 90 s of play: the loading, the first waves, throws of both weapons, hits, pick-ups.
        for (int second = 0; second < 90; second++)
        {
            for (int f = 0; f < 60; f++)
            {
                host.Step();
                if (!drawn) continue;
                var scene = host.Scene;
                float now = host.Time.Now;
                poses.Update(scene, now, 1f / 60f);
                particles.Update(scene, now, 1f / 60f, Camera.Current(scene)?.Eye ?? default);
                cues.Update(scene);
                seen += Look(scene) + particles.Count;
                if (stop.Update(scene, 1f / 60f, 1f)) held++;
                foreach (var m in scene.ComponentsOf<MilkBrawl.Engine.Objects.Model>())
                    if (GameCues.ReplacedByFlash(m)) seen++;
            }
            hashes.Add(StateHash.Text(StateHash.Of(host.Runtime)));
        }
        return (hashes, seen, held);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [Trait(Runs.Trait, Runs.WholeBattles)]
    public void A_seeded_battle_drawn_every_frame_keeps_the_state_hash_of_one_not_drawn(int seed)
    {
        var plain = Play(seed, drawn: false);
        var drawn = Play(seed, drawn: true);
        Assert.True(drawn.Seen > 0);
        // The picture was held (kills, close blasts) while the battle played on underneath.
        Assert.True(drawn.Held > 0);
        Assert.Equal(plain.Hashes, drawn.Hashes);
    }

    [Fact]
    public void The_aim_preview_and_the_shadow_rays_leave_a_body_made_this_frame_waiting_for_the_next_step()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore());
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 600));
        // The banana in hand, so the preview flies a path through the scenery.
        host.Scene.FindByTag(BattleTags.Player)!.Get<MilkBrawl.Player.PlayerAttack>()!.ChangeMilk();
        var view = BattleView.Of(host.Scene)!;

        // Thrown after the frame's steps, as the game's throws are: it joins the physics at the next step.
        var ball = host.Scene.Create("Ball");
        ball.Transform.Position = new System.Numerics.Vector3(0, 3f, 0);
        var body = ball.Add(new Body { Mass = 1f });
        ball.Add(new SphereCollider { Radius = 0.2f });
        Assert.False(body.InWorld);

        Assert.True(view.AimPath().Count > 1);
        Assert.True(Look(host.Scene) > 0);
        Assert.False(body.InWorld);

        host.Step(2);
        Assert.True(body.InWorld);
    }
}
