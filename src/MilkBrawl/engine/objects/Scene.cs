using System.Numerics;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// One loaded scene: its objects, templates, components and systems, and the per-frame work on them.
/// Built by a scene builder; creation calls run for the whole scene after the builder returns, so every
/// component is created before any gets its first frame.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _templates = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _physics = new();
    private List<Component> _pendingStart = new();
    private List<Component> _pendingStartSpare = new();
    private readonly List<SceneObject> _removeNow = new();
    private readonly List<(double Due, ObjectHandle Obj)> _removeLater = new();
    // Removed copies of templates: resting first, then free for the template's next copy.
    private readonly Queue<(long Frame, double Time, SceneObject Obj)> _resting = new();
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, SceneSystem> _systems = new();
    private readonly List<SceneSystem> _systemOrder = new();
    private bool _needsCompaction;
    private int _lastObjectId;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Calls = new DelayedCalls(this);
        Routines = new RoutineRunner(this);
        Roots = new ReadOnlyItems<SceneObject>(_roots);
        Templates = new ReadOnlyItems<SceneObject>(_templates);
    }

    public string Name { get; }
    public Runtime Runtime { get; }

    internal int NextObjectId() => ++_lastObjectId;

    /// <summary>
    /// How long a removed copy rests before it is recycled, in frames and in game time (both must pass): whatever
    /// looks at removed objects only now and then (the drawing's caches, a target checked a few times a second)
    /// sees it removed first.
    /// </summary>
    public const int RestFrames = 240;
    public const double RestSeconds = 2.0;

    /// <summary>Removed copies waiting to be recycled, resting or free.</summary>
    public int RecyclableCount
    {
        get
        {
            int n = _resting.Count;
            foreach (var (_, free) in _free) n += free.Count;
            return n;
        }
    }

    /// <summary>Copies made by recycling a removed one (the rest were built new).</summary>
    public int RecycledCopies { get; private set; }
    public bool IsBuilding { get; private set; } = true;
    public bool IsUnloaded { get; private set; }

    internal DelayedCalls Calls { get; }

    /// <summary>Cameras that are live now, for <see cref="Camera.Current"/>.</summary>
    internal List<Camera> LiveCameras { get; } = new();
    internal RoutineRunner Routines { get; }

    public ReadOnlyItems<SceneObject> Roots { get; }
    public ReadOnlyItems<SceneObject> Templates { get; }
    public int ComponentCount => _all.Count;
    public int PendingCalls => Calls.Count;
    public int RunningRoutines => Routines.Count;

    /// <summary>Number of objects in the hierarchy (templates excluded).</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var r in _roots) n += CountSubtree(r);
            return n;
        }
    }

    private static int CountSubtree(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += CountSubtree(c);
        return n;
    }

    // ---- creating ---------------------------------------------------------------------------

    /// <summary>Creates an active object, at the root or under a parent (a template's child is part of the template).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, parent?.IsTemplate ?? false);
        if (parent != null) parent.AttachChildRaw(o);
        else _roots.Add(o);
        return o;
    }

    /// <summary>Creates the root of a template: kept out of the hierarchy, never run, only copied.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name, true);
        _templates.Add(o);
        return o;
    }

    internal SceneObject CreateDetached(string name) => new(this, name, false);

    /// <summary>Copies a template (or any object) at its own placement, at the scene root.</summary>
    public SceneObject Copy(SceneObject template) =>
        Copy(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>
    /// Copies a template at a world position and rotation, optionally under a parent (keeping that world placement).
    /// The copy's components are created at once and start before their next frame.
    /// </summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (IsUnloaded) throw new InvalidOperationException("scene was unloaded");
        bool recyclable = Runtime.RecycleCopies && Recyclable(template);
        var copy = recyclable ? TakeRecycled(template) : null;
        if (copy == null)
        {
            copy = ObjectCopier.Copy(this, template, null);
            if (recyclable) copy.CopiedFrom = template;
        }
        if (parent != null)
        {
            parent.AttachChildRaw(copy);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        else
        {
            _roots.Add(copy);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
        }
        var objects = Scratch<SceneObject>.Rent();
        copy.CollectSubtree(objects);
        foreach (var o in objects)
        {
            OnTagChanged(o, null);
            foreach (var c in o.Components) Register(c);
        }
        if (!IsBuilding)
        {
            // A creation call may add components or copy more objects: each object's own list is taken first.
            var components = Scratch<Component>.Rent();
            foreach (var o in objects)
            {
                foreach (var c in o.Components) components.Add(c);
                foreach (var c in components) UpdateLive(c);
                components.Clear();
            }
            Scratch<Component>.Return(components);
        }
        Scratch<SceneObject>.Return(objects);
        return copy;
    }

    /// <summary>Copies of a template root are recycled, unless a component type in it must not be.</summary>
    private static bool Recyclable(SceneObject template)
    {
        if (!template.IsTemplate || template.Parent != null) return false;
        return !HoldsUnrecycled(template);
    }

    private static bool HoldsUnrecycled(SceneObject o)
    {
        foreach (var c in o.Components)
            if (ObjectCopier.NotRecycled(c.GetType())) return true;
        foreach (var child in o.Children)
            if (HoldsUnrecycled(child)) return true;
        return false;
    }

    private SceneObject? TakeRecycled(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var free)) return null;
        while (free.TryPop(out var o))
        {
            // One whose shape changed in its life (or whose template's did), or that an old reference put back
            // under some object, is left to the collector.
            if (!o.IsRemoved || o.Parent != null || !ObjectCopier.Recycle(this, template, o)) continue;
            RecycledCopies++;
            return o;
        }
        return null;
    }

    /// <summary>Moves copies that have rested long enough to their template's free list.</summary>
    private void FreeRested()
    {
        long frame = Runtime.Time.FrameCount;
        double now = Runtime.Time.NowPrecise;
        while (_resting.TryPeek(out var r) && frame - r.Frame >= RestFrames && now - r.Time >= RestSeconds)
        {
            _resting.Dequeue();
            var template = r.Obj.CopiedFrom!;
            if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<SceneObject>();
            free.Push(r.Obj);
        }
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    // ---- removing -----------------------------------------------------------------------------

    /// <summary>Removes an object and its children at the end of this frame, or after a delay in game time.</summary>
    public void Remove(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsRemoved || obj.Scene != this) return;
        if (obj.IsTemplate) throw new InvalidOperationException("templates are not removed");
        if (delaySeconds > 0f)
        {
            // The object's life is kept with it: a copy removed sooner and recycled is not removed by this.
            _removeLater.Add((Runtime.Time.NowPrecise + delaySeconds, obj.Handle));
            return;
        }
        if (obj.RemovalPending) return;
        obj.RemovalPending = true;
        _removeNow.Add(obj);
    }

    internal void EndOfFrame()
    {
        if (_removeLater.Count > 0)
        {
            double now = Runtime.Time.NowPrecise;
            for (int i = 0; i < _removeLater.Count; i++)
            {
                var (due, h) = _removeLater[i];
                if (!GameTime.Reached(now, due)) continue;
                if (h.Object is { } o) Remove(o);
                _removeLater.RemoveAt(i--);
            }
        }
        if (_removeNow.Count > 0)
        {
            // Removal callbacks may remove more; take them in the same pass.
            for (int i = 0; i < _removeNow.Count; i++) RemoveNow(_removeNow[i]);
            _removeNow.Clear();
        }
        if (_needsCompaction) Compact();
        if (_resting.Count > 0) FreeRested();
    }

    private void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        var objects = Scratch<SceneObject>.Rent();
        obj.CollectSubtree(objects);
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c.WasLive)
                {
                    c.WasLive = false;
                    if (c is IOnDeactivate d)
                    {
                        try { d.OnDeactivated(); }
                        catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "deactivated", e); }
                    }
                }
            }
        }
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                // Called in place rather than through a delegate: removals are frequent in a battle.
                if (c.Created && c is IOnRemove r)
                {
                    try { r.OnRemoved(); }
                    catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "removed", e); }
                }
                c.IsRemoved = true;
            }
            foreach (var s in _systemOrder)
            {
                try { s.ObjectRemoved(o); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(s, "object removed", e); }
            }
            Calls.CancelOn(o);
            Routines.StopAllOn(o);
            if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
        }
        obj.DetachFromParent();
        foreach (var o in objects) o.IsRemoved = true;
        Scratch<SceneObject>.Return(objects);
        _needsCompaction = true;
        if (obj.CopiedFrom != null && !_unloading) _resting.Enqueue((Runtime.Time.FrameCount, Runtime.Time.NowPrecise, obj));
    }

    private void Compact()
    {
        _all.RemoveAll(static c => c.IsRemoved);
        _frame.RemoveAll(static c => c.IsRemoved);
        _physics.RemoveAll(static c => c.IsRemoved);
        _pendingStart.RemoveAll(static c => c.IsRemoved);
        CompactIndex();
        _needsCompaction = false;
    }

    private bool _unloading;

    internal void Unload()
    {
        _unloading = true;
        _resting.Clear();
        _free.Clear();
        foreach (var r in _roots.ToArray()) Remove(r);
        _removeLater.Clear();
        EndOfFrame();
        foreach (var s in _systemOrder) Runtime.Faults.Guard(s, "unload", s.Unload);
        IsUnloaded = true;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    private void Register(Component c)
    {
        c.Order = _all.Count;
        _all.Add(c);
        AddToIndex(c);
        if (c is IOnFrame) _frame.Add(c);
        if (c is IOnPhysicsStep) _physics.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.IsTemplate) return;
        Register(c);
        if (!IsBuilding) UpdateLive(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (IsBuilding || c.Object.IsTemplate || c.IsRemoved) return;
        UpdateLive(c);
    }

    internal void OnActivityChanged(SceneObject obj)
    {
        if (IsBuilding || obj.IsTemplate) return;
        // Lent lists: the pooled milk is switched on and off at every throw and every hit.
        var objects = Scratch<SceneObject>.Rent();
        var components = Scratch<Component>.Rent();
        obj.CollectSubtree(objects);
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy)
            {
                Calls.CancelOn(o);
                Routines.StopAllOn(o);
            }
        }
        foreach (var o in objects)
        {
            // The components present now: a call may add more.
            foreach (var c in o.Components) components.Add(c);
            foreach (var c in components)
                if (!c.IsRemoved) UpdateLive(c);
            components.Clear();
        }
        Scratch<Component>.Return(components);
        Scratch<SceneObject>.Return(objects);
    }

    private void UpdateLive(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Created)
        {
            if (!c.Object.ActiveInHierarchy) return;
            c.Created = true;
            _pendingStart.Add(c);
            // Lifecycle calls in place, not through a delegate made for each: copies come and go all battle long.
            if (c is IOnCreate a)
            {
                try { a.OnCreate(); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "created", e); }
            }
            if (c.IsRemoved) return;
        }
        bool live = c.IsLive;
        if (live == c.WasLive) return;
        c.WasLive = live;
        if (live)
        {
            if (c is IOnActivate on)
            {
                try { on.OnActivated(); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "activated", e); }
            }
        }
        else if (c is IOnDeactivate off)
        {
            try { off.OnDeactivated(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "deactivated", e); }
        }
    }

    /// <summary>Ends building: runs every creation call of the scene, in the order components were added.</summary>
    internal void Begin()
    {
        IsBuilding = false;
        foreach (var c in _all.ToArray()) UpdateLive(c);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var list = _pendingStart;
        _pendingStart = _pendingStartSpare;
        foreach (var c in list)
        {
            if (c.IsRemoved || c.Started) continue;
            if (!c.IsLive) { _pendingStart.Add(c); continue; }
            c.Started = true;
            if (c is IOnFirstFrame s)
            {
                try { s.OnFirstFrame(); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "first frame", e); }
            }
        }
        list.Clear();
        _pendingStartSpare = list;
    }

    internal void PhysicsStep(float dt)
    {
        RunStarts();
        int n = _physics.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _physics[i];
            if (!c.Started || !c.IsLive) continue;
            try { ((IOnPhysicsStep)c).OnPhysicsStep(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "physics step", e); }
        }
        foreach (var s in _systemOrder)
        {
            try { s.PhysicsStep(dt); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(s, "physics step", e); }
        }
    }

    internal void Frame()
    {
        RunStarts();
        foreach (var s in _systemOrder)
        {
            try { s.BeforeFrame(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(s, "before frame", e); }
        }
        RunStarts();
        int n = _frame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frame[i];
            if (!c.Started || !c.IsLive) continue;
            try { ((IOnFrame)c).OnFrame(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(c, "frame", e); }
        }
        Calls.Tick();
        Routines.Tick();
        foreach (var s in _systemOrder)
        {
            try { s.AfterFrame(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Runtime.Faults.Report(s, "after frame", e); }
        }
    }

    internal void Broadcast<T>(Action<T> call, string name) where T : class
    {
        foreach (var c in _all.ToArray())
            if (c is T t && c.IsLive) Runtime.Faults.Guard(c, name, () => call(t));
    }

    // ---- systems ------------------------------------------------------------------------------

    /// <summary>The scene's system of that type, created on first use.</summary>
    public T System<T>() where T : SceneSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Scene = this };
        _systems[typeof(T)] = sys;
        _systemOrder.Add(sys);
        _systemOrder.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public T? FindSystem<T>() where T : SceneSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<SceneSystem> Systems => _systemOrder;

    // ---- finding ------------------------------------------------------------------------------

    internal void OnTagChanged(SceneObject o, string? old)
    {
        // Untagged objects are the many; only tagged ones are indexed.
        if (o.IsTemplate) return;
        if (old != null && old != Tags.Untagged && _byTag.TryGetValue(old, out var prev)) prev.Remove(o);
        if (o.Tag == Tags.Untagged) return;
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new();
        list.Add(o);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.IsRemoved && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (!o.IsRemoved && o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    /// <summary>The first active object with the name (depth first, in hierarchy order), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
            if (FindActive(r, name) is { } f) return f;
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (FindActive(c, name) is { } f) return f;
        return null;
    }

    /// <summary>An active object by hierarchy path from a root, such as "etc/Pooling".</summary>
    public SceneObject? Find(string path)
    {
        var o = FindIncludingInactive(path);
        return o != null && o.ActiveInHierarchy ? o : null;
    }

    /// <summary>An object by hierarchy path from a root, active or not.</summary>
    public SceneObject? FindIncludingInactive(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            if (r.FindChild(path[(slash + 1)..]) is { } f) return f;
        }
        return null;
    }

    /// <summary>The first template with the name.</summary>
    public SceneObject? FindTemplate(string name)
    {
        foreach (var t in _templates)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>The first live component of the type in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in IndexOf(typeof(T)))
            if (c.IsLive && !c.IsRemoved) return (T)(object)c;
        return null;
    }

    /// <summary>
    /// Every component of the type in the scene, live or not (templates excluded), in a new list: for code that
    /// changes the scene while it goes through them. What only reads every frame walks <see cref="ComponentsOf{T}"/>.
    /// </summary>
    public List<T> FindComponents<T>(bool liveOnly = true) where T : class
    {
        var list = new List<T>();
        foreach (var t in ComponentsOf<T>(liveOnly)) list.Add(t);
        return list;
    }
}
