using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>What the OpenGL context the window got says of itself (asked once it is current).</summary>
internal static class GlInfo
{
    private const int GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a graphics card's).</summary>
    public static string Renderer => Ask(GlRenderer);

    /// <summary>The version string, starting with the OpenGL version it gives ("4.5 (Core Profile) Mesa 22.3.6").</summary>
    public static string Version => Ask(GlVersion);

    /// <summary>The major and minor number at the start of a version string ("4.5 (Core Profile) Mesa 22.3.6"), else none.</summary>
    public static (int Major, int Minor)? ParseVersion(string version)
    {
        var parts = version.Split(' ', 2)[0].Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], out int major) || !int.TryParse(parts[1], out int minor)) return null;
        return (major, minor);
    }

    private static string Ask(int name)
    {
        try
        {
            nint s = OperatingSystem.IsWindows() ? Windows.glGetString(name)
                : OperatingSystem.IsMacOS() ? Mac.glGetString(name)
                : Unix.glGetString(name);
            return s == 0 ? "" : Marshal.PtrToStringUTF8(s) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    private static class Unix
    {
        [DllImport("libGL.so.1")] public static extern nint glGetString(int name);
    }

    private static class Windows
    {
        [DllImport("opengl32.dll")] public static extern nint glGetString(int name);
    }

    private static class Mac
    {
        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")] public static extern nint glGetString(int name);
    }
}
