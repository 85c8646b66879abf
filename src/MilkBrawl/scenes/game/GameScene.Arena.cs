using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Scenes;

public static partial class GameScene
{
    /// <summary>Half the side of the square arena floor.</summary>
    public const float ArenaHalf = 40f;
    public const string ArenaName = "Arena";
    public const string FallOutName = "FallOut";

    /// <summary>
    /// Where a thrown shot can still land: above the floor's underside and inside the perimeter walls' outer faces
    /// (with a little room for the shot's size). A shot past them has cleared the wall or dropped out of the world.
    /// </summary>
    public static readonly ShotBounds ShotBounds = new(-2f, ArenaHalf + 1.5f);

    /// <summary>Where the characters wait and start: south of the centre, facing north.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, -28f);

    private static readonly Color FloorColor = Color.FromRgb(0xA9CF86);
    private static readonly Color FloorTileColor = Color.FromRgb(0x97C274);
    private static readonly Color WallColor = Color.FromRgb(0xF4F1DE);
    private static readonly Color TrimColor = Color.FromRgb(0x4A90D9);
    private static readonly Color CrateColor = Color.FromRgb(0xC68B59);
    private static readonly Color CrateDarkColor = Color.FromRgb(0xA86F43);
    private static readonly Color PillarColor = Color.FromRgb(0xE9E4D4);
    private static readonly Color PlatformColor = Color.FromRgb(0x9DB4C0);
    private static readonly Color PlatformTopColor = Color.FromRgb(0x86A6B8);
    private static readonly Color RampColor = Color.FromRgb(0xB7C9D3);
    private static readonly Color CartonColor = Color.FromRgb(0xFBFBF7);

    /// <summary>
    /// The walled arena: floor, perimeter walls, two raised platforms with ramps, pillars, crates and a milk-carton
    /// tower. Everything solid is static and tagged "Ground", so it stops blasts. Below it a wide trigger catches
    /// anything that falls out.
    /// </summary>
    public static SceneObject BuildArena(Scene scene, out SceneObject fallOut)
    {
        var arena = scene.Create(ArenaName);
        arena.Add(new Arena { Half = ArenaHalf });

        float side = ArenaHalf * 2f;
        Solid(scene, arena, "Floor", new Vector3(0, -0.5f, 0), new Vector3(side, 1f, side), FloorColor);
        // A checker of lighter patches on the floor, so movement reads on screen.
        var tiles = scene.Create("FloorTiles", arena);
        float tile = side / 4f;
        for (int ix = 0; ix < 4; ix++)
            for (int iz = 0; iz < 4; iz++)
            {
                if ((ix + iz) % 2 == 0) continue;
                var t = scene.Create("Tile", tiles);
                t.Transform.LocalPosition = new Vector3(-ArenaHalf + tile * (ix + 0.5f), 0.005f, -ArenaHalf + tile * (iz + 0.5f));
                t.Add(new Model { Shape = Shape.Box, Size = new Vector3(tile, 0.01f, tile), Color = FloorTileColor });
            }

        // Perimeter walls with a coloured trim.
        const float wallH = 4f;
        var walls = scene.Create("Walls", arena);
        for (int i = 0; i < 4; i++)
        {
            bool northSouth = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            var pos = northSouth ? new Vector3(0, wallH / 2f, sign * (ArenaHalf + 0.5f)) : new Vector3(sign * (ArenaHalf + 0.5f), wallH / 2f, 0);
            var size = northSouth ? new Vector3(side + 2f, wallH, 1f) : new Vector3(1f, wallH, side);
            var w = Solid(scene, walls, "Wall", pos, size, WallColor);
            var trim = scene.Create("Trim", w);
            trim.Add(new Model { Shape = Shape.Box, Size = new Vector3(size.X + 0.1f, 0.35f, size.Z + 0.1f), Offset = new Vector3(0, wallH / 2f - 0.2f, 0), Color = TrimColor });
        }

        // Two raised platforms, each reached by a ramp that faces the middle of the arena.
        BuildPlatform(scene, arena, "PlatformWest", new Vector3(-24f, 0, 24f), rampTowardsPositiveZ: false);
        BuildPlatform(scene, arena, "PlatformEast", new Vector3(24f, 0, -24f), rampTowardsPositiveZ: true);

        // Pillars.
        var pillars = scene.Create("Pillars", arena);
        foreach (var p in new[]
                 {
                     new Vector2(-10, 10), new Vector2(10, 10), new Vector2(-10, -10), new Vector2(10, -10),
                     new Vector2(0, 30), new Vector2(30, 6), new Vector2(-30, -6), new Vector2(-7, -15),
                 })
        {
            var o = scene.Create("Pillar", pillars);
            o.Tag = BattleTags.Ground;
            o.Transform.LocalPosition = new Vector3(p.X, 3f, p.Y);
            o.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(1.8f, 6f, 1.8f), Color = PillarColor });
            o.Add(new BoxCollider { Size = new Vector3(1.7f, 6f, 1.7f) });
            var cap = scene.Create("Cap", o);
            cap.Add(new Model { Shape = Shape.Box, Size = new Vector3(2.2f, 0.4f, 2.2f), Offset = new Vector3(0, 3.1f, 0), Color = TrimColor });
        }

        // Crates, single and stacked, scattered as cover.
        var crates = scene.Create("Crates", arena);
        var crateSpots = new (float X, float Z, int Stack, float Turn)[]
        {
            (18, 16, 2, 10), (20, 18.5f, 1, 35), (-18, -16, 2, -15), (-15.5f, -18, 1, 20),
            (-26, 2, 1, 0), (26, -2, 1, 45), (6, 22, 1, 15), (-6, -24, 1, 30),
            (32, 30, 2, 0), (-32, -30, 1, 25), (8, -35, 1, 10), (-8, 35, 1, 40),
        };
        foreach (var (x, z, stack, turn) in crateSpots)
            for (int k = 0; k < stack; k++)
            {
                var c = Solid(scene, crates, "Crate", new Vector3(x, 1f + 2f * k, z), new Vector3(2f, 2f, 2f), k % 2 == 0 ? CrateColor : CrateDarkColor);
                c.Transform.LocalRotation = MathX.FromEuler(0, turn + 20f * k, 0);
            }

        // A milk-carton tower in a corner, for bearings.
        var carton = Solid(scene, arena, "MilkCarton", new Vector3(-32f, 5f, -32f), new Vector3(6f, 10f, 6f), CartonColor);
        var band = scene.Create("Band", carton);
        band.Add(new Model { Shape = Shape.Box, Size = new Vector3(6.1f, 2.5f, 6.1f), Offset = new Vector3(0, 0.5f, 0), Color = TrimColor });
        var roof = scene.Create("Roof", carton);
        roof.Transform.LocalPosition = new Vector3(0, 5f, 0);
        roof.Transform.LocalRotation = MathX.FromEuler(0, 0, 45f);
        roof.Add(new Model { Shape = Shape.Box, Size = new Vector3(4.24f, 4.24f, 6f), Color = CartonColor });

        // Anything that leaves the arena falls into this.
        fallOut = scene.Create(FallOutName);
        fallOut.Transform.Position = new Vector3(0, -25f, 0);
        fallOut.Add(new BoxCollider { Size = new Vector3(400f, 10f, 400f), IsTrigger = true });

        return arena;
    }

    /// <summary>
    /// Expects centre at floor level: the ramp's foot and top are set at y 0 and 3 whatever
    /// centre.Y is.
    /// </summary>
    private static void BuildPlatform(Scene scene, SceneObject arena, string name, Vector3 centre, bool rampTowardsPositiveZ)
    {
        const float size = 16f, height = 3f, run = 9f, rampWidth = 5f, rampThickness = 0.4f;
        var platform = Solid(scene, arena, name, centre + new Vector3(0, height / 2f, 0), new Vector3(size, height, size), PlatformColor);
        var top = scene.Create("Top", platform);
        top.Add(new Model { Shape = Shape.Box, Size = new Vector3(size + 0.2f, 0.2f, size + 0.2f), Offset = new Vector3(0, height / 2f, 0), Color = PlatformTopColor });

        // Low cover on the platform.
        Solid(scene, platform, "Cover", new Vector3(0, height / 2f + 0.6f, rampTowardsPositiveZ ? -4f : 4f), new Vector3(6f, 1.2f, 0.8f), WallColor);

        float dir = rampTowardsPositiveZ ? 1f : -1f;
        // For the east platform the edge is -24 + 8 = -16 and the ramp's foot lies at z = -7; the
        // west one mirrors this at 16 and 7.
        float edge = centre.Z + dir * size / 2f;
        var low = new Vector3(centre.X, 0f, edge + dir * run);
        var high = new Vector3(centre.X, height, edge);
        var up = high - low;
        var rotation = MathX.LookRotation(up);
        var normal = Vector3.Transform(MathX.Up, rotation);
        // The slope is √90, about 9.49; the added 0.6 runs 0.3 past each end so no gap opens at
        // the floor or platform.
        float length = up.Length() + 0.6f;
        var ramp = scene.Create(name + "Ramp", arena);
        ramp.Tag = BattleTags.Ground;
        // Sinks the box by half its thickness along its normal, so the upper face, not the middle,
        // passes through low and high.
        ramp.Transform.Position = (low + high) / 2f - normal * (rampThickness / 2f);
        ramp.Transform.Rotation = rotation;
        var rampSize = new Vector3(rampWidth, rampThickness, length);
        ramp.Add(new Model { Shape = Shape.Box, Size = rampSize, Color = RampColor });
        ramp.Add(new BoxCollider { Size = rampSize });

        // Rails along both sides: the ramp is climbed from its foot, not over its edge.
        const float railHeight = 1f, railWidth = 0.4f;
        foreach (var side in new[] { -1f, 1f })
        {
            // From the ramp's underside to a rail's height above its surface.
            Solid(scene, ramp, "Rail", new Vector3(side * (rampWidth + railWidth) / 2f, railHeight / 2f, 0),
                new Vector3(railWidth, railHeight + rampThickness, length), TrimColor);
        }
    }

    /// <summary>A static box of scenery that stops blasts.</summary>
    private static SceneObject Solid(Scene scene, SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color)
    {
        var o = scene.Create(name, parent);
        o.Tag = BattleTags.Ground;
        o.Transform.LocalPosition = localPosition;
        // Size goes on the model and collider, not the transform's scale, so children such as
        // trim, rails and cover keep their own dimensions.
        o.Add(new Model { Shape = Shape.Box, Size = size, Color = color });
        o.Add(new BoxCollider { Size = size });
        return o;
    }
}
