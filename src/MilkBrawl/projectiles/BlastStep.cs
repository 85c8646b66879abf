using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Projectiles;

/// <summary>
/// What every player grenade does when it goes off: push each body in range that the ground does not shield,
/// tell each enemy whether it was near or far, and take a share of the damage from the player if caught too.
/// </summary>
public static class BlastStep
{
    /// <summary>The line-of-sight ray looks through this layer (where thrown things fly).</summary>
    public const int SEE_THROUGH_LAYER = 10;
    public const int SIGHT_MASK = ~(1 << SEE_THROUGH_LAYER);

    /// <param name="p">centre of the blast</param>
    /// <param name="range">blast radius R</param>
    /// <param name="playerDamage">the battle controller's damage value of this grenade</param>
    /// <param name="hit">scratch for the last line-of-sight ray</param>
    /// <param name="weapon">the grenade, as the events tell it</param>
    public static void Apply(Scene scene, Vector3 p, float range, float explosion_force, float explosion_Upforce,
        string nearMessage, string farMessage, int playerDamage, ref RayHit hit, Weapon weapon = Weapon.Banana)
    {
        scene.Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Blast, Weapon = weapon, Position = p });
        var physics = scene.System<PhysicsWorld>();
        // A fresh list: a damage message may end in more physics queries before this loop is done.
        var found = physics.QuerySphere(p, range);
        foreach (var c in found)
        {
            var obj = c.Object;
            var body = obj.Get<Body>();
            // Child colliders (hit zones) ride on their parent's body: each body is counted by its own colliders.
            if (body == null) continue;
            var target = obj.Transform.Position;
            if (!physics.CastRay(p, target - p, out hit, range + 1f, SIGHT_MASK)) continue;
            if (hit.Object.Tag == BattleTags.Ground) continue;

            body.AddBlastForce(explosion_force, p, range, explosion_Upforce);

            float d = Vector3.Distance(p, target);
            bool far = d > range * 0.5f;
            if (obj.Tag == BattleTags.Enemy) obj.Send(far ? farMessage : nearMessage);
            if (obj.Tag == BattleTags.Player)
                GameManager.instance.TakeHit(-(far ? playerDamage / -10 : playerDamage / -5), weapon, far ? HitZone.BlastFar : HitZone.BlastNear, p, Vector3.Zero);
        }
    }

    /// <summary>The timed grenades' fuse: the blast goes off <paramref name="delay"/> seconds of game time from now.</summary>
    public static Routine Fuse(Component grenade, float delay, Action blast) => grenade.StartRoutine(Burn(delay, blast));

    private static IEnumerator<Wait?> Burn(float delay, Action blast)
    {
        yield return Wait.Seconds(delay);
        blast();
    }

    /// <summary>Copies an effect at the blast with no rotation and schedules its removal; nothing when there is none.</summary>
    public static SceneObject? ShowEffect(Component owner, SceneObject? effect, Vector3 p, float lifetime)
    {
        if (effect == null) return null;
        var copy = owner.Copy(effect, p, Quaternion.Identity);
        owner.Remove(copy, lifetime);
        return copy;
    }
}
