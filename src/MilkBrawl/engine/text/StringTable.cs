using System.Collections.Concurrent;
using System.Text;

namespace MilkBrawl.Engine.Text;

/// <summary>
/// Every text a player sees, by a stable name, in the language chosen. One file per language ships inside
/// the library ("texts/ko.txt", "texts/en.txt"): "name=text" lines, "#" comments, "\n" for a line break and
/// "\\" for a backslash; the text runs to the end of the line, spaces included. A name with no text in the
/// language shows as the name in brackets and is remembered in <see cref="Missing"/> (told once in the log).
/// </summary>
public sealed class StringTable
{
    private static readonly ConcurrentDictionary<Language, IReadOnlyDictionary<string, string>> s_files = new();

    private IReadOnlyDictionary<string, string> _texts;
    private readonly HashSet<string> _missing = new();

    public StringTable(Language language = Languages.Default)
    {
        Language = language;
        _texts = For(language);
    }

    public Language Language { get; private set; }

    /// <summary>Names asked for that the language has no text for.</summary>
    public IReadOnlyCollection<string> Missing => _missing;

    public void Switch(Language language)
    {
        Language = language;
        _texts = For(language);
    }

    public string this[string key]
    {
        get
        {
            if (_texts.TryGetValue(key, out var t)) return t;
            if (_missing.Add(key)) DevLog.Warn($"no {Language.Code()} text for \"{key}\"");
            return "[" + key + "]";
        }
    }

    /// <summary>The text of a name with "{0}", "{1}" … replaced by the arguments (already formatted).</summary>
    public string Format(string key, params string[] args)
    {
        var t = this[key];
        for (int i = 0; i < args.Length; i++) t = t.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
        return t;
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The texts of a language, read once from the library.</summary>
    public static IReadOnlyDictionary<string, string> For(Language language) => s_files.GetOrAdd(language, Read);

    private static IReadOnlyDictionary<string, string> Read(Language language)
    {
        var name = "MilkBrawl.texts." + language.Code() + ".txt";
        using var stream = typeof(StringTable).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the library has no text file {name}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(reader.ReadToEnd(), out _);
    }

    /// <summary>Reads a text file; <paramref name="problems"/> lists lines that are not "name=text" and names given twice.</summary>
    public static Dictionary<string, string> Parse(string file, out List<string> problems)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        problems = new List<string>();
        int n = 0;
        foreach (var raw in file.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || line[..eq].Trim() != line[..eq])
            {
                problems.Add($"line {n}: not name=text");
                continue;
            }
            var key = line[..eq];
            if (!texts.TryAdd(key, Unescape(line[(eq + 1)..]))) problems.Add($"line {n}: \"{key}\" given twice");
        }
        return texts;
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char c = s[++i];
                b.Append(c == 'n' ? '\n' : c);
            }
            else b.Append(s[i]);
        }
        return b.ToString();
    }
}
