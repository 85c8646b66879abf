namespace MilkBrawl.Engine.Replays;

/// <summary>The replays folder of the data folder: listing (which never deletes) and keeping the newest.</summary>
public static class ReplayFolder
{
    public const string Name = "replays";

    public static string In(string dataFolder) => Path.Combine(dataFolder, Name);

    private static string[] Files(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.GetFiles(folder, "*" + Replay.Extension);
            // Newest first: the names begin with the time the scene started.
            Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Write($"the replays in {folder} cannot be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>Every replay file, newest first; a file that cannot be played is listed with the reason.</summary>
    public static List<ReplayEntry> List(string folder)
    {
        var list = new List<ReplayEntry>();
        foreach (var f in Files(folder))
        {
            try { list.Add(new ReplayEntry(f, Replay.Load(f), null)); }
            catch (ReplayRefusedException e) { list.Add(new ReplayEntry(f, null, e.Reason, e.Code)); }
        }
        return list;
    }

    /// <summary>Deletes the oldest replay files past the newest <paramref name="keep"/>.</summary>
    public static void Prune(string folder, int keep)
    {
        var files = Files(folder);
        for (int i = Math.Max(0, keep); i < files.Length; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DevLog.Write($"an old replay could not be deleted ({files[i]}): {e.Message}");
            }
        }
    }
}
