namespace MilkBrawl.Engine.Animation;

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
