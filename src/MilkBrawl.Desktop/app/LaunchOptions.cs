using System.Globalization;

namespace MilkBrawl.Desktop.App;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public bool Windowed = true;
    public bool Fullscreen;
    /// <summary>Whether the command line chose the window mode (else the saved setting does).</summary>
    public bool WindowModeGiven;
    /// <summary>Print how long the process took to draw its first frame.</summary>
    public bool StartupTime;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Whether the command line gave the window's size (else the default, grown by the desktop's scale).</summary>
    public bool ResolutionGiven;
    public string? Scene;
    public int? Seed;
    public string? DataDir;
    public string? Screenshot;
    public int Frames = 60;
    /// <summary>With a screenshot path: save a numbered picture every this many real seconds, at real time.</summary>
    public double? ScreenshotEvery;
    public double Seconds = 10;
    public string? Bench;
    /// <summary>A replay file to watch in the window, or with --headless to check.</summary>
    public string? Replay;
    /// <summary>With --headless: write the battle report (JSON) here at the end of the run.</summary>
    public string? Report;
    public bool Touch;
    /// <summary>The keyboard and mouse count as the gamepad: its prompts show without one plugged in.</summary>
    public bool PadPrompts;
    public bool Autoplay;
    /// <summary>With --autoplay novice: the autopilot plays as someone new to the game.</summary>
    public bool AutoplayNovice;
    public bool Help;
    public bool Version;
    /// <summary>Every development log line on standard output too, not only warnings and errors.</summary>
    public bool Verbose;
    /// <summary>The language of this run, over the saved one.</summary>
    public MilkBrawl.Engine.Text.Language? Language;
    /// <summary>The graphics preset of this run, over the saved one.</summary>
    public MilkBrawl.Engine.Platform.GraphicsPreset? Graphics;

    public const string Usage = """
        MilkBrawl — a third-person milk-and-banana brawler.

        usage: MilkBrawl.Desktop [options]
          --windowed               play in a window (default, 1280x720)
          --fullscreen             play full screen (F11 toggles while playing)
          --resolution WxH         window size, e.g. 1920x1080
          --scene NAME             start in this scene instead of the main menu
          --seed N                 seed of every random draw (same seed, same game)
          --data-dir DIR           keep the profile here instead of the user data folder
          --touch                  act as a phone: on-screen controls, the mouse is one finger
          --pad-prompts            the keyboard and mouse count as the gamepad (its button
                                   pictures, its aim assist), to try them with no pad plugged in
          --autoplay [KIND]        let the autopilot play: skilled (default) or novice, a new
                                   player's reactions, aim and habits
          --screenshot PATH        render, save a PNG to PATH and exit (with --frames)
          --frames N               frames to render before the screenshot (default 60)
          --screenshot-every S     with --screenshot: run at real time, save PATH-000.png, PATH-001.png ...
                                   every S seconds, exit after --frames frames
          --lang ko|en             play this run in Korean or English (the settings keep their own)
          --graphics low|medium|high  draw this run at this preset (the settings keep their own)
          --headless               run without a window (with --scene, --seconds, --seed)
          --seconds S              game seconds to run headless (default 10)
          --replay FILE            watch a replay; with --headless, play it as fast as possible and
                                   check it ends in the recorded state ("replay ok", exit 0;
                                   "replay differs at frame N", exit 1; not a playable replay, exit 2)
          --report PATH            with --headless: write the battle's report to PATH as JSON
          --bench NAME             run a benchmark program and print its figures
          --startup-time           print the time from start to the first frame drawn
          --verbose                print the development log on standard output too
          --version                print the version and exit
          --help                   this text
        """;

    private static readonly HashSet<string> TakesValue = new(StringComparer.Ordinal)
    {
        "--resolution", "--scene", "--seed", "--data-dir", "--screenshot", "--frames", "--screenshot-every", "--seconds",
        "--replay", "--lang", "--graphics", "--report", "--bench",
    };

    /// <summary>Parses the arguments; returns an error text, or null.</summary>
    public static string? Parse(string[] args, out LaunchOptions o)
    {
        o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // "--data-dir --headless" is a forgotten value, not a folder named --headless.
            if (TakesValue.Contains(a) && i + 1 < args.Length && args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return $"{a} wants a value, but the next word is the option {args[i + 1]}";
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--windowed": o.Windowed = true; o.Fullscreen = false; o.WindowModeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.Windowed = false; o.WindowModeGiven = true; break;
                case "--startup-time": o.StartupTime = true; break;
                case "--touch": o.Touch = true; break;
                case "--pad-prompts": o.PadPrompts = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--autoplay":
                {
                    o.Autoplay = true;
                    // The kind is optional: a following option is not one.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) break;
                    var v = args[++i];
                    if (v == "novice") o.AutoplayNovice = true;
                    else if (v != "skilled") return $"--autoplay wants novice or skilled, got \"{v}\"";
                    break;
                }
                case "--resolution":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 320 || o.Height < 200 || o.Width > 16384 || o.Height > 16384)
                        return $"--resolution wants WIDTHxHEIGHT (at least 320x200), got \"{v}\"";
                    o.ResolutionGiven = true;
                    break;
                }
                case "--scene": o.Scene = Next() ?? ""; if (o.Scene.Length == 0) return "--scene wants a scene name"; break;
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) return $"--seed wants an integer, got \"{v}\"";
                    o.Seed = s;
                    break;
                }
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrWhiteSpace(o.DataDir)) return "--data-dir wants a folder"; break;
                case "--screenshot":
                {
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return "--screenshot wants a file path";
                    // The picture is written as a PNG only; anything else would be no picture at all.
                    if (!string.Equals(Path.GetExtension(o.Screenshot), ".png", StringComparison.OrdinalIgnoreCase))
                        return $"--screenshot wants a path ending in .png, got \"{o.Screenshot}\"";
                    if (Directory.Exists(o.Screenshot)) return $"--screenshot wants a file path, but \"{o.Screenshot}\" is a folder";
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1) return $"--frames wants a positive integer, got \"{v}\"";
                    break;
                }
                case "--screenshot-every":
                {
                    var v = Next();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var every) || !double.IsFinite(every) || every < 0.05 || every > 3600)
                        return $"--screenshot-every wants seconds between 0.05 and 3600, got \"{v}\"";
                    o.ScreenshotEvery = every;
                    break;
                }
                case "--seconds":
                {
                    var v = Next();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || !double.IsFinite(o.Seconds) || o.Seconds < 0 || o.Seconds > 1e6) return $"--seconds wants a number of seconds, got \"{v}\"";
                    break;
                }
                case "--replay": o.Replay = Next(); if (string.IsNullOrWhiteSpace(o.Replay)) return "--replay wants a replay file"; break;
                case "--lang":
                {
                    var v = Next();
                    if (!MilkBrawl.Engine.Text.Languages.TryParse(v, out var lang)) return $"--lang wants ko or en, got \"{v}\"";
                    o.Language = lang;
                    break;
                }
                case "--graphics":
                {
                    var v = Next();
                    if (!MilkBrawl.Engine.Platform.GraphicsPresets.TryParse(v, out var g)) return $"--graphics wants low, medium or high, got \"{v}\"";
                    o.Graphics = g;
                    break;
                }
                case "--report": o.Report = Next(); if (string.IsNullOrWhiteSpace(o.Report)) return "--report wants a file path"; break;
                case "--bench": o.Bench = Next(); if (string.IsNullOrWhiteSpace(o.Bench)) return "--bench wants a benchmark name"; break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) return $"unknown option {a}";
                    // Every option is named; a stray word is a mistyped command line, not something to ignore.
                    return $"unexpected argument \"{a}\" (options start with --)";
            }
        }
        if (o.ScreenshotEvery != null && o.Screenshot == null) return "--screenshot-every needs --screenshot PATH";
        return null;
    }
}
