namespace MilkBrawl.Engine.Replays;

/// <summary>
/// The replays folder of the data folder: listing (which reads only the head of each file and never deletes),
/// keeping the newest by the date each replay recorded, and clearing what an interrupted write left. The game
/// writes and deletes there only when the folder is a real folder of its own, never through a link.
/// </summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    /// <summary>Added to a replay's name while it is being written.</summary>
    public const string PartSuffix = ".part";

    public static string In(string dataFolder) => Path.Combine(dataFolder, Name);

    private static string[] Files(string folder, string pattern)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Warn($"the replays in {folder} cannot be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>Every replay file, newest first by the date it recorded; a file that cannot be played is listed with the reason.</summary>
    public static List<ReplayEntry> List(string folder)
    {
        var list = new List<(ReplayEntry Entry, DateTime When)>();
        foreach (var f in Files(folder, "*" + Replay.Extension))
        {
            try
            {
                var h = Replay.LoadHeader(f);
                list.Add((new ReplayEntry(f, h, null), h.StartedUtc));
            }
            catch (ReplayRefusedException e) { list.Add((new ReplayEntry(f, null, e.Reason, e.Code), WrittenUtc(f))); }
        }
        list.Sort((a, b) => b.When != a.When ? b.When.CompareTo(a.When) : string.CompareOrdinal(Path.GetFileName(b.Entry.Path), Path.GetFileName(a.Entry.Path)));
        return list.ConvertAll(e => e.Entry);
    }

    /// <summary>A file without a readable date is as old as its last write.</summary>
    private static DateTime WrittenUtc(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    /// <summary>
    /// Whether replays may be written and deleted in the folder: it must be a folder of its own (made here when
    /// missing), not a link to one elsewhere nor a file; <paramref name="why"/> says what is in the way.
    /// </summary>
    public static bool Usable(string folder, out string why)
    {
        why = "";
        try
        {
            var info = new FileInfo(folder);
            if (info.LinkTarget != null) { why = "it is a link, and the game never writes through one"; return false; }
            if (File.Exists(folder)) { why = "a file is in the way"; return false; }
            Directory.CreateDirectory(folder);
            if (new FileInfo(folder).LinkTarget != null) { why = "it is a link, and the game never writes through one"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Deletes the oldest replays past the newest <paramref name="keep"/>, oldest by the date each recorded (the
    /// file's own write time when its head cannot be read). <paramref name="kept"/>, the one just written, always stays:
    /// files dated in the future must not make each new recording go at once.
    /// </summary>
    public static void Prune(string folder, int keep, string? kept = null)
    {
        if (!Usable(folder, out var why))
        {
            DevLog.Warn($"old replays in {folder} are not deleted: {why}");
            return;
        }
        var entries = List(folder);
        int left = kept != null && entries.Any(e => e.Path == kept) ? Math.Max(0, keep - 1) : Math.Max(0, keep);
        foreach (var e in entries)
        {
            if (e.Path == kept) continue;
            if (left > 0) { left--; continue; }
            try { File.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DevLog.Warn($"an old replay could not be deleted ({e.Path}): {ex.Message}");
            }
        }
    }

    /// <summary>Deletes what a write cut short left (".part" files, from a crash or a full disk); one line when there were any.</summary>
    public static void RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder) || new FileInfo(folder).LinkTarget != null) return;
        int removed = 0;
        foreach (var f in Files(folder, "*" + Replay.Extension + PartSuffix))
        {
            try { File.Delete(f); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DevLog.Warn($"an unfinished replay could not be deleted ({f}): {e.Message}");
            }
        }
        if (removed > 0) DevLog.Write($"{removed} unfinished replay file(s) left in {folder} by an earlier run were deleted");
    }
}
