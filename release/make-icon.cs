// Draws the game's icon (a lit milk bottle and a banana on the battle button's orange) and writes it as
// PNGs, a Windows .ico and a macOS .icns:  dotnet run release/make-icon.cs -- OUTPUT_FOLDER
// The pictures are drawn in code, so the same script always gives the same files.
using System.Buffers.Binary;
using System.IO.Compression;

string outDir = args.Length > 0 ? args[0] : "src/MilkBrawl.Desktop/icon";
Directory.CreateDirectory(outDir);

var pngs = new Dictionary<int, byte[]>();
foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 })
    pngs[size] = Png.Encode(size, size, IconArt.Draw(size));

File.WriteAllBytes(Path.Combine(outDir, "milkbrawl.png"), pngs[256]);
File.WriteAllBytes(Path.Combine(outDir, "milkbrawl-512.png"), pngs[512]);
File.WriteAllBytes(Path.Combine(outDir, "milkbrawl.ico"), Containers.Ico(new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, pngs[s]))));
File.WriteAllBytes(Path.Combine(outDir, "milkbrawl.icns"), Containers.Icns(new[]
{
    ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]),
    ("ic08", pngs[256]), ("ic09", pngs[512]), ("ic10", pngs[1024]),
}));
Console.WriteLine($"icon written to {outDir}");

/// <summary>The icon as straight (not premultiplied) RGBA bytes, drawn with 4x4 samples a pixel.</summary>
static class IconArt
{
    private readonly record struct Rgba(float R, float G, float B, float A)
    {
        public static Rgba Over(Rgba top, Rgba under)
        {
            float a = top.A + under.A * (1 - top.A);
            if (a <= 0) return default;
            return new Rgba((top.R * top.A + under.R * under.A * (1 - top.A)) / a,
                (top.G * top.A + under.G * under.A * (1 - top.A)) / a,
                (top.B * top.A + under.B * under.A * (1 - top.A)) / a, a);
        }
    }

    public static byte[] Draw(int size)
    {
        const int n = 4;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                var c = Sample((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size);
                // Average premultiplied, so edges do not darken.
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            int i = (y * size + x) * 4;
            float alpha = a / (n * n);
            px[i + 3] = ToByte(alpha);
            if (a > 0) { px[i] = ToByte(r / a); px[i + 1] = ToByte(g / a); px[i + 2] = ToByte(b / a); }
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    // Light comes from the upper left and in front, as in the arena.
    private static readonly (float X, float Y, float Z) s_light = Normalize(-0.55f, -0.6f, 0.75f);

    private static (float, float, float) Normalize(float x, float y, float z)
    {
        float l = MathF.Sqrt(x * x + y * y + z * z);
        return (x / l, y / l, z / l);
    }

    /// <summary>Lambert plus a little ambient and a highlight, like the game's lit primitives.</summary>
    private static Rgba Lit(float r, float g, float b, float nx, float ny, float shine = 0.35f)
    {
        float nz = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
        float d = MathF.Max(0, nx * s_light.X + ny * s_light.Y + nz * s_light.Z);
        // Half vector with the viewer straight in front.
        var h = Normalize(s_light.X, s_light.Y, s_light.Z + 1);
        float highlight = MathF.Pow(MathF.Max(0, nx * h.Item1 + ny * h.Item2 + nz * h.Item3), 24) * shine;
        float k = 0.45f + 0.62f * d;
        return new Rgba(MathF.Min(1, r * k + highlight), MathF.Min(1, g * k + highlight), MathF.Min(1, b * k + highlight), 1);
    }

    private static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Rgba Sample(float x, float y)
    {
        Rgba c = default;

        // The battle button's orange, as a rounded tile, lighter at the top.
        if (RoundBox(x, y, 0.5f, 0.5f, 0.46f, 0.46f, 0.2f) <= 0)
        {
            float t = Math.Clamp((y - 0.04f) / 0.92f, 0, 1);
            c = new Rgba(Mix(0.98f, 0.88f, t), Mix(0.50f, 0.36f, t), Mix(0.18f, 0.08f, t), 1);
        }
        else return c;

        // A soft shadow on the floor under the bottle.
        float sx = (x - 0.47f) / 0.25f, sy = (y - 0.86f) / 0.05f;
        float shadow = 1 - (sx * sx + sy * sy);
        if (shadow > 0) c = Rgba.Over(new Rgba(0.25f, 0.1f, 0.02f, MathF.Min(0.45f, shadow * 0.6f)), c);

        if (Bottle(x, y) is { } bottle) c = Rgba.Over(bottle, c);
        if (Banana(x, y) is { } banana) c = Rgba.Over(banana, c);
        return c;
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A white milk bottle with a blue cap and a blue band, shaded as a cylinder.</summary>
    private static Rgba? Bottle(float x, float y)
    {
        const float cx = 0.43f;
        // Cap, neck, shoulder and body, from the top down.
        if (RoundBox(x, y, cx, 0.18f, 0.105f, 0.05f, 0.03f) <= 0)
            return Lit(0.20f, 0.45f, 0.88f, (x - cx) / 0.11f * 0.9f, -0.25f);
        bool neck = RoundBox(x, y, cx, 0.28f, 0.085f, 0.07f, 0.02f) <= 0;
        bool body = RoundBox(x, y, cx, 0.6f, 0.18f, 0.27f, 0.1f) <= 0;
        // The shoulder joins the neck to the body.
        bool shoulder = y > 0.3f && y < 0.42f && MathF.Abs(x - cx) <= Mix(0.085f, 0.18f, SmoothStep((y - 0.3f) / 0.12f));
        if (!neck && !body && !shoulder) return null;
        float half = body ? 0.18f : shoulder ? Mix(0.085f, 0.18f, SmoothStep((y - 0.3f) / 0.12f)) : 0.085f;
        float nx = Math.Clamp((x - cx) / half, -1, 1) * 0.95f;
        float ny = shoulder && !body ? -0.35f : 0;
        bool band = body && y > 0.55f && y < 0.68f;
        return band ? Lit(0.22f, 0.5f, 0.92f, nx, ny, 0.25f) : Lit(0.97f, 0.97f, 0.95f, nx, ny);
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A banana lying across the bottle's foot: a curved, tapering tube with brown tips.</summary>
    private static Rgba? Banana(float x, float y)
    {
        const float ccx = 0.56f, ccy = 0.36f, radius = 0.4f, thick = 0.08f;
        const float from = 28f * MathF.PI / 180f, to = 128f * MathF.PI / 180f;
        float dx = x - ccx, dy = y - ccy;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        if (angle < from || angle > to) return null;
        float u = (angle - from) / (to - from);
        float half = thick * MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(u * 0.92f + 0.04f, 0, 1)), 0.55f);
        float off = r - radius;
        if (MathF.Abs(off) > half) return null;
        // The normal turns across the tube (radially) and a little along it near the ends.
        float across = off / half;
        float nx = dx / r * across * 0.9f, ny = dy / r * across * 0.9f;
        float along = (u - 0.5f) * 0.5f;
        nx += -MathF.Sin(angle) * along; ny += MathF.Cos(angle) * along;
        bool tip = u < 0.05f || u > 0.95f;
        return tip ? Lit(0.42f, 0.27f, 0.12f, nx, ny, 0.1f) : Lit(1.0f, 0.84f, 0.22f, nx, ny, 0.3f);
    }
}

static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
        {
            raw[y * (width * 4 + 1)] = 0;
            Array.Copy(rgba, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
        }
        using var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", zipped.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}

static class Containers
{
    /// <summary>A Windows icon whose images are PNGs (read by Windows since Vista).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return s.ToArray();
    }

    /// <summary>A macOS icon family whose images are PNGs.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
