using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Player;

/// <summary>
/// Moves the player character: the stick vector becomes horizontal velocity along the character's own axes on every
/// physics step (the camera keeps the character at the view's yaw); gravity keeps the vertical. Also the ground test,
/// fall damage charged on landing, and the run, crouch and jump actions of the buttons and keys.
/// </summary>
public sealed class MoveController : Component, IOnFirstFrame, IOnFrame, IOnPhysicsStep, IGaited
{
    public const float HARD_FALL_SPEED = -12f;
    public const float HARD_FALL_MOVE_SPEED = 1.9f;
    /// <summary>Below this the speed is the hard-fall one (the crouch speed of 2 is not below it).</summary>
    public const float RECOVER_BELOW = 2f;

    public float walk_speed = 4f;
    public float run_speed = 8f;
    public float crouch_speed = 2f;
    public float jump_power = 5f;
    public float move_speed;
    public SceneObject player_foot_left = null!;
    public SceneObject player_foot_right = null!;
    public Vector3 tmp_joyvec;
    public RayHit hit;
    private Body rigid = null!;
    public bool IsGround = true;
    private AnimationController anim = null!;
    public float temp_speed;
    public int damage;
    public UpgradeManager upgrade_manager = new();

    public void OnFirstFrame()
    {
        IsGround = true;
        rigid = Get<Body>()!;
        anim = Get<AnimationController>()!;
        move_speed = walk_speed;
        temp_speed = walk_speed;
        var profile = PrefsDatabase.instance;
        int level = profile.upgrade_character[profile.select_character];
        jump_power = upgrade_manager.AdaptUpgrade02(jump_power, level);
        run_speed = upgrade_manager.AdaptUpgrade03(run_speed, level);
    }

    public void OnFrame() => Gait.AnswerKeys(Input, this, Runtime.Settings);

    public void OnPhysicsStep()
    {
        tmp_joyvec = GameManager.instance.JoyVec;
        float sx = tmp_joyvec.X, sz = tmp_joyvec.Z;
        var v = rigid.Velocity;
        if (sx != 0f || sz != 0f)
        {
            var d = Transform.DirectionToWorld(tmp_joyvec);
            float vx = d.X * move_speed, vz = d.Z * move_speed;
            if (sz < 0f)
            {
                vx *= 0.5f;
                vz *= 0.5f;
            }
            rigid.Velocity = new Vector3(vx, v.Y, vz);
        }
        else if (v.X != 0f || v.Z != 0f)
        {
            // No easing out: releasing the stick stops the character at once.
            rigid.Velocity = new Vector3(0f, v.Y, 0f);
        }

        anim.RootMotion = false;
        IsGround = IsGrounded();
        anim.SetBool(PlayerAnim.isGround, IsGround);
        if (IsGround)
        {
            Gait.Landed(ref move_speed, temp_speed);
            GameManager.instance.TakeHit(damage, Weapon.Fall, HitZone.None, Transform.Position, -MathX.Up);
            damage = 0;
        }
        else if (Gait.Airborne(rigid, anim, ref move_speed)) damage++;
        anim.SetFloat(PlayerAnim.move_x, sx);
        anim.SetFloat(PlayerAnim.move_y, sz);
    }

    private bool IsGrounded() => GroundProbe.IsGrounded(this, player_foot_left, player_foot_right, ref hit);

    public bool Running => anim.GetBool(PlayerAnim.runed);
    public bool Crouching => anim.GetBool(PlayerAnim.crouched);

    public void Run() => Gait.Run(anim, walk_speed, run_speed, ref move_speed, ref temp_speed);

    public void Crouch() => move_speed = Gait.ToggleCrouch(anim, walk_speed, crouch_speed);

    public void Jump() => Gait.Jump(rigid, IsGround, jump_power);
}
