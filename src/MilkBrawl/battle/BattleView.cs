using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Player;

namespace MilkBrawl.Battle;

public static class BattleView
{
    /// <summary>The battle running in that scene, if there is one.</summary>
    public static IBattleView? Of(Scene scene) =>
        GameManager.instance is { } gm && ReferenceEquals(gm.Scene, scene) && gm.IsLive ? gm : null;

    /// <summary>The pose of a character by its animation controller: the player's hit points are the battle's, an enemy's its own.</summary>
    public static ActorPose PoseOf(AnimationController anim)
    {
        bool player = anim.HasParameter(PlayerAnim.move_x);
        var root = anim.Object;
        int? health = player
            ? (root.Tag == BattleTags.Player ? Of(root.Scene)?.HitPoints : null)
            : root.Get<AI_System>()?.health;
        // Without the stick's parameters (an enemy) both read 0.
        var stick = new Vector2(anim.GetFloat(PlayerAnim.move_x), anim.GetFloat(PlayerAnim.move_y));
        bool grounded = !anim.HasParameter(PlayerAnim.isGround) || anim.GetBool(PlayerAnim.isGround);
        bool crouched = anim.GetBool(PlayerAnim.crouched) || anim.CurrentStateName == PlayerAnim.CrouchState;
        return new ActorPose(player, health, anim.GetBool(PlayerAnim.runed), crouched, grounded, stick);
    }
}
