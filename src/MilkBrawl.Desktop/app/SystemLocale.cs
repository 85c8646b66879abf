using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.App;

/// <summary>The language the operating system speaks to this user, for the first start's language question.</summary>
public static partial class SystemLocale
{
    /// <summary>The user's locale name ("ko_KR.UTF-8", "en-US"), or null where none is told.</summary>
    public static string? Name()
    {
        if (OperatingSystem.IsWindows())
        {
            Span<char> buffer = stackalloc char[85];
            int n;
            unsafe
            {
                fixed (char* p = buffer) n = GetUserDefaultLocaleName(p, buffer.Length);
            }
            return n > 1 ? new string(buffer[..(n - 1)]) : null;
        }
        // The order the C library reads them in for messages; LANGUAGE is a list, its first entry counts.
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable)?.Split(':')[0];
            if (!string.IsNullOrWhiteSpace(value) && value is not ("C" or "POSIX") && !value.StartsWith("C.", StringComparison.Ordinal)) return value;
        }
        return null;
    }

    public static Language Language => Languages.FromLocale(Name());

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int size);
}
