namespace MilkBrawl.Engine.Objects;

public sealed partial class Scene
{
    // For each type asked for (a component class, a base class or an interface): the scene's components that are
    // one, in the order they were added. Made on the first question by one pass, then kept up as components come
    // (when they are registered) and go (when the lists are compacted at the end of a frame).
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // For each concrete component type met: the lists above it belongs to, worked out once.
    private readonly Dictionary<Type, List<List<Component>>> _indexesOf = new();

    /// <summary>
    /// The components of the type in the scene (templates excluded), live ones only unless asked, from the scene's
    /// own index: walking them builds no list and looks at no other component. Those added while walking are
    /// not visited.
    /// </summary>
    public SceneComponents<T> ComponentsOf<T>(bool liveOnly = true) where T : class => new(IndexOf(typeof(T)), liveOnly);

    private List<Component> IndexOf(Type type)
    {
        if (_byType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _all)
            if (!c.IsRemoved && type.IsInstanceOfType(c)) list.Add(c);
        _byType[type] = list;
        foreach (var (concrete, lists) in _indexesOf)
            if (type.IsAssignableFrom(concrete)) lists.Add(list);
        return list;
    }

    private void AddToIndex(Component c)
    {
        var concrete = c.GetType();
        if (!_indexesOf.TryGetValue(concrete, out var lists))
        {
            lists = new List<List<Component>>();
            foreach (var (type, list) in _byType)
                if (type.IsAssignableFrom(concrete)) lists.Add(list);
            _indexesOf[concrete] = lists;
        }
        foreach (var list in lists) list.Add(c);
    }

    private void CompactIndex()
    {
        foreach (var (_, list) in _byType) list.RemoveAll(static c => c.IsRemoved);
    }
}
