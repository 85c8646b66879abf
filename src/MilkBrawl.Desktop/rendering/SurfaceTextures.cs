using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The scenery's textures, painted in code when the window opens (no image files): planks with grain for crates
/// and fences, cast concrete for walls and platforms, grass for the floors. Each is a grey brightness that tiles,
/// about 0.5 on average, which the scenery shader turns into a shade about its colour.
/// </summary>
internal sealed unsafe class SurfaceTextures : IDisposable
{
    public const int Size = 256;

    public Texture2D Wood { get; }
    public Texture2D Concrete { get; }
    public Texture2D Grass { get; }

    public SurfaceTextures()
    {
        Wood = Upload(PaintWood());
        Concrete = Upload(PaintConcrete());
        Grass = Upload(PaintGrass());
    }

    /// <summary>A fixed hash to 0..1 (the same textures every run, and nothing taken from the game's random source).</summary>
    private static float Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth value noise with <paramref name="cells"/> cells across the texture, wrapping at its edges.</summary>
    private static float Noise(float x, float y, int cells, int salt)
    {
        float fx = x / Size * cells, fy = y / Size * cells;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int x0 = Wrap(ix, cells), x1 = Wrap(ix + 1, cells), y0 = Wrap(iy, cells), y1 = Wrap(iy + 1, cells);
        float a = Hash(x0, y0, salt), b = Hash(x1, y0, salt), c = Hash(x0, y1, salt), d = Hash(x1, y1, salt);
        return (a + (b - a) * tx) + ((c + (d - c) * tx) - (a + (b - a) * tx)) * ty;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>Several octaves of noise, the finer ones fainter.</summary>
    private static float Layers(float x, float y, int cells, int octaves, int salt)
    {
        float sum = 0f, weight = 0f, w = 1f;
        for (int o = 0; o < octaves; o++, cells *= 2, w *= 0.5f)
        {
            sum += Noise(x, y, cells, salt + o * 31) * w;
            weight += w;
        }
        return sum / weight;
    }

    /// <summary>Four planks across (the grain runs along x), each its own tone, with dark gaps between them.</summary>
    internal static byte[] PaintWood()
    {
        var px = new byte[Size * Size];
        const int planks = 4, plankHeight = Size / planks;
        for (int y = 0; y < Size; y++)
        {
            int plank = y / plankHeight;
            float inPlank = (y % plankHeight) / (float)plankHeight;
            float tone = 0.42f + 0.2f * Hash(plank, 0, 5);
            for (int x = 0; x < Size; x++)
            {
                // Rings cut at a slant: stretched noise bends the grain lines along the plank.
                float bend = Layers(x, y * 4f + plank * 57f, 4, 3, 11 + plank) * 9f;
                float grain = 0.5f + 0.5f * MathF.Sin((inPlank * 10f + bend) * MathF.PI);
                float fibre = Noise(x, y * 8f, 64, 17);
                float v = tone + 0.22f * grain * grain + 0.1f * (fibre - 0.5f);
                // The gap at the top and bottom of each plank.
                float edge = MathF.Min(inPlank, 1f - inPlank) * plankHeight;
                if (edge < 1.5f) v *= 0.45f;
                else if (edge < 3f) v *= 0.8f;
                px[y * Size + x] = ToByte(v);
            }
        }
        return px;
    }

    /// <summary>Broad clouds from the pour, fine grit, and a few dark and light specks.</summary>
    internal static byte[] PaintConcrete()
    {
        var px = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cloud = Layers(x, y, 4, 4, 41);
                float grit = Hash(x, y, 43);
                float v = 0.3f + 0.4f * cloud + 0.14f * (grit - 0.5f);
                float speck = Hash(x, y, 47);
                if (speck > 0.994f) v -= 0.25f;
                else if (speck < 0.004f) v += 0.2f;
                px[y * Size + x] = ToByte(v);
            }
        return px;
    }

    /// <summary>Patches of lighter and darker grass, with short blades drawn in as fine streaks.</summary>
    internal static byte[] PaintGrass()
    {
        var px = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float patch = Layers(x, y, 4, 3, 61);
                float blades = Noise(x, y * 0.25f, 96, 67) * 0.6f + Hash(x, y, 71) * 0.4f;
                float v = 0.2f + 0.45f * patch + 0.3f * blades;
                px[y * Size + x] = ToByte(v);
            }
        return px;
    }

    /// <summary>How many metres the ground map spans, centred on the origin (the battle's arena and a margin).</summary>
    public const float GroundSpan = 96f;

    /// <summary>
    /// Where the arena's floor is packed earth and where grass, in world metres across <see cref="GroundSpan"/>:
    /// red is the earth's share (worn in the middle, round the start and along the lines the fights run, grass
    /// thick along the walls and all grass past them), green a slow light-and-dark of the grass. Both are soft
    /// values the shader sharpens, so the patches have ragged edges with no rim. Four bytes a texel.
    /// </summary>
    internal static byte[] PaintGround() => s_ground ??= MakeGround();

    private static byte[]? s_ground;

    /// <summary>The earth's share of the ground at a point of the world (game space, metres), as the floor draws it.</summary>
    public static float EarthAt(float x, float z)
    {
        int i = (int)MathF.Floor((x / GroundSpan + 0.5f) * Size), j = (int)MathF.Floor((z / GroundSpan + 0.5f) * Size);
        if (i < 0 || j < 0 || i >= Size || j >= Size) return 0f;
        return PaintGround()[(j * Size + i) * 4] / 255f;
    }

    private static byte[] MakeGround()
    {
        var px = new byte[Size * Size * 4];
        const float half = MilkBrawl.Scenes.GameScene.ArenaHalf;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Texel centre in world metres (x east, y the game's z north).
                float wx = ((x + 0.5f) / Size - 0.5f) * GroundSpan, wz = ((y + 0.5f) / Size - 0.5f) * GroundSpan;
                float n = Layers(x, y, 5, 4, 81);
                // Worn where feet go: the middle, the player's start, the runs between the platforms.
                float wear = Blob(wx, wz, 0f, 0f, 13f) + Blob(wx, wz, 0f, -28f, 7f) * 0.5f
                             + Blob(wx, wz, -14f, 14f, 10f) * 0.7f + Blob(wx, wz, 14f, -14f, 10f) * 0.7f
                             + Blob(wx, wz, 20f, 12f, 7f) * 0.5f + Blob(wx, wz, -20f, -12f, 7f) * 0.5f;
                float edge = MathF.Max(MathF.Abs(wx), MathF.Abs(wz));
                float lawn = Smooth(half - 9f, half - 1.5f, edge);
                float earth = Math.Clamp((n - 0.5f) * 2.4f + 0.5f + MathF.Min(wear, 1f) * 0.6f - 0.52f - lawn * 0.9f, 0f, 1f);
                if (edge >= half) earth = 0f;
                // Past the walls the light-and-dark settles to even, so the clamped edge draws no streaks out over the field.
                float tone = 0.5f + (Layers(x, y, 8, 3, 87) - 0.5f) * (1f - Smooth(half + 1f, GroundSpan / 2f - 2f, edge));
                int i = (y * Size + x) * 4;
                px[i] = ToByte(earth);
                px[i + 1] = ToByte(tone);
                px[i + 2] = 0;
                px[i + 3] = 255;
            }
        return px;
    }

    private static float Blob(float x, float z, float cx, float cz, float r)
    {
        float d2 = ((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r);
        return MathF.Exp(-d2 * 1.6f);
    }

    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The ground map, clamped at its edges (beyond it is all grass), smooth between texels.</summary>
    public static Texture2D UploadGround() => Upload(PaintGround(), PixelFormat.UncompressedR8G8B8A8, TextureWrap.Clamp);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Texture2D Upload(byte[] pixels, PixelFormat format = PixelFormat.UncompressedGrayscale, TextureWrap wrap = TextureWrap.Repeat)
    {
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, Size, Size, format, 1);
        var t = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = format };
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Trilinear);
        SetTextureWrap(t, wrap);
        return t;
    }

    public void Dispose()
    {
        UnloadTexture(Wood);
        UnloadTexture(Concrete);
        UnloadTexture(Grass);
    }
}
