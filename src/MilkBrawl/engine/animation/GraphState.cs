using System.Numerics;

namespace MilkBrawl.Engine.Animation;

/// <summary>Calls the method of that name on the controller's object (a by-name message) when the state's time passes <see cref="At"/>.</summary>
public sealed record StateEvent(float At, string Method, object? Argument = null);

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
