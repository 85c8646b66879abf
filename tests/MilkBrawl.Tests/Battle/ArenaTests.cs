/*
 * Checks the built battle arena as physics and path finding see it: solid ground and walls, ramps
 * that can be climbed, and a volume that catches what falls outside. BattleHarness builds the
 * scene and steps it. Walker stands in for player control by steering the body towards one path
 * corner at a time, while Catcher records what enters the fall-out volume.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "scenes", "engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class ArenaTests
{
    /// <summary>Walks like the movement code: sets the horizontal velocity each physics step, leaves the vertical one.</summary>
    private sealed class Walker : Component, IOnPhysicsStep
    {
        public Vector3 Target;
        public float Speed = 4f;

        public void OnPhysicsStep()
        {
            var body = Object.Get<Body>()!;
            var to = Target - Transform.Position;
            to.Y = 0;
            // Within 0.3 m it stops, which also keeps Normalize from getting a zero vector. Height
            // was dropped above, so a target up a ramp doesn't slow the horizontal walk.
            var v = to.Length() > 0.3f ? Vector3.Normalize(to) * Speed : Vector3.Zero;
            // The vertical speed is passed through so that gravity and the push of the ramp still
            // act on the body.
            body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        }
    }

    [Fact]
    public void Everything_solid_in_the_arena_is_static_ground_that_rays_see()
    {
        var b = BattleHarness.Start();
        b.Host.Step(2);
        var solids = b.Refs.Arena!.Subtree().Where(o => o.Get<Collider>() != null).ToList();
        Assert.True(solids.Count > 30, $"{solids.Count} solids");
        Assert.All(solids, o =>
        {
            Assert.True(o.Tag == BattleTags.Ground, $"{o.Name} is tagged {o.Tag}");
            Assert.Null(o.GetInParent<Body>());
            Assert.False(o.Get<Collider>()!.IsTrigger);
        });
        var physics = b.Scene.System<PhysicsWorld>();
        Assert.True(physics.CastRay(new Vector3(5, 10, 5), -MathX.Up, out var hit, 20f));
        Assert.Equal(BattleTags.Ground, hit.Collider.Object.Tag);
        Assert.Equal(0f, hit.Point.Y, 3);
        // The walls hold things in.
        Assert.True(physics.CastRay(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 60f));
        // The ray starts at the centre and runs along X, so its hit point's X is the distance to
        // the wall's inner face.
        Assert.Equal(GameScene.ArenaHalf, hit.Point.X, 2);
        Assert.Equal(BattleTags.Ground, hit.Collider.Object.Tag);
        // No player zone or foot marker stands in a ray's way.
        foreach (var o in b.Player.Subtree().Where(o => o.Get<BodyCollision>() != null || o.Name.StartsWith("Foot", StringComparison.Ordinal)))
            Assert.Equal(Layers.IgnoreRays, o.Layer);
    }

    [Theory]
    [InlineData("PlatformWest")]
    [InlineData("PlatformEast")]
    public void A_character_walks_up_a_ramp_onto_each_raised_platform(string name)
    {
        var b = BattleHarness.Start();
        b.Host.Step();
        var platform = b.Refs.Arena!.FindChild(name)!;
        var top = platform.Transform.Position + new Vector3(0, 1.5f, 0);
        var nav = b.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
        var corners = new List<Vector3>();
        Assert.True(nav.FindPath(GameScene.PlayerStart, top, corners), "the top is reachable on foot");

        var walker = b.Player.Add(new Walker());
        foreach (var corner in corners)
        {
            walker.Target = corner;
            // Arrival counts at 0.6 m, wider than the 0.3 m at which Walker stops, so it can't
            // halt short of a corner without this noticing. The step limit turns a blocked walk
            // into a failure that tells where it stuck.
            Assert.True(b.Host.RunUntil(() =>
            {
                var d = b.Player.Transform.Position - corner;
                return new Vector2(d.X, d.Z).Length() < 0.6f;
            }, 60 * 30), $"stuck at {b.Player.Transform.Position} on the way to {corner}");
        }
        // Lets the body settle before its height is compared with the platform top at about 3 m.
        b.Host.RunSeconds(0.5);
        Assert.InRange(b.Player.Transform.Position.Y, 2.9f, 3.2f);
    }

    [Fact]
    public void A_body_that_leaves_the_arena_falls_into_the_fall_out_volume()
    {
        // The catcher goes on while the scene is being built, so it is in place before the crate
        // can fall.
        var b = BattleHarness.Start(tweak: refs => refs.FallOut!.Add(new Catcher()));
        b.Host.Step();
        var crate = b.Scene.Create("crate");
        // Beyond the walls on both axes, with no floor expected underneath.
        crate.Transform.Position = new Vector3(60, 5, 60);
        crate.Add(new Body());
        crate.Add(new BoxCollider());
        Assert.True(b.Host.RunUntil(() => b.Refs.FallOut!.Get<Catcher>()!.Caught.Contains(crate), 60 * 10));
    }

    private sealed class Catcher : Component, ITriggerEntered
    {
        public readonly List<SceneObject> Caught = new();
        public void TriggerEntered(Collider other) => Caught.Add(other.Owner);
    }
}
