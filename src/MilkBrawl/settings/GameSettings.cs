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
    private const string AimAssistKey = "aim_assist";
    private const string CaptionsKey = "captions";
    private const string ColourVisionKey = "colour_vision";
    private const string ShakeKey = "screen_shake";
    private const string FlashesKey = "flashes";
    private const string FieldOfViewKey = "field_of_view";
    private const string RunHoldKey = "run_hold";
    private const string CrouchHoldKey = "crouch_hold";
    private const string EffectsVolumeKey = "effects_volume";
    private const string InterfaceVolumeKey = "interface_volume";
    private const string UiScaleKey = "ui_scale";

    /// <summary>The drawn view's vertical angle, degrees: the narrowest and widest a player may pick.</summary>
    public const int MinFieldOfView = 60, MaxFieldOfView = 100, DefaultFieldOfView = 60;
    /// <summary>The size of the menus and HUD against their design, in percent.</summary>
    public const int MinUiScale = 80, MaxUiScale = 150, DefaultUiScale = 100;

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
    /// <summary>Which gamepad button each input of play is on.</summary>
    public PadBindings PadBindings { get; init; } = PadBindings.Default;
    /// <summary>The look slows a little over an enemy and leans toward it while throwing, for the gamepad's sticks only.</summary>
    public bool AimAssist { get; init; } = true;
    /// <summary>Short lines on screen for what the sounds tell.</summary>
    public bool Captions { get; init; }
    /// <summary>The colour vision the palette is remapped for, kept as "off", "protanopia", "deuteranopia" or "tritanopia".</summary>
    public ColourVision ColourVision { get; init; }
    /// <summary>How much the view shakes at a blast, 0 (none) to 10 (as designed).</summary>
    public int ScreenShake { get; init; } = 10;
    /// <summary>How bright the white flashes of hits and pops are, 0 (none) to 10.</summary>
    public int Flashes { get; init; } = 10;
    /// <summary>The drawn view's vertical angle in degrees (the orbit and the throws are not changed by it).</summary>
    public int FieldOfView { get; init; } = DefaultFieldOfView;
    /// <summary>Run only while its button is held, instead of a press to start and a press to stop.</summary>
    public bool RunHold { get; init; }
    /// <summary>Crouch only while its button is held.</summary>
    public bool CrouchHold { get; init; }
    /// <summary>The battle's sounds, 0 to 1 (under the master volume).</summary>
    public float EffectsVolume { get; init; } = 1f;
    /// <summary>The menus' and HUD's sounds, 0 to 1 (under the master volume).</summary>
    public float InterfaceVolume { get; init; } = 1f;
    /// <summary>
    /// Menus and HUD drawn at this percentage of their designed size (<see cref="MinUiScale"/> to
    /// <see cref="MaxUiScale"/>); a layout never grows past what keeps it whole on the screen.
    /// </summary>
    public int UiScale { get; init; } = DefaultUiScale;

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
                    if (PadBindings.TryParseSettingName(key, out var padAction))
                    {
                        if (PadBindings.FromFileName(value) is { } button) s = s with { PadBindings = s.PadBindings.With(padAction, button) };
                        else notes?.Add($"settings: {key}={value} names no gamepad button the game knows; {PadBindings.FileName(PadBindings.Default[padAction])} is used");
                    }
                    else if (KeyBindings.TryParseSettingName(key, out var action))
                    {
                        if (PhysicalControls.IsKnown(value)) s = s with { Bindings = s.Bindings.With(action, value) };
                        else notes?.Add($"settings: {key}={value} names no key the game knows; {KeyBindings.Default[action]} is used");
                    }
                    break;
                case AimAssistKey:
                    if (value is "0" or "1") s = s with { AimAssist = value == "1" };
                    break;
                case CaptionsKey:
                    if (value is "0" or "1") s = s with { Captions = value == "1" };
                    break;
                case ColourVisionKey:
                    if (Enum.TryParse<ColourVision>(value, ignoreCase: true, out var vision) && Enum.IsDefined(vision) && !char.IsDigit(value[0]))
                        s = s with { ColourVision = vision };
                    else notes?.Add($"settings: {key}={value} is no colour vision (off, protanopia, deuteranopia, tritanopia); off is used");
                    break;
                case RunHoldKey:
                    if (value is "0" or "1") s = s with { RunHold = value == "1" };
                    break;
                case CrouchHoldKey:
                    if (value is "0" or "1") s = s with { CrouchHold = value == "1" };
                    break;
                case ShakeKey:
                    if (Whole(value, 0, 10) is { } shake) s = s with { ScreenShake = shake };
                    break;
                case FlashesKey:
                    if (Whole(value, 0, 10) is { } flashes) s = s with { Flashes = flashes };
                    break;
                case FieldOfViewKey:
                    if (Whole(value, MinFieldOfView, MaxFieldOfView) is { } fov) s = s with { FieldOfView = fov };
                    break;
                case EffectsVolumeKey:
                    if (Fraction(value) is { } fx) s = s with { EffectsVolume = fx };
                    break;
                case InterfaceVolumeKey:
                    if (Fraction(value) is { } ui) s = s with { InterfaceVolume = ui };
                    break;
                case UiScaleKey:
                    if (Whole(value, MinUiScale, MaxUiScale) is { } scale) s = s with { UiScale = scale };
                    else notes?.Add($"settings: {key}={value} is no percentage; {DefaultUiScale} is used");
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
        foreach (var a in PadBindings.Actions) b.Append(PadBindings.SettingName(a)).Append('=').Append(PadBindings.FileName(PadBindings[a])).Append('\n');
        b.Append(AimAssistKey).Append('=').Append(AimAssist ? '1' : '0').Append('\n');
        b.Append(CaptionsKey).Append('=').Append(Captions ? '1' : '0').Append('\n');
        b.Append(ColourVisionKey).Append('=').Append(ColourVision.ToString().ToLowerInvariant()).Append('\n');
        b.Append(RunHoldKey).Append('=').Append(RunHold ? '1' : '0').Append('\n');
        b.Append(CrouchHoldKey).Append('=').Append(CrouchHold ? '1' : '0').Append('\n');
        b.Append(string.Create(CultureInfo.InvariantCulture,
            $"{ShakeKey}={ScreenShake}\n{FlashesKey}={Flashes}\n{FieldOfViewKey}={FieldOfView}\n{EffectsVolumeKey}={EffectsVolume:0.###}\n{InterfaceVolumeKey}={InterfaceVolume:0.###}\n{UiScaleKey}={UiScale}\n"));
        return b.ToString();
    }

    private static int? Whole(string value, int min, int max) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, min, max) : null;

    private static float? Fraction(string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : null;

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
