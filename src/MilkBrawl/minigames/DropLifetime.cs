
namespace MilkBrawl.MiniGames;

/// <summary>Removes its object a fixed time after it appears, so copied drops and effects never pile up.</summary>
public sealed class DropLifetime : Component, IOnFirstFrame
{
    public float seconds = 4f;

    public void OnFirstFrame() => Remove(Object, seconds);
}
