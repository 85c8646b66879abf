using System.Runtime.InteropServices;

namespace MilkBrawl.Events;

/// <summary>
/// This frame's game events in a reused buffer: the runtime empties it when a frame begins and the host reads it
/// after the frame, so publishing allocates nothing once the buffer has grown, and a run nobody watches pays
/// only the copy of a small struct.
/// </summary>
public sealed class GameEvents
{
    private readonly List<GameEvent> _items = new(64);

    /// <summary>Everything published since the current frame began, in order.</summary>
    public ReadOnlySpan<GameEvent> ThisFrame => CollectionsMarshal.AsSpan(_items);

    public int Count => _items.Count;

    /// <summary>Told of every event as it is published (tests that watch a whole battle).</summary>
    public event Action<GameEvent>? Published;

    public void Publish(in GameEvent e)
    {
        _items.Add(e);
        Published?.Invoke(e);
    }

    internal void BeginFrame() => _items.Clear();
}
