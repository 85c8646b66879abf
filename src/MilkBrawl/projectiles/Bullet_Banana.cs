using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Projectiles;

/// <summary>The mini grenade: goes off at the first thing it touches; one that touches nothing is gone after 10 s.</summary>
public sealed class Bullet_Banana : Component, IOnCreate, IContactBegan
{
    public const float LIFETIME = 10f;
    public const float EFFECT_LIFETIME = 0.3f;

    public float range = 10f;
    public float explosion_Upforce = 10f;
    public float explosion_force = 10f;
    public RayHit hit;
    public SceneObject? Effect;

    public void OnCreate() => Remove(Object, LIFETIME);

    public void ContactBegan(Contact contact) => explode();

    private void explode()
    {
        var p = Transform.Position;
        BlastStep.ShowEffect(this, Effect, p, EFFECT_LIFETIME);
        Remove(Object);
        BlastStep.Apply(Scene, p, range, explosion_force, explosion_Upforce,
            BlastMessages.ExplodeminiDamage, BlastMessages.ExplodeminiLowDamage, GameManager.instance.Player_MiniBanana_Damage, ref hit, Weapon.MiniBanana);
    }
}
