using System.Numerics;
using Jitter2.Collision.Shapes;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Physics;

/// <summary>
/// A character's overlap with the scenery skips boxes whose upright bounds lie apart from the capsule's and keeps
/// each box's placement between steps: on the battle arena, turned crates and ramps included, the answer must be
/// the one the exact test of every box gives, and a moved box must be met where it now stands.
/// </summary>
[Covers("scenes", "engine/loop", "engine/maths", "engine/objects", "engine/physics")]
public class SceneryOverlapTests
{
    private static Collider Capsule(Scene s)
    {
        var o = s.Create("walker");
        o.Transform.Position = new Vector3(0, 3, -5);
        o.Add(new Body { Locks = BodyLocks.Turn, Kinematic = true, Gravity = false });
        return o.Add(new CapsuleCollider { Radius = 0.42f, Height = 1.7f, Center = new Vector3(0, 0.85f, 0) });
    }

    /// <summary>The deepest overlap found by testing every box of the list exactly, nothing skipped or kept.</summary>
    private static bool EveryBox(Collider capsule, Vector3 position, List<Collider> scenery, out Vector3 outward, out float depth, out Vector3 point)
    {
        outward = point = default;
        depth = 0f;
        var shape = (ColliderOffsetShape)capsule.Binding!.Shape;
        var core = (CapsuleShape)shape.OriginalShape;
        var mid = position + (Vector3)shape.Translation;
        var half = new Vector3(0, core.Length * 0.5f, 0);
        foreach (var other in scenery)
        {
            var h = other.Binding!.Handle;
            var box = other.Binding.Shape;
            Vector3 offset = box is ColliderOffsetShape o ? o.Translation : Vector3.Zero;
            var size = box is ColliderOffsetShape { OriginalShape: BoxShape inner } ? inner.Size : ((BoxShape)box).Size;
            Quaternion turn = h.Orientation;
            var centre = (Vector3)h.Position + Vector3.Transform(offset, turn);
            if (!PhysicsWorld.CapsuleInBox(mid - half, mid + half, core.Radius, centre, turn, (Vector3)size * 0.5f, out var n, out float pen, out var at)) continue;
            if (!(pen > depth)) continue;
            depth = pen;
            outward = n;
            point = at;
        }
        return depth > 0f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_the_arena_the_overlap_is_the_one_every_box_gives(int seed)
    {
        Collider capsule = null!;
        var host = Start(s =>
        {
            GameScene.BuildArena(s, out _);
            capsule = Capsule(s);
        });
        host.Step(2);
        var scenery = host.World().Scenery().ToList();
        Assert.All(scenery, c => Assert.IsType<BoxCollider>(c));
        var random = new Random(seed);
        int touching = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 3f - 0.9f, random.NextSingle() * 80f - 40f);
            bool found = PhysicsWorld.DeepestOverlap(capsule, p, scenery, out var n, out float depth, out var at);
            Assert.Equal(EveryBox(capsule, p, scenery, out var n0, out float depth0, out var at0), found);
            Assert.Equal((n0, depth0, at0), (n, depth, at));
            if (found) touching++;
        }
        // Most places touch the floor or something on it, and some stand clear: both sides are compared.
        Assert.InRange(touching, 400, 3900);
    }

    [Fact]
    public void A_moved_box_is_met_where_it_now_stands_and_not_where_it_stood()
    {
        Collider capsule = null!;
        SceneObject crate = null!;
        var host = Start(s =>
        {
            Ground(s);
            crate = Box(s, "crate", new Vector3(5, 0.5f, 0));
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            capsule = Capsule(s);
        });
        host.Step(2);
        var box = crate.Get<BoxCollider>()!;
        var scenery = new List<Collider> { box };
        var old = new Vector3(5, 0.2f, 0);
        var now = new Vector3(-6, 0.2f, 3);
        Assert.True(PhysicsWorld.DeepestOverlap(capsule, old, scenery, out _, out _, out _));
        crate.Transform.Position = now + new Vector3(0, 0.3f, 0);
        host.Step(1);
        Assert.False(PhysicsWorld.DeepestOverlap(capsule, old, scenery, out _, out _, out _));
        Assert.True(PhysicsWorld.DeepestOverlap(capsule, now, scenery, out _, out float depth, out _));
        Assert.True(EveryBox(capsule, now, scenery, out _, out float depth0, out _));
        Assert.Equal(depth0, depth);
    }
}
