using System.Collections;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// A read-only view of an engine list (an object's children or components, a scene's roots). A foreach over it
/// walks the list itself and allocates nothing, which matters for what runs every frame.
/// </summary>
public sealed class ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyItems(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
