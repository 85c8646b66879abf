using System.Numerics;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// The battle's arena with nobody in it, seen from a corner of the floor towards the south-east, a little up: the
/// floor's earth and grass, the walls, what rises over them and the sun low in that part of the sky, for looking
/// at the scenery at each preset without a battle moving the camera.
/// </summary>
public static class YardScene
{
    public const string Name = "Yard";

    public static void Build(Scene scene)
    {
        GameScene.BuildArena(scene, out _);
        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(-12f, 2.2f, 37f);
        cam.Transform.LookAt(new Vector3(28f, 7.5f, -3f), Vector3.UnitY);
        cam.Add(new Camera { FieldOfView = 60f, Background = Color.FromRgb(0x9FD3F0) });
    }
}
