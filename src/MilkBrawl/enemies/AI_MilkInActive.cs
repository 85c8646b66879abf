using System.Numerics;
using MilkBrawl.Engine;

namespace MilkBrawl.Enemies;

/// <summary>An enemy's milk shot: at its first contact it splashes and is gone. The player's hit zones do the hurting.</summary>
public sealed class AI_MilkInActive : Component, IContactBegan
{
    public const float SPLASH_LIFETIME = 0.3f;

    public SceneObject? Effect;

    private bool splashed;

    public void ContactBegan(Contact contact)
    {
        // Several contacts can begin in one step; one splash is enough.
        if (splashed) return;
        splashed = true;
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Splash, Weapon = Weapon.EnemyMilk, Position = Transform.Position, Object = Object });
        if (Effect != null) Remove(Copy(Effect, Transform.Position, Quaternion.Identity), SPLASH_LIFETIME);
        Remove(Object);
    }
}
