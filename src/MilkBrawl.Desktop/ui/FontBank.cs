using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// The Korean font, loaded at a few pixel sizes with just the characters shown so far (ASCII from the
/// start). A text at any size uses the nearest loaded size at or above it, scaled down with bilinear
/// filtering, so it stays crisp. New characters make the sizes reload on their next use (about 10 ms each); the texts of the language are all in from the first scene, and the smaller sizes are loaded ahead one a frame.
/// </summary>
public sealed class FontBank : IDisposable
{
    private static readonly int[] s_sizes = { 16, 24, 32, 40, 48, 64, 80, 96, 128 };

    private readonly string _path;
    private readonly bool _fileExists;
    private readonly Dictionary<int, (Font Font, int Version)> _loaded = new();
    private readonly HashSet<int> _tried = new();

    public FontBank(string path)
    {
        _path = path;
        _fileExists = File.Exists(path);
        if (!_fileExists) Console.Error.WriteLine($"font not found at {path}; Korean text will show as '?'");
    }

    /// <summary>Every character the fonts must hold.</summary>
    public GlyphSet Glyphs { get; } = new();

    public int Reloads { get; private set; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansKR-Hangul.otf");

    /// <summary>The font to draw text of that pixel height with.</summary>
    public Font For(float pixelHeight)
    {
        if (!_fileExists) return GetFontDefault();
        int size = s_sizes[^1];
        foreach (var s in s_sizes)
            if (s >= pixelHeight - 0.5f) { size = s; break; }
        if (_loaded.TryGetValue(size, out var f) && f.Version == Glyphs.Version) return f.Font;
        if (_loaded.ContainsKey(size)) UnloadFont(f.Font);
        var codepoints = Glyphs.ToArray();
        var font = LoadFontEx(_path, size, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            _loaded.Remove(size);
            return GetFontDefault();
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded[size] = (font, Glyphs.Version);
        Reloads++;
        return font;
    }

    /// <summary>Sizes loaded ahead: those of the HUD and the menus' texts; the big ones cost the most and show rarely.</summary>
    public const int AheadUpTo = 64;

    /// <summary>
    /// Loads the smallest size up to <see cref="AheadUpTo"/> never loaded yet, so the first text at that size costs no
    /// frame later (a battle's HUD after its loading screen); false once they are in. Sizes made stale by new
    /// characters reload on use.
    /// </summary>
    public bool LoadUnused()
    {
        if (!_fileExists) return false;
        foreach (var s in s_sizes)
        {
            if (s > AheadUpTo) break;
            if (_loaded.ContainsKey(s) || !_tried.Add(s)) continue;
            For(s);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var (font, _) in _loaded.Values) UnloadFont(font);
        _loaded.Clear();
    }
}
