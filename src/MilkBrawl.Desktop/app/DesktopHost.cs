using System.Diagnostics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.History;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.App;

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
    private readonly SceneRegistry _registry;
    private readonly ReplayRecorder? _recorder;
    // A replay being watched: drawn instead of the game, which waits where it was (the replays list).
    private ReplayViewer? _viewer;
    private bool _closeAfterReplay;

    // Compiled ahead with the game's own code: the assembly of an autopilot driving the run.
    private readonly System.Reflection.Assembly? _warmAlso;

    /// <param name="settingsFolder">Where <see cref="GameSettings"/> are read and kept; none keeps nothing.</param>
    /// <param name="input">Input other than the keyboard, mouse and gamepad (an autopilot).</param>
    public DesktopHost(LaunchOptions options, SceneRegistry registry, IPreferenceStore store, string? settingsFolder = null, IInputSource? input = null)
    {
        _options = options;
        _settingsFolder = settingsFolder;
        _warmAlso = input?.GetType().Assembly ?? (options.Autoplay ? typeof(Autopilot).Assembly : null);
        _settings = settingsFolder != null ? GameSettings.Load(settingsFolder) : new GameSettings();
        Input = new DesktopInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Prefs = store,
            Input = input ?? (options.Autoplay ? new AutoplayInput(new Autopilot(), Input) : Input),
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
        // Watching a replay from the command line is no battle of the player's: it goes into no history.
        if (settingsFolder != null && options.Replay == null) _history = new GameHistory(Runtime, _reporter, settingsFolder);
        _registry = registry;
        // Watching a replay from the command line plays no game of its own, so records none.
        if (settingsFolder != null && options.Replay == null)
        {
            _recorder = GameReplays.Record(Runtime, settingsFolder);
            Runtime.ReplayFolder = ReplayFolder.In(settingsFolder);
        }
    }

    /// <summary>The last battle's report, kept in the data folder for the player to look back at.</summary>
    public const string LastBattleFile = "last-battle.json";

    private readonly BattleReporter _reporter;
    private readonly GameHistory? _history;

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
        CodeWarmup.Start(_warmAlso);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliasing is a property of the window: the preset in force at the start decides it.
        var startPreset = _options.Graphics ?? _settings.Graphics;
        SetConfigFlags(ConfigFlags.ResizableWindow | (startPreset >= GraphicsPreset.Medium ? ConfigFlags.Msaa4xHint : 0));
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
            // A preset chosen in the settings screen replaces the one given for this run.
            if (s.Graphics is { } g && _renderer != null && g != _renderer.Preset)
            {
                _graphicsForRun = null;
                _renderer.Preset = g;
            }
        };
        _renderer = new SceneRenderer();
        _graphicsForRun = _options.Graphics;
        _warmUp = _graphicsForRun == null && _settings.Graphics == null && _options.Screenshot == null && !Unthrottled
            ? new GraphicsWarmUp() : null;
        // A screenshot or bench without a preset draws Low: the same picture on every machine.
        _renderer.Preset = _graphicsForRun ?? _settings.Graphics ?? (_warmUp != null ? GraphicsWarmUp.TriedPreset : GraphicsPreset.Low);
        _ui = new UiRenderer { Previews = new CharacterPreviews(_renderer) };
        _aim = new AimOverlay();
        _audio = new DesktopAudio();
        Runtime.Audio.Output = _audio;
        _cues = new GameCues(_audio, _renderer.Particles, _renderer.Poses);
        _feedback = new FeedbackOverlay(_ui.Fonts, _audio);
        // Overlays lay out when the scene is created, before the first input poll reports the size.
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());

        Runtime.LoadSceneNow(firstScene);
        if (_options.Replay != null)
        {
            if (!StartWatching(_options.Replay, out var why))
            {
                Console.Error.WriteLine(ReplayTexts.Refused(_options.Replay, why));
                return ReplayCheck.Unplayable;
            }
            _closeAfterReplay = true;
        }
        _fps = Unthrottled || _warmUp != null ? 0 : Runtime.TargetFrameRate;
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
            bool locked = _viewer == null && Runtime.Input.CursorLocked;
            if (locked && !IsCursorHidden()) DisableCursor();
            else if (!locked && IsCursorHidden()) EnableCursor();

            var t0 = Stopwatch.GetTimestamp();
            if (_viewer != null)
            {
                WatchControls();
                if (_viewer == null && _closeAfterReplay) break;
                if (!UpdateViewer(dt) && _closeAfterReplay) break;
            }
            else
            {
                Runtime.Step(dt);
                if (Runtime.HasQuit) break;
                if (Runtime.TakeReplayRequest() is { } replayPath && !StartWatching(replayPath, out var why))
                    DevLog.Write(ReplayTexts.Refused(replayPath, why));
            }
            var shown = _viewer?.Runtime ?? Runtime;
            if (shown.Scene is { } stepped) _cues.Update(stepped);
            var t1 = Stopwatch.GetTimestamp();

            int w = GetScreenWidth(), h = GetScreenHeight();
            // The overlays are laid out first (their model pictures drawn while the frame is empty), and the scene
            // is not shaded where their solid panels will cover it.
            var parts = _renderer.Parts;
            parts?.Begin();
            if (shown.Scene is { } laidOut) _ui.Prepare(laidOut, w, h);
            parts?.Mark("overlay layout");
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            parts?.Mark("clear");
            if (shown.Scene is { } scene)
            {
                _renderer.Covers = _ui.Covers;
                if (!_renderer.Draw(scene, w, h)) DrawText("no camera", 10, 40, 20, Raylib_cs.Color.White);
                else
                {
                    _aim.Draw(scene, _renderer, w, h);
                    _feedback!.DrawUnderUi(scene, w, h);
                }
                parts?.Mark("aim, feedback");
                HearFrom(scene);
                _ui.Draw(scene, w, h);
                parts?.Mark("overlays");
                _feedback!.DrawOverUi(scene, w, h);
                _fade.Draw(scene, dt, w, h);
                parts?.Mark("feedback, fade");
            }
            if (_viewer != null) DrawWatchBar(_viewer, w, h);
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
            parts?.Mark("present");
            var t2 = Stopwatch.GetTimestamp();
            if (frames == 1) FirstFrameShown?.Invoke();
            if (_warmUp != null && _warmUp.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds) is { } chosen)
            {
                DevLog.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"graphics: the first frames took {_warmUp.MedianMs:F1} ms (median) at {GraphicsWarmUp.TriedPreset.Code()}; {chosen.Code()} chosen"));
                _warmUp = null;
                _renderer.Preset = chosen;
                Runtime.ChangeSettings(Runtime.Settings with { Graphics = chosen });
            }
            Measured?.Invoke(new FrameTiming(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                _renderer.DrawCalls, _renderer.Instances));
            if (FrameLimit is { } limit && frames >= limit) break;
            SetTargetFpsIfChanged();
            if (frames % 60 == 0) KeepSettings();
        }
        KeepSettings();
        StopWatching(reloadGame: false);
        Runtime.Shutdown();
        return _watchFailed ? ReplayCheck.Unplayable : screenshotFailed ? 1 : 0;
    }

    /// <summary>Opens a replay on a runtime of its own; false with the reason when it cannot be played.</summary>
    private bool StartWatching(string path, out string why)
    {
        why = "";
        try
        {
            _viewer = new ReplayViewer(Replay.Load(path), _registry, Runtime.Settings);
        }
        catch (ReplayRefusedException e)
        {
            why = e.Reason;
            Runtime.RefuseReplay(path, e.Code, e.Reason);
            return false;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            why = "damaged: " + e.Message;
            Runtime.RefuseReplay(path, "damaged", why);
            return false;
        }
        _watching = path;
        HearReplay(_viewer.Runtime);
        _viewer.Restarted += () => HearReplay(_viewer.Runtime);
        return true;
    }

    private string _watching = "";
    private bool _watchFailed;

    /// <summary>
    /// Plays the viewer's frames due; a replay that breaks while it plays (what its head promised, its body does
    /// not keep) ends the watching with the reason instead of the game. False when it did.
    /// </summary>
    private bool UpdateViewer(double dt)
    {
        if (_viewer == null) return true;
        try
        {
            bool wasJumping = _viewer.Jumping;
            _viewer.Update(dt);
            // A jump is played without its sounds.
            if (wasJumping && !_viewer.Jumping) HearReplay(_viewer.Runtime);
            return true;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            var (code, why) = e is ReplayRefusedException r ? (r.Code, r.Reason) : ("damaged", "damaged: " + e.Message);
            Runtime.RefuseReplay(_watching, code, why);
            DevLog.Write(ReplayTexts.Refused(_watching, why));
            if (_closeAfterReplay)
            {
                Console.Error.WriteLine(ReplayTexts.Refused(_watching, why));
                _watchFailed = true;
            }
            StopWatching(reloadGame: !_closeAfterReplay);
            return false;
        }
    }

    private void HearReplay(Runtime replay)
    {
        replay.Audio.Volume = Runtime.Audio.Volume;
        replay.Audio.Output = (IAudioOutput?)_audio ?? SilentAudioOutput.Instance;
    }

    /// <summary>Space pauses, 1 to 4 choose the speed, the arrows jump 10 s, Escape goes back.</summary>
    private void WatchControls()
    {
        var v = _viewer!;
        if (IsKeyPressed(KeyboardKey.Escape)) { StopWatching(reloadGame: !_closeAfterReplay); return; }
        if (IsKeyPressed(KeyboardKey.Space)) v.Paused = !v.Paused;
        KeyboardKey[] speedKeys = [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four];
        for (int i = 0; i < speedKeys.Length; i++)
            if (IsKeyPressed(speedKeys[i])) v.Speed = ReplayViewer.Speeds[i];
        int jump = (IsKeyPressed(KeyboardKey.Right) ? 1 : 0) - (IsKeyPressed(KeyboardKey.Left) ? 1 : 0);
        if (jump != 0)
        {
            // Played through over the next frames: its sounds are not heard until it is there.
            v.Jump(jump * ReplayViewer.JumpSeconds);
            v.Runtime.Audio.Output = SilentAudioOutput.Instance;
        }
    }

    private void StopWatching(bool reloadGame)
    {
        if (_viewer == null) return;
        _viewer.Runtime.Audio.Output = SilentAudioOutput.Instance;
        _viewer = null;
        // The replay's scenes took the process-wide instances (the profile, the battle); the menu takes them back.
        if (reloadGame && Runtime.Scene is { } waiting) Runtime.LoadSceneNow(waiting.Name);
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return $"{s / 60}:{s % 60:00}";
    }

    private void DrawWatchBar(ReplayViewer v, int w, int h)
    {
        int size = Math.Max(18, h / 32);
        int bar = size * 3 + 12;
        DrawRectangle(0, h - bar, w, bar, new Raylib_cs.Color(10, 16, 28, 190));
        var r = v.Replay;
        var texts = Runtime.Texts;
        string state = v.Ended ? texts["replays.bar.ended"] : v.Paused ? texts["replays.bar.paused"] : "";
        string line = $"{texts["replays.bar.title"]}  {r.Summary.Character}  {ReplayTexts.Show(texts, r.Summary.Result)}   {Clock(v.Seconds)} / {Clock(v.Duration)}   x{v.Speed:0.#}   {state}";
        string controls = texts["replays.bar.controls"];
        _ui!.Fonts.Glyphs.Add(line);
        _ui.Fonts.Glyphs.Add(controls);
        var font = _ui.Fonts.For(size);
        DrawTextEx(font, line, new System.Numerics.Vector2(size, h - bar + 6), size, 0, Raylib_cs.Color.White);
        DrawTextEx(font, controls, new System.Numerics.Vector2(size, h - bar + 6 + size * 1.5f), size * 0.8f, 0, new Raylib_cs.Color(210, 220, 235, 255));
        // Progress along the top edge of the bar.
        float done = v.Duration > 0 ? (float)(v.Seconds / v.Duration) : 0;
        DrawRectangle(0, h - bar - 4, (int)(w * Math.Clamp(done, 0, 1)), 4, new Raylib_cs.Color(242, 107, 29, 255));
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
        if (Camera.Current(scene) is { } cam)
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
    private GraphicsPreset? _graphicsForRun;
    private GraphicsWarmUp? _warmUp;
    private readonly SceneFade _fade = new();

    private void SetTargetFpsIfChanged()
    {
        // The warm-up measures frames as fast as they come, not the wait for the next one.
        int want = Unthrottled || _warmUp != null ? 0 : Runtime.TargetFrameRate;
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
        _history?.Dispose();
        _reporter.Dispose();
        if (ReferenceEquals(Runtime.Audio.Output, _audio)) Runtime.Audio.Output = SilentAudioOutput.Instance;
        _audio?.Dispose();
        _ui?.Dispose();
        _renderer?.Dispose();
        _recorder?.Dispose();
        if (_windowOpen) CloseWindow();
        _windowOpen = false;
    }
}
