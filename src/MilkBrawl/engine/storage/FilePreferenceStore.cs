using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MilkBrawl.Engine.Storage;

/// <summary>
/// The profile file: "key=value" lines between a header and an end marker, human-readable.
/// Commits are atomic (temporary file, flushed to disk, renamed over the old one), so a crash leaves
/// either the old or the new file, never a mix. Nothing the store could not read is ever deleted:
/// a file without its header or end marker is moved aside and the game starts fresh; a complete file
/// with bad lines loads what it can and a copy of the original is kept beside it.
/// </summary>
public class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "profile.txt";
    public const string LockFileName = "profile.lock";
    internal const string Header = "# MilkBrawl profile v1";
    internal const string HeaderPrefix = "# MilkBrawl profile v";
    internal const int FormatVersion = 1;
    internal const string EndMarker = "# end";

    /// <summary>A real profile is under a kilobyte; anything far larger is not one.</summary>
    internal const int MaxFileBytes = 1 << 20;

    /// <summary>At most this many problems are spelled out in the log line about a damaged file.</summary>
    private const int NotesInLogLine = 5;

    private IDisposable? _lock;
    // The folder itself, locked where the system allows: a removed lock file must not let a second copy in.
    private SafeFileHandle? _folderLock;
    private bool _failureReported;
    // Set while the file found at start still has to be kept aside before anything may replace it.
    private bool _keepAsidePending;
    private bool _keepAsideMoves;

    public FilePreferenceStore(string folder, bool takeLock = true)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Warn($"save folder {folder} cannot be created ({e.Message}); the profile will not be saved until it can");
        }
        if (takeLock) TakeLock();
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the file found at start was kept (moved when unreadable, copied when partly read), if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>What was wrong with the file found at start, if anything.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>True when the file found at start could not be read at all and the store started empty.</summary>
    public bool StartedFresh { get; private set; }

    /// <summary>Each problem of a file that was otherwise read (bad values, duplicate keys, stray lines).</summary>
    public IReadOnlyList<string> LoadNotes { get; private set; } = [];

    /// <summary>Keys that were in the file found at start but whose values could not be read (they read as absent).</summary>
    public IReadOnlyCollection<string> UnreadableKeys { get; private set; } = [];

    /// <summary>Whether this store holds the folder's lock (false when the folder cannot hold a lock file).</summary>
    public bool HasLock => _lock != null || _folderLock != null;

    private void TakeLock()
    {
        var path = Path.Combine(Folder, LockFileName);
        if (DataFiles.Guarded)
        {
            TakeGuardedLock(path);
            return;
        }
        try
        {
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new ProfileLockedException(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder may still hold an old lock file, which locks as well read-only.
        }
        try
        {
            _lock = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new ProfileLockedException(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock file can exist here; saving will fail and be reported on its own.
            _lock = null;
        }
    }

    /// <summary>
    /// Locks the folder and the lock file (which older versions look at), the file opened without following a
    /// link: a link planted as the lock file is replaced, never followed to create or lock a file elsewhere.
    /// </summary>
    private void TakeGuardedLock(string path)
    {
        var folder = DataFiles.OpenFolder(Folder);
        if (folder != null && !LockPatiently(folder, out int errno))
        {
            folder.Dispose();
            if (DataFiles.IsHeldElsewhere(errno)) throw new ProfileLockedException(Folder);
            folder = null;
        }
        SafeFileHandle? file = null;
        try { file = DataFiles.OpenOwn(path, append: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder may still hold an old lock file, which locks as well read-only.
            try { file = DataFiles.OpenOwnReadOnly(path); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { file = null; }
        }
        if (file != null && !LockPatiently(file, out errno))
        {
            file.Dispose();
            file = null;
            if (DataFiles.IsHeldElsewhere(errno))
            {
                folder?.Dispose();
                throw new ProfileLockedException(Folder);
            }
        }
        _folderLock = folder;
        _lock = file;
    }

    /// <summary>
    /// A held lock is tried again for up to a second before the folder counts as another game's: a program that
    /// starts a child shares its open lock with it until the child has started, and a game closing as this one
    /// opens lets go a moment later.
    /// </summary>
    private static bool LockPatiently(SafeFileHandle handle, out int errno)
    {
        for (int tries = 0; ; tries++)
        {
            if (DataFiles.TryLock(handle, out errno)) return true;
            if (!DataFiles.IsHeldElsewhere(errno) || tries == 40) return false;
            Thread.Sleep(25);
        }
    }

    /// <summary>Another process holds the lock: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.</summary>
    private static bool IsLockConflict(IOException e) =>
        e is not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private void Load()
    {
        // Opened once and read at most one byte past the limit: a pipe, a device or a link to one is refused unread.
        var parsed = DataFiles.ReadBounded(FilePath, MaxFileBytes, out var bytes, out var why) switch
        {
            ReadOutcome.Missing => null,
            ReadOutcome.Read => Parse(bytes),
            ReadOutcome.NotRegular => ParsedProfile.Unreadable(why),
            ReadOutcome.TooLarge => ParsedProfile.Unreadable($"is too large to be a profile ({why})"),
            _ => ParsedProfile.Unreadable($"cannot be read ({why})"),
        };
        if (parsed == null) return;

        if (parsed.Problem != null)
        {
            LoadProblem = parsed.Problem;
            StartedFresh = true;
            QuarantinedPath = KeepAside(move: true);
            (_keepAsidePending, _keepAsideMoves) = (QuarantinedPath == null, true);
            DevLog.Warn(QuarantinedPath != null
                ? $"profile {FilePath} {parsed.Problem}; it was kept as {QuarantinedPath} and a fresh profile was started"
                : $"profile {FilePath} {parsed.Problem}; it could not be moved aside, so it stays in place and will not be overwritten until it can be; a fresh profile was started");
            return;
        }

        foreach (var k in parsed.Order) { Values[k] = parsed.Values[k]; Order.Add(k); }
        if (parsed.Notes.Count == 0) return;

        // What could not be read would be lost at the next save: keep the original first.
        LoadNotes = parsed.Notes;
        UnreadableKeys = parsed.Dropped;
        LoadProblem = string.Join("; ", parsed.Notes);
        QuarantinedPath = KeepAside(move: false);
        (_keepAsidePending, _keepAsideMoves) = (QuarantinedPath == null, false);
        var shown = string.Join("; ", parsed.Notes.Take(NotesInLogLine));
        if (parsed.Notes.Count > NotesInLogLine) shown += $"; and {parsed.Notes.Count - NotesInLogLine} more";
        DevLog.Warn(QuarantinedPath != null
            ? $"profile {FilePath}: {shown}; the rest was loaded and the original was kept as {QuarantinedPath}"
            : $"profile {FilePath}: {shown}; the rest was loaded, but the original could not be copied aside, so it will not be overwritten until it can be");
    }

    /// <summary>What reading a profile file gave: its values, the problems of single lines, or why none of it can be used.</summary>
    internal sealed class ParsedProfile
    {
        public readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
        public readonly List<string> Order = new();
        public readonly List<string> Notes = new();
        public readonly HashSet<string> Dropped = new(StringComparer.Ordinal);
        public string? Problem;

        public static ParsedProfile Unreadable(string why) => new() { Problem = why };
    }

    /// <summary>
    /// Reads a profile file. Without its header or its end marker (a cut or foreign file) nothing of it is used.
    /// In a complete file a bad line costs only that line: a value that is no whole number leaves its key out
    /// (it takes its default), one beyond 32 bits is clamped, a repeated key keeps its last value.
    /// Unknown keys are kept, so a newer version's keys survive a round trip.
    /// </summary>
    internal static ParsedProfile Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return ParsedProfile.Unreadable("is empty");
        if (bytes.Length > MaxFileBytes) return ParsedProfile.Unreadable($"is too large to be a profile ({bytes.Length} bytes)");
        string text;
        try { text = TextOf(bytes); }
        catch (DecoderFallbackException) { return ParsedProfile.Unreadable("is not text"); }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];   // a byte-order mark from a text editor
        if (text.Contains('\0')) return ParsedProfile.Unreadable("is not text");

        var lines = text.Split('\n');
        var result = new ParsedProfile();
        var header = lines[0].Trim();
        if (!header.StartsWith(HeaderPrefix, StringComparison.Ordinal)
            || !int.TryParse(header.AsSpan(HeaderPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || version < 1)
            return ParsedProfile.Unreadable("does not start with the profile header");
        if (version > FormatVersion) result.Notes.Add($"was written by a newer version (format v{version})");

        var lineOf = new Dictionary<string, int>(StringComparer.Ordinal);
        int endLine = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i].Trim();
            if (endLine > 0)
            {
                if (line.Length != 0)
                {
                    result.Notes.Add($"has text after its end marker (line {n}), which was ignored");
                    break;
                }
                continue;
            }
            if (line == EndMarker) { endLine = n; continue; }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            var key = eq > 0 ? line[..eq].TrimEnd() : "";
            if (key.Length == 0 || key.Length > 200 || key.Any(char.IsControl))
            {
                result.Notes.Add($"line {n} is not a key=value line (\"{Shorten(line)}\")");
                continue;
            }
            var raw = line[(eq + 1)..].TrimStart();
            int value;
            if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            {
                if (raw.Length <= 400 && BigInteger.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
                {
                    value = big.Sign < 0 ? int.MinValue : int.MaxValue;
                    result.Notes.Add($"{key} (line {n}) holds {Shorten(raw)}, beyond 32 bits, so {value} is used");
                }
                else
                {
                    result.Notes.Add($"{key} (line {n}) is not a whole number (\"{Shorten(raw)}\"), so it takes its default");
                    if (!result.Values.ContainsKey(key)) result.Dropped.Add(key);
                    continue;
                }
            }
            if (lineOf.TryGetValue(key, out var first))
            {
                if (result.Values[key] != value)
                    result.Notes.Add($"{key} appears twice (lines {first} and {n}), so the later value {value} is used");
                result.Values[key] = value;
                lineOf[key] = n;
                continue;
            }
            lineOf[key] = n;
            result.Dropped.Remove(key);
            result.Values[key] = value;
            result.Order.Add(key);
        }
        if (endLine == 0) return ParsedProfile.Unreadable("is cut short (it has no end marker)");
        return result;
    }

    /// <summary>UTF-8, or UTF-16 when the file starts with its byte-order mark (a text editor's "Unicode" save).</summary>
    private static string TextOf(byte[] bytes)
    {
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF))
        {
            if (bytes.Length % 2 != 0) throw new DecoderFallbackException("odd length");
            var utf16 = bytes[0] == 0xFF ? new UnicodeEncoding(false, false, true) : new UnicodeEncoding(true, false, true);
            return utf16.GetString(bytes, 2, bytes.Length - 2);
        }
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    private static string Shorten(string s)
    {
        var t = new string(s.Take(40).Select(ch => char.IsControl(ch) || ch == '"' ? '?' : ch).ToArray());
        return s.Length > 40 ? t + "…" : t;
    }

    /// <summary>Moves or copies the file found at start beside it under a new name; null when that failed.</summary>
    private string? KeepAside(bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var target = Path.Combine(Folder, n == 0 ? $"profile.unreadable-{stamp}.txt" : $"profile.unreadable-{stamp}-{n}.txt");
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (move)
                {
                    if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
                    else File.Move(FilePath, target);
                }
                else File.Copy(FilePath, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) && !move)
                {
                    // A copy cut short by a full disk is no copy.
                    try { File.Delete(target); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
                }
                return null;
            }
        }
        return null;
    }

    internal static byte[] Serialize(IReadOnlyList<string> order, IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var k in order)
            sb.Append(k).Append('=').Append(values[k].ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(EndMarker).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public override bool Commit()
    {
        if (!IsDirty) return true;
        if (_keepAsidePending && !File.Exists(FilePath) && !Directory.Exists(FilePath))
            _keepAsidePending = false;   // gone meanwhile: nothing left to protect
        if (_keepAsidePending)
        {
            var kept = KeepAside(_keepAsideMoves);
            if (kept == null)
            {
                ReportFailure("the file found at start could not be kept aside, so it is left untouched");
                return false;
            }
            QuarantinedPath = kept;
            _keepAsidePending = false;
            DevLog.Write($"profile {FilePath} found at start is now kept as {kept}");
        }
        var data = Serialize(Order, Values);
        if (data.Length > MaxFileBytes)
        {
            // Written, it would be refused at the next start and the game would begin fresh: the last file stays.
            ReportFailure($"it would be {data.Length} bytes, past the {MaxFileBytes} bytes a profile is read with; the last saved profile is kept");
            return false;
        }
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            WriteDurably(tmp, data);
            File.Move(tmp, FilePath, overwrite: true);
            // The rename lives in the folder: flushed too, or a power cut can bring back the old file.
            DataFiles.FlushFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            ReportFailure(e.Message);
            return false;
        }
        if (_failureReported) DevLog.Write($"profile saved to {FilePath} again");
        _failureReported = false;
        base.Commit();
        return true;
    }

    private void ReportFailure(string why)
    {
        if (_failureReported) return;
        _failureReported = true;
        DevLog.Warn($"profile could not be saved to {FilePath} ({why}); it will be retried");
    }

    /// <summary>Writes the whole file, new (never into what was left at the path), and flushes it to the disk before returning.</summary>
    protected virtual void WriteDurably(string path, byte[] data)
    {
        using var fs = DataFiles.CreateNew(path);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
        _folderLock?.Dispose();
        _folderLock = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The data folder: an explicit choice, else MILKBRAWL_DATA_DIR, else the platform's per-user data folder.</summary>
    /// <exception cref="DataFolderUnknownException">There is no per-user folder to use (no home folder at all).</exception>
    public static string ResolveFolder(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable("MILKBRAWL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string folder;
        // DoNotVerify: a home folder that does not exist yet is still the place (the store creates it); without it
        // the answer is "" and the profile would land in the working folder, the unpacked game's own, say.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
            folder = Path.Combine(root, "MilkBrawl");
        }
        else folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "MilkBrawl");
        if (!Path.IsPathRooted(folder)) throw new DataFolderUnknownException();
        return folder;
    }
}
