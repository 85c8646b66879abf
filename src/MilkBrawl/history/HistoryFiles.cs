using System.Globalization;

namespace MilkBrawl.History;

/// <summary>
/// How the history's files are written: whole, to a new file beside the target (never into what was left at the
/// path, a link included), flushed, then moved into place and the folder flushed; what was found at start and could
/// not be read goes aside first under a dated name.
/// </summary>
internal static class HistoryFiles
{
    public static void WriteWhole(string folder, string path, byte[] data)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = DataFiles.CreateNew(tmp))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            // The move replaces whatever is at the path, a link itself rather than what it points to.
            File.Move(tmp, path, overwrite: true);
            DataFiles.FlushFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Moves what is at the path aside as NAME.damaged-TIME.EXT; nothing when nothing is there.</summary>
    public static void KeepAside(string path)
    {
        bool link = new FileInfo(path).LinkTarget != null;
        if (!link && !File.Exists(path) && !Directory.Exists(path)) return;
        var folder = Path.GetDirectoryName(path)!;
        var aside = Path.Combine(folder, Path.GetFileNameWithoutExtension(path) + ".damaged-"
            + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Path.GetExtension(path));
        if (!link && Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        DevLog.Write($"{path} as found is kept as {aside}");
    }
}
