using System.Numerics;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Base of every behaviour attached to a scene object. See <see cref="IOnCreate"/> for the lifecycle.
/// Services (time, input, random, profile store, scenes) are reached through the scene's runtime.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;
    public Runtime Runtime => Object.Scene.Runtime;
    public GameTime Time => Runtime.Time;
    public Input Input => Runtime.Input;
    public GameRandom Random => Runtime.Random;
    public IPreferenceStore Prefs => Runtime.Prefs;

    public string Name => Object.Name;
    public string Tag => Object.Tag;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool WasLive { get; set; }
    internal bool IsRemoved { get; set; }
    internal int Order { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null) Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, in a running scene.</summary>
    public bool IsLive => _enabled && !IsRemoved && Object != null && Created && Object.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => Object = owner;

    // ---- copying --------------------------------------------------------------------------------

    /// <summary>A field-by-field copy; the copier then points references into the copied hierarchy.</summary>
    internal Component CopyRaw()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null!;
        c.Created = c.Started = c.WasLive = c.IsRemoved = false;
        return c;
    }

    /// <summary>Back to the state of a fresh clone of <paramref name="original"/>, for a recycled copy (the copier does the fields below).</summary>
    internal void RecycleFrom(Component original)
    {
        _enabled = original._enabled;
        Created = Started = WasLive = IsRemoved = false;
        Order = original.Order;
    }

    /// <summary>
    /// Called on a fresh copy after its fields were copied and remapped; reset any private runtime state here. A
    /// recycled copy comes through here too, its fields set back to the template's first.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    // ---- delayed calls, routines ----------------------------------------------------------------

    /// <summary>Calls this component's method of that name after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string method, float seconds) => Scene.Calls.Schedule(this, method, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string method, float seconds, float interval) =>
        Scene.Calls.Schedule(this, method, seconds, interval);

    /// <summary>Cancels every pending call of that method on this component.</summary>
    public void CancelCall(string method) => Scene.Calls.Cancel(this, method);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelCalls() => Scene.Calls.Cancel(this, null);

    public bool IsCallPending(string method) => Scene.Calls.IsPending(this, method);

    // Typed forms for calls whose name no rule fixes: the compiler checks the method exists.
    public void CallLater(Action method, float seconds) => CallLater(OwnMethod(method), seconds);

    public void CallRepeating(Action method, float seconds, float interval) => CallRepeating(OwnMethod(method), seconds, interval);

    public void CancelCall(Action method) => CancelCall(OwnMethod(method));

    public bool IsCallPending(Action method) => IsCallPending(OwnMethod(method));

    private string OwnMethod(Action method) =>
        ReferenceEquals(method.Target, this) ? method.Method.Name
            : throw new ArgumentException("a delayed call runs a method of the component itself", nameof(method));

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutines() => Scene.Routines.StopAll(this);

    // ---- scene shortcuts ------------------------------------------------------------------------

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Scene.Copy(template, position, rotation, parent);

    public SceneObject Copy(SceneObject template) => Scene.Copy(template);

    public void Remove(SceneObject obj, float delaySeconds = 0f) => Scene.Remove(obj, delaySeconds);

    public T? Get<T>() where T : class => Object.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Object.GetInChildren<T>(includeInactive);

    /// <summary>Sends a by-name message to this component's own object.</summary>
    public void Send(string method, object? argument = null) => Object.Send(method, argument);

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
