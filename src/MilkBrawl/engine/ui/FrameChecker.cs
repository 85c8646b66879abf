using System.Globalization;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// One line at the top of the screen: smoothed frame time, frame rate and the worst rate of the last 15 s.
/// Hidden until F3 on a desktop; it keeps measuring while hidden so the worst value is ready when shown.
/// </summary>
public sealed class FrameChecker : Component, IOnCreate, IOnFrame, IOnScreenDraw
{
    public const string ObjectName = "FrameChecker";
    public const float SMOOTHING = 0.1f;
    public const float WORST_RESET_SECONDS = 15f;
    public const float WORST_START = 100f;

    public float deltaTime;
    public TextStyle style;
    public Area rect;
    public float msec;
    public float fps;
    public float worstFps = WORST_START;
    public string text = "";

    /// <summary>Whether the line is drawn; F3 flips it on a desktop. A setting of the machine, so it outlives the scene.</summary>
    public bool Shown
    {
        get => Runtime.Settings.ShowFrameTime;
        set => Runtime.ChangeSettings(Runtime.Settings with { ShowFrameTime = value });
    }

    /// <summary>Puts an overlay, hidden, into a scene. Every scene builder calls this once.</summary>
    public static FrameChecker AddTo(Scene scene) => scene.Create(ObjectName).Add(new FrameChecker());

    public void OnCreate()
    {
        Runtime.TargetFrameRate = 60;
        var screen = Input.ScreenSize;
        int w = (int)screen.X, h = (int)screen.Y;
        int height = 4 * h / 100;
        rect = new Area(0, 0, w, height);
        style = new TextStyle(TextAlign.UpperLeft, height, new Color(0, 1, 1, 1));
        StartRoutine(worstReset());
    }

    public void OnFrame()
    {
        if (!Input.IsMobile && Input.Menus.KeyDown(Key.F3)) Shown = !Shown;
        // The real length of the frame: a paused game still draws frames.
        deltaTime += (Time.UnscaledDelta - deltaTime) * SMOOTHING;
    }

    /// <summary>Called each time the screen's immediate-mode text is drawn.</summary>
    public void OnScreenDraw()
    {
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (fps < worstFps) worstFps = fps;
        text = string.Format(CultureInfo.InvariantCulture, "{0:F1}ms ({1:F1}) //worst : {2:F1}", msec, fps, worstFps);
        if (Shown) Scene.Controls().ShowText(text, rect, style.FontSize, style.TextColor, style.Align);
    }

    private IEnumerator<Wait?> worstReset()
    {
        var wait = Wait.Seconds(WORST_RESET_SECONDS);
        while (true)
        {
            yield return wait;
            worstFps = WORST_START;
        }
    }
}
