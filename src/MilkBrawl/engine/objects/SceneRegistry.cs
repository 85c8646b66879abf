namespace MilkBrawl.Engine.Objects;

/// <summary>Scene builders by name. A builder fills an empty scene with its objects, templates and values.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public SceneRegistry Register(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name)) _names.Add(name);
        _builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IReadOnlyList<string> Names => _names;

    internal Action<Scene> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"no scene named \"{name}\"");
}
