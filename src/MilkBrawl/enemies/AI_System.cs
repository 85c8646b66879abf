using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Profile;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Enemies;

/// <summary>
/// An enemy: wanders until it notices its target, chases it, stands and throws within range, takes damage from
/// milk and banana blasts, and when its hit points run out rewards the player and leaves the arena.
/// The attack animation releases the throw by calling <see cref="fire"/> by name.
/// </summary>
public sealed class AI_System : Component, IOnCreate, IOnFirstFrame, IContactBegan
{
    public const float TICK = 0.02f;

    public NavAgent? agent;
    public CharacterMotor? character;
    public Transform? target;
    public float AISight = 25f;
    public float range = 10f;
    public float randmove;
    public float randX;
    public float randZ;
    public bool trace;
    public float tempSpeed;
    public Transform? hp_bar;
    public WorldLabel? level_text;
    public SceneObject? AIBullet;
    public Transform? shotspawn;
    public float next_fire;
    public float fire_rate = 1f;
    public float bulletForwardForce = 550f;
    public float bulletUpForce;
    public float bulletHorizenForce;
    public bool attacked;
    public bool islow;
    public int level = 1;
    public int health = 100;
    public int armor = 5;
    public int ai_aim = 5;
    public int exp;
    public int gold;
    public int tmp_health;
    public bool follow;
    public AnimationController? m_Animator;
    public LevelManager l_manager = new();
    public SpManager sp_manager = new();

    // The death is handled once: a hit landing between it and the removal at the end of the frame
    // must neither reward again nor count the enemy out twice.
    private bool death_handled;

    private static readonly Wait s_tick = Wait.Seconds(TICK);

    public bool IsDead => death_handled;

    public void OnCreate() => death_handled = false;

    public void OnFirstFrame()
    {
        m_Animator = Get<AnimationController>();
        tmp_health = health;
        if (level_text != null) level_text.text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        agent = Object.GetInChildren<NavAgent>();
        character = Get<CharacterMotor>();
        if (agent != null)
        {
            // The motor turns and moves the character; the agent only plans.
            agent.RotationUpdates = false;
            tempSpeed = agent.Speed;
        }
        CallLater(nameof(setEnemy), 3f);
        ai_aim = Math.Clamp(ai_aim, 0, 10);
        StartRoutine(Randmove_Start());
    }

    public void setEnemy()
    {
        tmp_health = health;
        if (target == null && Scene.FindByTag(BattleTags.Player) is { } player) target = player.Transform;
    }

    /// <summary>The decision routine: one tick every 0.02 s of game time for as long as the enemy exists.</summary>
    public IEnumerator<Wait?> Randmove_Start()
    {
        while (true)
        {
            Tick();
            yield return s_tick;
        }
    }

    /// <summary>One decision: wander, notice, chase, or stand and attack.</summary>
    public void Tick()
    {
        var nav = agent!;
        if (target != null) nav.Destination = target.Position;
        float rd = nav.RemainingPathDistance;
        if (follow)
        {
            if (rd < range)
            {
                nav.Speed = 0.1f;
                MoveByAgent();
                AttackCheck(rd);
            }
            else
            {
                nav.Speed = tempSpeed;
                MoveByAgent();
            }
        }
        else if (trace)
        {
            if (rd < range)
            {
                nav.Speed = 0.02f;
                MoveByAgent();
                AttackCheck(rd);
            }
            else if (range < rd && rd < AISight)
            {
                nav.Speed = tempSpeed;
                MoveByAgent();
            }
            else if (attacked)
            {
                nav.Speed = tempSpeed;
                MoveByAgent();
            }
            else
            {
                trace = false;
            }
        }
        else if (rd < AISight)
        {
            if (rd > nav.StoppingDistance) trace = true;
        }
        else
        {
            float now = Time.Now;
            if (now > randmove)
            {
                nav.Speed = 0f;
                randmove = now + 2f;
                randX = Random.Range(-0.5f, 0.5f);
                randZ = Random.Range(-0.5f, 0.5f);
            }
            character!.Move(new Vector3(randX, 0f, randZ));
        }
    }

    private void MoveByAgent() => character!.Move(agent!.DesiredVelocity);

    private void AttackCheck(float rd)
    {
        float now = Time.Now;
        if (!(now > next_fire)) return;
        ThrowForces(rd);
        next_fire = now + fire_rate;
        m_Animator?.SetTrigger(EnemyAnim.attacked);
    }

    /// <summary>Draws the forces of the next throw for the path distance rd and the heights of enemy and target.</summary>
    public void ThrowForces(float rd)
    {
        int a = ai_aim;
        bulletForwardForce = Random.Range(550f - 10 * a, 560f + 10 * a);
        bulletUpForce = rd < range * 0.5f
            ? Random.Range(50f - 5 * a, 51f + 5 * a)
            : Random.Range(80f - 7 * a, 81f + 7 * a);
        bulletHorizenForce = Random.Range(-7 * a, 5 * a);
        if (target == null) return;
        float ye = Transform.Position.Y;
        float yt = target.Position.Y;
        int ie = (int)ye, it = (int)yt;
        if (ie < it) bulletUpForce += (yt - ye) * 50f + 50f;
        else if (ie > it)
        {
            islow = true;
            bulletUpForce += (ye - yt) * 30f;
        }
    }

    /// <summary>Releases one projectile; the attack animation calls this at the moment of the throw.</summary>
    public void fire()
    {
        if (AIBullet == null || shotspawn == null) return;
        var shot = Copy(AIBullet, shotspawn.Position, shotspawn.Rotation);
        var body = shot.Get<Body>();
        if (body == null) return;
        Runtime.Events.Publish(new GameEvent
        {
            Kind = GameEventKind.Throw, Weapon = ThrownWeapon.Of(shot), Position = shotspawn.Position, Direction = Transform.Forward, Object = shot,
        });
        body.AddForce(Transform.Forward * bulletForwardForce);
        body.AddForce(Transform.Right * bulletHorizenForce);
        if (islow)
        {
            body.AddForce(-Transform.Up * bulletUpForce);
            islow = false;
        }
        else body.AddForce(Transform.Up * bulletUpForce);
    }

    // ---- damage ---------------------------------------------------------------------------------

    public void ContactBegan(Contact contact)
    {
        if (contact.OtherObject.Tag != BattleTags.Bullet) return;
        Damage(health - GameManager.instance.Player_Milk_Damage + armor, Weapon.Milk, HitZone.None);
    }

    public void ExplodeDamage() => Damage(health - GameManager.instance.Player_Banana_Damage + armor, Weapon.Banana, HitZone.BlastNear);

    public void ExplodeLowDamage() => Damage(health - GameManager.instance.Player_Banana_Damage / 2 + armor, Weapon.Banana, HitZone.BlastFar);

    public void ExplodeminiDamage() => Damage(health - GameManager.instance.Player_MiniBanana_Damage + armor, Weapon.MiniBanana, HitZone.BlastNear);

    public void ExplodeminiLowDamage()
    {
        float inner = GameManager.instance.Player_MiniBanana_Damage * 0.7f - armor;
        Damage(health - (int)inner, Weapon.MiniBanana, HitZone.BlastFar);
    }

    public void ExplodemultiDamage() => Damage(health - GameManager.instance.Player_MultiBanana_Damage + armor / 2, Weapon.MultiBanana, HitZone.BlastNear);

    public void ExplodemultiLowDamage() => Damage(health - GameManager.instance.Player_MultiBanana_Damage / 2 + armor / 2, Weapon.MultiBanana, HitZone.BlastFar);

    public void ExplodeMegaDamage() => Damage(health - GameManager.instance.Player_MegaBanana_Damage + armor, Weapon.MegaBanana, HitZone.BlastNear);

    public void ExplodeMegaLowDamage() => Damage(health - GameManager.instance.Player_MegaBanana_Damage / 2 + armor, Weapon.MegaBanana, HitZone.BlastFar);

    /// <summary>Takes the hit points down to <paramref name="after"/> and tells what hit, unless the enemy was already done for.</summary>
    private void Damage(int after, Weapon weapon, HitZone zone)
    {
        int before = health;
        bool wasDead = death_handled;
        health = after;
        isDamage();
        if (wasDead) return;
        Runtime.Events.Publish(new GameEvent
        {
            Kind = GameEventKind.EnemyHit, Weapon = weapon, Zone = zone, Amount = before - health, Kill = death_handled,
            Position = Transform.Position, Object = Object,
        });
    }

    public void isDamage()
    {
        if (health <= 0 && !death_handled)
        {
            death_handled = true;
            RewardExp();
            RewardGold();
            var profile = PrefsDatabase.instance;
            profile.current_kill = Counter.Raise(profile.current_kill, 1);
            profile.total_kill = Counter.Raise(profile.total_kill, 1);
            var gm = GameManager.instance;
            if (!gm.is_practice)
            {
                // The kill reaches the disk with its gold, or a crash keeps the reward and loses the record.
                profile.SaveDataTypeInt(PrefKeys.total_kill, profile.total_kill);
                gm.KeepJournal();
            }
            GameManager.instance.current_ai_count -= 1;
            Remove(Object);
        }
        if (hp_bar != null) hp_bar.LocalScale = new Vector3((float)health / tmp_health, 1f, 1f);
        trace = true;
        attacked = true;
    }

    public void RewardExp()
    {
        var profile = PrefsDatabase.instance;
        profile.exp = Counter.Raise(profile.exp, exp);
        if (l_manager.ApplyLevelUpStep(profile))
            Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.LevelUp, Amount = profile.level, Position = Transform.Position });
        profile.SaveDataTypeInt(PrefKeys.Level, profile.level);
        profile.SaveDataTypeInt(PrefKeys.Exp, profile.exp);
        // With the level the SP it brought, or a stop before the next whole save loses them.
        profile.SaveDataTypeInt(PrefKeys.SP, profile.sp);
    }

    public void RewardGold()
    {
        var profile = PrefsDatabase.instance;
        int r = Random.Range(gold, gold + gold / 5);
        int p = sp_manager.AdaptUpgrade03(100, profile.upgrade_sp[2]);
        profile.gold = Counter.Raise(profile.gold, SpManager.ApplyPercent(r, p));
        profile.SaveDataTypeInt(PrefKeys.Gold, profile.gold);
    }

}
