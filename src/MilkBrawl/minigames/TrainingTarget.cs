
namespace MilkBrawl.MiniGames;

/// <summary>A practice target: every milk projectile touching it leaves a hit effect where the projectile was.</summary>
public sealed class TrainingTarget : Component, IContactBegan
{
    public const float EFFECT_SECONDS = 2.5f;

    public SceneObject Effect = null!;

    public void ContactBegan(Contact contact) => HitEffects.Show(this, contact, Effect, EFFECT_SECONDS);
}
