using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Player;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The host's poses of the characters, read from their animation controllers, on the real content.</summary>
[Covers("battle", "events", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/replays", "engine/storage")]
public class ActorPosesTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Steps the game and poses every frame, as the window does; returns the poses.</summary>
    private static ActorPoses Posed(HeadlessHost host, int frames, ActorPoses? poses = null, Action? everyFrame = null)
    {
        poses ??= new ActorPoses();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            poses.Update(host.Scene, host.Time.Now, Dt);
            everyFrame?.Invoke();
        }
        return poses;
    }

    /// <summary>How far the pose carries a part's own origin, in world space.</summary>
    private static Vector3 Moved(ActorPoses poses, SceneObject part, float now)
    {
        var look = poses.Resolve(part, now);
        var at = part.Transform.Position;
        return look.Moved ? Vector3.Transform(at, look.Delta) - at : Vector3.Zero;
    }

    public static TheoryData<int> Characters()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CharacterCatalog.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_walks_on_legs_swinging_in_turn_and_crouches_with_its_head_down(int character)
    {
        var h = PlayerHarness.Start(character: character);
        h.RunPastLoading();
        var player = h.Player;
        var legL = player.FindInSubtree(BodyParts.LegL)!;
        var legR = player.FindInSubtree(BodyParts.LegR)!;
        var forward = player.Transform.Forward;

        var poses = Posed(h.Host, 30);
        float still = Moved(poses, legL, h.Host.Time.Now).Length();
        Assert.True(still < 0.01f, $"standing, the left leg moved {still} m");

        // Walking: at the stride's widest the legs are carried to opposite sides, forward and back.
        h.Host.Script.Hold(Key.W);
        float widest = 0f;
        bool opposite = false;
        Posed(h.Host, 90, poses, () =>
        {
            float l = Vector3.Dot(Moved(poses, legL, h.Host.Time.Now), forward), r = Vector3.Dot(Moved(poses, legR, h.Host.Time.Now), forward);
            if (MathF.Abs(l) > widest) { widest = MathF.Abs(l); opposite = MathF.Sign(l) == -MathF.Sign(r); }
        });
        h.Host.Script.Release(Key.W);
        Assert.True(widest > 0.03f, $"the legs swung {widest} m at most");
        Assert.True(opposite, "at the widest stride both legs swung the same way");

        // Crouched, the head and the torso go down; the arms go with them.
        h.Host.Script.Hold(Key.C);
        Posed(h.Host, 45, poses);
        foreach (var name in new[] { BodyParts.Head, BodyParts.Torso, BodyParts.ArmL, BodyParts.ArmR })
        {
            var part = player.FindInSubtree(name)!;
            Assert.True(Moved(poses, part, h.Host.Time.Now).Y < -0.05f, $"{name} did not go down in the crouch");
        }
        h.AssertNoFaults();
    }

    [Fact]
    public void In_a_battle_the_poses_move_every_enemy_s_parts_never_a_transform_and_pop_the_killed()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        var poses = new ActorPoses();
        var particles = new Particles();
        poses.Attach(particles);
        var died = new List<Vector3>();
        poses.Died += died.Add;
        var killedAt = new List<Vector3>();
        int ghostsSeen = 0;
        var swung = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int f = 0; f < 60 * 40; f++)
        {
            host.Step();
            ulong before = StateHash.Of(host.Runtime);
            poses.Update(host.Scene, host.Time.Now, Dt);
            Assert.Equal(before, StateHash.Of(host.Runtime));
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
                if (e is { Kind: GameEventKind.EnemyHit, Kill: true }) killedAt.Add(e.Object!.Transform.Position);
            ghostsSeen = Math.Max(ghostsSeen, poses.GhostCount);
            foreach (var enemy in host.Scene.FindAllByTag(BattleTags.Enemy))
                foreach (var name in new[] { BodyParts.Look, BodyParts.Arm, BodyParts.ArmL })
                    if (enemy.FindInSubtree(name) is { } part && Moved(poses, part, host.Time.Now).Length() > 0.02f) swung.Add(enemy);
        }
        Assert.True(swung.Count >= 10, $"{swung.Count} enemies were posed");
        Assert.NotEmpty(killedAt);
        // Every kill pops once, from the middle of where the enemy stood, and bursts.
        Assert.Equal(killedAt.Count, died.Count);
        for (int i = 0; i < died.Count; i++)
            Assert.True(new Vector2(died[i].X - killedAt[i].X, died[i].Z - killedAt[i].Z).Length() < 0.01f);
        Assert.True(ghostsSeen > 0);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    /// <summary>How tall the pose draws a part against its own height: below 1 squashed, above stretched.</summary>
    private static float Tallness(ActorPoses poses, SceneObject part, float now)
    {
        var look = poses.Resolve(part, now);
        return look.Moved ? Vector3.TransformNormal(MathX.Up, look.Delta).Length() : 1f;
    }

    [Fact]
    public void A_hit_that_lands_squashes_the_body_which_springs_back_past_upright_and_settles()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        var poses = new ActorPoses();
        // For each body hit (and not killed): how tall it was drawn each frame after, until it was hit again.
        var watched = new List<(SceneObject Body, List<float> Tall)>();
        var open = new Dictionary<SceneObject, List<float>>(ReferenceEqualityComparer.Instance);
        for (int f = 0; f < 60 * 50; f++)
        {
            host.Step();
            poses.Update(host.Scene, host.Time.Now, Dt);
            foreach (var (body, tall) in open)
                if (!body.IsRemoved && body.ActiveInHierarchy) tall.Add(Tallness(poses, body, host.Time.Now));
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
            {
                SceneObject? hit = e switch
                {
                    { Kind: GameEventKind.EnemyHit, Kill: false, Object: { } enemy } => enemy.FindInSubtree(BodyParts.Look),
                    { Kind: GameEventKind.PlayerHit } => host.Scene.FindByTag(BattleTags.Player),
                    _ => null,
                };
                if (hit == null) continue;
                // A second hit starts the spring again: what came before it is a finished watch only if long enough.
                if (open.Remove(hit, out var was) && was.Count >= 30) watched.Add((hit, was));
                open[hit] = new List<float>();
            }
        }
        foreach (var (body, tall) in open)
            if (tall.Count >= 30) watched.Add((body, tall));
        var watches = watched.Where(w => w.Tall.Count >= 30).ToList();
        Assert.True(watches.Count >= 10, $"{watches.Count} hits watched");
        Assert.Contains(watches, w => w.Body.Tag == BattleTags.Player);
        foreach (var (body, tall) in watches)
        {
            string who = body.Tag == BattleTags.Player ? "the player" : "an enemy";
            // The frame after the hit: squat. A few frames on: stretched past upright. Half a second on: as before.
            Assert.True(tall[0] < 0.88f, $"{who} drawn {tall[0]:0.000} tall just after a hit");
            Assert.True(tall.Take(12).Max() > 1.02f, $"{who} never sprang past upright: {string.Join(" ", tall.Take(12).Select(x => x.ToString("0.00")))}");
            Assert.InRange(tall[29], 0.95f, 1.05f);
        }
    }

    [Fact]
    public void A_ghost_swells_white_then_shrinks_away()
    {
        var g = new ActorPoses.Ghost { Models = [], Centre = new Vector3(1, 1, 1), Born = 10f, Radius = 0.4f };
        Assert.True(ActorPoses.PopOf(g, 10.04f, out var swell, out float white));
        Assert.Equal(1f, white);
        Assert.True(Vector3.Transform(g.Centre + Vector3.UnitX, swell).X - swell.Translation.X > 1f);
        Assert.True(ActorPoses.PopOf(g, 10.2f, out _, out float fading));
        Assert.InRange(fading, 0f, 0.99f);
        Assert.False(ActorPoses.PopOf(g, 10.45f, out _, out _));
    }

    [Theory]
    [InlineData(0.0f, -0.0f)]
    [InlineData(0.5f, 95f)]
    [InlineData(1.0f, 30f)]
    public void The_throw_swings_back_then_over_the_top_and_settles(float t, float angle)
    {
        // Released at the middle: from hanging, back to -150°, over to 95° at the release, settling at 30°.
        Assert.Equal(angle, ActorPoses.ThrowCurve(t, 0.5f).Angle, 2);
        Assert.True(ActorPoses.ThrowCurve(0.3f, 0.5f).Angle < -100f);
    }
}
