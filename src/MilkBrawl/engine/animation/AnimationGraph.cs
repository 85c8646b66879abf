using System.Numerics;

namespace MilkBrawl.Engine.Animation;

public enum AnimationParameterKind { Bool, Float, Trigger }

public enum ConditionTest { IsTrue, IsFalse, Greater, Less }

/// <summary>One test of a transition on a parameter. A trigger passes <see cref="ConditionTest.IsTrue"/> while set.</summary>
public sealed record AnimationCondition(string Parameter, ConditionTest Test, float Value = 0f)
{
    public static AnimationCondition If(string parameter) => new(parameter, ConditionTest.IsTrue);
    public static AnimationCondition IfNot(string parameter) => new(parameter, ConditionTest.IsFalse);
    public static AnimationCondition Greater(string parameter, float value) => new(parameter, ConditionTest.Greater, value);
    public static AnimationCondition Less(string parameter, float value) => new(parameter, ConditionTest.Less, value);
}

/// <summary>Calls the method of that name on the controller's object (a by-name message) when the state's time passes <see cref="At"/>.</summary>
public sealed record StateEvent(float At, string Method, object? Argument = null);

/// <summary>Told when a controller leaves the state that carries the hook. Hooks are shared by every controller of a graph.</summary>
public interface IAnimationStateHook
{
    void StateLeft(AnimationController controller, GraphState state);
}

/// <summary>A state: a clip of <see cref="Length"/> seconds, looping or not, with its events and hooks.</summary>
public sealed class GraphState
{
    public GraphState(string name) => Name = name;

    public string Name { get; }
    public float Length = 1f;
    public bool Loop = true;
    public float Speed = 1f;
    /// <summary>How the clip moves its character, in the character's own axes, units per second (used with root motion on).</summary>
    public Vector3 RootVelocity;
    public List<StateEvent> Events { get; } = new();
    public List<IAnimationStateHook> Hooks { get; } = new();

    public override string ToString() => Name;
}

/// <summary>
/// A move between states (from any state when <see cref="From"/> is null) once all conditions hold and, with an exit
/// time, once the state's normalised time reaches it. <see cref="Blend"/> is the cross-fade the drawing may show.
/// </summary>
public sealed class AnimationTransition
{
    public string? From;
    public required string To;
    public List<AnimationCondition> Conditions { get; } = new();
    public float? ExitTime;
    public float Blend = 0.1f;
}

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
