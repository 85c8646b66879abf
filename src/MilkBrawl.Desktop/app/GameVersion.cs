using System.Reflection;
using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.App;

/// <summary>The version players see (window title, --version), set at build time (./release/build.sh VERSION).</summary>
public static partial class GameVersion
{
    public static string Text { get; } = Read();

    /// <summary>"MilkBrawl 0.1.0": what --version prints and the window's title.</summary>
    public static string Title => "MilkBrawl " + Text;

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>
    /// The Windows build has no console of its own (a double-click opens only the window); started from a
    /// console it writes there, so --version and --help are read where they were typed.
    /// Call before anything touches <see cref="Console"/>, which takes the handles once.
    /// </summary>
    public static void BorrowParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output sent to a file or a pipe already has somewhere to go.
        if (GetStdHandle(StdOutputHandle) != 0) return;
        AttachConsole(AttachParentProcess);
    }

    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
