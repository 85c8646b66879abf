namespace MilkBrawl.Tests.Support;

/// <summary>What a window test needs of the machine beyond the built game.</summary>
[Flags]
public enum Needs
{
    /// <summary>A display: xvfb-run, or the display the tests run on.</summary>
    Display = 0,
    /// <summary>A virtual display and xdotool, to drive the window as a person would.</summary>
    Input = 1,
    /// <summary>A sound server of the test's own (PulseAudio and its recorder).</summary>
    Sound = 2,
    /// <summary>A POSIX system (signals, /bin/sh).</summary>
    Posix = 4,
    /// <summary>xrdb, to give the virtual desktop a scale (its Xft.dpi).</summary>
    DesktopScale = 8,
}
