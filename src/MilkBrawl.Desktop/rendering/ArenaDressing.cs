using System.Numerics;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The dairy yard around the battle arena, drawn only (no object, no collider, nothing the camera or the
/// navigation could meet): a field running to the horizon, fences and banners just outside the walls, stacked
/// crates with painted labels, hay bales, a barn and a silo, trees along the field's edge, hills on the horizon
/// and clouds over them. Everything sits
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
    private static readonly EColor Leaf = EColor.FromRgb(0x4F8F3A), LeafDark = EColor.FromRgb(0x3F7A32);
    private static readonly EColor Hill = EColor.FromRgb(0x5E8F55), HillFar = EColor.FromRgb(0x6E9A68), Cloud = EColor.FromRgb(0xFFFFFF);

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

        // Trees in loose clumps along the far edge of the field: a trunk and two crowns each.
        for (int i = 0; i < 44; i++)
        {
            float a = (i + Hash(i, 10) * 0.7f) / 44f * MathF.Tau;
            float r = 88f + Hash(i, 11) * 34f;
            var foot = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float h = 5f + Hash(i, 12) * 5f, crown = 4.5f + Hash(i, 13) * 3f;
            p.Add(new(MeshKind.Cylinder, Box(foot + new Vector3(0, h / 2f, 0), new Vector3(0.7f, h, 0.7f)), WoodDark));
            var leaf = Hash(i, 14) < 0.5f ? Leaf : LeafDark;
            p.Add(new(MeshKind.Sphere, Box(foot + new Vector3(0, h + crown * 0.3f, 0), new Vector3(crown, crown * 1.1f, crown)), leaf));
            p.Add(new(MeshKind.Sphere, Box(foot + new Vector3(crown * 0.3f, h + crown * 0.75f, -crown * 0.2f), new Vector3(crown * 0.7f)), leaf));
        }

        // Low rolling hills on the horizon, hazy with distance: half-buried flattened domes.
        for (int i = 0; i < 18; i++)
        {
            float a = (i + Hash(i, 20) * 0.6f) / 18f * MathF.Tau;
            float r = 128f + Hash(i, 21) * 24f;
            float wide = 60f + Hash(i, 22) * 40f, high = 26f + Hash(i, 23) * 24f;
            var at = new Vector3(MathF.Cos(a) * r, -high * 0.25f, MathF.Sin(a) * r);
            p.Add(new(MeshKind.Sphere, Box(at, new Vector3(wide, high, wide * 0.6f), -a + MathF.PI / 2f), i % 2 == 0 ? Hill : HillFar));
        }

        // Fair-weather clouds: clusters of flattened puffs, high and far, white into the haze.
        for (int i = 0; i < 12; i++)
        {
            float a = (i + Hash(i, 30)) / 12f * MathF.Tau;
            float r = 85f + Hash(i, 31) * 45f, y = 55f + Hash(i, 32) * 20f, size = 20f + Hash(i, 33) * 16f;
            var c = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            for (int k = 0; k < 4; k++)
            {
                var off = new Vector3((k - 1.5f) * size * 0.45f, (k % 2) * size * 0.08f, (Hash(i * 4 + k, 34) - 0.5f) * size * 0.4f);
                float s = size * (0.6f + 0.4f * Hash(i * 4 + k, 35));
                p.Add(new(MeshKind.Sphere, Box(c + off, new Vector3(s, s * 0.32f, s * 0.7f), a), Cloud));
            }
        }
        return p;
    }
}
