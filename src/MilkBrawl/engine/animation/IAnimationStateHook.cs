namespace MilkBrawl.Engine.Animation;

/// <summary>Told when a controller leaves the state that carries the hook. Hooks are shared by every controller of a graph.</summary>
public interface IAnimationStateHook
{
    void StateLeft(AnimationController controller, GraphState state);
}
