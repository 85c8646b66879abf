namespace MilkBrawl.Player;

/// <summary>
/// Keys-only locomotion for a character whose walking comes from its animations: the ground test, jump, run and
/// crouch toggles and the hard-fall slow-down, every frame; no stick, no horizontal velocity, no fall damage.
/// </summary>
public sealed class CharacterController : Component, IOnFirstFrame, IOnFrame, IGaited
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
        if (!IsGround && Gait.Airborne(rigid, anim, ref move_speed)) DevLog.Write(AirborneLine);
        if (IsGround) Gait.Landed(ref move_speed, temp_speed);

        Gait.AnswerKeys(Input, this, Runtime.Settings);
    }

    public bool Running => anim.GetBool(PlayerAnim.runed);
    public bool Crouching => anim.GetBool(PlayerAnim.crouched);

    public void Run() => Gait.Run(anim, walk_speed, run_speed, ref move_speed, ref temp_speed);

    public void Crouch() => move_speed = Gait.ToggleCrouch(anim, walk_speed, crouch_speed);

    // The first such component on the object gives the upward speed (normally this one).
    public void Jump() => Gait.Jump(rigid, IsGround, Get<CharacterController>()!.jump_power);
}
