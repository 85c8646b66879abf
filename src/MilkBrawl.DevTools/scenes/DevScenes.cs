using System.Numerics;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>The development scenes, and a small lit scene for checking the renderer and the loop: a floor, a few shapes that turn, a camera.</summary>
public static class DevScenes
{
    public const string Showcase = "Showcase";
    public const string SaveStress = "SaveStress";
    public const string HistoryStress = "HistoryStress";

    /// <summary>The game's scenes and the development ones, as the executable and the tests know them.</summary>
    public static SceneRegistry CreateRegistry() => AddTo(GameScenes.CreateRegistry());

    /// <summary>What the executable runs by name: those, and a scene that stalls the game thread (for tests from outside only,
    /// so that nothing walking every scene in-process stops on it).</summary>
    public static SceneRegistry ForExecutable() => CreateRegistry().Register(StallScene.Name, StallScene.Build);

    public static SceneRegistry AddTo(SceneRegistry r)
    {
        r.Register(Showcase, BuildShowcase);
        r.Register(UiTestScene.Name, UiTestScene.Build);
        r.Register(SaveStress, BuildSaveStress);
        r.Register(HistoryStress, scene => scene.Create("HistoryStress").Add(new HistoryStress()));
        r.Register(LineupScene.Name, LineupScene.Build);
        r.Register(OcclusionScene.Name, OcclusionScene.Build);
        r.Register(YardScene.Name, YardScene.Build);
        r.Register(ResultsCardScene.Won, ResultsCardScene.BuildWon);
        r.Register(ResultsCardScene.Lost, ResultsCardScene.BuildLost);
        return r;
    }

    /// <summary>A profile saved in a new state every frame, for crash tests of the profile file.</summary>
    public static void BuildSaveStress(Scene scene)
    {
        scene.Create("Profile").Add(new PrefsDatabase());
        scene.Create("SaveStress").Add(new SaveStress());
    }

    public static void BuildShowcase(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 4, -9);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.Add(new Camera { Background = Color.FromRgb(0x9FD3F0) });

        var floor = scene.Create("Floor");
        floor.Add(new Model { Shape = Shape.Box, Size = new Vector3(20, 0.2f, 20), Offset = new Vector3(0, -0.1f, 0), Color = Color.FromRgb(0x7FB069) });

        var colours = new[] { 0xF4F1DE, 0xE07A5F, 0x3D405B, 0x81B29A, 0xF2CC8F };
        var shapes = new[] { Shape.Box, Shape.Sphere, Shape.Capsule, Shape.Cylinder, Shape.Cone };
        for (int i = 0; i < shapes.Length; i++)
        {
            var o = scene.Create(shapes[i].ToString());
            o.Transform.Position = new Vector3(-5 + i * 2.5f, shapes[i] == Shape.Capsule ? 1f : 0.6f, 0);
            o.Add(new Model { Shape = shapes[i], Size = shapes[i] == Shape.Capsule ? new Vector3(1, 2, 1) : new Vector3(1.2f), Color = Color.FromRgb((uint)colours[i]) });
            o.Add(new Spinner { DegreesPerSecond = 30 + 15 * i });
        }
    }

    /// <summary>Turns its object around the vertical axis.</summary>
    public sealed class Spinner : Component, IOnFrame
    {
        public float DegreesPerSecond = 45f;

        public void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.Delta, 0));
    }
}
