namespace MilkBrawl.Engine.Platform;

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
