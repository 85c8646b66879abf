using System.Diagnostics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop;

/// <summary>Time one frame took: the loop step (game code and physics) and the drawing (scene, overlays, presenting).</summary>
public readonly record struct FrameTiming(double UpdateMs, double DrawMs, int DrawCalls, int Instances);

/// <summary>The window: runs the engine loop at the target frame rate, draws the scene, plays sounds, handles F11 and closing.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly string? _settingsFolder;
    private GameSettings _settings;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private AimOverlay? _aim;
    private FeedbackOverlay? _feedback;
    private DesktopAudio? _audio;
    private GameCues? _cues;
    private bool _windowOpen;
    // The window mode is kept only when the player changed it here (F11, the settings screen): a command-line
    // choice is for one run.
    private bool _modeChangedHere;

    /// <param name="settingsFolder">Where <see cref="GameSettings"/> are read and kept; none keeps nothing.</param>
    /// <param name="input">Input other than the keyboard, mouse and gamepad (an autopilot).</param>
    public DesktopHost(LaunchOptions options, SceneRegistry registry, IPreferenceStore store, string? settingsFolder = null, IInputSource? input = null)
    {
        _options = options;
        _settingsFolder = settingsFolder;
        _settings = settingsFolder != null ? GameSettings.Load(settingsFolder) : new GameSettings();
        Input = new DesktopInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Prefs = store,
            Input = input ?? (options.Autoplay ? new Autopilot() : Input),
            Platform = new SystemLinkOpener(),
            Settings = _settings,
            Language = options.Language,
            Scenes = registry,
            IsMobile = options.Touch,
            HasDisplay = true,
        });
        Runtime.Audio.Volume = _settings.Volume;
        Runtime.Input.InvertY = _settings.InvertY;
        Runtime.HelpBattles = _settings.HelpBattles;
        _reporter = new BattleReporter(Runtime);
        if (settingsFolder != null) _reporter.Finished += r => KeepReport(r, settingsFolder);
    }

    /// <summary>The last battle's report, kept in the data folder for the player to look back at.</summary>
    public const string LastBattleFile = "last-battle.json";

    private readonly BattleReporter _reporter;

    private static void KeepReport(BattleReport report, string folder)
    {
        try
        {
            report.WriteTo(Path.Combine(folder, LastBattleFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Write($"the battle report could not be kept: {e.Message}");
        }
    }

    public Runtime Runtime { get; }
    public DesktopInput Input { get; }

    /// <summary>Stop after this many frames (benchmarks); none runs until the window closes.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>Draw as fast as the machine can instead of at the target frame rate (benchmarks).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Every frame is 1/60 s of game time however long it takes (benchmarks play the same frames everywhere).</summary>
    public bool FixedStep { get; set; }

    /// <summary>Told after every frame with what it cost.</summary>
    public Action<FrameTiming>? Measured { get; set; }

    /// <summary>Asked before every frame: true closes the game as closing the window does (a signal, say).</summary>
    public Func<bool>? StopRequested { get; set; }

    /// <summary>Told once the first frame is on screen.</summary>
    public Action? FirstFrameShown { get; set; }

    internal SceneRenderer? Renderer => _renderer;

    internal UiRenderer? Ui => _ui;

    /// <summary>Whether a window can be opened here (opening one without a display crashes the process).</summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        why = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }

    public int Run(string firstScene)
    {
        // While the window opens and the first scenes load, the game's code is compiled on the side.
        CodeWarmup.Start();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(_options.Width, _options.Height, GameVersion.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("MilkBrawl could not open its window (no OpenGL 3.3 context?)");
            return 2;
        }
        SetIcon();
        _windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        bool fullscreen = _options.WindowModeGiven ? _options.Fullscreen : _settings.Fullscreen;
        if (fullscreen && _options.Screenshot == null) ToggleFullscreen();
        // The settings screen shows the mode in force, and changes it through the settings.
        if (_options.Screenshot == null) Runtime.ChangeSettings(Runtime.Settings with { Fullscreen = IsWindowFullscreen() });
        Runtime.SettingsChanged += s =>
        {
            if (_options.Screenshot == null && s.Fullscreen != IsWindowFullscreen())
            {
                ToggleFullscreen();
                _modeChangedHere = true;
            }
            Runtime.Audio.Volume = s.Volume;
        };
        _renderer = new SceneRenderer();
        _ui = new UiRenderer { Previews = new CharacterPreviews(_renderer) };
        _aim = new AimOverlay();
        _audio = new DesktopAudio();
        Runtime.Audio.Output = _audio;
        _cues = new GameCues(_audio, _renderer.Particles, _renderer.Poses);
        _feedback = new FeedbackOverlay(_ui.Fonts, _audio);
        // Overlays lay out when the scene is created, before the first input poll reports the size.
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());

        Runtime.LoadSceneNow(firstScene);
        _fps = Unthrottled ? 0 : Runtime.TargetFrameRate;
        SetTargetFPS(_fps);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        bool focused = true;
        double frameMsSmoothed = 0;
        double nextShot = _options.ScreenshotEvery ?? 0;
        int shots = 0;
        bool screenshotFailed = false;

        while (!WindowShouldClose() && !Runtime.HasQuit && StopRequested?.Invoke() != true)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Screenshot runs use a fixed step, so the picture does not depend on how fast the machine draws;
            // a series of shots follows real time, for scripted play from outside.
            bool fixedStep = FixedStep || (_options.Screenshot != null && _options.ScreenshotEvery == null);
            double dt = fixedStep ? 1.0 / 60.0 : Math.Min(now - last, 0.25);
            last = now;

            if (IsKeyPressed(KeyboardKey.F11)) Runtime.ChangeSettings(Runtime.Settings with { Fullscreen = !IsWindowFullscreen() });
            bool f = IsWindowFocused();
            if (f != focused)
            {
                focused = f;
                Runtime.SetFocus(f);
            }
            if (Runtime.Input.CursorLocked && !IsCursorHidden()) DisableCursor();
            else if (!Runtime.Input.CursorLocked && IsCursorHidden()) EnableCursor();

            var t0 = Stopwatch.GetTimestamp();
            Runtime.Step(dt);
            if (Runtime.HasQuit) break;
            if (Runtime.Scene is { } stepped) _cues.Update(stepped);
            var t1 = Stopwatch.GetTimestamp();

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            int w = GetScreenWidth(), h = GetScreenHeight();
            if (Runtime.Scene is { } scene)
            {
                if (!_renderer.Draw(scene, w, h)) DrawText("no camera", 10, 40, 20, Raylib_cs.Color.White);
                else
                {
                    _aim.Draw(scene, _renderer, w, h);
                    _feedback!.DrawUnderUi(scene, w, h);
                }
                HearFrom(scene);
                _ui.Draw(scene, w, h);
                _feedback!.DrawOverUi(scene, w, h);
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameMsSmoothed = frameMsSmoothed == 0 ? ms : frameMsSmoothed * 0.95 + ms * 0.05;
            if (Runtime.Settings.ShowFrameTime)
            {
                // The host's own line, bottom right, with the game's frame-time line: F3 shows both.
                string fpsText = $"{GetFPS()} fps  {frameMsSmoothed:F1} ms  {_renderer.DrawCalls} draws";
                int fpsWidth = MeasureText(fpsText, 16);
                DrawRectangle(w - fpsWidth - 14, h - 24, fpsWidth + 10, 20, new Raylib_cs.Color(0, 0, 0, 90));
                DrawText(fpsText, w - fpsWidth - 9, h - 21, 16, new Raylib_cs.Color(255, 255, 255, 210));
            }
            frames++;
            if (_options.ScreenshotEvery is { } every && now >= nextShot)
            {
                if (!SaveScreenshot(NumberedPath(_options.Screenshot!, shots++))) screenshotFailed = true;
                nextShot += every;
            }
            if (_options.Screenshot != null && frames >= _options.Frames)
            {
                if (!SaveScreenshot(_options.Screenshot)) screenshotFailed = true;
                EndDrawing();
                break;
            }
            EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            if (frames == 1) FirstFrameShown?.Invoke();
            Measured?.Invoke(new FrameTiming(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                _renderer.DrawCalls, _renderer.Instances));
            if (FrameLimit is { } limit && frames >= limit) break;
            SetTargetFpsIfChanged();
            if (frames % 60 == 0) KeepSettings();
        }
        KeepSettings();
        Runtime.Shutdown();
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>The game's icon on the window and in the task bar (macOS takes it from the application bundle).</summary>
    private static void SetIcon()
    {
        using var png = typeof(DesktopHost).Assembly.GetManifestResourceStream("milkbrawl.png");
        if (png == null) return;
        var bytes = new byte[png.Length];
        png.ReadExactly(bytes);
        var image = LoadImageFromMemory(".png", bytes);
        if (image.Width == 0) return;
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Sounds are heard from the camera drawn.</summary>
    private void HearFrom(Scene scene)
    {
        if (_audio == null) return;
        _audio.Pump();
        if (Engine.Camera.Current(scene) is { } cam)
        {
            _audio.ListenerPosition = cam.Eye;
            _audio.ListenerRight = cam.Transform.Right;
        }
    }

    /// <summary>Writes the settings back when they changed (the volume faders and the look toggle set theirs directly).</summary>
    private void KeepSettings()
    {
        if (!_windowOpen) return;
        var inForce = Runtime.Settings with
        {
            Volume = Math.Clamp(Runtime.Audio.Volume, 0f, 1f),
            InvertY = Runtime.Input.InvertY,
            HelpBattles = Runtime.HelpBattles,
        };
        if (inForce != Runtime.Settings) Runtime.ChangeSettings(inForce);
        if (_settingsFolder == null) return;
        var now = inForce with { Fullscreen = _modeChangedHere ? IsWindowFullscreen() : _settings.Fullscreen };
        if (now == _settings) return;
        _settings = now;
        if (!now.Save(_settingsFolder)) DevLog.Write($"settings could not be kept in {GameSettings.PathIn(_settingsFolder)}");
    }

    private int _fps = 60;

    private void SetTargetFpsIfChanged()
    {
        int want = Unthrottled ? 0 : Runtime.TargetFrameRate;
        if (want == _fps) return;
        _fps = want;
        SetTargetFPS(_fps);
    }

    /// <summary>"shots/x.png" and 3 give "shots/x-003.png".</summary>
    public static string NumberedPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{n:000}{Path.GetExtension(path)}");

    /// <summary>Saves what is on screen now as a PNG at an exact path; false (and a line on the error stream) when no file came of it.</summary>
    public static bool SaveScreenshot(string path)
    {
        // Flush what is batched (text, controls) so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot not saved: the folder of {full} cannot be made ({e.Message})");
            return false;
        }
        var img = LoadImageFromScreen();
        bool written = ExportImage(img, full);
        UnloadImage(img);
        if (!written || !File.Exists(full))
        {
            Console.Error.WriteLine($"screenshot not saved: {full} could not be written");
            return false;
        }
        Console.WriteLine($"screenshot: {full}");
        return true;
    }

    public void Dispose()
    {
        // A battle still under way when the window goes is kept as far as it got.
        _reporter.Close();
        _reporter.Dispose();
        if (ReferenceEquals(Runtime.Audio.Output, _audio)) Runtime.Audio.Output = SilentAudioOutput.Instance;
        _audio?.Dispose();
        _ui?.Dispose();
        _renderer?.Dispose();
        if (_windowOpen) CloseWindow();
        _windowOpen = false;
    }
}
