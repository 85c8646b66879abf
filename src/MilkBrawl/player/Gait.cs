
namespace MilkBrawl.Player;

/// <summary>The run and crouch toggles shared by the stick movement and its keyboard variant.</summary>
internal static class Gait
{
    /// <summary>Running stops back at walking; starting to run ends a crouch. Returns the new speed.</summary>
    public static float ToggleRun(AnimationController anim, float walkSpeed, float runSpeed)
    {
        bool runed = anim.GetBool(PlayerAnim.runed);
        if (!runed) anim.SetBool(PlayerAnim.crouched, false);
        anim.SetBool(PlayerAnim.runed, !runed);
        return runed ? walkSpeed : runSpeed;
    }

    /// <summary>Crouching stops back at walking; starting to crouch ends a run. Returns the new speed.</summary>
    public static float ToggleCrouch(AnimationController anim, float walkSpeed, float crouchSpeed)
    {
        bool crouched = anim.GetBool(PlayerAnim.crouched);
        if (!crouched) anim.SetBool(PlayerAnim.runed, false);
        anim.SetBool(PlayerAnim.crouched, !crouched);
        return crouched ? walkSpeed : crouchSpeed;
    }
}
