using System.Numerics;
using MilkBrawl.Events;
using MilkBrawl.Player;

namespace MilkBrawl.Projectiles;

/// <summary>On the pooled milk: any contact ends the flight with a splash and hands the projectile back to the pool.</summary>
public sealed class MilkInActive : Component, IContactBegan
{
    public const float EFFECT_LIFETIME = 0.3f;

    public SceneObject? Effect;

    public void ContactBegan(Contact contact)
    {
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Splash, Weapon = Weapon.Milk, Position = Transform.Position, Object = Object });
        if (Effect != null) Remove(Copy(Effect, Transform.Position, Quaternion.Identity), EFFECT_LIFETIME);
        PlayerAttack.InActive(Object);
    }
}
