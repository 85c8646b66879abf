using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// The host's own frame-time line: frames a second, the frame's work and the draw calls. F3 shows it with the game's
/// line, just after it in the same font (the overlay draws it there).
/// </summary>
internal sealed class FrameTimeLine
{
    private double _smoothedMs;

    /// <summary>Takes the time a frame's work took (its step and drawing, not the wait for the next one).</summary>
    public void Add(double ms) => _smoothedMs = _smoothedMs == 0 ? ms : _smoothedMs * 0.95 + ms * 0.05;

    public string Text(int drawCalls) => $"{GetFPS()} fps  {_smoothedMs:F1} ms  {drawCalls} draws";
}
