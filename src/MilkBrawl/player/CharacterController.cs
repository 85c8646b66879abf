using System.Numerics;

namespace MilkBrawl.Player;

/// <summary>
/// Keys-only locomotion for a character whose walking comes from its animations: the ground test, jump, run and
/// crouch toggles and the hard-fall slow-down, every frame; no stick, no horizontal velocity, no fall damage.
/// </summary>
public sealed class CharacterController : Component, IOnFirstFrame, IOnFrame
{
    public const string AirborneLine = "Airborne";

    public float walk_speed = 4f;
    public float run_speed = 6f;
    public float crouch_speed = 2f;
    public float jump_power;
    public float move_speed;
    public SceneObject player_foot_left = null!;
    public SceneObject player_foot_right = null!;
    private Body rigid = null!;
    private AnimationController anim = null!;
    public RayHit hit;
    public bool IsGround;
    public float temp_speed;

    public void OnFirstFrame()
    {
        IsGround = true;
        rigid = Get<Body>()!;
        anim = Get<AnimationController>()!;
        move_speed = walk_speed;
        temp_speed = walk_speed;
    }

    public void OnFrame()
    {
        IsGround = GroundProbe.IsGrounded(this, player_foot_left, player_foot_right, ref hit);
        anim.SetBool(PlayerAnim.isGround, IsGround);
        if (!IsGround)
        {
            float vy = rigid.Velocity.Y;
            anim.SetFloat(PlayerAnim.jump, vy);
            if (vy < MoveController.HARD_FALL_SPEED)
            {
                move_speed = MoveController.HARD_FALL_MOVE_SPEED;
                DevLog.Write(AirborneLine);
            }
        }
        if (IsGround && move_speed < MoveController.RECOVER_BELOW) move_speed = temp_speed;

        if (Input.KeyDown(Key.Space)) Jump();
        if (Input.KeyDown(Key.LeftShift)) Run();
        if (Input.KeyDown(Key.C)) Crouch();
    }

    public void Run()
    {
        move_speed = Gait.ToggleRun(anim, walk_speed, run_speed);
        temp_speed = move_speed;
    }

    public void Crouch() => move_speed = Gait.ToggleCrouch(anim, walk_speed, crouch_speed);

    public void Jump()
    {
        if (!IsGround) return;
        // The first such component on the object gives the upward speed (normally this one).
        float power = Get<CharacterController>()!.jump_power;
        var v = rigid.Velocity;
        rigid.Velocity = new Vector3(v.X, power, v.Z);
    }
}
