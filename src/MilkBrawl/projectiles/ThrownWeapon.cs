using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;

namespace MilkBrawl.Projectiles;

/// <summary>Which weapon a thrown object is, told by the component that makes it go off or by its tag.</summary>
public static class ThrownWeapon
{
    public static Weapon Of(SceneObject thrown)
    {
        if (thrown.Get<Explosion>() != null) return Weapon.Banana;
        if (thrown.Get<Bullet_Banana>() != null) return Weapon.MiniBanana;
        if (thrown.Get<Bullet_banana_multi>() != null) return Weapon.MultiBanana;
        if (thrown.Get<Bullet_banana_Mega>() != null) return Weapon.MegaBanana;
        if (thrown.Get<AI_banana>() != null) return Weapon.EnemyBanana;
        return thrown.Tag switch
        {
            BattleTags.Bullet => Weapon.Milk,
            BattleTags.AI_Bullet => Weapon.EnemyMilk,
            BattleTags.AI_SkillBullet => Weapon.EnemySkill,
            _ => Weapon.None,
        };
    }
}
