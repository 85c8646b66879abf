using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Enemies;

/// <summary>
/// An enemy's milk shot: at its first contact it splashes and is gone. The player's hit zones do the hurting; the
/// shot passes the player's solid body, so meeting a zone counts as its contact.
/// </summary>
public sealed class AI_MilkInActive : Component, IOnCreate, IContactBegan, ITriggerEntered, IOnPhysicsStep
{
    public const float SPLASH_LIFETIME = 0.3f;

    public SceneObject? Effect;
    /// <summary>The arena the shot stays in: one that leaves it is taken off at once (set by the scene; unbounded by default).</summary>
    public MilkBrawl.Projectiles.ShotBounds Bounds = MilkBrawl.Projectiles.ShotBounds.Unbounded;

    public void OnPhysicsStep()
    {
        if (!splashed && Bounds.Outside(Transform.Position))
        {
            splashed = true;
            Remove(Object);
        }
    }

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
