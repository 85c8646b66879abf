/*
 * Decodes PNG screenshots into a flat RGBA array so that tests can look at single pixels or count
 * colours. Load reads the file and hands it to Decode, which walks the chunks, inflates the joined
 * image data, undoes each row's filter and widens the pixels to four channels. Malformed data
 * raises InvalidDataException, and a valid but unhandled layout NotSupportedException. An image
 * does not change once built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MilkBrawl.Tests.Support;

/// <summary>
/// A PNG read into RGBA pixels: 8-bit grey, RGB or RGBA, not interlaced (what the game's screenshots are).
/// Row 0 is the top of the picture.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, rows from the top with no padding, so the length is Width * Height * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The casts turn a negative coordinate into a huge one, so one comparison per axis
            // covers both ends.
            if ((uint)x >= Width || (uint)y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>The pixel at a screen position measured from the bottom-left (as the game's controls are).</summary>
    public (byte R, byte G, byte B, byte A) AtScreen(float x, float yFromBottom) =>
        this[(int)x, Height - 1 - (int)yFromBottom];

    /// <summary>Number of distinct colours, a quick measure of whether anything was drawn.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs red, green and blue into one int; alpha is left out, so pixels differing only in
        // transparency count as one colour.
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be cut between IDAT chunks at any byte, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk takes 12 bytes besides its data: length, type and a trailing checksum, which
            // is stepped over unread.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8], colourType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new NotSupportedException($"bit depth {depth}, interlace {interlace}");
                    // Gives the bytes per pixel. Grey with alpha (type 4) is accepted too; palette
                    // images (type 3) are refused.
                    channels = colourType switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new NotSupportedException($"colour type {colourType}"),
                    };
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // Also catches a file without an IHDR chunk, since the sizes then stay zero.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by a filter byte: 1280x720 in RGB has a stride of 3840 and inflates
        // to 3841 * 720 = 2765520 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A read may return less than asked for, hence the loop; zero means the stream is
            // over.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("image data ends early");
            read += n;
        }

        var pixels = new byte[stride * height];
        // Rows must go top down and bytes left to right, because each prediction uses bytes
        // already restored.
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel of the previous pixel, and counts as 0 at
                // the row's start; the row above the first is all zeros.
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum is kept modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + pred);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            // Grey is copied to all three colours, and a missing alpha becomes 255, opaque.
            var s = pixels.AsSpan(p * channels, channels);
            (byte r, byte g, byte bl, byte al) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            rgba[p * 4] = r;
            rgba[p * 4 + 1] = g;
            rgba[p * 4 + 2] = bl;
            rgba[p * 4 + 3] = al;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20,
        // c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
