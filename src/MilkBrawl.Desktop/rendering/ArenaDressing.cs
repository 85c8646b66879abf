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
                        : Colour == Wood || Colour == WoodDark || Colour == Post || Colour == Rail ? Surface.Wood : Surface.Plain;

        /// <summary>Clouds light up from within a little: seen against the sun their shaded undersides would be grey.</summary>
        public float Glow => Colour == Cloud ? 0.45f : 0f;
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

    private static List<Piece>? s_pieces, s_inside;

    public static IReadOnlyList<Piece> Pieces => s_pieces ??= Build();

    /// <summary>
    /// What is painted on the arena's own floor and walls, drawn only: painted lines, scattered hay, and posts and rails on the inner faces of the walls, so they read as built of planks. All of it
    /// lies flat on the floor or within a hand's breadth of a wall, under anything the battle puts there.
    /// </summary>
    public static IReadOnlyList<Piece> Inside => s_inside ??= BuildInside();

    private static readonly EColor Paint = EColor.FromRgb(0xF7F5EA), Post = EColor.FromRgb(0x9C6B3C), Rail = EColor.FromRgb(0xC79A62);

    private static List<Piece> BuildInside()
    {
        var p = new List<Piece>();
        // Painted lines: a halfway line and a ring in the middle, and a margin round the walls.
        const float line = 0.22f, y = 0.012f;
        p.Add(new(MeshKind.Box, Box(new Vector3(0, y, 0), new Vector3(Half * 2f - 4f, 0.01f, line)), Paint));
        for (int i = 0; i < 32; i++)
        {
            float a = i / 32f * MathF.Tau, r = 7f;
            p.Add(new(MeshKind.Box, Box(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), new Vector3(line, 0.01f, r * MathF.Tau / 32f + 0.05f), -a), Paint));
        }
        foreach (float sign in new[] { -1f, 1f })
        {
            p.Add(new(MeshKind.Box, Box(new Vector3(0, y, sign * (Half - 2f)), new Vector3(Half * 2f - 4f + line, 0.01f, line)), Paint));
            p.Add(new(MeshKind.Box, Box(new Vector3(sign * (Half - 2f), y, 0), new Vector3(line, 0.01f, Half * 2f - 4f)), Paint));
        }
        // Loose hay blown about the floor.
        for (int i = 0; i < 24; i++)
        {
            var heap = new Vector3((Hash(i, 60) * 2f - 1f) * (Half - 2f), 0.016f, (Hash(i, 61) * 2f - 1f) * (Half - 2f));
            for (int k = 0; k < 6; k++)
            {
                var at = heap + new Vector3(Hash(i * 6 + k, 64) - 0.5f, 0, Hash(i * 6 + k, 65) - 0.5f) * 1.6f;
                p.Add(new(MeshKind.Box, Box(at, new Vector3(0.35f + 0.3f * Hash(i * 6 + k, 62), 0.01f, 0.05f), Hash(i * 6 + k, 63) * MathF.PI), Hay));
            }
        }
        // The walls' inner faces: a post every four metres and two rails along them.
        for (int side = 0; side < 4; side++)
        {
            var inward = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            var along = side < 2 ? Vector3.UnitX : Vector3.UnitZ;
            var face = -inward * Half;
            for (float t = -Half + 2f; t <= Half - 1.99f; t += 4f)
            {
                var size = side < 2 ? new Vector3(0.32f, 4f, 0.14f) : new Vector3(0.14f, 4f, 0.32f);
                p.Add(new(MeshKind.Box, Box(face + along * t + inward * 0.07f + new Vector3(0, 2f, 0), size), Post));
            }
            foreach (float h in new[] { 0.9f, 2.7f })
            {
                var size = side < 2 ? new Vector3(Half * 2f, 0.22f, 0.1f) : new Vector3(0.1f, 0.22f, Half * 2f);
                p.Add(new(MeshKind.Box, Box(face + inward * 0.05f + new Vector3(0, h, 0), size), Rail));
            }
        }
        return p;
    }

    private static List<Piece>? s_tufts;

    /// <summary>
    /// High: tufts of grass over the floor's grassy parts (three blades each, leaning every way), none on the earth,
    /// the platforms or their ramps. Many small boxes, baked once into a few meshes.
    /// </summary>
    public static IReadOnlyList<Piece> Tufts => s_tufts ??= BuildTufts();

    private static readonly EColor Blade = EColor.FromRgb(0x8CBF55), BladeLight = EColor.FromRgb(0xA8D46A);

    private static List<Piece> BuildTufts()
    {
        var p = new List<Piece>();
        const float step = 1.7f;
        int n = (int)(Half * 2f / step);
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
            {
                int k = ix * n + iz;
                var at = new Vector3(-Half + (ix + Hash(k, 70)) * step, 0f, -Half + (iz + Hash(k, 71)) * step);
                if (MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > Half - 0.6f) continue;
                // Clear of the platforms and the ramps up to them.
                if (MathF.Abs(MathF.Abs(at.X) - 24f) < 13f && MathF.Abs(MathF.Abs(at.Z) - 24f) < 13f && at.X * at.Z < 0f) continue;
                float earth = SurfaceTextures.EarthAt(at.X, at.Z);
                if (earth > 0.2f || Hash(k, 72) < 0.25f + earth * 2f) continue;
                float turn = Hash(k, 73) * MathF.Tau;
                for (int b = 0; b < 3; b++)
                {
                    float h = 0.22f + 0.2f * Hash(k * 3 + b, 74), lean = 0.25f + 0.35f * Hash(k * 3 + b, 75);
                    float a = turn + b * 2.1f;
                    var world = Matrix4x4.CreateScale(0.09f, h, 0.03f) * Matrix4x4.CreateTranslation(0, h * 0.5f, 0)
                                * Matrix4x4.CreateRotationX(lean) * Matrix4x4.CreateRotationY(a)
                                * Matrix4x4.CreateTranslation(at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.06f);
                    p.Add(new(MeshKind.Box, world, (k + b) % 3 == 0 ? BladeLight : Blade));
                }
            }
        return p;
    }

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

        // Milk churns by the fence and crates of bottles beside them, at the middle of each side.
        for (int side = 0; side < 4; side++)
        {
            var along = side < 2 ? Vector3.UnitX : Vector3.UnitZ;
            var outward = side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var at = outward * (Half + 5.5f) + along * (6f + 4f * Hash(side, 40));
            for (int k = 0; k < 3; k++)
            {
                var churn = at + along * (k * 1.1f) + outward * (Hash(side * 3 + k, 41) * 0.6f);
                p.Add(new(MeshKind.Cylinder, Box(churn + new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.8f)), Steel));
                p.Add(new(MeshKind.Cylinder, Box(churn + new Vector3(0, 1.05f, 0), new Vector3(0.45f, 0.3f, 0.45f)), Steel));
                p.Add(new(MeshKind.Cylinder, Box(churn + new Vector3(0, 1.25f, 0), new Vector3(0.55f, 0.1f, 0.55f)), MilkBlue));
            }
            var crate = at - along * 2.6f;
            for (int k = 0; k < 2; k++)
            {
                var c = crate - along * (k * 1.5f) + new Vector3(0, 0.35f, 0);
                p.Add(new(MeshKind.Box, Box(c, new Vector3(1.3f, 0.7f, 1.0f), side < 2 ? 0f : MathF.PI / 2f), k == 0 ? Wood : WoodDark));
                for (int b = 0; b < 6; b++)
                {
                    var u = (b % 3 - 1) * 0.38f;
                    var v = (b / 3 - 0.5f) * 0.42f;
                    var bottle = c + along * u + outward * v + new Vector3(0, 0.55f, 0);
                    p.Add(new(MeshKind.Cylinder, Box(bottle, new Vector3(0.22f, 0.45f, 0.22f)), Carton));
                    p.Add(new(MeshKind.Cylinder, Box(bottle + new Vector3(0, 0.26f, 0), new Vector3(0.16f, 0.06f, 0.16f)), flags[(side + b) % flags.Length]));
                }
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
