using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Ui;

/// <summary>The host's own frame-time line, bottom right, beside the game's: F3 shows both.</summary>
internal sealed class FrameTimeLine
{
    private double _smoothedMs;

    /// <summary>Takes the time a frame's work took (its step and drawing, not the wait for the next one).</summary>
    public void Add(double ms) => _smoothedMs = _smoothedMs == 0 ? ms : _smoothedMs * 0.95 + ms * 0.05;

    public void Draw(int drawCalls, int w, int h)
    {
        string text = $"{GetFPS()} fps  {_smoothedMs:F1} ms  {drawCalls} draws";
        int width = MeasureText(text, 16);
        DrawRectangle(w - width - 14, h - 24, width + 10, 20, new Color(0, 0, 0, 90));
        DrawText(text, w - width - 9, h - 21, 16, new Color(255, 255, 255, 210));
    }
}
