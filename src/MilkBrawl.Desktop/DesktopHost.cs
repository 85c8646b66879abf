using System.Diagnostics;
using MilkBrawl.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop;

/// <summary>The window: runs the engine loop at the target frame rate, draws the scene, handles F11 and closing.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly SceneRegistry _registry;
    private readonly IPreferenceStore _store;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private bool _windowOpen;

    public DesktopHost(LaunchOptions options, SceneRegistry registry, IPreferenceStore store)
    {
        _options = options;
        _registry = registry;
        _store = store;
        Input = new DesktopInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Prefs = store,
            Input = Input,
            Platform = new DesktopPlatform(),
            Scenes = registry,
            IsMobile = options.Touch,
            HasDisplay = true,
        });
    }

    public Runtime Runtime { get; }
    public DesktopInput Input { get; }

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
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(_options.Width, _options.Height, "MilkBrawl");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("MilkBrawl could not open its window (no OpenGL 3.3 context?)");
            return 2;
        }
        _windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) ToggleFullscreen();
        _renderer = new SceneRenderer();
        _ui = new UiRenderer();
        // Overlays lay out when the scene is created, before the first input poll reports the size.
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());

        Runtime.LoadSceneNow(firstScene);
        SetTargetFPS(Runtime.TargetFrameRate);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        bool focused = true;
        double frameMsSmoothed = 0;
        double nextShot = _options.ScreenshotEvery ?? 0;
        int shots = 0;

        while (!WindowShouldClose() && !Runtime.HasQuit)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Screenshot runs use a fixed step, so the picture does not depend on how fast the machine draws;
            // a series of shots follows real time, for scripted play from outside.
            bool fixedStep = _options.Screenshot != null && _options.ScreenshotEvery == null;
            double dt = fixedStep ? 1.0 / 60.0 : Math.Min(now - last, 0.25);
            last = now;

            if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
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

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            int w = GetScreenWidth(), h = GetScreenHeight();
            if (Runtime.Scene is { } scene && !_renderer.Draw(scene, w, h))
                DrawText("no camera", 10, 40, 20, Raylib_cs.Color.White);
            if (Runtime.Scene is { } shown) _ui.Draw(shown, w, h);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameMsSmoothed = frameMsSmoothed == 0 ? ms : frameMsSmoothed * 0.95 + ms * 0.05;
            // Bottom-right corner: out of the way of every screen's header and controls.
            string fpsText = $"{GetFPS()} fps  {frameMsSmoothed:F1} ms";
            int fpsWidth = MeasureText(fpsText, 16);
            DrawRectangle(w - fpsWidth - 14, h - 24, fpsWidth + 10, 20, new Raylib_cs.Color(0, 0, 0, 90));
            DrawText(fpsText, w - fpsWidth - 9, h - 21, 16, new Raylib_cs.Color(255, 255, 255, 210));
            frames++;
            if (_options.ScreenshotEvery is { } every && now >= nextShot)
            {
                SaveScreenshot(NumberedPath(_options.Screenshot!, shots++));
                nextShot += every;
            }
            if (_options.Screenshot != null && frames >= _options.Frames)
            {
                SaveScreenshot(_options.Screenshot);
                EndDrawing();
                break;
            }
            EndDrawing();
            if (SetTargetFpsIfChanged()) { }
        }
        Runtime.Shutdown();
        return 0;
    }

    private int _fps = 60;

    private bool SetTargetFpsIfChanged()
    {
        if (Runtime.TargetFrameRate == _fps) return false;
        _fps = Runtime.TargetFrameRate;
        SetTargetFPS(_fps);
        return true;
    }

    /// <summary>"shots/x.png" and 3 give "shots/x-003.png".</summary>
    public static string NumberedPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{n:000}{Path.GetExtension(path)}");

    /// <summary>Saves what is on screen now as a PNG at an exact path.</summary>
    public static void SaveScreenshot(string path)
    {
        // Flush what is batched (text, controls) so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = LoadImageFromScreen();
        ExportImage(img, full);
        UnloadImage(img);
        Console.WriteLine($"screenshot: {full}");
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _renderer?.Dispose();
        if (_windowOpen) CloseWindow();
        _windowOpen = false;
    }
}
