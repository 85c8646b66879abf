using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// The pictures a run was asked for: one after <c>--frames</c> frames, and with <c>--screenshot-every</c> a numbered
/// one every so many real seconds before it.
/// </summary>
internal sealed class Screenshots
{
    private readonly LaunchOptions _options;
    private double _nextShot;
    private int _shots;

    public Screenshots(LaunchOptions options)
    {
        _options = options;
        _nextShot = options.ScreenshotEvery ?? 0;
    }

    /// <summary>Whether a picture could not be written: the run then fails.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// Called with the frame drawn but not yet presented; true when this was the last frame the run wanted
    /// (its picture is taken).
    /// </summary>
    public bool Take(int frames, double now)
    {
        if (_options.Screenshot is not { } path) return false;
        if (_options.ScreenshotEvery is { } every && now >= _nextShot)
        {
            if (!Save(NumberedPath(path, _shots++))) Failed = true;
            _nextShot += every;
        }
        if (frames < _options.Frames) return false;
        if (!Save(path)) Failed = true;
        return true;
    }

    /// <summary>"shots/x.png" and 3 give "shots/x-003.png".</summary>
    public static string NumberedPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{n:000}{Path.GetExtension(path)}");

    /// <summary>Saves what is on screen now as a PNG at an exact path; false (and a line on the error stream) when no file came of it.</summary>
    private static unsafe Image FromScreen()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        return new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public static bool Save(string path)
    {
        // Flush what is batched (text, controls) so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot not saved: the folder of {full} cannot be made ({e.Message})");
            return false;
        }
        // The framebuffer as it is: the window library's own capture multiplies it by the desktop's scale, reading
        // past its edge on a scaled desktop that does not scale the framebuffer.
        var img = FromScreen();
        bool written = ExportImage(img, full);
        UnloadImage(img);
        if (!written || !File.Exists(full))
        {
            Console.Error.WriteLine($"screenshot not saved: {full} could not be written");
            return false;
        }
        Console.WriteLine($"screenshot: {full}");
        return true;
    }
}
