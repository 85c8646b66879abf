namespace MilkBrawl.Engine.Platform;

/// <summary>What the host platform offers beyond the loop: opening links, quitting.</summary>
public interface IPlatform
{
    /// <summary>Hands a checked link to the system; false when nothing could open it.</summary>
    bool OpenUrl(Uri url);
}
