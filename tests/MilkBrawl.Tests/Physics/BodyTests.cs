/*
 * Checks how bodies behave in the physics world: falling, forces, settings, locks, teleports,
 * leaving and returning, copies and reloads. Each test builds a small scene inside Start, keeps
 * the bodies it needs in captured variables, runs fixed steps of 0.02 s and compares positions and
 * speeds with values worked out by hand. Where a test changes a running body, it steps the host
 * first, so that the change meets a body already in the world. The last tests cover whole runs: a
 * seeded battle must repeat exactly, and a reload must start afresh.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Physics;

[Covers("engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class BodyTests
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_ground()
    {
        Body? body = null;
        var host = Start(s =>
        {
            Ground(s);
            var crate = Box(s, "crate", new Vector3(0, 3, 0));
            body = crate.Add(new Body { Mass = 2 });
        });
        host.Step(10);
        Assert.True(body!.Transform.Position.Y < 2.9f, "it falls");
        Assert.True(body.Velocity.Y < -1f);
        host.RunSeconds(3);
        // The crate's middle rests about 0.5 above the ground; the range lets it sink in slightly.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        // Exact equality: the body and its transform must report the same place, not nearly the
        // same.
        Assert.Equal(body.Position, body.Transform.Position);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_world_and_its_notifications()
    {
        Body? body = null;
        Listener? log = null;
        var host = Start(s =>
        {
            Ground(s);
            var ball = Ball(s, "ball", new Vector3(0, 2, 0));
            body = ball.Get<Body>();
            log = ball.Add(new Listener());
        });
        // Five steps are 0.1 s, too short to fall from 2 m, so the ball is frozen in mid-air with
        // some speed and nothing logged.
        host.Step(5);
        host.Time.Scale = 0;
        var at = body!.Transform.Position;
        var v = body.Velocity;
        long steps = host.Time.StepCount;
        host.Step(200);
        // The host is still stepped 200 times, but with a scale of zero none of them counts as a
        // physics step.
        Assert.Equal(steps, host.Time.StepCount);
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(v, body.Velocity);
        Assert.Empty(log!.Log);

        host.Time.Scale = 1;
        host.RunSeconds(2);
        // The ball goes on falling from where it hung, and its landing is reported once, although
        // two seconds leave time for many steps of contact.
        Assert.Equal(new[] { "began:ground" }, log.Log);
    }

    [Fact]
    public void A_force_acts_for_one_step_while_a_set_velocity_holds()
    {
        Body? pushed = null, set = null;
        var host = Start(s =>
        {
            pushed = Ball(s, "pushed", new Vector3(0, 5, 0), gravity: false).Get<Body>()!;
            pushed.Mass = 2;
            pushed.Drag = 0;
            set = Ball(s, "set", new Vector3(5, 5, 0), gravity: false).Get<Body>()!;
            set.Drag = 0;
        });
        // Puts both bodies through one step before they are pushed.
        host.Step();
        pushed!.AddForce(new Vector3(100, 0, 0));
        // Forces given before the same step add up, here to 200 N.
        pushed.AddForce(new Vector3(100, 0, 0));
        set!.Velocity = new Vector3(2, 0, 0);
        // A velocity that was set reads back at once, before any step.
        Assert.Equal(new Vector3(2, 0, 0), set.Velocity);
        host.Step();
        // 200 N on 2 kg for one 0.02 s step: 2 m/s, then nothing more.
        Assert.Equal(2f, pushed.Velocity.X, 3);
        host.Step(10);
        Assert.Equal(2f, pushed.Velocity.X, 3);
        Assert.Equal(2f, set.Velocity.X, 3);
        // One step and then ten more at 2 m/s: 5 + 2 × 0.02 × 11 = 5.44.
        Assert.Equal(5f + 2f * 0.02f * 11, set.Transform.Position.X, 2);

        pushed.ApplyImpulse(new Vector3(0, 0, 4));
        // An impulse changes the speed at once, without a step: 4 N·s on 2 kg is 2 m/s.
        Assert.Equal(2f, pushed.Velocity.Z, 3);
    }

    [Fact]
    public void Settings_changed_on_a_body_already_in_the_world_act_from_the_next_step()
    {
        Body? floating = null, draggy = null, heavy = null, kinematic = null, upright = null, restless = null, bouncy = null;
        var host = Start(s =>
        {
            Ground(s, 80);
            floating = Ball(s, "floating", new Vector3(0, 5, 0)).Get<Body>()!;
            draggy = Ball(s, "draggy", new Vector3(3, 5, 0), gravity: false).Get<Body>()!;
            draggy.Drag = 0;
            heavy = Ball(s, "heavy", new Vector3(6, 5, 0), gravity: false).Get<Body>()!;
            heavy.Drag = 0;
            kinematic = Ball(s, "kinematic", new Vector3(9, 5, 0)).Get<Body>()!;
            kinematic.Drag = 0;
            var capsule = s.Create("upright");
            capsule.Transform.Position = new Vector3(12, 1, 0);
            capsule.Add(new CapsuleCollider { Radius = 0.4f, Height = 2 });
            upright = capsule.Add(new Body());
            restless = Ball(s, "restless", new Vector3(15, 0.25f, 0)).Get<Body>()!;
            bouncy = Ball(s, "bouncy", new Vector3(18, 3, 0)).Get<Body>()!;
        });
        // The bodies must have been through a step before their settings change; otherwise this
        // would only test the values they start with.
        host.Step();
        floating!.Gravity = false;
        floating.Velocity = Vector3.Zero;
        // 5 per second: e^-5 of the speed is left after a second.
        draggy!.Velocity = new Vector3(4, 0, 0);
        draggy.Drag = 5;
        heavy!.Mass = 4;
        // The mass is set before the impulse, which must use the new value: 2 N·s on 4 kg gives
        // 0.5 m/s.
        heavy.ApplyImpulse(new Vector3(0, 0, 2));
        kinematic!.Velocity = new Vector3(0, -1, 0);
        // The body is given its speed while still dynamic and must keep it through the switch. The
        // force that follows must have no effect.
        kinematic.Kinematic = true;
        kinematic.AddForce(new Vector3(500, 0, 0));
        // The lock is set before the spin and the push, which would otherwise tip the capsule
        // over.
        upright!.Locks = BodyLocks.Turn;
        upright.AngularVelocity = new Vector3(0, 0, 5);
        upright.ApplyImpulse(new Vector3(3, 0, 0));
        restless!.CanSleep = false;
        bouncy!.Bounciness = 1f;
        float bounceTop = 0f, dragged = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // Step 49 is the fiftieth, one second after the drag was set.
            if (i == 49) dragged = draggy.Velocity.X;
            if (bouncy.Velocity.Y > 0.5f) landed = true;
            // The height is recorded only once the ball has moved upwards, because the 3 m it was
            // dropped from would otherwise pass as the bounce.
            if (landed) bounceTop = MathF.Max(bounceTop, bouncy.Position.Y);
        }

        // One step's pull at most (the library applies the step it was set in): no fall to the ground.
        Assert.InRange(floating.Position.Y, 4.7f, 5f);
        // 4 × e^-5 is about 0.027 m/s.
        Assert.Equal(4f * MathF.Exp(-5f), dragged, 3);
        Assert.Equal(0.5f, heavy.Velocity.Z, 3);
        // Kinematic: its velocity holds (no gravity, no force) until game code changes it.
        Assert.Equal(-1f, kinematic.Velocity.Y, 3);
        Assert.Equal(9f, kinematic.Position.X, 3);
        // 150 steps of 0.02 s at 1 m/s downwards are 3 m, from 5 to 2.
        Assert.Equal(5f - 3f, kinematic.Position.Y, 1);
        Assert.True(Vector3.Dot(upright.Transform.Up, MathX.Up) > 0.999f, "locked upright");
        // Three seconds on the ground give it time to fall asleep, which CanSleep = false must
        // prevent.
        Assert.False(restless.IsSleeping);
        Assert.True(bounceTop > 1.5f, $"bounced back up to {bounceTop}");
    }

    [Theory]
    [InlineData("sphere", 2f, 3f, 1f, 0.75f)]    // radius 0.25 by the largest scale, 3
    [InlineData("box", 2f, 2f, 2f, 1f)]         // size 1 by 2: half of 2
    [InlineData("capsule", 2f, 1.5f, 1f, 1.5f)] // height 2 by 1.5: half of 3
    public void A_scaled_object_rests_on_its_scaled_collider(string shape, float sx, float sy, float sz, float restingY)
    {
        Body? body = null;
        var host = Start(s =>
        {
            Ground(s);
            var o = s.Create(shape);
            o.Transform.Position = new Vector3(0, 4, 0);
            o.Transform.LocalScale = new Vector3(sx, sy, sz);
            if (shape == "sphere") o.Add(new SphereCollider { Radius = 0.25f });
            else if (shape == "box") o.Add(new BoxCollider { Size = Vector3.One });
            else o.Add(new CapsuleCollider { Radius = 0.3f, Height = 2f });
            // Turning is locked so that the capsule stays upright; lying on its side it would rest
            // lower than half its height.
            body = o.Add(new Body { Locks = BodyLocks.Turn });
        });
        host.RunSeconds(3);
        Assert.InRange(body!.Position.Y, restingY - 0.03f, restingY + 0.03f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_before_the_next_step()
    {
        Body? body = null;
        var host = Start(s =>
        {
            Ground(s);
            body = Box(s, "crate", new Vector3(0, 0.5f, 0)).Add(new Body());
        });
        // The crate is left to settle first, so the teleport moves a body at rest, not one still
        // falling.
        host.RunSeconds(1);
        body!.Transform.Position = new Vector3(10, 5, 3);
        body.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        // Read before any step: the body already gives the place its transform was moved to.
        Assert.Equal(new Vector3(10, 5, 3), body.Position);
        host.Step();
        Assert.Equal(10f, body.Position.X, 3);
        // One step of falling may lower it slightly, but it must not be back at the old place.
        Assert.InRange(body.Position.Y, 4.9f, 5f);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);

        // The other direction: setting the body's position moves the transform, again without a
        // step.
        body.Position = new Vector3(-3, 0.5f, 0);
        Assert.Equal(new Vector3(-3, 0.5f, 0), body.Transform.Position);
    }

    [Fact]
    public void Rotation_locks_keep_a_pushed_capsule_upright()
    {
        Body? locked = null, free = null;
        var host = Start(s =>
        {
            Ground(s);
            var a = s.Create("locked");
            a.Transform.Position = new Vector3(0, 1, 0);
            a.Add(new CapsuleCollider { Radius = 0.4f, Height = 2 });
            locked = a.Add(new Body { Locks = BodyLocks.Turn });
            var b = s.Create("free");
            b.Transform.Position = new Vector3(5, 1, 0);
            b.Add(new CapsuleCollider { Radius = 0.4f, Height = 2 });
            free = b.Add(new Body());
        });
        host.Step();
        // Both capsules get the same push and spin, so the lock is the only difference in how they
        // are treated.
        foreach (var b in new[] { locked!, free! })
        {
            b.ApplyImpulse(new Vector3(3, 0, 0));
            b.AngularVelocity = new Vector3(0, 0, 5);
        }
        host.RunSeconds(1);
        Assert.True(Vector3.Dot(locked!.Transform.Up, MathX.Up) > 0.999f);
        // A dot product below 0.9 means a tilt of more than about 26°, while 0.999 for the locked
        // one allows under 3°.
        Assert.True(Vector3.Dot(free!.Transform.Up, MathX.Up) < 0.9f);
    }

    [Fact]
    public void Deactivated_bodies_leave_the_world_and_return_with_their_velocity()
    {
        Body? body = null;
        var host = Start(s =>
        {
            body = Ball(s, "ball", new Vector3(0, 5, 0), gravity: false).Get<Body>()!;
            body.Drag = 0;
        });
        var world = host.World();
        host.Step();
        // Stopped first, so the object leaves the world at rest and any later speed comes from the
        // value set while it was away.
        body!.Velocity = Vector3.Zero;
        body.Object.SetActive(false);
        // The count and the ray are checked without a step, so the body must leave the world as
        // soon as its object is switched off.
        Assert.Equal(0, world.BodyCount);
        Assert.False(world.CastRay(new Vector3(0, 10, 0), -MathX.Up));
        // Set while the body is out of the world: it must not move in the five steps that follow,
        // but start at this speed when it returns.
        body.Velocity = new Vector3(1, 0, 0);
        host.Step(5);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);

        body.Object.SetActive(true);
        host.Step();
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(1f, body.Velocity.X, 3);
        // One step at 1 m/s has moved the ball 0.02 m, and the ray looks for it there.
        Assert.True(world.CastRay(new Vector3(0.02f, 10, 0), -MathX.Up));
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        SceneObject? template = null;
        var host = Start(s =>
        {
            Ground(s);
            template = s.CreateTemplate("shot");
            template.Add(new SphereCollider { Radius = 0.2f });
            template.Add(new Body { Mass = 0.5f });
        });
        var a = host.Scene.Copy(template!, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = host.Scene.Copy(template!, new Vector3(3, 4, 0), Quaternion.Identity);
        // Pushed straight after the copy is made, before any step: 50 N on 0.5 kg for 0.02 s gives
        // 2 m/s. The second copy must stay unaffected.
        a.Get<Body>()!.AddForce(new Vector3(50, 0, 0));
        host.Step();
        // Two and not three: the template has a body component but is not part of the world.
        Assert.Equal(2, host.World().BodyCount);
        Assert.NotSame(a.Get<Body>()!.Handle, b.Get<Body>()!.Handle);
        Assert.Equal(2f, a.Get<Body>()!.Velocity.X, 2);
        Assert.Equal(0f, b.Get<Body>()!.Velocity.X, 3);
        Assert.False(template!.Get<Body>()!.InWorld);

        host.Scene.Remove(a);
        host.Step();
        Assert.Equal(1, host.World().BodyCount);
    }

    [Fact]
    public void Seeded_runs_with_agents_pushes_and_blasts_repeat_exactly()
    {
        // Each call builds its own host and scene, so the two runs share no bodies and nothing
        // from the first can carry over into the second.
        static string Run()
        {
            var host = Start(s =>
            {
                Navigation.NavTests.Arena(s);
                for (int i = 0; i < 6; i++)
                {
                    var o = s.Create($"enemy{i}");
                    o.Transform.Position = new Vector3(-10 + i * 1.2f, 0.9f, -10);
                    o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
                    o.Add(new Body { Locks = BodyLocks.Turn });
                    o.Add(new CharacterMotor());
                    o.Add(new NavAgent { BaseOffset = 0.9f, StoppingDistance = 1, RotationUpdates = false, Destination = new Vector3(8, 1.5f, 8) });
                    o.Add(new Follow());
                }
                // Eight balls in a row at z = 6, dropped within the 6 m sphere in which Shaker
                // looks for bodies.
                for (int i = 0; i < 8; i++) Ball(s, $"ball{i}", new Vector3(-3 + i, 4, 6));
                s.Create("shaker").Add(new Shaker());
            });
            host.RunSeconds(6);
            // The R format writes each number so that it reads back as the same value, so
            // comparing the strings compares the positions exactly. The order in which the bodies
            // are found counts too.
            return string.Join(";", host.Scene.FindComponents<Body>().Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R}"));
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>Hands the agent's desired velocity to the motor.</summary>
    private sealed class Follow : Component, IOnPhysicsStep
    {
        public void OnPhysicsStep() => Get<CharacterMotor>()!.Move(Get<NavAgent>()!.DesiredVelocity);
    }

    /// <summary>Random pushes on the balls and a blast now and then, all from the seeded source.</summary>
    private sealed class Shaker : Component, IOnPhysicsStep
    {
        public void OnPhysicsStep()
        {
            var world = Scene.System<PhysicsWorld>();
            // Colliders without a body, such as the ground, are passed over and draw no random
            // numbers. The draws therefore follow the order of the query's results, and a
            // different order would give a different run.
            foreach (var c in world.QuerySphere(new Vector3(0, 2, 6), 6))
                c.Object.Get<Body>()?.AddForce(new Vector3(Random.Range(-20f, 20f), Random.Range(0f, 30f), Random.Range(-20f, 20f)));
            // On average a blast comes about every 25 steps, roughly twice a second.
            if (Random.Range(0, 25) == 0)
                foreach (var c in world.QuerySphere(new Vector3(0, 0, 6), 5))
                    c.Object.Get<Body>()?.AddBlastForce(200, new Vector3(0, 0, 6), 5, 1);
        }
    }

    [Fact]
    public void A_scene_loaded_again_gets_a_fresh_world()
    {
        Body? body = null;
        var host = Start(s =>
        {
            Ground(s);
            body = Ball(s, "ball", new Vector3(0, 2, 0)).Get<Body>();
        });
        host.RunSeconds(1);
        var first = host.World();
        // Loading runs the scene's setup again, which assigns body anew, so the checks below read
        // the new ball and not the fallen one.
        host.Load("t");
        Assert.NotSame(first, host.World());
        Assert.Equal(new Vector3(0, 2, 0), body!.Transform.Position);
        host.RunSeconds(1);
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);
        // One ball only: the body from the first load must not be carried over into the new world.
        Assert.Equal(1, host.World().BodyCount);
    }
}
