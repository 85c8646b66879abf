using System.Numerics;

namespace MilkBrawl.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on game time (it stands still at time scale 0): named bool, float and trigger
/// parameters, states with normalised time (1 = one clip length), transitions on parameters, events that call methods
/// of the object's components by name, and hooks told when a state is left. A trigger stays set until a transition
/// that tests it fires (or it is set to false). Setting a parameter the graph does not declare adds it.
/// With <see cref="RootMotion"/> on, a state's root velocity moves the character (its body, if it has one).
/// </summary>
public sealed class AnimationController : Component, IOnFrame
{
    public AnimationGraph? Graph;
    public bool RootMotion = true;
    /// <summary>Playback rate of every state.</summary>
    public float Speed = 1f;

    private Dictionary<string, (AnimationParameterKind Kind, float Value)> _params = new(StringComparer.Ordinal);
    private bool _ready;
    private GraphState? _state;
    private GraphState? _previous;
    private float _time;
    private float _normalized;
    private float _lastNormalized;
    private float _blend;
    private float _blendTime;

    /// <summary>Told with the state just left, after its hooks.</summary>
    public event Action<AnimationController, GraphState>? StateLeft;

    public GraphState? CurrentState { get { EnsureReady(); return _state; } }
    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Time in the current state in clip lengths: 0 at entry, 1 at the end of the first play (past 1 for loops).</summary>
    public float NormalizedTime => MathF.Max(0f, _normalized);

    public float StateTime => _time;

    /// <summary>The state being faded out, while <see cref="BlendWeight"/> is below 1.</summary>
    public GraphState? PreviousState => BlendWeight < 1f ? _previous : null;

    /// <summary>Weight of the current state in a cross-fade (1 when none).</summary>
    public float BlendWeight => _blend <= 0f ? 1f : MathX.Clamp01(_blendTime / _blend);

    // ---- parameters -------------------------------------------------------------------------------

    public bool GetBool(string name) { EnsureReady(); return _params.TryGetValue(name, out var p) && p.Value != 0f; }

    public float GetFloat(string name) { EnsureReady(); return _params.TryGetValue(name, out var p) ? p.Value : 0f; }

    public bool HasParameter(string name) { EnsureReady(); return _params.ContainsKey(name); }

    /// <summary>Sets a bool; on a trigger, true sets it and false clears it.</summary>
    public void SetBool(string name, bool value) => Set(name, AnimationParameterKind.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimationParameterKind.Float, value);

    public void SetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 0f);

    private void Set(string name, AnimationParameterKind kind, float value)
    {
        EnsureReady();
        if (_params.TryGetValue(name, out var p)) _params[name] = (p.Kind, value);
        else _params[name] = (kind, value);
    }

    // ---- playing ---------------------------------------------------------------------------------

    /// <summary>Goes to a state at once (its hooks of the old state are told), from its start.</summary>
    public void Play(string state)
    {
        EnsureReady();
        if (Graph?.Find(state) is { } s) Enter(s, 0f);
    }

    public void OnFrame() => Advance(Time.Delta);

    /// <summary>Moves the controller on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        EnsureReady();
        if (_state == null || !(dt > 0f)) return;
        var state = _state;
        _blendTime += dt;
        _lastNormalized = _normalized;
        _time += dt * Speed * state.Speed;
        float length = MathF.Max(state.Length, 1e-4f);
        _normalized = state.Loop ? _time / length : MathF.Min(_time / length, 1f);
        FireEvents(state);
        if (_state != state) return;
        TakeTransition();
        ApplyRootMotion(dt);
    }

    private void FireEvents(GraphState state)
    {
        float from = _lastNormalized, to = _normalized;
        if (to <= from && !(from < 0f)) return;
        foreach (var e in state.Events)
        {
            if (state.Loop)
            {
                // Every pass of the event's point within (from, to], once per loop.
                for (float k = MathF.Floor(MathF.Max(from, 0f) - e.At); k + e.At <= to; k++)
                {
                    float at = k + e.At;
                    if (at > from && at >= 0f) Object.Send(e.Method, e.Argument);
                    if (_state != state || !IsLive) return;
                }
            }
            else if (e.At > from && e.At <= to)
            {
                Object.Send(e.Method, e.Argument);
                if (_state != state || !IsLive) return;
            }
        }
    }

    private void TakeTransition()
    {
        var graph = Graph!;
        AnimationTransition? chosen = null;
        // Transitions from any state come first, then the current state's own, each in the order given.
        foreach (var t in graph.Transitions)
            if (t.From == null && t.To != _state!.Name && Ready(t)) { chosen = t; break; }
        if (chosen == null)
            foreach (var t in graph.Transitions)
                if (t.From == _state!.Name && Ready(t)) { chosen = t; break; }
        if (chosen == null || graph.Find(chosen.To) is not { } next) return;
        foreach (var c in chosen.Conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Kind == AnimationParameterKind.Trigger)
                _params[c.Parameter] = (p.Kind, 0f);
        Enter(next, chosen.Blend);
    }

    private bool Ready(AnimationTransition t)
    {
        if (t.ExitTime is { } exit)
        {
            if (_state!.Loop)
            {
                // A looping state leaves when its time passes the exit point of some loop.
                float passed = MathF.Floor(_normalized - exit);
                if (passed < 0f || passed + exit <= _lastNormalized) return false;
            }
            else if (_normalized < exit) return false;
        }
        else if (t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
        {
            float v = _params.TryGetValue(c.Parameter, out var p) ? p.Value : 0f;
            bool ok = c.Test switch
            {
                ConditionTest.IsTrue => v != 0f,
                ConditionTest.IsFalse => v == 0f,
                ConditionTest.Greater => v > c.Value,
                ConditionTest.Less => v < c.Value,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(GraphState next, float blend)
    {
        var left = _state;
        _previous = left;
        _state = next;
        _time = 0f;
        _normalized = 0f;
        // Just below zero, so events at the very start fire on the next advance.
        _lastNormalized = -1e-6f;
        _normalized = -1e-6f;
        _blend = left == null ? 0f : blend;
        _blendTime = 0f;
        if (left == null) return;
        foreach (var hook in left.Hooks)
            Runtime.Faults.Guard(this, "animation hook", (hook, left), s => { s.hook.StateLeft(this, s.left); return true; }, false);
        if (StateLeft is { } handler) Runtime.Faults.Guard(this, "animation state left", () => handler(this, left));
    }

    private void ApplyRootMotion(float dt)
    {
        if (!RootMotion || _state == null || _state.RootVelocity == Vector3.Zero) return;
        var v = Vector3.Transform(_state.RootVelocity * Speed * _state.Speed, Transform.Rotation);
        if (Get<Body>() is { InWorld: true, Kinematic: false } body) body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        else Transform.Position += v * dt;
    }

    private void EnsureReady()
    {
        if (_ready || Graph == null) return;
        _ready = true;
        foreach (var (name, (kind, value)) in Graph.Parameters)
            if (!_params.ContainsKey(name)) _params[name] = (kind, value);
        if (Graph.Entry != null && Graph.Find(Graph.Entry) is { } entry) Enter(entry, 0f);
    }

    protected internal override void OnCopied(Component original)
    {
        _params = new Dictionary<string, (AnimationParameterKind, float)>(StringComparer.Ordinal);
        _ready = false;
        _state = _previous = null;
        StateLeft = null;
    }
}
