/*
 * Checks that a Billboard turns its object toward the scene's camera without roll, and leaves the
 * rotation untouched when there is no camera or the runtime is marked unseen. Both tests build a
 * tiny scene, load it in a HeadlessHost and step it, since the turn happens during a step.
 */
using System.Numerics;
using MilkBrawl.Player;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("player", "engine/loop", "engine/maths", "engine/objects")]
public class BillboardTests
{
    [Fact]
    public void Keeps_facing_an_orbiting_camera_with_its_roll_upright()
    {
        SceneObject? label = null, cam = null;
        var reg = new SceneRegistry().Register("t", s =>
        {
            cam = s.Create("Main Camera");
            cam.Add(new Camera());
            label = s.Create("Level");
            label.Transform.Position = new Vector3(1, 2, 3);
            label.Add(new Billboard());
        });
        var host = new HeadlessHost(reg);
        host.Load("t");
        for (int deg = 0; deg < 360; deg += 45)
        {
            float a = deg * MathX.Deg2Rad;
            // The camera circles at radius 6 while climbing from 1.5 above the label at 0° to 5 at
            // 315°, so yaw and pitch are both exercised.
            cam!.Transform.Position = label!.Transform.Position + new Vector3(MathF.Sin(a) * 6, 1.5f + deg / 90f, MathF.Cos(a) * 6);
            host.Step();
            var toCam = Vector3.Normalize(cam.Transform.Position - label.Transform.Position);
            // A dot product above 0.9999 allows an error of about 0.8 degrees.
            Assert.True(Vector3.Dot(label.Transform.Forward, toCam) > 0.9999f, $"at {deg}°");
            Assert.Equal(0f, label.Transform.Right.Y, 4);
            Assert.True(label.Transform.Up.Y > 0);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_camera_or_anyone_looking_it_leaves_the_object_alone(bool camera, bool unseen)
    {
        SceneObject? label = null;
        var turn = MathX.FromEuler(10, 20, 0);
        var reg = new SceneRegistry().Register("t", s =>
        {
            if (camera)
            {
                var cam = s.Create("Main Camera");
                cam.Transform.Position = new Vector3(0, 1, -5);
                cam.Add(new Camera());
            }
            label = s.Create("Level");
            label.Transform.Rotation = turn;
            label.Add(new Billboard());
        });
        var host = new HeadlessHost(reg);
        // Set before the scene loads, so no step runs with the view counted as seen.
        host.Runtime.Unseen = unseen;
        host.Load("t");
        host.Step(3);
        Assert.Equal(turn, label!.Transform.Rotation);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
