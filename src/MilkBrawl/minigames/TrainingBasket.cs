
namespace MilkBrawl.MiniGames;

/// <summary>A practice basket: like a target, with a shorter effect.</summary>
public sealed class TrainingBasket : Component, IContactBegan
{
    public const float EFFECT_SECONDS = 1f;

    public SceneObject Effect = null!;

    public void ContactBegan(Contact contact) => HitEffects.Show(this, contact, Effect, EFFECT_SECONDS);
}
