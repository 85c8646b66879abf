using System.Text;

namespace MilkBrawl.History;

/// <summary>
/// The battles played, oldest first, kept as one JSON line each in "history.jsonl" in the data folder; the newest
/// <see cref="Keep"/> stay. The file is always written whole, beside itself and then moved into place, so a crash
/// leaves the previous history or the new one. A damaged line is skipped (one log line says how many), and the file
/// as it was found is copied aside before the first write drops those lines.
/// </summary>
public sealed class BattleHistory
{
    public const string FileName = "history.jsonl";
    public const int Keep = 500;
    /// <summary>Far above what 500 battles take (about 1.5 KB each); a bigger file is not read.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private readonly List<HistoryEntry> _entries = new();
    private bool _keepAsidePending;
    private bool _failureReported;

    private BattleHistory(string? folder) => Folder = folder;

    /// <summary>Where the file is kept; none keeps it in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<HistoryEntry> Entries => _entries;

    /// <summary>Lines that could not be read at load.</summary>
    public int DamagedLines { get; private set; }

    /// <summary>A history that lives in memory only (tests, a run without a data folder).</summary>
    public static BattleHistory InMemory() => new(null);

    /// <summary>Reads the folder's history; a missing file is an empty history, one that is no regular file is left alone.</summary>
    public static BattleHistory Load(string folder)
    {
        var h = new BattleHistory(folder);
        var path = h.FilePath!;
        var outcome = DataFiles.ReadBounded(path, MaxBytes, out var bytes, out var why);
        if (outcome == ReadOutcome.Missing) return h;
        if (outcome != ReadOutcome.Read)
        {
            DevLog.Write($"history {path} {why}; it is not read, and the next battle starts a new one");
            h._keepAsidePending = outcome != ReadOutcome.Failed;
            return h;
        }
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            if (HistoryEntry.FromLine(line) is { } e) h._entries.Add(e);
            else h.DamagedLines++;
        }
        if (h.DamagedLines > 0)
        {
            DevLog.Write($"history {path}: {h.DamagedLines} damaged line(s) skipped, {h._entries.Count} battle(s) read");
            h._keepAsidePending = true;
        }
        h.Trim();
        return h;
    }

    /// <summary>Adds a battle and writes the file; false when it could not be written (it stays in memory and goes with the next write).</summary>
    public bool Append(HistoryEntry entry)
    {
        _entries.Add(entry);
        Trim();
        return Save();
    }

    /// <summary>Forgets every battle (a record reset that asks for it).</summary>
    public bool Clear()
    {
        _entries.Clear();
        return Save();
    }

    private void Trim()
    {
        if (_entries.Count > Keep) _entries.RemoveRange(0, _entries.Count - Keep);
    }

    private bool Save()
    {
        if (Folder == null) return true;
        var path = FilePath!;
        try
        {
            if (_keepAsidePending) HistoryFiles.KeepAside(path);
            _keepAsidePending = false;
            var text = new StringBuilder();
            foreach (var e in _entries) text.Append(e.ToLine());
            HistoryFiles.WriteWhole(Folder, path, new UTF8Encoding(false).GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureReported) DevLog.Write($"history could not be saved to {path} ({e.Message}); it goes with the next battle");
            _failureReported = true;
            return false;
        }
        _failureReported = false;
        return true;
    }
}
