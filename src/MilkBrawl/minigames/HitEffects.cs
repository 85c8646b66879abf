using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.MiniGames;

/// <summary>The answer of targets and baskets to a milk hit.</summary>
internal static class HitEffects
{
    /// <summary>Copies the effect at the projectile's own position (not the point of contact) and schedules its removal.</summary>
    public static void Show(Component at, Contact contact, SceneObject effect, float seconds)
    {
        var other = contact.OtherOwner;
        if (other.Tag != BattleTags.Bullet) return;
        var copy = at.Copy(effect, other.Transform.Position, Quaternion.Identity);
        at.Remove(copy, seconds);
    }
}
