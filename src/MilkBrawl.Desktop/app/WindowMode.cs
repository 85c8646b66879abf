using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Full screen at the monitor's own size, and back to the window as it was. The window library's own switch keeps
/// the window's size and asks the monitor for that mode, which a monitor that cannot change shows in its corner.
/// </summary>
internal sealed class WindowMode
{
    private int _windowedWidth, _windowedHeight;

    public static bool Fullscreen => IsWindowFullscreen();

    public void Set(bool fullscreen)
    {
        if (fullscreen == IsWindowFullscreen()) return;
        if (fullscreen)
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            if (_windowedWidth > 0) SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
