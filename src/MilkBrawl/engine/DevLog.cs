namespace MilkBrawl.Engine;

/// <summary>
/// The development log: one line per call, to the console and a log file when the host opens them.
/// The file is appended to, opened without following a link, and past <see cref="MaxFileBytes"/> it
/// becomes the one old file (<see cref="OldSuffix"/>) and a fresh one starts.
/// Tests capture the lines written on their own thread.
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
                try
                {
                    s_file.WriteLine(line);
                    s_size += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    if (s_size > MaxFileBytes && FilePath != null) Reopen(FilePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a full disk or a locked folder must not stop the game */ }
            }
        }
    }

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
                if (ToConsole) Console.WriteLine($"log file unavailable ({e.Message}); logging to the console only");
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

    /// <summary>Records every line written on this thread until disposed.</summary>
    public static Capture StartCapture() => new();

    public sealed class Capture : IDisposable
    {
        public List<string> Lines { get; } = new();

        internal Capture() => (t_captures ??= new()).Add(Lines);

        public void Dispose() => t_captures?.Remove(Lines);
    }
}
