/*
 * Checks who gets told about collisions and trigger overlaps, how often, and what makes them end.
 * A test builds its scene in a callback that captures bodies and Listener components in locals,
 * steps the host, then compares the listeners' logs, often from both sides of a pair. Logs
 * accumulate and are never cleared, so a later assertion repeats the earlier entries and adds the
 * new one. Comparing a whole log also proves that nothing else was reported, while checks on one
 * entry leave room for bounces.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Physics;

[Covers("engine/maths", "engine/objects", "engine/physics")]
public class ContactTests
{
    [Fact]
    public void Both_sides_hear_a_contact_begin_once_and_end_once()
    {
        Listener? ballLog = null, groundLog = null;
        Body? ball = null;
        var host = Start(s =>
        {
            groundLog = Ground(s).Add(new Listener());
            // With radius 0.25 the ball falls 1.25 m before it touches the ground's top at y = 0,
            // so the contact begins during the run and not at load.
            var b = Ball(s, "ball", new Vector3(1, 1.5f, 2));
            ball = b.Get<Body>();
            ballLog = b.Add(new Listener());
        });
        host.RunSeconds(3);
        // The ball rests for most of the three seconds, so a single entry shows that a lasting
        // contact is not announced again on later steps.
        Assert.Equal(new[] { "began:ground" }, ballLog!.Log);
        Assert.Equal(new[] { "began:ball" }, groundLog!.Log);
        var c = ballLog.Began[0];
        Assert.Equal(1f, c.Point.X, 1);
        Assert.Equal(2f, c.Point.Z, 1);
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // Each side gets the normal from its own point of view: up for the ball, down for the
        // ground.
        Assert.True(c.Normal.Y > 0.99f, "the normal pushes the ball up, away from the ground");
        Assert.True(groundLog.Began[0].Normal.Y < -0.99f);
        Assert.Equal("ground", c.OtherOwner.Name);
        Assert.True(ball!.IsSleeping, "a resting ball falls asleep without ending its contact");

        // Moving the sleeping body directly must still be noticed: the old contact has to end
        // although no force or collision woke the ball.
        ball.Position = new Vector3(1, 5, 2);
        host.Step(2);
        Assert.Equal(new[] { "began:ground", "ended:ground" }, ballLog.Log);
        Assert.Equal(new[] { "began:ball", "ended:ball" }, groundLog.Log);
    }

    [Fact]
    public void A_trigger_reports_enter_every_later_step_and_exit_to_both_sides()
    {
        Listener? zoneLog = null, runnerLog = null;
        var host = Start(s =>
        {
            // The zone has a collider but no body, so this also covers a static trigger sensing a
            // moving body.
            var zone = Box(s, "zone", new Vector3(0, 0, 0), new Vector3(1, 2, 2));
            zone.Get<BoxCollider>()!.IsTrigger = true;
            zoneLog = zone.Add(new Listener());
            var r = Ball(s, "runner", new Vector3(-3, 0, 0), gravity: false);
            var body = r.Get<Body>()!;
            // Without drag or gravity the runner keeps 5 m/s along x, which the step count below
            // relies on. It covers 10 m in two seconds and ends far beyond the zone.
            body.Drag = 0;
            body.Velocity = new Vector3(5, 0, 0);
            runnerLog = r.Add(new Listener());
        });
        host.RunSeconds(2);
        Assert.Equal(new[] { "entered:runner", "exited:runner" }, zoneLog!.Log);
        Assert.Equal(new[] { "entered:zone", "exited:zone" }, runnerLog!.Log);
        // Overlapping from x = -0.75 to 0.75 at 0.1 per step: 15 steps inside, the first being the entry.
        Assert.InRange(zoneLog.Stays, 13, 15);
        // Both sides must count the same steps, whatever rounding does to the exact number.
        Assert.Equal(zoneLog.Stays, runnerLog.Stays);
        // A trigger overlap is not a contact, and the runner touched nothing solid, so the world
        // holds none.
        Assert.Equal(0, host.World().ContactCount);
    }

    [Fact]
    public void Leaving_the_world_ends_contacts_and_overlaps_for_the_other_side()
    {
        Listener? groundLog = null, zoneLog = null, ballLog = null;
        SceneObject? ball = null, inside = null;
        var host = Start(s =>
        {
            groundLog = Ground(s).Add(new Listener());
            // The ball's lowest point is at 0.05, so it drops only slightly and is resting long
            // before the two seconds are over.
            ball = Ball(s, "ball", new Vector3(0, 0.3f, 0));
            ballLog = ball.Add(new Listener());
            var zone = Box(s, "zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
            zone.Get<BoxCollider>()!.IsTrigger = true;
            zoneLog = zone.Add(new Listener());
            // This ball starts at the centre of the zone and has no gravity, so it stays there. An
            // overlap that exists from the start must still be reported as an entry.
            inside = Ball(s, "inside", new Vector3(5, 1, 0), gravity: false);
        });
        host.RunSeconds(2);
        Assert.Equal(new[] { "began:ball" }, groundLog!.Log);
        Assert.Equal(new[] { "entered:inside" }, zoneLog!.Log);

        // The two ways of leaving are tried together: deactivation for the contact, removal from
        // the scene for the overlap.
        ball!.SetActive(false);
        host.Scene.Remove(inside!);
        host.Step(2);
        Assert.Equal(new[] { "began:ball", "ended:ball" }, groundLog.Log);
        Assert.Equal(new[] { "entered:inside", "exited:inside" }, zoneLog.Log);
        // Only the side that stays hears the end. The deactivated ball's own log gains no entry,
        // which is why its next entry below is a second begin.
        Assert.Equal(new[] { "began:ground" }, ballLog!.Log);

        // Coming back counts as a new contact, so both sides hear a begin again although the ball
        // has not moved away.
        ball.SetActive(true);
        host.RunSeconds(1);
        Assert.Equal(new[] { "began:ball", "ended:ball", "began:ball" }, groundLog.Log);
        Assert.Equal(new[] { "began:ground", "began:ground" }, ballLog.Log);
    }

    [Fact]
    public void Child_colliders_belong_to_the_nearest_body_and_report_to_their_own_object()
    {
        Listener? headLog = null, rootLog = null, hitLog = null;
        Body? body = null;
        var host = Start(s =>
        {
            Ground(s);
            var root = s.Create("player");
            root.Transform.Position = new Vector3(0, 1, 0);
            // The capsule is centred on the root at y = 1 and 2 m high, so it spans y = 0 to 2 and
            // stands on the ground from the start.
            root.Add(new CapsuleCollider { Radius = 0.3f, Height = 2 });
            body = root.Add(new Body { Locks = BodyLocks.Turn });
            rootLog = root.Add(new Listener());
            var head = s.Create("head", root);
            head.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            // At world height 1.8 the sphere spans y = 1.35 to 2.25. It overlaps the capsule and
            // sticks out above and around it, so a shot or a ray meets the head first.
            head.Add(new SphereCollider { Radius = 0.45f, IsTrigger = true });
            headLog = head.Add(new Listener());
            var shot = Ball(s, "shot", new Vector3(-4, 1.8f, 0), radius: 0.1f, gravity: false);
            // At y = 1.8 the shot enters the head zone near x = -0.55 and touches the capsule's
            // rounded top near x = -0.39, so one flight gives both an overlap and a contact.
            shot.Get<Body>()!.Velocity = new Vector3(4, 0, 0);
            hitLog = shot.Add(new Listener());
        });
        host.Step();
        Assert.Same(body, host.Scene.FindByName("head")!.Get<SphereCollider>()!.Body);
        // The head has no body of its own, so its sphere joins the capsule on the root's body.
        Assert.Equal(2, body!.AttachedColliders.Count);
        host.RunSeconds(1.5);
        // The head zone ignores its own body's capsule; it senses the shot; the capsule is touched by the shot.
        Assert.Equal(new[] { "entered:shot" }, headLog!.Log.Take(1));
        Assert.Contains("began:shot", rootLog!.Log);
        // The overlap belongs to the head alone. A report passed up to the body's object would
        // show here.
        Assert.DoesNotContain(rootLog.Log, l => l.StartsWith("entered", StringComparison.Ordinal));

        // The ray comes straight down from 4 m above the body and meets the head's top at about
        // 2.25 before the capsule's at 2, which also shows that the ray senses triggers here.
        Assert.True(host.World().CastRay(body.Position + new Vector3(0, 4, 0), -MathX.Up, out var hit));
        Assert.Equal("head", hit.Collider.Object.Name);
        // The hit tells two objects apart: the collider's own object is the head, while the hit's
        // object is the one that carries the body.
        Assert.Equal("player", hit.Object.Name);
        Assert.Contains("entered:head", hitLog!.Log);
    }

    [Fact]
    public void An_ignored_pair_passes_through_while_others_still_collide()
    {
        Body? ghost = null, solid = null;
        var host = Start(s =>
        {
            Ground(s);
            // The shelf is 0.2 thick around y = 2, so its top is at 2.1. A ball resting there has
            // its centre at 2.35, and one on the ground at 0.25; the ranges below tell these two
            // apart.
            var shelf = Box(s, "shelf", new Vector3(0, 2, 0), new Vector3(6, 0.2f, 2));
            var g = Ball(s, "ghost", new Vector3(-1, 4, 0));
            ghost = g.Get<Body>();
            solid = Ball(s, "solid", new Vector3(1, 4, 0)).Get<Body>();
            s.System<PhysicsWorld>().IgnorePair(g.Get<SphereCollider>()!, shelf.Get<BoxCollider>()!);
        });
        host.RunSeconds(3);
        Assert.InRange(ghost!.Position.Y, 0.2f, 0.3f);
        Assert.InRange(solid!.Position.Y, 2.3f, 2.4f);

        // Ignoring a pair that already touches drops their contact at once.
        var shelfCollider = host.Scene.FindByName("shelf")!.Get<BoxCollider>()!;
        host.World().IgnorePair(solid.Object.Get<SphereCollider>()!, shelfCollider);
        host.RunSeconds(2);
        Assert.InRange(solid.Position.Y, 0.2f, 0.3f);
        // The pair was ignored as ball and shelf and is asked for as shelf and ball: the order of
        // the two must not matter.
        Assert.True(host.World().IsPairIgnored(shelfCollider, solid.Object.Get<SphereCollider>()!));
    }

    [Fact]
    public void A_fast_continuous_body_stops_at_a_thin_wall_and_reports_the_contact()
    {
        Listener? log = null;
        Body? shot = null;
        var host = Start(s =>
        {
            // The wall's near face is at x = 9.95 and it is only 0.1 thick.
            Box(s, "wall", new Vector3(10, 1, 0), new Vector3(0.1f, 4, 4));
            var o = Ball(s, "shot", new Vector3(0, 1, 0), radius: 0.1f, gravity: false);
            shot = o.Get<Body>();
            shot!.Continuous = true;
            // At 0.02 s per step this is about 3 m a step, so end positions of roughly 9 and then
            // 12 would skip the wall entirely. Only a check along the path can find it.
            shot.Velocity = new Vector3(150, 0, 0);
            log = o.Add(new Listener());
        });
        // Ten steps would carry an unhindered shot about 30 m, well past the wall.
        host.Step(10);
        Assert.Equal("began:wall", log!.Log[0]);
        Assert.True(shot!.Position.X < 10f, "it did not pass through");
    }

    [Fact]
    public void Handlers_that_deactivate_their_object_still_let_the_other_side_hear_the_contact()
    {
        Listener? targetLog = null;
        SceneObject? shot = null;
        var host = Start(s =>
        {
            targetLog = Box(s, "target", new Vector3(3, 1, 0)).Add(new Listener());
            shot = Ball(s, "shot", new Vector3(0, 1, 0), radius: 0.1f, gravity: false);
            // The target's face is at x = 2.5 and the shot's radius is 0.1, so they meet at x =
            // 2.4 after about 0.4 s.
            shot.Get<Body>()!.Velocity = new Vector3(6, 0, 0);
            shot.Add(new Vanish());
        });
        host.RunSeconds(1);
        Assert.False(shot!.ActiveSelf);
        Assert.Equal(Vector3.Zero, shot.Get<Body>()!.Velocity);
        // The shot switches itself off inside its own begin handler, yet the target hears the
        // begin and then the end that the deactivation causes.
        Assert.Equal(new[] { "began:shot", "ended:shot" }, targetLog!.Log);

        // Reused from the pool: back at the start, launched again, it hits again.
        shot.Transform.Position = new Vector3(0, 1, 0);
        // The position is set back while the shot is still inactive, so it returns clear of the
        // target and has to fly there again.
        shot.SetActive(true);
        shot.Get<Body>()!.AddForce(new Vector3(300, 0, 0));
        host.RunSeconds(1);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(new[] { "began:shot", "ended:shot", "began:shot", "ended:shot" }, targetLog.Log);
    }

    [Fact]
    public void A_trigger_on_a_child_that_moves_against_its_body_follows_it()
    {
        Listener? cameraLog = null;
        SceneObject? camera = null;
        var host = Start(s =>
        {
            Ground(s);
            // The wall's near face is at z = -3.75. The camera sphere first reaches back to z =
            // -1.3, and to -4.2 once it is moved to -3.9.
            Box(s, "wall", new Vector3(0, 2, -4), new Vector3(6, 4, 0.5f));
            var player = s.Create("player");
            player.Transform.Position = new Vector3(0, 1, 0);
            player.Add(new CapsuleCollider { Radius = 0.3f, Height = 2 });
            player.Add(new Body { Locks = BodyLocks.Turn });
            camera = s.Create("Main Camera", player);
            camera.Transform.LocalPosition = new Vector3(0, 2, -1);
            camera.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            cameraLog = camera.Add(new Listener());
        });
        host.RunSeconds(0.5);
        Assert.DoesNotContain("entered:wall", cameraLog!.Log);
        // Only the child's local position changes while the player's body stays put, so the
        // trigger's place must be read again from its own transform and not only when the body
        // moves.
        camera!.Transform.LocalPosition = new Vector3(0, 2, -3.9f);
        host.Step(2);
        Assert.Equal(new[] { "entered:wall" }, cameraLog.Log);
        camera.Transform.LocalPosition = new Vector3(0, 2, -1);
        host.Step(2);
        Assert.Equal(new[] { "entered:wall", "exited:wall" }, cameraLog.Log);
    }

    [Fact]
    public void Turning_a_solid_into_a_trigger_lets_what_rests_on_it_fall_through()
    {
        Body? ball = null;
        var host = Start(s =>
        {
            Ground(s);
            Box(s, "lid", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
            ball = Ball(s, "ball", new Vector3(0, 3, 0)).Get<Body>();
        });
        host.RunSeconds(2);
        Assert.InRange(ball!.Position.Y, 2.3f, 2.4f);
        // Changing the flag has to drop the contact that holds the ball up at 2.35. The ball then
        // falls through the lid to 0.25 on the ground.
        host.Scene.FindByName("lid")!.Get<BoxCollider>()!.IsTrigger = true;
        host.RunSeconds(2);
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>Returns its projectile to a pool on the first contact, as pooled shots do.</summary>
    private sealed class Vanish : Component, IContactBegan
    {
        public void ContactBegan(Contact contact)
        {
            // The velocity is cleared before the object is switched off, so a reused shot starts
            // from rest and flies only by its new force.
            Get<Body>()!.Velocity = Vector3.Zero;
            Object.SetActive(false);
        }
    }
}
