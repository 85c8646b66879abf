using System.Numerics;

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
    /// <summary>How much of the weapon in hand's wait between throws is still to run, 0 (ready) to 1 (just thrown).</summary>
    float CoolDown { get; }
    /// <summary>The path the weapon in hand would fly from the hand now; empty without a thrower.</summary>
    IReadOnlyList<Vector3> AimPath();
    /// <summary>
    /// Where the HUD shows the experience or the gold, widened to the right edge of the status block, for what pops
    /// up beside it; null without that counter.
    /// </summary>
    Area? CounterArea(CounterKind kind);
    /// <summary>Where the result banner ("Game Clear !!", "Game Over ..") is on screen while it shows; null before.</summary>
    Area? ResultArea { get; }
}
