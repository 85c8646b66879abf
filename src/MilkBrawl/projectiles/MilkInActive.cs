using System.Numerics;
using MilkBrawl.Events;
using MilkBrawl.Player;

namespace MilkBrawl.Projectiles;

/// <summary>
/// On the pooled milk: any contact ends the flight with a splash and hands the projectile back to the pool. A shot
/// that leaves the arena (through the floor, or over the perimeter wall) would never touch anything again and keep
/// its pool slot for good, so it goes back at once, without a splash.
/// </summary>
public sealed class MilkInActive : Component, IContactBegan, IOnPhysicsStep
{
    public const float EFFECT_LIFETIME = 0.3f;

    public SceneObject? Effect;
    /// <summary>The arena the shot stays in (set by the scene; unbounded by default).</summary>
    public ShotBounds Bounds = ShotBounds.Unbounded;

    public void OnPhysicsStep()
    {
        if (Bounds.Outside(Transform.Position)) PlayerAttack.InActive(Object);
    }

    public void ContactBegan(Contact contact)
    {
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Splash, Weapon = Weapon.Milk, Position = Transform.Position, Object = Object });
        if (Effect != null) Remove(Copy(Effect, Transform.Position, Quaternion.Identity), EFFECT_LIFETIME);
        PlayerAttack.InActive(Object);
    }
}
