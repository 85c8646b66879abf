using System.Diagnostics;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.App;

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
    private readonly ResultsConfetti _confetti = new();
    private readonly Captions _captions = new();
    private CaptionOverlay? _captionOverlay;
    private DesktopAudio? _audio;
    private GameCues? _cues;
    private readonly MusicDirector _music = new();
    private bool _windowOpen;
    // The window mode is kept only when the player changed it here (F11, the settings screen): a command-line
    // choice is for one run.
    private bool _modeChangedHere;
    private readonly ReplayRecorder? _recorder;
    // A replay being watched: drawn instead of the game, which waits where it was (the replays list).
    private readonly ReplayWatch _watch;

    // Compiled ahead with the game's own code: the assembly of an autopilot driving the run.
    private readonly System.Reflection.Assembly? _warmAlso;

    /// <param name="settingsFolder">Where <see cref="GameSettings"/> are read and kept; none keeps nothing.</param>
    /// <param name="input">Input other than the keyboard, mouse and gamepad (an autopilot).</param>
    public DesktopHost(LaunchOptions options, SceneRegistry registry, IPreferenceStore store, string? settingsFolder = null, IInputSource? input = null)
    {
        _options = options;
        _settingsFolder = settingsFolder;
        _settings = settingsFolder != null ? GameSettings.Load(settingsFolder) : new GameSettings();
        Input = new DesktopInput();
        _warmAlso = input?.GetType().Assembly ?? DevelopmentTools.PilotAssembly(options);
        input ??= DevelopmentTools.WindowPilot(options, Input);
        if (options.PadPrompts) input = new PadPromptsInput(input ?? Input);
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Prefs = store,
            Input = input ?? Input,
            Platform = new SystemLinkOpener(),
            Settings = _settings,
            Language = options.Language,
            AskLanguage = AsksLanguage(options, _settings, settingsFolder) ? SystemLocale.Language : null,
            Scenes = registry,
            IsMobile = options.Touch,
            HasDisplay = true,
        });
        if (store is FilePreferenceStore) Runtime.CommitInterval = Runtime.DiskCommitInterval;
        Runtime.Audio.Volume = _settings.Volume;
        Runtime.Audio.MusicVolume = _settings.MusicVolume;
        Runtime.Input.InvertY = _settings.InvertY;
        Runtime.HelpBattles = _settings.HelpBattles;
        _reporter = new BattleReporter(Runtime);
        if (settingsFolder != null) _reporter.Finished += r => KeepReport(r, settingsFolder);
        // Watching a replay from the command line is no battle of the player's: it goes into no history.
        if (settingsFolder != null && options.Replay == null) _history = new GameHistory(Runtime, _reporter, settingsFolder);
        _watch = new ReplayWatch(Runtime, registry, () => _audio) { PadPrompts = options.PadPrompts };
        // Watching a replay from the command line plays no game of its own, so records none.
        if (settingsFolder != null && options.Replay == null)
        {
            _recorder = GameReplays.Record(Runtime, settingsFolder);
            Runtime.ReplayFolder = ReplayFolder.In(settingsFolder);
        }
    }

    /// <summary>
    /// The first start asks for the language: no language kept yet, none given for the run, and the game starting as a
    /// player starts it (not in a scene, a replay or under the autopilot, which are for looking at the game).
    /// </summary>
    private static bool AsksLanguage(LaunchOptions o, GameSettings settings, string? folder) =>
        folder != null && !settings.LanguageChosen && o.Language == null && o.Scene == null && o.Replay == null && !o.Autoplay;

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
            DevLog.Warn($"the battle report could not be kept: {e.Message}");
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

    public int Run(string firstScene)
    {
        // While the window opens and the first scenes load, the game's code is compiled on the side.
        CodeWarmup.Start(_warmAlso);
        if (OpenWindow() is { } refused)
        {
            DevLog.Warn(refused);
            return DisplayProbe.NoWindow;
        }
        FollowSettings();
        CreateDrawing();
        Runtime.LoadSceneNow(firstScene);
        if (_options.Replay != null)
        {
            if (!_watch.Start(_options.Replay, out var why))
            {
                Console.Error.WriteLine(ReplayTexts.Refused(_options.Replay, why));
                return ReplayCheck.Unplayable;
            }
            _watch.CloseAfter = true;
        }
        _fps = -1;
        SetTargetFpsIfChanged();
        var shots = new Screenshots(_options);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        bool focused = true;

        while (!WindowShouldClose() && !Runtime.HasQuit && StopRequested?.Invoke() != true)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Screenshot runs use a fixed step, so the picture does not depend on how fast the machine draws;
            // a series of shots follows real time, for scripted play from outside.
            bool fixedStep = FixedStep || (_options.Screenshot != null && _options.ScreenshotEvery == null);
            double frameMs = (now - last) * 1000;
            double dt = fixedStep ? 1.0 / 60.0 : Math.Min(now - last, 0.25);
            last = now;

            FollowWindow(ref focused);
            var t0 = Stopwatch.GetTimestamp();
            if (!StepShown(dt)) break;
            var shown = _watch.Viewer?.Runtime ?? Runtime;
            if (shown.Scene is { } stepped)
            {
                _cues!.Update(stepped);
                _captions.Update(stepped, (float)dt);
                _music.Update(stepped);
                _audio?.Follow(_music, Runtime.Audio.MusicVolume, Runtime.Audio.Volume);
            }
            var t1 = Stopwatch.GetTimestamp();

            SceneRenderer.Vision = Runtime.Settings.ColourVision;
            DrawFrame(shown.Scene, dt);
            _frameLine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frames++;
            bool lastFrame = shots.Take(frames, now);
            EndDrawing();
            if (lastFrame) break;
            _renderer!.Parts?.Mark("present");
            var t2 = Stopwatch.GetTimestamp();
            if (frames == 1) FirstFrameShown?.Invoke();
            ChooseGraphics(shown.Scene?.Name == SceneNames.Game, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, frameMs);
            Measured?.Invoke(new FrameTiming(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                _renderer.DrawCalls, _renderer.Instances));
            if (FrameLimit is { } limit && frames >= limit) break;
            SetTargetFpsIfChanged();
            if (frames % 60 == 0) KeepSettings();
        }
        KeepSettings();
        _watch.Stop(reloadGame: false);
        Runtime.Shutdown();
        return _watch.Failed ? ReplayCheck.Unplayable : shots.Failed ? 1 : 0;
    }

    /// <summary>F11, the window's focus (losing it pauses a battle) and the cursor held while the camera follows the mouse.</summary>
    private void FollowWindow(ref bool focused)
    {
        if (IsKeyPressed(KeyboardKey.F11)) Runtime.ChangeSettings(Runtime.Settings with { Fullscreen = !IsWindowFullscreen() });
        bool f = IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            Runtime.SetFocus(f);
        }
        bool locked = _watch.Viewer == null && Runtime.Input.CursorLocked;
        if (locked && !IsCursorHidden()) DisableCursor();
        else if (!locked && IsCursorHidden()) EnableCursor();
    }

    /// <summary>Steps the replay being watched, else the game; false when the run is over (quit, or the command line's replay ended).</summary>
    private bool StepShown(double dt)
    {
        if (_watch.Viewer != null) return _watch.Step(dt) || !_watch.CloseAfter;
        Runtime.Step(dt);
        if (Runtime.HasQuit) return false;
        if (Runtime.TakeReplayRequest() is { } replayPath && !_watch.Start(replayPath, out var why))
            DevLog.Warn(ReplayTexts.Refused(replayPath, why));
        return true;
    }

    /// <summary>Opens the window and checks its context; null when it is ready, else what to tell the player.</summary>
    private string? OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliasing is a property of the window: the preset in force at the start decides it.
        var startPreset = _options.Graphics ?? _settings.Graphics;
        SetConfigFlags(ConfigFlags.ResizableWindow | (startPreset >= GraphicsPreset.Medium ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(_options.Width, _options.Height, GameVersion.Title);
        DisplayProbe.Release();
        if (!IsWindowReady()) return "MilkBrawl could not open its window: the graphics driver gave no OpenGL 3.3 context; update the graphics driver.";
        _windowOpen = true;
        string version = GlInfo.Version;
        if (GlInfo.ParseVersion(version) is { } v && (v.Major < 3 || (v.Major == 3 && v.Minor < 3)))
            return $"MilkBrawl needs OpenGL 3.3 or newer and this graphics driver gives {v.Major}.{v.Minor}: update the graphics driver.";
        _rendererName = GlInfo.Renderer;
        DevLog.Write($"graphics: {_rendererName}, OpenGL {version}");
        FitToDesktopScale();
        SetIcon();
        SetExitKey(KeyboardKey.Null);
        bool fullscreen = _options.WindowModeGiven ? _options.Fullscreen : _settings.Fullscreen;
        // A screenshot draws the window's size unless full screen was asked for on its command line.
        if (fullscreen && (_options.Screenshot == null || _options.WindowModeGiven)) _mode.Set(true);
        return null;
    }

    private string _rendererName = "";

    /// <summary>
    /// A desktop that reports a scale (a HiDPI screen at 200 %, say) gets the default window grown by it, within the
    /// monitor; the overlays follow the window's real size whatever it is. A size given on the command line stands.
    /// </summary>
    private void FitToDesktopScale()
    {
        if (_options.ResolutionGiven) return;
        var scale = GetWindowScaleDPI();
        float s = MathF.Max(scale.X, scale.Y);
        if (!(s > 1.05f) || !float.IsFinite(s)) return;
        int monitor = GetCurrentMonitor();
        int w = Math.Min((int)(_options.Width * s), GetMonitorWidth(monitor) * 9 / 10);
        int h = Math.Min((int)(_options.Height * s), GetMonitorHeight(monitor) * 9 / 10);
        SetWindowSize(w, h);
        SetWindowPosition((GetMonitorWidth(monitor) - w) / 2, (GetMonitorHeight(monitor) - h) / 2);
        DevLog.Write($"window: the desktop's scale is {s:0.##}, the window {w}x{h}");
    }

    /// <summary>The window follows the settings screen: full screen, the volume, the preset.</summary>
    private void FollowSettings()
    {
        // The settings screen shows the mode in force, and changes it through the settings.
        if (_options.Screenshot == null) Runtime.ChangeSettings(Runtime.Settings with { Fullscreen = IsWindowFullscreen() });
        Runtime.SettingsChanged += s =>
        {
            if (_options.Screenshot == null && s.Fullscreen != IsWindowFullscreen())
            {
                _mode.Set(s.Fullscreen);
                _modeChangedHere = true;
            }
            Runtime.Audio.Volume = s.Volume;
            Runtime.Audio.MusicVolume = s.MusicVolume;
            if (_audio != null) (_audio.EffectsVolume, _audio.InterfaceVolume) = (s.EffectsVolume, s.InterfaceVolume);
            // A preset chosen in the settings screen replaces the one given for this run, and the first start's choice.
            if (s.Graphics is { } g && _renderer != null && g != _renderer.Preset)
            {
                _graphicsForRun = null;
                _choice = null;
                _renderer.Preset = g;
            }
        };
    }

    /// <summary>The renderer, the overlays and the sound card.</summary>
    private void CreateDrawing()
    {
        _renderer = new SceneRenderer();
        _graphicsForRun = _options.Graphics;
        _choice = _graphicsForRun == null && _settings.Graphics == null && _options.Screenshot == null && !Unthrottled
            ? GraphicsChoice.Start(_rendererName) : null;
        // A screenshot or bench without a preset draws Low: the same picture on every machine.
        _renderer.Preset = _graphicsForRun ?? _settings.Graphics ?? _choice?.Preset ?? GraphicsPreset.Low;
        if (_choice is { Settled: true } settled) KeepPreset(settled.Preset);
        _ui = new UiRenderer { Previews = new CharacterPreviews(_renderer) };
        _aim = new AimOverlay();
        _audio = new DesktopAudio { EffectsVolume = Runtime.Settings.EffectsVolume, InterfaceVolume = Runtime.Settings.InterfaceVolume };
        Runtime.Audio.Output = _audio;
        _cues = new GameCues(_audio, _renderer.Particles, _renderer.Poses);
        _feedback = new FeedbackOverlay(_ui.Fonts, _audio);
        _captionOverlay = new CaptionOverlay(_ui.Fonts);
        // Overlays lay out when the scene is created, before the first input poll reports the size.
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Draws the scene and its overlays, up to presenting (which the loop does after the screenshot).</summary>
    private void DrawFrame(Scene? shown, double dt)
    {
        var renderer = _renderer!;
        var ui = _ui!;
        int w = GetScreenWidth(), h = GetScreenHeight();
        // The overlays are laid out for the runtime's screen: the window's, or the one a replay was recorded on.
        var laidFor = shown?.Runtime.Input.ScreenSize ?? new System.Numerics.Vector2(w, h);
        int lw = Math.Max(1, (int)laidFor.X), lh = Math.Max(1, (int)laidFor.Y);
        bool scaled = lw != w || lh != h;
        // The overlays are laid out first (their model pictures drawn while the frame is empty), and the scene
        // is not shaded where their solid panels will cover it.
        var parts = renderer.Parts;
        parts?.Begin();
        if (shown != null) ui.Prepare(shown, lw, lh);
        parts?.Mark("overlay layout");
        BeginDrawing();
        ClearBackground(Color.Black);
        parts?.Mark("clear");
        if (shown is { } scene)
        {
            // The covers are in the overlay's pixels: of no use where it is scaled.
            renderer.Covers = scaled ? [] : ui.Covers;
            if (!renderer.Draw(scene, w, h)) DrawText("no camera", 10, 40, 20, Color.White);
            else
            {
                _aim!.Draw(scene, renderer, w, h);
                _feedback!.DrawUnderUi(scene, w, h);
            }
            parts?.Mark("aim, feedback");
            HearFrom(scene);
            // The battle's one text layout placed the enemies' markers among its texts, for this window's size.
            ui.LaidOutMarkers = scaled ? null : _feedback!.Markers;
            ui.HostLine = Runtime.Settings.ShowFrameTime ? _frameLine.Text(renderer.DrawCalls) : null;
            if (scaled) ui.DrawScaled(scene, lw, lh, w, h);
            else ui.Draw(scene, w, h);
            parts?.Mark("overlays");
            _feedback!.DrawOverUi(scene, w, h);
            if (!scaled) _confetti.Draw(scene, w, h);
            _captionOverlay!.Draw(_captions, w, h, Runtime.Settings.UiScale / 100f);
            _fade.Draw(scene, dt, w, h);
            parts?.Mark("feedback, fade");
        }
        _watch.DrawBar(ui.Fonts, w, h);
    }

    /// <summary>The first start's choice of preset takes the frame; a change is drawn at once and kept.</summary>
    private void ChooseGraphics(bool battle, double drawMs, double frameMs)
    {
        if (_choice == null) return;
        // A replay's battle is drawn like one; its frames count.
        if (_choice.Add(drawMs, battle, frameMs) is { } chosen)
        {
            _renderer!.Preset = chosen;
            KeepPreset(chosen);
        }
        if (_choice is { Settled: true }) _choice = null;
    }

    // The renderer draws it already, so the settings' handler does not take it for the player's own choice.
    private void KeepPreset(GraphicsPreset preset) => Runtime.ChangeSettings(Runtime.Settings with { Graphics = preset });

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
            MusicVolume = Math.Clamp(Runtime.Audio.MusicVolume, 0f, 1f),
            InvertY = Runtime.Input.InvertY,
            HelpBattles = Runtime.HelpBattles,
        };
        if (inForce != Runtime.Settings) Runtime.ChangeSettings(inForce);
        if (_settingsFolder == null) return;
        var now = inForce with { Fullscreen = _modeChangedHere ? IsWindowFullscreen() : _settings.Fullscreen };
        if (now == _settings) return;
        _settings = now;
        if (!now.Save(_settingsFolder)) DevLog.Warn($"settings could not be kept in {GameSettings.PathIn(_settingsFolder)}");
    }

    private int _fps = 60;
    private GraphicsPreset? _graphicsForRun;
    private GraphicsChoice? _choice;
    private readonly SceneFade _fade = new();
    private readonly FrameTimeLine _frameLine = new();
    private readonly WindowMode _mode = new();

    private void SetTargetFpsIfChanged()
    {
        // The warm-up measures frames as fast as they come, not the wait for the next one.
        int want = Unthrottled || _choice is { Unthrottled: true } ? 0 : Runtime.TargetFrameRate;
        if (want == _fps) return;
        _fps = want;
        SetTargetFPS(_fps);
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
