/*
 * Checks what rays and sphere queries find in a physics world, and how blasts push the bodies in
 * reach. The query tests place shapes at known distances and vary length, layer mask and the
 * QueriesHitTriggers setting, which belongs to the world and stays in force until it is set again.
 * The blast tests compare speeds with strength × (1 - distance / radius) × step / mass. A blast
 * added to a body shows in its velocity only after the next step.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Physics;

[Covers("engine/loop", "engine/maths", "engine/objects", "engine/physics")]
public class QueryTests
{
    /// <summary>Along +x from the origin: an ignore-rays box at 1, a trigger at 3, a box at 5, a box on layer 3 at 10.</summary>
    private static HeadlessHost RayRange() => Start(s =>
    {
        // The boxes are unit cubes, so a ray from the origin meets each one half a metre before
        // its centre: at 0.5, 2.5, 4.5 and 9.5.
        Box(s, "hidden", new Vector3(1, 0, 0)).Layer = Layers.IgnoreRays;
        var trigger = Box(s, "trigger", new Vector3(3, 0, 0));
        trigger.Get<BoxCollider>()!.IsTrigger = true;
        Box(s, "near", new Vector3(5, 0, 0));
        Box(s, "far", new Vector3(10, 0, 0)).Layer = 3;
    });

    [Theory]
    [InlineData(float.PositiveInfinity, Layers.AllButIgnoreRays, true, "trigger", 2.5f)]
    [InlineData(float.PositiveInfinity, Layers.AllButIgnoreRays, false, "near", 4.5f)]
    [InlineData(2.4f, Layers.AllButIgnoreRays, true, null, 0f)]
    [InlineData(4.6f, Layers.AllButIgnoreRays, false, "near", 4.5f)]
    [InlineData(4.4f, Layers.AllButIgnoreRays, false, null, 0f)]
    [InlineData(float.PositiveInfinity, 1 << 3, true, "far", 9.5f)]
    [InlineData(float.PositiveInfinity, ~0, true, "hidden", 0.5f)]
    [InlineData(float.PositiveInfinity, 1 << 7, true, null, 0f)]
    public void A_ray_stops_at_the_first_hit_within_its_length_and_mask(float length, int mask, bool triggers, string? expected, float distance)
    {
        var host = RayRange();
        var world = host.World();
        world.QueriesHitTriggers = triggers;
        // The direction has length 2 on purpose. Distances and the length limit still count in
        // metres, so the ray must normalise it.
        bool found = world.CastRay(Vector3.Zero, new Vector3(2, 0, 0), out var hit, length, mask);
        Assert.Equal(expected != null, found);
        // A miss has no hit to examine, so the distance given in those cases is not used.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        // The normal points back along the ray, out of the face it met.
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_sees_past_it()
    {
        var host = RayRange();
        // The ray starts at the centre of the near box and must report neither that box nor its
        // exit face, but the next box ahead.
        Assert.True(host.World().CastRay(new Vector3(5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Object.Name);
        // A zero direction points nowhere and has to give a plain miss.
        Assert.False(host.World().CastRay(Vector3.Zero, Vector3.Zero));
    }

    [Theory]
    [InlineData(45f, 2.3f, true)]   // the turned box's corner reaches 1.41 along x
    [InlineData(45f, 2.5f, false)]
    [InlineData(0f, 2.3f, false)]   // unturned, its face is at 1.0
    [InlineData(0f, 1.9f, true)]
    public void A_sphere_query_finds_a_turned_box_by_its_volume(float yaw, float distance, bool found)
    {
        var host = Start(s =>
        {
            var box = Box(s, "box", Vector3.Zero, new Vector3(2, 2, 2));
            box.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        });
        // The sphere reaches back to distance - 1. At 2.3 that is 1.3, inside the turned corner at
        // 1.41 but short of the unturned face at 1.0.
        var hits = host.World().QuerySphere(new Vector3(distance, 0, 0), 1f);
        Assert.Equal(found, hits.Count == 1);
    }

    [Fact]
    public void A_sphere_query_lists_bodies_triggers_and_scenery_on_its_layers_in_a_fixed_order()
    {
        var host = Start(s =>
        {
            Ground(s);
            Ball(s, "b1", new Vector3(1, 1, 0), gravity: false);
            Ball(s, "b2", new Vector3(-1, 1, 0), gravity: false).Layer = 10;
            Box(s, "zone", new Vector3(0, 1, 1)).Get<BoxCollider>()!.IsTrigger = true;
            // Its nearest point is 5.75 m from the query's centre, well outside the radius of 2.
            Ball(s, "outside", new Vector3(6, 1, 0), gravity: false);
        });
        var world = host.World();
        // The sphere reaches down to y = -1, so it finds the ground too. The expected order is the
        // order in which the objects were created.
        Assert.Equal(new[] { "ground", "b1", "b2", "zone" }, world.QuerySphere(new Vector3(0, 1, 0), 2f).Select(c => c.Object.Name));
        // The mask has all layers but 10, so only b2 drops out and the others keep their order.
        Assert.Equal(new[] { "ground", "b1", "zone" }, world.QuerySphere(new Vector3(0, 1, 0), 2f, ~(1 << 10)).Select(c => c.Object.Name));
        world.QueriesHitTriggers = false;
        Assert.Equal(new[] { "ground", "b1" }, world.QuerySphere(new Vector3(0, 1, 0), 2f, ~(1 << 10)).Select(c => c.Object.Name));
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(2f, 3f)]
    public void A_blast_pushes_away_from_the_centre_and_weakens_to_nothing_at_its_radius(float distance, float upward)
    {
        const float strength = 500f, radius = 10f, mass = 2f;
        Body? body = null;
        var centre = new Vector3(0, 1, 0);
        var host = Start(s =>
        {
            body = Ball(s, "target", centre + new Vector3(distance, 0, 0), gravity: false).Get<Body>()!;
            body.Mass = mass;
            // With neither drag nor gravity, the blast is the only thing that can change the
            // speed.
            body.Drag = 0;
        });
        host.Step();
        body!.AddBlastForce(strength, centre, radius, upward);
        host.Step();
        var v = body.Velocity;
        // For example, at 2 m: 500 × 0.8 × 0.02 / 2 = 4 m/s. The upward part does not enter the
        // strength, so the case with 3 expects the same speed.
        float expected = strength * (1 - distance / radius) * GameTime.DefaultPhysicsStep / mass;
        Assert.Equal(expected, v.Length(), 2);
        // The upward amount only tilts the push, as if the centre lay that much lower.
        var dir = Vector3.Normalize(new Vector3(distance, upward, 0));
        Assert.True(Vector3.Dot(Vector3.Normalize(v), dir) > 0.999f);
        host.Step(5);
        // Five steps later the speed is unchanged, so the force acted for one step only.
        Assert.Equal(expected, body.Velocity.Length(), 2);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(12f)]
    public void A_blast_gives_nothing_at_or_beyond_its_radius(float distance)
    {
        // At 12 m the factor 1 - 12/10 would be negative and pull the body inwards, so the result
        // has to be cut to zero, upward part included.
        Assert.Equal(Vector3.Zero, Body.BlastForce(new Vector3(distance, 0, 0), 1000f, Vector3.Zero, 10f, 10f));
        // A radius of zero must give zero too, and not a division by zero.
        Assert.Equal(Vector3.Zero, Body.BlastForce(Vector3.One, 1000f, Vector3.Zero, 0f, 0f));
    }

    [Fact]
    public void A_blast_step_pushes_every_body_the_sphere_finds_once()
    {
        var host = Start(s =>
        {
            Ground(s);
            // The balls stand in a row at x = -4 to 4, three metres in front of the centre, so the
            // outer ones are 5 m away and the middle one 3 m.
            for (int i = 0; i < 5; i++) Ball(s, $"ball{i}", new Vector3(-4 + 2 * i, 0.25f, 3));
        });
        host.RunSeconds(1);
        var world = host.World();
        var centre = new Vector3(0, 0.25f, 0);
        // The query returns colliders, not bodies. A ball has one collider and is pushed once, and
        // the ground has no body and is skipped.
        foreach (var c in world.QuerySphere(centre, 6f))
            c.Object.Get<Body>()?.AddBlastForce(400f, centre, 6f, 1f);
        host.Step();
        foreach (var b in host.Scene.FindComponents<Body>())
        {
            var away = b.Position - centre;
            Assert.True(b.Velocity.Z > 0.5f, b.Name);
            // The outer balls must fly outwards. The middle ball has no sideways offset, so its
            // sideways speed must be zero as well.
            Assert.Equal(MathF.Sign(away.X), MathF.Sign(b.Velocity.X));
        }
        var middle = host.Scene.FindByName("ball2")!.Get<Body>()!.Velocity.Length();
        var edge = host.Scene.FindByName("ball0")!.Get<Body>()!.Velocity.Length();
        // The falloff is 1 - 3/6 = 0.5 for the middle ball and 1 - 5/6 ≈ 0.17 for the edge, a
        // ratio of three, so 1.5 leaves a wide margin.
        Assert.True(middle > edge * 1.5f, $"{middle} vs {edge}");
    }
}
