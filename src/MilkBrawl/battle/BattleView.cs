using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Player;

namespace MilkBrawl.Battle;

/// <summary>
/// What a host draws of the running battle every frame. The game implements it, so a rename in the game is a
/// build error in the host rather than a silently wrong picture.
/// </summary>
public interface IBattleView
{
    int HitPoints { get; }
    int MaxHitPoints { get; }
    int Level { get; }
    /// <summary>Seconds on the battle clock (it stops while the pause menu is up).</summary>
    float ClockSeconds { get; }
    /// <summary>The milk is the weapon in hand (otherwise the character's banana).</summary>
    bool MilkUp { get; }
    /// <summary>A throw is being held: the fire input or the on-screen fire button.</summary>
    bool ThrowHeld { get; }
    /// <summary>The path the weapon in hand would fly from the hand now; empty without a thrower.</summary>
    IReadOnlyList<Vector3> AimPath();
    /// <summary>
    /// Where the HUD shows the experience or the gold, widened to the right edge of the status block, for what pops
    /// up beside it; null without that counter.
    /// </summary>
    Area? CounterArea(CounterKind kind);
}

/// <summary>How an animated character stands this frame, as far as drawing it goes.</summary>
public readonly record struct ActorPose(bool IsPlayer, int? Health, bool Running, bool Crouched, bool Grounded, Vector2 Stick);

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
