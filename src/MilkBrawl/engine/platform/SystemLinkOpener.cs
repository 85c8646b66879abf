using System.Diagnostics;

namespace MilkBrawl.Engine.Platform;

/// <summary>
/// Opens links with the desktop's own opener, started directly with the link as one argument (no shell).
/// The opener gets the link exactly as the game checked it, and the frame never waits for it: whether it
/// managed is told later, from its exit, in one line.
/// </summary>
public sealed class SystemLinkOpener : IPlatform
{
    private readonly string _opener;
    private readonly Action<string> _report;

    /// <param name="opener">The program to start; the system's own when none is given.</param>
    /// <param name="report">Where a failed opening is told; the development log when none is given.</param>
    public SystemLinkOpener(string? opener = null, Action<string>? report = null)
    {
        _opener = opener ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        _report = report ?? DevLog.Write;
    }

    /// <summary>The last opener started and still watched, for tests.</summary>
    public Task? Watching { get; private set; }

    public bool OpenUrl(Uri url)
    {
        // The parsed form is normalised ("market://details/?id=…"); the store wants the text as written.
        string link = url.OriginalString;
        var psi = new ProcessStartInfo(_opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(link);
        Process? p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return false; }
        if (p == null) return false;
        Watching = Task.Run(async () =>
        {
            using (p)
            {
                // Its output is of no use, but a full pipe must not stall it.
                var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
                await p.WaitForExitAsync().ConfigureAwait(false);
                await drain.ConfigureAwait(false);
                if (p.ExitCode != 0) _report($"no program could open the link {link} (the opener {_opener} answered {p.ExitCode})");
            }
        });
        return true;
    }
}
