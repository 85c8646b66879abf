using System.Numerics;
using MilkBrawl.MiniGames;

namespace MilkBrawl.Scenes;

/// <summary>
/// The menu's milk fountain: a basin with a spout that streams drops for the first minute of the scene,
/// and a milk carton beside it that hops around the basin.
/// </summary>
public static class MilkFountain
{
    public const string RootName = "MilkFountain";
    public const string DropName = "MilkDrop";
    /// <summary>Seconds a drop lives: long enough to rise, fall and splash in the basin.</summary>
    public const float DropSeconds = 3f;
    /// <summary>The push of 100 for one 0.02 s step gives a drop of this mass 6.7 m/s: a fountain about 2.3 m high.</summary>
    public const float DropMass = 0.3f;

    private static readonly Color Milk = Color.FromRgb(0xFBF8F0);
    private static readonly Color Stone = Color.FromRgb(0x9AA5B1);
    private static readonly Color Pool = Color.FromRgb(0xF3EEE2);

    /// <summary>Puts the fountain with its base centred at <paramref name="position"/> (never the world origin).</summary>
    public static Background AddTo(Scene scene, Vector3 position)
    {
        var root = scene.Create(RootName);
        root.Transform.Position = position;

        // Basin: a floor and four low walls, so the drops splash and stay in it until they go.
        var basin = scene.Create("Basin", root);
        basin.Transform.LocalPosition = Vector3.Zero;
        Solid(scene, "BasinFloor", basin, new Vector3(0, 0.15f, 0), new Vector3(2.4f, 0.1f, 2.4f), Pool);
        Solid(scene, "BasinWallN", basin, new Vector3(0, 0.3f, 1.25f), new Vector3(2.6f, 0.4f, 0.1f), Stone);
        Solid(scene, "BasinWallS", basin, new Vector3(0, 0.3f, -1.25f), new Vector3(2.6f, 0.4f, 0.1f), Stone);
        Solid(scene, "BasinWallE", basin, new Vector3(1.25f, 0.3f, 0), new Vector3(0.1f, 0.4f, 2.4f), Stone);
        Solid(scene, "BasinWallW", basin, new Vector3(-1.25f, 0.3f, 0), new Vector3(0.1f, 0.4f, 2.4f), Stone);

        var column = scene.Create("Column", root);
        column.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        column.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(0.3f, 0.5f, 0.3f), Color = Stone });
        column.Add(new BoxCollider { Size = new Vector3(0.26f, 0.5f, 0.26f) });

        var shooter = scene.Create("Shooter", root);
        shooter.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        shooter.Add(new Model { Shape = Shape.Cone, Size = new Vector3(0.22f, 0.18f, 0.22f), Color = Milk });

        var drop = scene.CreateTemplate(DropName);
        drop.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.18f), Color = Milk });
        drop.Add(new SphereCollider { Radius = 0.09f });
        drop.Add(new Body { Mass = DropMass, Bounciness = 0.2f });
        drop.Add(new DropLifetime { seconds = DropSeconds });
        // A little spray where each drop leaves the spout.
        drop.Add(new ParticleBurst { Count = 3, Speed = 1.2f, Spread = 0.5f, Size = 0.07f, Color = Milk, Lifetime = 0.45f, Gravity = 6f });

        var fountain = root.Add(new Background { Shooter = shooter, milk = drop });

        // The carton hops by the name call, the way an animation event would call it.
        var carton = scene.Create("MilkCarton", root);
        carton.Transform.LocalPosition = new Vector3(1.9f, 0.4f, 0);
        carton.Add(new Model { Shape = Shape.Box, Size = new Vector3(0.35f, 0.6f, 0.35f), Color = Milk });
        var cap = scene.Create("Cap", carton);
        cap.Transform.LocalPosition = new Vector3(0, 0.36f, 0);
        cap.Add(new Model { Shape = Shape.Box, Size = new Vector3(0.36f, 0.12f, 0.36f), Color = Color.FromRgb(0x4A90D9) });
        carton.Add(new BoxCollider { Size = new Vector3(0.35f, 0.6f, 0.35f) });
        carton.Add(new Body { Mass = 5f, Locks = BodyLocks.Turn, Friction = 0.6f });
        carton.Add(new MilkForce());
        carton.Add(new HopCue());

        // A low plinth under the basin and the carton's circuit, clear of whatever floor the scene has.
        Solid(scene, "Plinth", root, new Vector3(0, 0.05f, 0), new Vector3(6f, 0.1f, 6f), Color.FromRgb(0xC8D6A0));
        return fountain;
    }

    private static void Solid(Scene scene, string name, SceneObject parent, Vector3 at, Vector3 size, Color color)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Add(new Model { Shape = Shape.Box, Size = size, Color = color });
        o.Add(new BoxCollider { Size = size });
    }
}
