
namespace MilkBrawl.MiniGames;

/// <summary>
/// A session best is kept while the game runs, across scene loads. A class-level field outlives the game
/// itself, though (a second engine in the same process, a replayed run): this tells when a new one began.
/// </summary>
internal static class SessionBest
{
    /// <summary>True the first time a scene of this game asks, and remembers the game for the next asks.</summary>
    public static bool IsNewGame(ref WeakReference<Runtime>? owner, Runtime runtime)
    {
        if (owner != null && owner.TryGetTarget(out var known) && ReferenceEquals(known, runtime)) return false;
        owner = new WeakReference<Runtime>(runtime);
        return true;
    }
}
