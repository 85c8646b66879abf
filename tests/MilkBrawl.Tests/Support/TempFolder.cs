namespace MilkBrawl.Tests.Support;

/// <summary>
/// A folder of a test's own under the temporary folder, named by a prefix and a fresh number, removed when the test
/// is disposed. It reads as its path wherever a path is wanted.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix, bool create = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { /* never made */ }
        catch (IOException) { /* a straggling file is harmless in the temp folder */ }
    }
}
