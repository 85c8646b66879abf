using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Projectiles;

/// <summary>
/// The multi grenade: goes off at each of its first <see cref="hit_count"/> contacts and hops after each;
/// gone after the last blast, or after 15 s at the latest.
/// </summary>
public sealed class Bullet_banana_multi : Component, IOnCreate, IContactBegan
{
    public const float LIFETIME = 15f;
    public const float EFFECT_LIFETIME = 0.3f;
    public const float HOP_FORCE = 100f;

    public float range = 10f;
    public float explosion_Upforce = 10f;
    public float explosion_force = 10f;
    public int hit_count = 3;
    public RayHit hit;
    public Body myrigid = null!;
    public int count;
    public SceneObject? Effect;

    public void OnCreate()
    {
        myrigid = Get<Body>()!;
        count = 1;
        Remove(Object, LIFETIME);
    }

    public void ContactBegan(Contact contact)
    {
        // Contacts that arrive after the last blast, before the removal at the end of the frame, are not more blasts.
        if (count > hit_count) return;
        count++;
        if (count > hit_count) Remove(Object);
        explode();
        myrigid.AddForce(MathX.Up * HOP_FORCE);
    }

    private void explode()
    {
        var p = Transform.Position;
        BlastStep.ShowEffect(this, Effect, p, EFFECT_LIFETIME);
        BlastStep.Apply(Scene, p, range, explosion_force, explosion_Upforce,
            BlastMessages.ExplodemultiDamage, BlastMessages.ExplodemultiLowDamage, GameManager.instance.Player_MultiBanana_Damage, ref hit, Weapon.MultiBanana);
    }
}
