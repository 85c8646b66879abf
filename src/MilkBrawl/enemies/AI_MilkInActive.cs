using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Enemies;

/// <summary>
/// An enemy's milk shot: at its first contact it splashes and is gone. The player's hit zones do the hurting; the
/// shot passes the player's solid body, so meeting a zone counts as its contact.
/// </summary>
public sealed class AI_MilkInActive : Component, IOnCreate, IContactBegan, ITriggerEntered
{
    public const float SPLASH_LIFETIME = 0.3f;

    public SceneObject? Effect;

    private bool splashed;

    public void OnCreate() => BodyCollision.LetThrough(Object);

    public void ContactBegan(Contact contact) => Splash();

    public void TriggerEntered(Collider other)
    {
        if (other.Object.Get<BodyCollision>() != null) Splash();
    }

    private void Splash()
    {
        // Several contacts can begin in one step; one splash is enough.
        if (splashed) return;
        splashed = true;
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Splash, Weapon = Weapon.EnemyMilk, Position = Transform.Position, Object = Object });
        if (Effect != null) Remove(Copy(Effect, Transform.Position, Quaternion.Identity), SPLASH_LIFETIME);
        Remove(Object);
    }
}
