namespace MilkBrawl.Tests.Support;

/// <summary>
/// Why a window test cannot run here, found when the tests are discovered, so the run reports it Skipped with the
/// reason rather than Passed having checked nothing. With MILKBRAWL_REQUIRE_DISPLAY=1 (CI) nothing is skipped: the
/// test runs and fails on what is missing.
/// </summary>
public static class WindowNeeds
{
    public static string? SkipReason(Needs needs)
    {
        if (DesktopProcess.DisplayRequired) return null;
        if (needs.HasFlag(Needs.Posix) && (OperatingSystem.IsWindows() || !File.Exists("/bin/sh")))
            return "needs a POSIX system (signals, /bin/sh)";
        if (needs.HasFlag(Needs.Input) || needs.HasFlag(Needs.Sound))
        {
            if (!DesktopProcess.HasXvfb || !DesktopProcess.HasXdotool)
                return "driving the window needs xvfb-run and xdotool (Debian packages xvfb, xauth and xdotool)";
        }
        else if (!DesktopProcess.CanShowWindows(out var why)) return why + " (Debian packages xvfb and xauth)";
        if (needs.HasFlag(Needs.Sound) && (DesktopProcess.OnPath("pulseaudio") == null || DesktopProcess.OnPath("parec") == null))
            return "hearing the game needs PulseAudio (Debian packages pulseaudio and pulseaudio-utils)";
        if (needs.HasFlag(Needs.DesktopScale) && DesktopProcess.OnPath("xrdb") == null)
            return "a desktop scale needs xrdb (Debian package x11-xserver-utils)";
        return null;
    }
}
