/*
 * Checks that a named message makes a body get one push along its own axes, by sending it to a
 * turned sphere and reading the velocity that physics leaves.
 */
using System.Numerics;
using MilkBrawl.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("minigames", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/storage")]
public class MilkForceTests
{
    [Fact]
    public void The_name_call_pushes_forward_and_up_along_the_object_axes_for_one_step()
    {
        SceneObject? milk = null;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s =>
        {
            milk = s.Create("milk");
            milk.Transform.Position = new Vector3(1, 5, 1);
            // Turned a quarter about y: its forward is world +x.
            milk.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 2);
            milk.Add(new SphereCollider { Radius = 0.2f });
            // Without gravity or drag nothing but the push changes the velocity, so it can be
            // compared with the sum worked out below.
            milk.Add(new Body { Mass = 2f, Gravity = false, Drag = 0, AngularDrag = 0 });
            milk.Add(new MilkForce());
        }), frameDuration: GameTime.DefaultPhysicsStep);
        host.Load("t");
        host.Step();
        // Capturing starts after the load and the first step, so the log holds just what the
        // message causes.
        using var log = DevLog.StartCapture();

        milk!.Send(MilkForce.MilkShooterMessage);
        // Three steps, so that a push repeated in each step would show as 15 and not 5.
        host.Step(3);

        var v = milk.Get<Body>()!.Velocity;
        // (500 forward + 50 up) × 0.02 s / 2 kg, once.
        Assert.Equal(5f, v.X, 3);
        Assert.Equal(0.5f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.Equal(new[] { "??" }, log.Lines);
    }
}
