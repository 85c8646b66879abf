using System.Globalization;
using System.Text;

namespace MilkBrawl.Settings;

/// <summary>
/// Settings of this machine rather than of the player's record: the language, the sound volume, the window mode,
/// the camera's vertical direction, the frame-time line and the key bindings. Kept as "key=value" lines in
/// <see cref="FileName"/> beside the profile. Reading never fails: a missing, damaged or oversized file, or a bad
/// line, leaves the defaults for what it could not give.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.txt";
    /// <summary>A settings file is a few lines; anything larger is not one.</summary>
    public const int MaxBytes = 16 * 1024;

    private const string VolumeKey = "volume";
    private const string MusicVolumeKey = "music_volume";
    private const string FullscreenKey = "fullscreen";
    private const string LanguageKey = "language";
    private const string InvertYKey = "invert_y";
    private const string FrameTimeKey = "frame_time";
    private const string HelpBattlesKey = "help_battles";
    private const string GraphicsKey = "graphics";

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>Loudness of the music, 0 to 1, apart from the effects'; the default leaves the effects clear over it.</summary>
    public float MusicVolume { get; init; } = DefaultMusicVolume;
    public const float DefaultMusicVolume = Audio.DefaultMusicVolume;
    public bool Fullscreen { get; init; }
    public Language Language { get; init; } = Languages.Default;
    /// <summary>Whether the player has chosen the language (a <c>language=</c> line): until then the first start asks.</summary>
    public bool LanguageChosen { get; init; }
    /// <summary>Moving the mouse or stick up looks down.</summary>
    public bool InvertY { get; init; }
    /// <summary>The frame-time line is shown (F3 flips it too).</summary>
    public bool ShowFrameTime { get; init; }
    public KeyBindings Bindings { get; init; } = KeyBindings.Default;
    /// <summary>How many battles have shown the controls help by themselves.</summary>
    public int HelpBattles { get; init; }
    /// <summary>How much the drawing does; none until the first start has measured the machine.</summary>
    public GraphicsPreset? Graphics { get; init; }

    /// <param name="notes">Gets one line for each binding that names no key the game knows (the default is kept).</param>
    public static GameSettings Parse(string text, List<string>? notes = null)
    {
        var s = new GameSettings();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case VolumeKey:
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
                        s = s with { Volume = Math.Clamp(v, 0f, 1f) };
                    break;
                case MusicVolumeKey:
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && float.IsFinite(m))
                        s = s with { MusicVolume = Math.Clamp(m, 0f, 1f) };
                    break;
                case FullscreenKey:
                    if (bool.TryParse(value, out bool f)) s = s with { Fullscreen = f };
                    break;
                case LanguageKey:
                    if (Languages.TryParse(value, out var lang)) s = s with { Language = lang, LanguageChosen = true };
                    break;
                case InvertYKey:
                    if (value is "0" or "1") s = s with { InvertY = value == "1" };
                    break;
                case FrameTimeKey:
                    if (value is "0" or "1") s = s with { ShowFrameTime = value == "1" };
                    break;
                default:
                    if (KeyBindings.TryParseSettingName(key, out var action))
                    {
                        if (PhysicalControls.IsKnown(value)) s = s with { Bindings = s.Bindings.With(action, value) };
                        else notes?.Add($"settings: {key}={value} names no key the game knows; {KeyBindings.Default[action]} is used");
                    }
                    break;
                case GraphicsKey:
                    if (GraphicsPresets.TryParse(value, out var g)) s = s with { Graphics = g };
                    break;
                case HelpBattlesKey:
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) s = s with { HelpBattles = Math.Min(n, 1000) };
                    break;
            }
        }
        return s;
    }

    public string Format()
    {
        var b = new StringBuilder();
        b.Append("# MilkBrawl settings of this machine\n");
        // A language nobody chose is not kept: the next start still asks.
        if (LanguageChosen) b.Append(LanguageKey).Append('=').Append(Language.Code()).Append('\n');
        b.Append(string.Create(CultureInfo.InvariantCulture, $"{VolumeKey}={Volume:0.###}\n{MusicVolumeKey}={MusicVolume:0.###}\n"));
        b.Append(FullscreenKey).Append('=').Append(Fullscreen ? "true" : "false").Append('\n');
        b.Append(InvertYKey).Append('=').Append(InvertY ? '1' : '0').Append('\n');
        b.Append(FrameTimeKey).Append('=').Append(ShowFrameTime ? '1' : '0').Append('\n');
        b.Append(string.Create(CultureInfo.InvariantCulture, $"{HelpBattlesKey}={HelpBattles}\n"));
        if (Graphics is { } graphics) b.Append(GraphicsKey).Append('=').Append(graphics.Code()).Append('\n');
        foreach (var a in KeyBindings.Actions) b.Append(KeyBindings.SettingName(a)).Append('=').Append(Bindings[a]).Append('\n');
        return b.ToString();
    }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The settings kept in a folder, or the defaults where there are none to read.</summary>
    public static GameSettings Load(string folder)
    {
        try
        {
            var path = PathIn(folder);
            // Opened once, at most one byte past the limit: a pipe or a link to a device is refused unread.
            var outcome = DataFiles.ReadBounded(path, MaxBytes, out var bytes, out var why);
            if (outcome == ReadOutcome.NotRegular) DevLog.Warn($"settings {path} {why}; the defaults are used and it is left as it is");
            if (outcome != ReadOutcome.Read) return new GameSettings();
            var notes = new List<string>();
            var s = Parse(Encoding.UTF8.GetString(bytes), notes);
            foreach (var n in notes) DevLog.Warn(n);
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new GameSettings();
        }
    }

    /// <summary>Writes the settings whole (a crash leaves the old file or the new one). False when the folder takes no files.</summary>
    public bool Save(string folder)
    {
        var path = PathIn(folder);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Created new: a link left at the temporary name is removed, never written through.
            using (var fs = DataFiles.CreateNew(tmp))
                fs.Write(new UTF8Encoding(false).GetBytes(Format()));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
