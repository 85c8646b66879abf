using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Player;

/// <summary>
/// The player's two weapons: pooled milk (20 projectiles made once and reused) and the character's banana grenade
/// (a fresh copy per throw). The gate <see cref="AttackAnim"/> checks ammunition and fire rate and starts the throw
/// animation; the animation's release calls <see cref="Attack"/>, which throws along the character's forward
/// direction with an arc taken from the camera's pitch.
/// </summary>
public sealed class PlayerAttack : Component, IOnFirstFrame, IOnFrame
{
    public const int MILK_ITEM = 2;
    public const int BANANA_ITEM = 3;
    public static readonly Color SelectedTint = new(50f / 255f, 50f / 255f, 1f, 100f / 255f);
    public static readonly Color UnselectedTint = new(1f, 1f, 1f, 100f / 255f);
    /// <summary>The underline of the weapon in hand, a child of its frame in <see cref="bullet_image"/>.</summary>
    public const string SelectedMarkName = "SelectedMark";

    /// <summary>
    /// Seconds between throws, added to the current time; a larger value means slower fire.
    /// </summary>
    public float fire_rate;
    public float next_fire;
    public float skill_firerate;
    public float skill_nextfire;
    public SceneObject NomalBullet = null!;
    public SceneObject SkillBullet = null!;
    public Transform shotspawn = null!;
    public float bulletForwardForce = 1000f;
    public float bulletUpForce = 150f;
    public float bulletDownForce;
    public float skillForwardForce;
    public float skillUpForce;
    public float skillDownForce;
    public int bananaType;
    public float angle;
    /// <summary>
    /// Base forces that the reset methods restore. Without them each throw would bend the already
    /// bent forces of the previous one.
    /// </summary>
    public float origin_bullet_UpForce;
    public float origin_bullet_ForwardForce;
    public float origin_bulletDownForce;
    public float origin_skill_UpForce;
    public float origin_skill_ForwardForce;
    public string? AttackSound;
    public AudioSource? myAudioSource;
    public SceneObject[] BulletPool = Array.Empty<SceneObject>();
    public int PoolSize = 20;
    public SceneObject Nomal = null!;
    public bool Default_Bullet;
    public SceneObject Equip_milk = null!;
    public SceneObject Equip_banana = null!;
    public SceneObject Equip_instance_milk = null!;
    public SceneObject Equip_instance_banana = null!;
    public SceneObject Player_Equip = null!;
    private AnimationController anim = null!;
    public Panel[] bullet_image = new Panel[2];

    public const string BazookaLine = "바주카";

    public void OnFirstFrame()
    {
        myAudioSource = Get<AudioSource>();
        anim = Get<AnimationController>()!;
        Default_Bullet = true;

        // The prefab's name picks the arc. Before any pitch is applied, 1000 forward with 150 up
        // leaves at about 9 degrees above forward, while 600 with 450 leaves at about 37.
        if (SkillBullet.Name == PoolNames.FlatBanana)
        {
            skillForwardForce = 1000f;
            skillUpForce = 150f;
            bananaType = 1;
            DevLog.Write(BazookaLine);
        }
        else
        {
            skillForwardForce = 600f;
            skillUpForce = 450f;
            bananaType = 0;
        }
        // Has to follow the branch above, otherwise the stored base would not be the chosen
        // banana's forces.
        origin_skill_ForwardForce = skillForwardForce;
        origin_skill_UpForce = skillUpForce;
        origin_bullet_ForwardForce = bulletForwardForce;
        origin_bullet_UpForce = bulletUpForce;
        origin_bulletDownForce = bulletDownForce;

        var pooling = Scene.Find(PoolNames.Pooling)!;
        var thrower = Get<Collider>();
        var physics = Scene.System<PhysicsWorld>();
        BulletPool = new SceneObject[PoolSize];
        for (int i = 0; i < PoolSize; i++)
        {
            var obj = Copy(Nomal, Nomal.Transform.Position, Nomal.Transform.Rotation, pooling);
            obj.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, PoolNames.Bullet, i);
            // A shot must not burst on the thrower it leaves from.
            if (thrower != null && obj.Get<Collider>() is { } c) physics.IgnorePair(c, thrower);
            // Inactive marks the projectile as free for FreeProjectile.
            obj.SetActive(false);
            BulletPool[i] = obj;
        }

        Player_Equip = Scene.FindByTag(BattleTags.EquipPoint)!;
        var hand = Player_Equip.Transform;
        Equip_instance_milk = Copy(Equip_milk, hand.Position, hand.Rotation, Player_Equip);
        Equip_instance_banana = Copy(Equip_banana, hand.Position, hand.Rotation, Player_Equip);
        // Matches Default_Bullet starting as true: milk is in the hand first.
        Equip_instance_banana.SetActive(false);
    }

    public void OnFrame()
    {
        if (Input.IsMobile) return;
        if (Input.KeyDown(Key.Tab)) ChangeMilk();
        if (Input.ButtonDown(Engine.Controls.Input.Fire1)) AttackAnim();
    }

    /// <summary>Starts a throw animation when there is ammunition and the fire rate allows.</summary>
    public void AttackAnim()
    {
        var items = PrefsDatabase.instance.item;
        if (Default_Bullet)
        {
            // With every pooled shot in flight the throw would throw nothing: no animation either.
            if (items[MILK_ITEM] >= 1 && Time.Now > next_fire && FreeProjectile() != null)
            {
                next_fire = Time.Now + fire_rate;
                anim.SetTrigger(PlayerAnim.attacked);
            }
        }
        else if (items[BANANA_ITEM] >= 1 && Time.Now > skill_nextfire)
        {
            skill_nextfire = Time.Now + skill_firerate;
            anim.SetTrigger(PlayerAnim.attacked);
        }
    }

    /// <summary>One throw of the selected weapon; the counts and the fire rate are the gate's business.</summary>
    public void Attack()
    {
        // The pitch is read at the release, not when the animation began, so the throw follows the
        // latest view.
        angle = CameraController.Bullet_Angle;
        var items = PrefsDatabase.instance.item;
        if (Default_Bullet)
        {
            set_bullet_angle();
            var obj = FreeProjectile();
            // With every pooled projectile in flight there is no throw and no milk is spent, but
            // the forces are still reset below.
            if (obj != null)
            {
                // Placed before activation, so a reused projectile does not come alive where its
                // last flight ended.
                obj.Transform.Position = shotspawn.Position;
                obj.SetActive(true);
                fire(obj);
                // GameButtonController calls Attack without passing the gate, so the count can
                // already be 0 here; it then stays 0.
                items[MILK_ITEM] = Math.Max(items[MILK_ITEM] - 1, 0);
                ShowCount(MILK_ITEM);
            }
            reset_bullet_angle();
        }
        else
        {
            set_skill_angle();
            Skill_fire();
            reset_skill_angle();
            // A fresh copy needs no free slot, so a banana is spent on every call.
            items[BANANA_ITEM] = Math.Max(items[BANANA_ITEM] - 1, 0);
            ShowCount(BANANA_ITEM);
        }
    }

    private SceneObject? FreeProjectile()
    {
        foreach (var b in BulletPool)
            if (!b.ActiveSelf) return b;
        return null;
    }

    private static void ShowCount(int item)
    {
        // A label may be missing, in which case the count still changes but is not shown.
        var text = GameManager.instance.item_text[item];
        if (text != null) text.text = "x" + PrefsDatabase.instance.item[item].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Launches a pooled milk projectile from the throw point.</summary>
    public void fire(SceneObject obj)
    {
        // The body gets the throw point's pose as well as the object. Force adds to existing
        // motion, so a reused projectile relies on InActive having zeroed its velocity.
        var body = obj.Get<Body>()!;
        body.Rotation = shotspawn.Rotation;
        body.Position = shotspawn.Position;
        Push(body, bulletForwardForce, bulletUpForce, bulletDownForce);
        myAudioSource?.PlayOnce(AttackSound);
        Thrown(obj, Weapon.Milk);
    }

    /// <summary>Throws a fresh banana grenade from the throw point.</summary>
    public void Skill_fire()
    {
        // The copy comes from the thrower's own position, so their collision pair is switched off
        // before it is pushed.
        var obj = Copy(SkillBullet, shotspawn.Position, shotspawn.Rotation);
        IgnoreThrower(obj);
        Push(obj.Get<Body>()!, skillForwardForce, skillUpForce, skillDownForce);
        Thrown(obj, ThrownWeapon.Of(obj));
    }

    /// <summary>A milk shot outside the pool, for an animation that wants one.</summary>
    public void fire()
    {
        // Spends no item and does not read the pitch; outside Attack the working forces are at
        // their base values.
        var obj = Copy(NomalBullet, shotspawn.Position, shotspawn.Rotation);
        Push(obj.Get<Body>()!, bulletForwardForce, bulletUpForce, bulletDownForce);
        IgnoreThrower(obj);
        Thrown(obj, Weapon.Milk);
    }

    /// <summary>
    /// The published direction is the character's forward, without the upward part of the arc.
    /// </summary>
    private void Thrown(SceneObject obj, Weapon weapon) =>
        Runtime.Events.Publish(new GameEvent
        {
            Kind = GameEventKind.Throw, Weapon = weapon, Position = shotspawn.Position, Direction = Transform.Forward, Object = obj,
        });

    private void IgnoreThrower(SceneObject thrown)
    {
        // Does nothing when either object lacks a collider, as there is no pair to ignore.
        if (thrown.Get<Collider>() is { } c && Object.Get<Collider>() is { } own)
            Scene.System<PhysicsWorld>().IgnorePair(c, own);
    }

    // Forward and up are the character's, not the throw point's.
    private void Push(Body body, float forward, float up, float down)
    {
        // The three pushes add up, so the down force directly reduces the up force: 150 up and 50
        // down leave 100 up.
        body.AddForce(Transform.Forward * forward);
        body.AddForce(Transform.Up * up);
        body.AddForce(-Transform.Up * down);
    }

    /// <summary>Returns a milk projectile to the pool: stopped and inactive.</summary>
    public static void InActive(SceneObject obj)
    {
        if (obj.Get<Body>() is { } body) body.Velocity = Vector3.Zero;
        obj.SetActive(false);
    }

    public void ChangeMilk()
    {
        Default_Bullet = !Default_Bullet;
        int selected = Default_Bullet ? 0 : 1;
        for (int i = 0; i < bullet_image.Length; i++)
        {
            if (bullet_image[i] is not { } frame) continue;
            frame.Color = i == selected ? SelectedTint : UnselectedTint;
            frame.Object.FindChild(SelectedMarkName)?.SetActive(i == selected);
        }
        Equip_instance_milk.SetActive(Default_Bullet);
        Equip_instance_banana.SetActive(!Default_Bullet);
    }

    // ---- the arc: looking up (negative pitch) throws higher --------------------------------------

    public void set_bullet_angle() =>
        (bulletForwardForce, bulletUpForce, bulletDownForce) = ThrowPreview.MilkPush(bulletForwardForce, bulletUpForce, bulletDownForce, angle);

    /// <summary>
    /// Must follow every set_bullet_angle once the throw is done, since that call overwrites the
    /// working forces.
    /// </summary>
    public void reset_bullet_angle()
    {
        bulletUpForce = origin_bullet_UpForce;
        bulletForwardForce = origin_bullet_ForwardForce;
        bulletDownForce = origin_bulletDownForce;
    }

    /// <summary>
    /// bananaType goes along because the bend depends on which banana was chosen at the start.
    /// </summary>
    public void set_skill_angle() =>
        (skillForwardForce, skillUpForce, skillDownForce) = ThrowPreview.SkillPush(bananaType, skillForwardForce, skillUpForce, skillDownForce, angle);

    public void reset_skill_angle()
    {
        skillForwardForce = origin_skill_ForwardForce;
        skillUpForce = origin_skill_UpForce;
        // The down force has no stored base and returns to zero.
        skillDownForce = 0f;
    }
}
