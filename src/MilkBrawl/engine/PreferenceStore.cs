using System.Globalization;
using System.Text;

namespace MilkBrawl.Engine;

/// <summary>Persistent 32-bit integers by string key. A missing key reads 0; callers pass their own defaults.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    bool HasKey(string key);
    void SetInt(string key, int value);
    /// <summary>Keys in the order they were first set.</summary>
    IReadOnlyList<string> Keys { get; }
    /// <summary>True when something was set since the last successful commit.</summary>
    bool IsDirty { get; }
    /// <summary>Writes the values to storage; false when that failed (it is retried at the next commit).</summary>
    bool Commit();
}

/// <summary>A store that lives in memory only (tests, tools).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    protected readonly List<string> Order = new();

    public int GetInt(string key) => Values.TryGetValue(key, out var v) ? v : 0;
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (!Values.ContainsKey(key)) Order.Add(key);
        Values[key] = value;
        IsDirty = true;
    }

    public IReadOnlyList<string> Keys => Order;
    public bool IsDirty { get; protected set; }
    public int Commits { get; private set; }

    public virtual bool Commit()
    {
        Commits++;
        IsDirty = false;
        return true;
    }

    public Dictionary<string, int> Snapshot() => new(Values, StringComparer.Ordinal);
}

/// <summary>The store could not be opened because another running game holds the same data folder.</summary>
public sealed class ProfileLockedException(string folder)
    : Exception($"another MilkBrawl is already running with the data folder {folder}; close it first") { }

/// <summary>
/// The profile file: "key=value" lines between a header and an end marker, human-readable.
/// Commits are atomic (temporary file, flushed to disk, renamed over the old one), so a crash leaves
/// either the old or the new file, never a mix. A file that cannot be read is moved aside, never deleted.
/// </summary>
public class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "profile.txt";
    internal const string Header = "# MilkBrawl profile v1";
    internal const string EndMarker = "# end";

    private FileStream? _lock;
    private bool _failureReported;

    public FilePreferenceStore(string folder, bool takeLock = true)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Write($"save folder {folder} cannot be created ({e.Message}); the profile will not be saved until it can");
        }
        if (takeLock) TakeLock();
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last unreadable file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>What was wrong with the file found at start, if anything.</summary>
    public string? LoadProblem { get; private set; }

    private void TakeLock()
    {
        try
        {
            _lock = new FileStream(Path.Combine(Folder, "profile.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new ProfileLockedException(Folder);
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder cannot hold a lock file; saving will fail and be reported anyway.
            _lock = null;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        Dictionary<string, int>? parsed = null;
        List<string>? order = null;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes, out parsed, out order);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        if (problem == null)
        {
            foreach (var k in order!) { Values[k] = parsed![k]; Order.Add(k); }
            return;
        }
        LoadProblem = problem;
        QuarantinedPath = MoveAside();
        DevLog.Write(QuarantinedPath != null
            ? $"profile {FilePath} {problem}; it was kept as {QuarantinedPath} and a fresh profile was started"
            : $"profile {FilePath} {problem}; it could not be moved aside and was left in place; a fresh profile was started and will not overwrite it");
        if (QuarantinedPath == null) _readOnlyBecauseUnreadable = true;
    }

    private bool _readOnlyBecauseUnreadable;

    /// <summary>Parses a profile file; returns a description of the first problem, or null.</summary>
    internal static string? Parse(byte[] bytes, out Dictionary<string, int> values, out List<string> order)
    {
        values = new(StringComparer.Ordinal);
        order = new();
        if (bytes.Length == 0) return "is empty";
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return "is not text"; }
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines[0] != Header) return "does not start with the profile header";
        bool ended = false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (ended)
            {
                if (line.Length != 0) return $"has text after its end marker (line {i + 1})";
                continue;
            }
            if (line == EndMarker) { ended = true; continue; }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) return $"has a malformed line {i + 1}";
            var key = line[..eq];
            var raw = line[(eq + 1)..];
            if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return $"has a value that is not a 32-bit integer on line {i + 1} ({key})";
            if (values.ContainsKey(key)) return $"has the key {key} twice (line {i + 1})";
            values[key] = v;
            order.Add(key);
        }
        return ended ? null : "is truncated (no end marker)";
    }

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var target = Path.Combine(Folder, n == 0 ? $"profile.unreadable-{stamp}.txt" : $"profile.unreadable-{stamp}-{n}.txt");
            if (File.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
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
        if (_readOnlyBecauseUnreadable)
        {
            // Never overwrite a file we could not read and could not keep aside.
            ReportFailure("the unreadable profile could not be moved aside");
            return false;
        }
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            WriteDurably(tmp, Serialize(Order, Values));
            File.Move(tmp, FilePath, overwrite: true);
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
        DevLog.Write($"profile could not be saved to {FilePath} ({why}); it will be retried");
    }

    /// <summary>Writes the whole file and flushes it to the disk before returning.</summary>
    protected virtual void WriteDurably(string path, byte[] data)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The data folder: an explicit choice, else MILKBRAWL_DATA_DIR, else the platform's per-user data folder.</summary>
    public static string ResolveFolder(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable("MILKBRAWL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "MilkBrawl");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "MilkBrawl");
    }
}
