using MilkBrawl.Settings;

namespace MilkBrawl.Player;

/// <summary>A character that walks, runs, crouches and jumps: what the keys ask of it.</summary>
internal interface IGaited
{
    void Jump();
    void Run();
    void Crouch();
    bool Running { get; }
    bool Crouching { get; }
}

/// <summary>
/// The locomotion shared by the stick movement (<see cref="MoveController"/>) and its keys-only variant
/// (<see cref="CharacterController"/>): the jump, run and crouch keys and toggles, the jump itself, and the
/// hard fall that slows a character until it lands.
/// </summary>
internal static class Gait
{
    /// <summary>
    /// Space jumps, left shift toggles the run, C the crouch; with the hold settings the run or crouch lasts while
    /// its key is held (a press starts it, the release ends it).
    /// </summary>
    public static void AnswerKeys(Input input, IGaited who, GameSettings settings)
    {
        if (input.KeyDown(Key.Space)) who.Jump();
        if (input.KeyDown(Key.LeftShift) && !(settings.RunHold && who.Running)) who.Run();
        else if (settings.RunHold && who.Running && !input.Key(Key.LeftShift)) who.Run();
        if (input.KeyDown(Key.C) && !(settings.CrouchHold && who.Crouching)) who.Crouch();
        else if (settings.CrouchHold && who.Crouching && !input.Key(Key.C)) who.Crouch();
    }

    /// <summary>Running stops back at walking; starting to run ends a crouch. The speed chosen is also the one to come back to.</summary>
    public static void Run(AnimationController anim, float walkSpeed, float runSpeed, ref float moveSpeed, ref float tempSpeed)
    {
        moveSpeed = ToggleRun(anim, walkSpeed, runSpeed);
        tempSpeed = moveSpeed;
    }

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

    /// <summary>Only from the ground: the upward speed is set, the horizontal kept.</summary>
    public static void Jump(Body rigid, bool grounded, float power)
    {
        if (!grounded) return;
        var v = rigid.Velocity;
        rigid.Velocity = new System.Numerics.Vector3(v.X, power, v.Z);
    }

    /// <summary>
    /// A frame or step in the air: the animation hears the vertical speed, and falling faster than
    /// <see cref="MoveController.HARD_FALL_SPEED"/> slows the character to a crawl. True when it does.
    /// </summary>
    public static bool Airborne(Body rigid, AnimationController anim, ref float moveSpeed)
    {
        float vy = rigid.Velocity.Y;
        anim.SetFloat(PlayerAnim.jump, vy);
        if (vy >= MoveController.HARD_FALL_SPEED) return false;
        moveSpeed = MoveController.HARD_FALL_MOVE_SPEED;
        return true;
    }

    /// <summary>On the ground again, a hard fall's crawl gives way to the speed from before it.</summary>
    public static void Landed(ref float moveSpeed, float tempSpeed)
    {
        if (moveSpeed < MoveController.RECOVER_BELOW) moveSpeed = tempSpeed;
    }
}
