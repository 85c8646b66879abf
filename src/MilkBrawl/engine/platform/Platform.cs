namespace MilkBrawl.Engine.Platform;

/// <summary>What the host platform offers beyond the loop: opening links, quitting.</summary>
public interface IPlatform
{
    /// <summary>Hands a checked link to the system; false when nothing could open it.</summary>
    bool OpenUrl(Uri url);
}

/// <summary>The headless platform: records links instead of opening them.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(Uri url)
    {
        OpenedUrls.Add(url.OriginalString);
        return true;
    }
}
