using System.Diagnostics;

namespace MilkBrawl.Tests.Support;

/// <summary>
/// Makes a folder refuse new entries, renames and removals, also for root (who ignores permission bits):
/// mode 0555 for an ordinary user, the immutable attribute for root. Disposing makes it writable again.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    private ReadOnlyFolder(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    /// <summary>Null with the reason when this machine cannot make a folder read-only for this user.</summary>
    public static ReadOnlyFolder? TryMake(string path, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "read-only folders are made with Linux tools only";
            return null;
        }
        bool root = Environment.UserName == "root" || Tool("id", "-u").Output.Trim() == "0";
        ReadOnlyFolder folder;
        if (root)
        {
            var (code, text) = Tool("chattr", "+i", path);
            if (code != 0)
            {
                why = $"running as root, and chattr +i failed here ({text.Trim()})";
                return null;
            }
            folder = new ReadOnlyFolder(path, true);
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            folder = new ReadOnlyFolder(path, false);
        }
        try
        {
            File.WriteAllText(Path.Combine(path, "probe"), "");
            File.Delete(Path.Combine(path, "probe"));
            folder.Dispose();
            why = "the folder stayed writable";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return folder;
        }
    }

    private static string? s_unavailable;
    private static bool s_probed;

    /// <summary>Why no read-only folder can be made here, or null when one can (probed once).</summary>
    public static string? Unavailable
    {
        get
        {
            if (s_probed) return s_unavailable;
            s_probed = true;
            var probe = Path.Combine(Path.GetTempPath(), "mb-readonly-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            using (TryMake(probe, out var why)) s_unavailable = why.Length > 0 ? why : null;
            Directory.Delete(probe, true);
            return s_unavailable;
        }
    }

    private static (int Code, string Output) Tool(string name, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>A fact that needs a read-only folder: skipped, with the reason, where none can be made.</summary>
    public sealed class FactAttribute : Xunit.FactAttribute
    {
        public FactAttribute()
        {
            if (Unavailable is { } why) Skip = $"no read-only folder can be made here: {why}";
        }
    }

    public void Dispose()
    {
        if (_immutable) Tool("chattr", "-i", _path);
        else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
