namespace MilkBrawl.Engine.Storage;

/// <summary>
/// The development log: one line per call, to the console and a log file when the host opens them.
/// Lines in the file carry the local time they were written, to the millisecond, so a bug report shows
/// what happened when. The file is appended to, opened without following a link, and past
/// <see cref="MaxFileBytes"/> it becomes the one old file (<see cref="OldSuffix"/>) and a fresh one starts.
/// Tests capture the lines (without the time) written on their own thread.
/// </summary>
public static class DevLog
{
    /// <summary>A log past this size is set aside at the next line (or the next start) and a new one begun.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Added to the log's name for the one old file kept.</summary>
    public const string OldSuffix = ".1";

    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static long s_size;
    [ThreadStatic] private static List<Capture>? t_captures;

    /// <summary>Every line goes to standard output too (the host's verbose mode).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Warnings go to standard error too (in verbose mode as well: never to standard output).</summary>
    public static bool WarningsToConsole { get; set; }

    public static string? FilePath { get; private set; }

    public static void Write(string line) => Write(line, trace: false);

    /// <summary>A line about something that went wrong or was refused: a quiet console still shows it.</summary>
    public static void Warn(string line) => Write(line, trace: false, warning: true);

    /// <summary>
    /// A line that tells where the game is rather than what went wrong (a scene has loaded, the language changed):
    /// in the log like any other, but a test's capture sees it only when it asks for traces.
    /// </summary>
    public static void Trace(string line) => Write(line, trace: true);

    private static void Write(string line, bool trace, bool warning = false)
    {
        if (t_captures != null)
            foreach (var c in t_captures)
                if (!trace || c.WithTraces) c.Lines.Add(line);
        bool toError = warning && (WarningsToConsole || ToConsole);
        if (!ToConsole && !toError && s_file == null) return;
        lock (s_lock)
        {
            if (toError) Console.Error.WriteLine(line);
            else if (ToConsole) Console.WriteLine(line);
            if (s_file != null)
            {
                try
                {
                    var stamped = Stamp(DateTime.Now) + " " + line;
                    s_file.WriteLine(stamped);
                    s_size += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                    if (s_size > MaxFileBytes && FilePath != null) Reopen(FilePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a full disk or a locked folder must not stop the game */ }
            }
        }
    }

    /// <summary>The time written before a line of the log file.</summary>
    public static string Stamp(DateTime at) => at.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Reopen(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                FilePath = null;
                if (ToConsole || WarningsToConsole) Console.Error.WriteLine($"log file unavailable ({e.Message}); logging to the console only");
            }
        }
    }

    /// <summary>Opens the log for appending; one past its size is first set aside as the old file. Holds s_lock.</summary>
    private static void Reopen(string path)
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
        var stream = OpenForAppend(path);
        if (stream.Length > MaxFileBytes)
        {
            stream.Dispose();
            File.Move(path, path + OldSuffix, overwrite: true);
            stream = OpenForAppend(path);
        }
        s_size = stream.Length;
        s_file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    private static FileStream OpenForAppend(string path)
    {
        // Without following a link: a link planted as the log is replaced, its target never written.
        var handle = DataFiles.OpenOwn(path, append: true);
        var stream = handle != null
            ? new FileStream(handle, FileAccess.Write, bufferSize: 0)
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    public static void Close()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>Records every line written on this thread until disposed (traces too when asked).</summary>
    public static Capture StartCapture(bool withTraces = false) => new(withTraces);

    public sealed class Capture : IDisposable
    {
        public List<string> Lines { get; } = new();
        public bool WithTraces { get; }

        internal Capture(bool withTraces)
        {
            WithTraces = withTraces;
            (t_captures ??= new()).Add(this);
        }

        public void Dispose() => t_captures?.Remove(this);
    }
}
