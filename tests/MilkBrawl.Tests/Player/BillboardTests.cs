using System.Numerics;
using MilkBrawl.Engine;
using MilkBrawl.Player;

namespace MilkBrawl.Tests.Player;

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
            cam!.Transform.Position = label!.Transform.Position + new Vector3(MathF.Sin(a) * 6, 1.5f + deg / 90f, MathF.Cos(a) * 6);
            host.Step();
            var toCam = Vector3.Normalize(cam.Transform.Position - label.Transform.Position);
            Assert.True(Vector3.Dot(label.Transform.Forward, toCam) > 0.9999f, $"at {deg}°");
            Assert.Equal(0f, label.Transform.Right.Y, 4);
            Assert.True(label.Transform.Up.Y > 0);
        }
    }

    [Fact]
    public void Without_a_camera_it_leaves_the_object_alone()
    {
        SceneObject? label = null;
        var turn = MathX.FromEuler(10, 20, 0);
        var reg = new SceneRegistry().Register("t", s =>
        {
            label = s.Create("Level");
            label.Transform.Rotation = turn;
            label.Add(new Billboard());
        });
        var host = new HeadlessHost(reg);
        host.Load("t");
        host.Step(3);
        Assert.Equal(turn, label!.Transform.Rotation);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
