
namespace MilkBrawl.Player;

/// <summary>On the throw state: leaving it drops an "attacked" trigger set while the throw was playing.</summary>
public sealed class AttackMotion : IAnimationStateHook
{
    public const string LogLine = "d?";

    public void StateLeft(AnimationController controller, GraphState state)
    {
        controller.SetBool(PlayerAnim.attacked, false);
        DevLog.Write(LogLine);
    }
}
