namespace MilkBrawl.Engine.Objects;

/// <summary>
/// The components of one type in a scene, straight from its index (<see cref="Scene.ComponentsOf{T}"/>): a foreach
/// over it allocates nothing. Removed components are skipped, and components that are not live unless asked for.
/// </summary>
public readonly struct SceneComponents<T> where T : class
{
    private readonly List<Component> _items;
    private readonly bool _liveOnly;

    internal SceneComponents(List<Component> items, bool liveOnly)
    {
        _items = items;
        _liveOnly = liveOnly;
    }

    public Enumerator GetEnumerator() => new(_items, _liveOnly);

    /// <summary>Whether there is any.</summary>
    public bool Any()
    {
        foreach (var _ in this) return true;
        return false;
    }

    public struct Enumerator
    {
        private readonly List<Component> _items;
        private readonly bool _liveOnly;
        // The count when the walk began: what is added meanwhile waits for the next walk.
        private readonly int _count;
        private int _at;
        private T? _current;

        internal Enumerator(List<Component> items, bool liveOnly)
        {
            _items = items;
            _liveOnly = liveOnly;
            _count = items.Count;
            _at = -1;
            _current = null;
        }

        public readonly T Current => _current!;

        public bool MoveNext()
        {
            while (++_at < _count && _at < _items.Count)
            {
                var c = _items[_at];
                if (c.IsRemoved || (_liveOnly && !c.IsLive)) continue;
                _current = (T)(object)c;
                return true;
            }
            return false;
        }
    }
}
