namespace MilkBrawl.Engine;

/// <summary>
/// The development log: one line per call, to the console and a log file when the host opens them.
/// Lines in the file carry the local time they were written, to the millisecond, so a bug report shows
/// what happened when. Tests capture the lines (without the time) written on their own thread.
/// </summary>
public static class DevLog
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    [ThreadStatic] private static List<List<string>>? t_captures;

    public static bool ToConsole { get; set; }

    public static string? FilePath { get; private set; }

    public static void Write(string line)
    {
        if (t_captures != null)
            foreach (var c in t_captures) c.Add(line);
        if (!ToConsole && s_file == null) return;
        lock (s_lock)
        {
            if (ToConsole) Console.WriteLine(line);
            if (s_file != null)
            {
                try { s_file.WriteLine(Stamp(DateTime.Now) + " " + line); }
                catch (IOException) { /* a full disk must not stop the game */ }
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
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                FilePath = null;
                if (ToConsole) Console.WriteLine($"log file unavailable ({e.Message}); logging to the console only");
            }
        }
    }

    public static void Close()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>Records every line written on this thread until disposed.</summary>
    public static Capture StartCapture() => new();

    public sealed class Capture : IDisposable
    {
        public List<string> Lines { get; } = new();

        internal Capture() => (t_captures ??= new()).Add(Lines);

        public void Dispose() => t_captures?.Remove(Lines);
    }
}
