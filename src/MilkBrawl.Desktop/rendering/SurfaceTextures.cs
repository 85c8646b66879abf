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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Texture2D Upload(byte[] pixels)
    {
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedGrayscale, 1);
        var t = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Trilinear);
        SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    public void Dispose()
    {
        UnloadTexture(Wood);
        UnloadTexture(Concrete);
        UnloadTexture(Grass);
    }
}
