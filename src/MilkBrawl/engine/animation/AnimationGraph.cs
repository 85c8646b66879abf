using System.Numerics;

namespace MilkBrawl.Engine.Animation;

/// <summary>
/// What an <see cref="AnimationController"/> plays: parameters with their defaults, states, transitions, the entry state.
/// Content, shared by every controller (and template copy) that uses it. Built fluently:
/// <code>new AnimationGraph().Trigger("attacked").State("Idle").State("Throw", 0.8f, loop: false).Event(0.5f, "Attack")
///     .Go("Idle", "Throw", AnimationCondition.If("attacked")).Go("Throw", "Idle", exitTime: 1f)</code>
/// </summary>
public sealed class AnimationGraph
{
    private readonly Dictionary<string, GraphState> _states = new(StringComparer.Ordinal);
    private GraphState? _last;

    public Dictionary<string, (AnimationParameterKind Kind, float Default)> Parameters { get; } = new(StringComparer.Ordinal);
    public List<AnimationTransition> Transitions { get; } = new();
    public IReadOnlyCollection<GraphState> States => _states.Values;

    /// <summary>The state a controller starts in: the first state added unless set.</summary>
    public string? Entry { get; set; }

    public GraphState? Find(string name) => _states.TryGetValue(name, out var s) ? s : null;

    public AnimationGraph Bool(string name, bool value = false) { Parameters[name] = (AnimationParameterKind.Bool, value ? 1 : 0); return this; }
    public AnimationGraph Float(string name, float value = 0f) { Parameters[name] = (AnimationParameterKind.Float, value); return this; }
    public AnimationGraph Trigger(string name) { Parameters[name] = (AnimationParameterKind.Trigger, 0); return this; }

    public AnimationGraph State(string name, float length = 1f, bool loop = true, float speed = 1f, Vector3 rootVelocity = default)
    {
        var s = new GraphState(name) { Length = length, Loop = loop, Speed = speed, RootVelocity = rootVelocity };
        _states[name] = s;
        Entry ??= name;
        _last = s;
        return this;
    }

    /// <summary>An event on the state added last.</summary>
    public AnimationGraph Event(float at, string method, object? argument = null)
    {
        Last.Events.Add(new StateEvent(at, method, argument));
        return this;
    }

    /// <summary>A hook on the state added last.</summary>
    public AnimationGraph Hook(IAnimationStateHook hook)
    {
        Last.Hooks.Add(hook);
        return this;
    }

    public AnimationGraph Go(string? from, string to, params AnimationCondition[] conditions) => Go(from, to, null, 0.1f, conditions);

    public AnimationGraph Go(string? from, string to, float? exitTime, float blend = 0.1f, params AnimationCondition[] conditions)
    {
        var t = new AnimationTransition { From = from, To = to, ExitTime = exitTime, Blend = blend };
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return this;
    }

    private GraphState Last => _last ?? throw new InvalidOperationException("add a state first");
}
