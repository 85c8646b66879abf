/*
 * Hands Delay and explode to a fuse on creation; the blast then shows its effect, asks for the
 * object's removal and leaves damage and push to BlastStep.
 */
using MilkBrawl.Battle;

namespace MilkBrawl.Projectiles;

/// <summary>The standard banana grenade: goes off once, <see cref="Delay"/> seconds after it was thrown.</summary>
public sealed class Explosion : Component, IOnCreate
{
    public const float REMOVE_DELAY = 0.1f;
    public const float EFFECT_LIFETIME = 0.5f;

    public float Delay;
    public float range = 10f;
    public float explosion_Upforce = 10f;
    public float explosion_force = 10f;
    public RayHit hit;
    public SceneObject? Effect;

    public void OnCreate() => BlastStep.Fuse(this, Delay, explode);

    private void explode()
    {
        var p = Transform.Position;
        BlastStep.ShowEffect(this, Effect, p, EFFECT_LIFETIME);
        Remove(Object, REMOVE_DELAY);
        // No weapon is named here, unlike in the mini, multi and mega grenades, so the parameter's
        // default applies.
        BlastStep.Apply(Scene, p, range, explosion_force, explosion_Upforce,
            BlastMessages.ExplodeDamage, BlastMessages.ExplodeLowDamage, GameManager.instance.Player_Banana_Damage, ref hit);
    }
}
