using System.Diagnostics;
using MilkBrawl.Engine;

namespace MilkBrawl.Desktop;

/// <summary>Opens links with the desktop's own opener, started directly with the link as one argument (no shell).</summary>
public sealed class DesktopPlatform : IPlatform
{
    public bool OpenUrl(Uri url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            // xdg-open answers quickly when no handler exists; don't hold the frame for long.
            if (p.WaitForExit(1500)) return p.ExitCode == 0;
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
