using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Ui;

/// <summary>A short fade from dark whenever a new scene comes up, so a change of screen is not a hard cut.</summary>
internal sealed class SceneFade
{
    public const double Seconds = 0.25;
    private object? _scene;
    private double _left;

    /// <summary>Draws the fade over everything for the scene on screen; the first scene of a run comes up at once.</summary>
    public void Draw(object scene, double dt, int w, int h)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            if (_scene != null) _left = Seconds;
            _scene = scene;
        }
        if (_left <= 0) return;
        float a = (float)(_left / Seconds);
        // Eased: most of the dark goes early, the last of it lingers briefly.
        a *= a;
        DrawRectangle(0, 0, w, h, new Color(8, 12, 24, (int)(a * 255)));
        _left -= dt;
    }
}
