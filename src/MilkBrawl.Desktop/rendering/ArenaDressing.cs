using System.Numerics;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The dairy yard around the battle arena, drawn only (no object, no collider, nothing the camera or the
/// navigation could meet): a field running to the horizon, fences and banners just outside the walls, stacked
/// crates with painted labels, hay bales, a silo, and a skyline of milk cartons as tall as houses. Everything sits
/// beyond the walls, so the arena the rules describe is left exactly as it is. Made once, in world space.
/// </summary>
internal static class ArenaDressing
{
    public readonly record struct Piece(MeshKind Mesh, Matrix4x4 World, EColor Colour)
    {
        /// <summary>What the piece is made of: the grass of the field, the wood of crates and fences, or paint.</summary>
        public Surface Surface => Colour == Field || Colour == FieldDark ? Surface.Grass
            : Colour == Wood || Colour == WoodDark ? Surface.Wood : Surface.Plain;
    }

    // The yard is made once, for the arena the battle builds.
    private const float Half = MilkBrawl.Scenes.GameScene.ArenaHalf;

    private static readonly EColor Field = EColor.FromRgb(0x8DBB63), FieldDark = EColor.FromRgb(0x7AA854);
    private static readonly EColor Wood = EColor.FromRgb(0xB07A45), WoodDark = EColor.FromRgb(0x8A5A30);
    private static readonly EColor Carton = EColor.FromRgb(0xF6F4EC), MilkBlue = EColor.FromRgb(0x3C78C8);
    private static readonly EColor Banana = EColor.FromRgb(0xF5CE3A), Berry = EColor.FromRgb(0xE0507A), Mint = EColor.FromRgb(0x4DBFA0);
    private static readonly EColor Hay = EColor.FromRgb(0xE2C46A), Steel = EColor.FromRgb(0xC9CED6), Roof = EColor.FromRgb(0xC0443A);

    private static List<Piece>? s_pieces;

    public static IReadOnlyList<Piece> Pieces => s_pieces ??= Build();

    /// <summary>A fixed scatter (no random source: the same yard every run, and no draw taken from the game's).</summary>
    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static Matrix4x4 Box(Vector3 centre, Vector3 size, float turnY = 0f) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turnY) * Matrix4x4.CreateTranslation(centre);

    private static List<Piece> Build()
    {
        var p = new List<Piece>();
        // The field beyond the walls, a shade darker in a checker of big plots.
        p.Add(new(MeshKind.Box, Box(new Vector3(0, -0.62f, 0), new Vector3(600f, 1f, 600f)), Field));
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            var c = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (70f + 30f * Hash(i, 1));
            p.Add(new(MeshKind.Box, Box(c + new Vector3(0, -0.1f, 0), new Vector3(26f, 0.05f, 18f), a), FieldDark));
        }

        // A rail fence all round, two metres out from the walls.
        const float fence = Half + 3.5f;
        for (int side = 0; side < 4; side++)
        {
            for (float t = -fence; t <= fence + 0.01f; t += 4f)
            {
                var post = side switch { 0 => new Vector3(t, 0.8f, fence), 1 => new Vector3(t, 0.8f, -fence), 2 => new Vector3(fence, 0.8f, t), _ => new Vector3(-fence, 0.8f, t) };
                p.Add(new(MeshKind.Box, Box(post, new Vector3(0.25f, 1.6f, 0.25f)), WoodDark));
            }
            bool alongX = side < 2;
            float at = side % 2 == 0 ? fence : -fence;
            foreach (float y in new[] { 0.7f, 1.3f })
            {
                var centre = alongX ? new Vector3(0, y, at) : new Vector3(at, y, 0);
                var size = alongX ? new Vector3(fence * 2f, 0.14f, 0.08f) : new Vector3(0.08f, 0.14f, fence * 2f);
                p.Add(new(MeshKind.Box, Box(centre, size), Wood));
            }
        }

        // Banners on poles, rising over the walls in the game's colours.
        EColor[] flags = [MilkBlue, Banana, Berry, Mint];
        for (int i = 0; i < 20; i++)
        {
            int side = i % 4;
            float t = -32f + (i / 4) * 16f;
            var foot = side switch { 0 => new Vector3(t, 0, Half + 2f), 1 => new Vector3(t, 0, -Half - 2f), 2 => new Vector3(Half + 2f, 0, t), _ => new Vector3(-Half - 2f, 0, t) };
            p.Add(new(MeshKind.Cylinder, Box(foot + new Vector3(0, 4.5f, 0), new Vector3(0.14f, 9f, 0.14f)), Steel));
            float turn = side < 2 ? 0f : MathF.PI / 2f;
            var cloth = foot + new Vector3(0, 7.4f, 0) + (side < 2 ? new Vector3(0.8f, 0, 0) : new Vector3(0, 0, 0.8f));
            p.Add(new(MeshKind.Box, Box(cloth, new Vector3(1.5f, 2.6f, 0.05f), turn), flags[(i + i / 4) % flags.Length]));
            p.Add(new(MeshKind.Box, Box(cloth + new Vector3(0, 0.2f, 0), new Vector3(1.52f, 0.35f, 0.06f), turn), Carton));
        }

        // Stacks of crates with painted labels at the corners.
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? 1f : -1f, sz = corner < 2 ? 1f : -1f;
            for (int k = 0; k < 5; k++)
            {
                float s = 2.2f + Hash(corner * 8 + k, 3) * 1.2f;
                var at = new Vector3(sx * (Half + 7f + (k % 3) * 3.2f), s / 2f + (k >= 3 ? 2.6f : 0f), sz * (Half + 7f + (k / 3) * 3f + Hash(k, 4)));
                float turn = Hash(corner * 8 + k, 5) * 0.6f;
                p.Add(new(MeshKind.Box, Box(at, new Vector3(s), turn), k % 2 == 0 ? Wood : WoodDark));
                // The label: a painted band round the middle.
                p.Add(new(MeshKind.Box, Box(at, new Vector3(s * 1.01f, s * 0.3f, s * 1.01f), turn), flags[(corner + k) % flags.Length]));
            }
            // Hay bales lying on their sides.
            for (int k = 0; k < 3; k++)
            {
                var at = new Vector3(sx * (Half + 16f + k * 2.6f), 1.1f, sz * (Half + 4f + Hash(corner, 6 + k) * 6f));
                var bale = Matrix4x4.CreateScale(2.2f, 2.4f, 2.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(Hash(corner * 3 + k, 9) * 3f) * Matrix4x4.CreateTranslation(at);
                p.Add(new(MeshKind.Cylinder, bale, Hay));
            }
        }

        // A silo and a barn on the north side.
        var silo = new Vector3(-30f, 0, Half + 24f);
        p.Add(new(MeshKind.Cylinder, Box(silo + new Vector3(0, 9f, 0), new Vector3(7f, 18f, 7f)), Steel));
        p.Add(new(MeshKind.Sphere, Box(silo + new Vector3(0, 18f, 0), new Vector3(7f, 5f, 7f)), MilkBlue));
        var barn = new Vector3(-12f, 0, Half + 30f);
        p.Add(new(MeshKind.Box, Box(barn + new Vector3(0, 5f, 0), new Vector3(18f, 10f, 12f)), Roof));
        p.Add(new(MeshKind.Box, Matrix4x4.CreateScale(18.4f, 8.6f, 8.6f) * Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(barn + new Vector3(0, 10f, 0)), Carton));
        p.Add(new(MeshKind.Box, Box(barn + new Vector3(0, 3.5f, -6.05f), new Vector3(5f, 7f, 0.1f)), Carton));

        // The skyline: milk cartons as tall as houses, with a gable top, a coloured band and a label.
        for (int i = 0; i < 34; i++)
        {
            float a = (i + Hash(i, 10) * 0.5f) / 34f * MathF.Tau;
            float r = 125f + Hash(i, 11) * 55f;
            var foot = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float w = 10f + Hash(i, 12) * 8f, h = 14f + Hash(i, 13) * 20f;
            float turn = Hash(i, 14) * MathF.PI;
            var band = flags[i % flags.Length];
            p.Add(new(MeshKind.Box, Box(foot + new Vector3(0, h / 2f, 0), new Vector3(w, h, w), turn), Carton));
            p.Add(new(MeshKind.Box, Box(foot + new Vector3(0, h * 0.42f, 0), new Vector3(w * 1.01f, h * 0.22f, w * 1.01f), turn), band));
            p.Add(new(MeshKind.Box, Box(foot + new Vector3(0, h * 0.7f, 0), new Vector3(w * 1.012f, h * 0.05f, w * 0.5f), turn), band));
            // The gable: a box turned 45 degrees about the carton's width, half of it above the top.
            var gable = Matrix4x4.CreateScale(w, w * 0.7071f, w * 0.7071f) * Matrix4x4.CreateRotationX(MathF.PI / 4f)
                        * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h, 0));
            p.Add(new(MeshKind.Box, gable, Carton));
            p.Add(new(MeshKind.Box, Matrix4x4.CreateScale(w * 0.98f, w * 0.12f, w * 0.2f) * Matrix4x4.CreateRotationY(turn)
                * Matrix4x4.CreateTranslation(foot + new Vector3(0, h + w * 0.5f, 0)), band));
        }
        return p;
    }
}
