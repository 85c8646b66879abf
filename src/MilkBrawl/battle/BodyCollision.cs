using System.Numerics;
using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// A hit zone of the player character (tagged "Head", "Body", "Arm" or "Leg"). Enemy shots that enter it cost
/// hit points by zone, rank and battle time; after a hit every zone ignores shots for a tenth of a second.
/// </summary>
public sealed class BodyCollision : Component, IOnFirstFrame, ITriggerEntered
{
    public const float DAMAGE_DELAY = 0.1f;
    private const int SKILL_DAMAGE = -5;
    private const int RAISE_SECONDS = 30;
    private static readonly Wait s_delay = Wait.Seconds(DAMAGE_DELAY);

    // Zone factors as single-precision values, applied to the base and truncated toward zero.
    private const float BODY_FACTOR = -0.7f;
    private const float ARM_FACTOR = -0.4f;
    private const float LEG_FACTOR = -0.3f;

    /// <summary>The zone's base damage for an ordinary shot; it grows with every such hit.</summary>
    public int DEFAULT_DAMAGE = 20;
    public float cooltime_count;

    public void OnFirstFrame() => DEFAULT_DAMAGE = 20 + PrefsDatabase.instance.rank * 10;

    /// <summary>
    /// Lets an enemy shot pass the player's solid body: the hit zones sit inside it, and a shot stopped on its surface
    /// would never meet them.
    /// </summary>
    public static void LetThrough(SceneObject shot)
    {
        if (shot.Get<Collider>() is not { } c || shot.Scene.FindByTag(BattleTags.Player) is not { } player) return;
        if (player.Get<Collider>() is { IsTrigger: false } body) shot.Scene.System<PhysicsWorld>().IgnorePair(c, body);
    }

    public void TriggerEntered(Collider other)
    {
        var gm = GameManager.instance;
        string tag = other.Object.Tag;
        if (gm.is_damage_cool)
        {
            if (tag is BattleTags.AI_Bullet or BattleTags.AI_SkillBullet) Struck(other.Object, 0);
            return;
        }
        int d;
        Weapon weapon = Weapon.EnemyMilk;
        if (tag == BattleTags.AI_Bullet)
        {
            DEFAULT_DAMAGE += gm.time_second / RAISE_SECONDS;
            switch (Tag)
            {
                case BattleTags.Head: d = -DEFAULT_DAMAGE; break;
                case BattleTags.Body: d = (int)(DEFAULT_DAMAGE * BODY_FACTOR); break;
                case BattleTags.Arm: d = (int)(DEFAULT_DAMAGE * ARM_FACTOR); break;
                case BattleTags.Leg: d = (int)(DEFAULT_DAMAGE * LEG_FACTOR); break;
                default: return;
            }
        }
        else if (tag == BattleTags.AI_SkillBullet)
        {
            d = SKILL_DAMAGE;
            weapon = Weapon.EnemySkill;
        }
        else return;
        var shot = other.Object;
        Struck(shot, -d);
        var v = shot.Get<Body>()?.Velocity ?? Vector3.Zero;
        _weapon = weapon;
        _from = shot.Transform.Position;
        _flight = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
        StartRoutine(DamageCooltime(d));
    }

    /// <summary>Tells that an enemy shot met this zone, and what it was to cost (0: swallowed by the cool-down).</summary>
    private void Struck(SceneObject shot, int damage) => Runtime.Events.Publish(new GameEvent
    {
        Kind = GameEventKind.PlayerStruck, Weapon = shot.Tag == BattleTags.AI_SkillBullet ? Weapon.EnemySkill : Weapon.EnemyMilk,
        Zone = Zone, Amount = damage, Position = shot.Transform.Position, Object = shot,
    });

    // What the hit that starts the next cool-down was, for the event it publishes.
    private Weapon _weapon = Weapon.EnemyMilk;
    private Vector3 _from, _flight;

    private HitZone Zone => Tag switch
    {
        BattleTags.Head => HitZone.Head,
        BattleTags.Body => HitZone.Body,
        BattleTags.Arm => HitZone.Arm,
        BattleTags.Leg => HitZone.Leg,
        _ => HitZone.None,
    };

    public IEnumerator<Wait?> DamageCooltime(int damage)
    {
        var gm = GameManager.instance;
        gm.is_damage_cool = true;
        cooltime_count = 0f;
        gm.TakeHit(-damage, _weapon, Zone, _from, _flight);
        while (cooltime_count < DAMAGE_DELAY)
        {
            yield return s_delay;
            cooltime_count += 0.1f;
        }
        gm.is_damage_cool = false;
    }
}
