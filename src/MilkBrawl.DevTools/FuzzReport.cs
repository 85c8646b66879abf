using System.Globalization;

namespace MilkBrawl.DevTools;

/// <summary>What a fuzz run went through, and the first thing that went wrong in it (if anything did).</summary>
public sealed class FuzzReport
{
    public long Frames;
    public int SceneChangesByHarness;
    public int SceneChangesByGame;
    public int PausedScenesLeft;
    /// <summary>Of those, the ones the game itself left (a menu's home button, say): each was checked.</summary>
    public int PausedScenesLeftByGame;
    public int MaxObjects;
    public int Quits;
    public readonly Dictionary<string, long> FramesPerScene = new(StringComparer.Ordinal);
    public string? Problem;
    /// <summary>A digest of the run (scenes, object counts, time scale, clocks), equal for equal runs.</summary>
    public ulong Digest = 14695981039346656037UL;

    internal void Mix(string text)
    {
        foreach (var ch in text) Mix(ch);
    }

    internal void Mix(long value)
    {
        unchecked
        {
            Digest ^= (ulong)value;
            Digest *= 1099511628211UL;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames, {FramesPerScene.Count} scenes ({string.Join(", ", FramesPerScene.Select(kv => $"{kv.Key} {kv.Value}"))}), " +
        $"{SceneChangesByHarness} scene changes by the harness, {SceneChangesByGame} by the game, {PausedScenesLeft} paused scenes left ({PausedScenesLeftByGame} by the game), {Quits} quits, " +
        $"at most {MaxObjects} objects, digest {Digest:x16}");
}
