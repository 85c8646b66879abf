using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Asks the X server, before the window library is touched, whether the game's window can open: a display that is
/// there, that lets this user in, and that gives an OpenGL 3.3 context. The window library answers none of these
/// politely (it goes on with no window and the process dies), so the answer is one sentence and an exit code.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The exit code of a run whose window cannot open here.</summary>
    public const int NoWindow = 69;

    /// <summary>Null when a window can open (or this platform cannot be asked), else what to tell the player.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window library speaks X11 only; a Wayland desktop runs X programs through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "MilkBrawl found no display (DISPLAY is not set): start it from a desktop session, or use --headless to run without a window."
                : "MilkBrawl needs X11 and found only Wayland (DISPLAY is not set): install or enable XWayland, then start it again.";
        }
        try
        {
            return Ask(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"MilkBrawl could not load the X11 or OpenGL library ({e.Message.Split('\n')[0]}): install libx11-6 and libgl1 (or your system's OpenGL driver).";
        }
    }

    private static string? Ask(string display)
    {
        nint dpy;
        // Xlib prints its own complaint about authorisation; the player gets ours instead.
        using (new QuietStandardError()) dpy = X.XOpenDisplay(0);
        if (dpy == 0)
        {
            return ServerAnswers(display)
                ? $"MilkBrawl was not let in by the display {display} (no X authorisation): run it as the desktop's own user, or check XAUTHORITY."
                : $"MilkBrawl found no display server at {display}: check DISPLAY, or use --headless to run without a window.";
        }
        string? why;
        try
        {
            why = GlWhy(dpy, display);
        }
        catch
        {
            X.XCloseDisplay(dpy);
            throw;
        }
        if (why != null)
        {
            X.XCloseDisplay(dpy);
            return why;
        }
        // Held until the window is open: a server whose last client leaves resets itself (a virtual display does),
        // and the window would connect in the middle of that.
        s_held = dpy;
        return null;
    }

    private static nint s_held;

    /// <summary>Lets go of the display connection the probe held (once the window has its own).</summary>
    public static void Release()
    {
        if (s_held == 0) return;
        X.XCloseDisplay(s_held);
        s_held = 0;
    }

    private const string NoGl33 = "OpenGL 3.3 or newer, which this display's graphics driver does not offer";

    private static unsafe string? GlWhy(nint dpy, string display)
    {
        if (!Glx.glXQueryExtension(dpy, out int errorBase, out int eventBase))
            return $"MilkBrawl needs OpenGL and the display {display} offers none (no GLX): install your graphics driver (Mesa: libgl1-mesa-dri).";
        int screen = X.XDefaultScreen(dpy);
        int[] want = [GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0];
        nint configs = Glx.glXChooseFBConfig(dpy, screen, want, out int count);
        if (configs == 0 || count == 0)
            return $"MilkBrawl needs {NoGl33} (no double-buffered colour window): update the graphics driver.";
        nint create = Glx.glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == 0)
        {
            X.XFree(configs);
            return $"MilkBrawl needs {NoGl33}: update the graphics driver.";
        }
        int[] attributes = [GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0];
        var make = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;
        nint context;
        s_xErrors = 0;
        // A refused context is an X error, whose default handler ends the process: count it instead.
        var previous = X.XSetErrorHandler(&OnXError);
        fixed (int* a = attributes) context = make(dpy, *(nint*)configs, 0, 1, a);
        X.XSync(dpy, 0);
        X.XSetErrorHandler(previous);
        X.XFree(configs);
        if (context == 0 || s_xErrors > 0)
            return $"MilkBrawl needs {NoGl33}: update the graphics driver (or unset MESA_GL_VERSION_OVERRIDE if it is set).";
        Glx.glXDestroyContext(dpy, context);
        return null;
    }

    private static int s_xErrors;

    [UnmanagedCallersOnly]
    private static int OnXError(nint dpy, nint error)
    {
        s_xErrors++;
        return 0;
    }

    /// <summary>Whether something listens where DISPLAY points (then a refusal is about authorisation).</summary>
    private static bool ServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;

    private static unsafe class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint dpy);
        [DllImport(Lib)] public static extern int XDefaultScreen(nint dpy);
        [DllImport(Lib)] public static extern int XFree(nint data);
        [DllImport(Lib)] public static extern int XSync(nint dpy, int discard);
        [DllImport(Lib)] public static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    }

    private static class Glx
    {
        private const string Lib = "libGL.so.1";
        [DllImport(Lib)] public static extern bool glXQueryExtension(nint dpy, out int errorBase, out int eventBase);
        [DllImport(Lib)] public static extern nint glXChooseFBConfig(nint dpy, int screen, int[] attributes, out int count);
        [DllImport(Lib)] public static extern nint glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
        [DllImport(Lib)] public static extern void glXDestroyContext(nint dpy, nint context);
    }

    /// <summary>Sends the process's standard error to nowhere while it lives (what native code prints there too).</summary>
    private sealed class QuietStandardError : IDisposable
    {
        private readonly int _saved = -1;

        public QuietStandardError()
        {
            int devNull = Libc.open("/dev/null", 1);
            if (devNull < 0) return;
            _saved = Libc.dup(2);
            Libc.dup2(devNull, 2);
            Libc.close(devNull);
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            Libc.dup2(_saved, 2);
            Libc.close(_saved);
        }
    }

    private static class Libc
    {
        [DllImport("libc")] public static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
        [DllImport("libc")] public static extern int dup(int fd);
        [DllImport("libc")] public static extern int dup2(int fd, int to);
        [DllImport("libc")] public static extern int close(int fd);
    }
}
