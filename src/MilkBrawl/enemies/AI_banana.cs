using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Enemies;

/// <summary>
/// An enemy's banana grenade: <see cref="Delay"/> seconds after the throw it blasts, pushing the bodies in range
/// that the ground does not shield and hurting the player; it never hurts enemies.
/// </summary>
public sealed class AI_banana : Component, IOnCreate
{
    public const float REMOVE_DELAY = 0.1f;
    public const float EFFECT_LIFETIME = 0.5f;
    /// <summary>The line-of-sight ray looks through this layer (the projectiles' own).</summary>
    public const int IGNORED_LAYER = 10;

    public int temp_damage = 40;
    public float Delay;
    public float range = 15f;
    public float explosion_Upforce = 10f;
    public float explosion_force = 1000f;
    public RayHit hit;
    public SceneObject? Effect;


    public void OnCreate()
    {
        // It flies through the player like the milk, and costs the skill hit on the zones it meets.
        BodyCollision.LetThrough(Object);
        BlastStep.Fuse(this, Delay, explode);
    }

    private void explode()
    {
        var p = Transform.Position;
        float r = range;
        BlastStep.ShowEffect(this, Effect, p, EFFECT_LIFETIME);
        Remove(Object, REMOVE_DELAY);

        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Blast, Weapon = Weapon.EnemyBanana, Position = p });
        var physics = Scene.System<PhysicsWorld>();
        foreach (var c in physics.QuerySphere(p, r))
        {
            var owner = c.Object;
            var body = owner.Get<Body>();
            if (body == null) continue;
            // The grenade's own body sits at the centre: no way to it, and a ray with no way finds nothing.
            var dir = Vector3.Normalize(owner.Transform.Position - p);
            if (!physics.CastRay(p, dir, out hit, r + 1f, ~(1 << IGNORED_LAYER))) continue;
            if (hit.Object.Tag == BattleTags.Ground) continue;
            body.AddBlastForce(explosion_force, p, r, explosion_Upforce);
            if (owner.Tag == BattleTags.Player)
            {
                float d = Vector3.Distance(p, owner.Transform.Position);
                bool far = d > r * 0.5f;
                GameManager.instance.TakeHit(-(far ? -temp_damage / 2 : -temp_damage), Weapon.EnemyBanana,
                    far ? HitZone.BlastFar : HitZone.BlastNear, p, Vector3.Zero);
            }
        }
    }
}
