/*
 * Sets a fuse when the object is created. When it runs out, explode takes one position and uses it
 * for the flash, the cloud and the blast, which BlastStep carries out with the mega damage and
 * messages.
 */
using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Projectiles;

/// <summary>The mega grenade: goes off once after <see cref="Delay"/> seconds, with a flash and a lingering cloud.</summary>
public sealed class Bullet_banana_Mega : Component, IOnCreate
{
    public const float REMOVE_DELAY = 0.1f;
    public const float EFFECT_LIFETIME = 1.5f;
    public const float SUB_EFFECT_LIFETIME = 5f;

    public float Delay;
    public float range = 10f;
    public float explosion_Upforce = 10f;
    public float explosion_force = 10f;
    public RayHit hit;
    public SceneObject? Effect_Mega;
    public SceneObject? Sub_effect;

    /// <summary>
    /// The value of Delay is passed on here, so it must be set before creation; unset, it is 0.
    /// </summary>
    public void OnCreate() => BlastStep.Fuse(this, Delay, explode);

    private void explode()
    {
        var p = Transform.Position;
        BlastStep.ShowEffect(this, Effect_Mega, p, EFFECT_LIFETIME);
        Remove(Object, REMOVE_DELAY);
        BlastStep.ShowEffect(this, Sub_effect, p, SUB_EFFECT_LIFETIME);
        BlastStep.Apply(Scene, p, range, explosion_force, explosion_Upforce,
            BlastMessages.ExplodeMegaDamage, BlastMessages.ExplodeMegaLowDamage, GameManager.instance.Player_MegaBanana_Damage, ref hit, Weapon.MegaBanana);
    }
}
