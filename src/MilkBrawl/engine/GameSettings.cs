using System.Globalization;
using System.Text;

namespace MilkBrawl.Engine;

/// <summary>
/// Settings of this machine rather than of the player's record: the sound volume, the window mode and whether the
/// look is inverted up and down. Kept as
/// "key=value" lines in <see cref="FileName"/> beside the profile. Reading never fails: a missing, damaged or
/// oversized file, or a bad line, leaves the defaults for what it could not give.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.txt";
    /// <summary>A settings file is a few lines; anything larger is not one.</summary>
    public const int MaxBytes = 16 * 1024;

    private const string VolumeKey = "volume";
    private const string FullscreenKey = "fullscreen";
    private const string InvertYKey = "invert_y";
    private const string HelpBattlesKey = "help_battles";

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    public bool Fullscreen { get; init; }
    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertY { get; init; }
    /// <summary>How many battles have shown the controls help by themselves.</summary>
    public int HelpBattles { get; init; }

    public static GameSettings Parse(string text)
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
                case FullscreenKey:
                    if (bool.TryParse(value, out bool f)) s = s with { Fullscreen = f };
                    break;
                case InvertYKey:
                    if (value is "0" or "1") s = s with { InvertY = value == "1" };
                    break;
                case HelpBattlesKey:
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) s = s with { HelpBattles = Math.Min(n, 1000) };
                    break;
            }
        }
        return s;
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"# MilkBrawl settings of this machine\n{VolumeKey}={Volume:0.###}\n{FullscreenKey}={(Fullscreen ? "true" : "false")}\n{InvertYKey}={(InvertY ? 1 : 0)}\n{HelpBattlesKey}={HelpBattles}\n");

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The settings kept in a folder, or the defaults where there are none to read.</summary>
    public static GameSettings Load(string folder)
    {
        try
        {
            var path = PathIn(folder);
            // Opened once, at most one byte past the limit: a pipe or a link to a device is refused unread.
            var outcome = DataFiles.ReadBounded(path, MaxBytes, out var bytes, out var why);
            if (outcome == ReadOutcome.NotRegular) DevLog.Write($"settings {path} {why}; the defaults are used and it is left as it is");
            return outcome == ReadOutcome.Read ? Parse(Encoding.UTF8.GetString(bytes)) : new GameSettings();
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
