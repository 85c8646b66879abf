using System.Text;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The characters a font must hold: printable ASCII from the start, plus every character of the texts
/// shown so far. A host reloads its font when <see cref="Version"/> changes.
/// </summary>
public sealed class GlyphSet
{
    private readonly HashSet<int> _codepoints = new();
    private string? _lastSeen;

    public GlyphSet()
    {
        for (int c = 32; c <= 126; c++) _codepoints.Add(c);
    }

    public int Count => _codepoints.Count;

    /// <summary>Bumped every time characters are added.</summary>
    public int Version { get; private set; }

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the characters of a text; true when any was new. Control characters are skipped.</summary>
    public bool Add(string? text)
    {
        if (string.IsNullOrEmpty(text) || ReferenceEquals(text, _lastSeen)) return false;
        _lastSeen = text;
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            // Button pictures are drawn by the host, not taken from the font.
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar || (rune.IsBmp && ButtonGlyphs.IsGlyph((char)rune.Value))) continue;
            added |= _codepoints.Add(rune.Value);
        }
        if (added) Version++;
        return added;
    }

    /// <summary>The codepoints in ascending order.</summary>
    public int[] ToArray()
    {
        var a = _codepoints.ToArray();
        Array.Sort(a);
        return a;
    }
}
