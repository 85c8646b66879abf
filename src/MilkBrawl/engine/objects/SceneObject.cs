namespace MilkBrawl.Engine.Objects;

/// <summary>
/// A node of a scene: name, tag, layer, activity, parent and ordered children, a transform and components.
/// Templates are scene objects kept outside the hierarchy; they never run and are only copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, bool template)
    {
        Scene = scene;
        Id = scene.NextObjectId();
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        Children = new ReadOnlyItems<SceneObject>(_children);
        Components = new ReadOnlyItems<Component>(_components);
    }

    public Scene Scene { get; }
    /// <summary>
    /// Numbers the objects of a scene in the order they were made: the same for the same seeded run. A recycled copy
    /// is numbered afresh, as a new copy would be.
    /// </summary>
    public int Id { get; private set; }

    /// <summary>
    /// How many times this object was recycled into a new copy. A reference kept across a removal keeps the
    /// generation with it (<see cref="ObjectHandle"/>), so the object's next life does not pass for the old one.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>This object in its present life: reads as removed once the object is removed, and stays so after it is recycled.</summary>
    public ObjectHandle Handle => new(this);

    /// <summary>The template this object is a copy of (roots of copies only), for recycling it once removed.</summary>
    internal SceneObject? CopiedFrom { get; set; }
    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Scene.OnTagChanged(this, old);
        }
    }
    private string _tag = Tags.Untagged;

    /// <summary>Physics and ray layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = (uint)value <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }
    private int _layer;

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public ReadOnlyItems<SceneObject> Children { get; }
    public ReadOnlyItems<Component> Components { get; }

    public bool IsTemplate { get; }
    public bool IsRemoved { get; internal set; }
    internal bool RemovalPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through all parents, and part of a scene (not a template, not removed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || IsRemoved) return false;
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    /// <summary>Back to the state the copier gives a new copy of <paramref name="original"/> (its children and components are done apart).</summary>
    internal void RecycleFrom(SceneObject original)
    {
        Id = Scene.NextObjectId();
        Generation++;
        Name = original.Name;
        _tag = original._tag;
        _layer = original._layer;
        _activeSelf = original._activeSelf;
        IsRemoved = false;
        RemovalPending = false;
        Transform.RecycleFrom(original.Transform);
        // A new child is attached to its new parent; this one never left it.
        if (Parent != null) Transform.Reparented();
    }

    internal void SetTagRaw(string tag) => _tag = tag;

    internal void AttachComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) Scene.OnActivityChanged(this);
    }

    /// <summary>Moves this object under another (or to the root). World placement is kept unless asked otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        if (parent != null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException("parent belongs to another scene");
            for (var p = parent; p != null; p = p.Parent)
                if (p == this) throw new InvalidOperationException("an object cannot be parented under itself");
        }
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.WorldScale;
        bool was = ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        Transform.Reparented();
        if (parent != null) parent._children.Add(this);
        else if (!IsTemplate) Scene.AddRoot(this);
        if (keepWorldPlacement)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.WorldScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        if (was != ActiveInHierarchy) Scene.OnActivityChanged(this);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = null;
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        child.Transform.Reparented();
        _children.Add(child);
    }

    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene.RootIndex(this);

    /// <summary>Moves this object to the end of its parent's children (drawn last, on top).</summary>
    public void MoveToLast()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Child by a slash-separated path of names ("etc/Pooling"), inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>First object of this subtree (itself included) with the name, inactive ones included.</summary>
    public SceneObject? FindInSubtree(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindInSubtree(name) is { } f) return f;
        return null;
    }

    /// <summary>This object and all descendants, parents before children, children in order.</summary>
    public IEnumerable<SceneObject> Subtree()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.Subtree())
                yield return d;
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in _children) c.CollectSubtree(into);
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    // ---- components -------------------------------------------------------------------------

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component (configured by the caller, as a scene sets its values).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("component already attached");
        if (IsRemoved) throw new InvalidOperationException("object was removed");
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or a descendant (active ones only unless asked).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        foreach (var c in _components)
            if (c is T t) return t;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            if (child.GetInChildren<T>(includeInactive) is { } f) return f;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or an ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.Get<T>() is { } t) return t;
        return null;
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    // ---- messages -----------------------------------------------------------------------------

    /// <summary>
    /// Calls the method of that name on every component of this object (an object with no receiver is fine).
    /// A receiver taking one parameter gets <paramref name="argument"/>; one taking none ignores it.
    /// Inactive or removed objects receive nothing.
    /// </summary>
    public void Send(string method, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        if (!Messages.HasReceiver(this, method)) Messages.TellUnanswered(Scene.Runtime, "message", Name, method);
        // Only the components present when the message starts; a receiver may add more.
        int n = _components.Count;
        for (int i = 0; i < n && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsRemoved) continue;
            Messages.Deliver(c, method, argument);
        }
    }

    public override string ToString() => Name;
}
