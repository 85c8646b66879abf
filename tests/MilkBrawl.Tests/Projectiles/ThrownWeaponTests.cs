/*
 * Checks how a thrown object is matched to the weapon that events name for it. Each row builds a
 * template with a tag and at most one exploding component, then asks ThrownWeapon.Of. The
 * component decides first, and the tag is used only when there is none; a tag that fits no shot
 * gives Weapon.None.
 */
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Projectiles;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Projectiles;

/// <summary>Which weapon the throw and hit events name for a thrown object.</summary>
[Covers("battle", "enemies", "events", "projectiles", "engine/loop", "engine/objects")]
public class ThrownWeaponTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name a component by this enum and the
    /// test builds the real one from it.
    /// </summary>
    public enum Fuse { None, Timed, Mini, Multi, Mega, Enemy }

    [Theory]
    // what makes it go off, its tag → weapon
    [InlineData(Fuse.Timed, Tags.Untagged, Weapon.Banana)]
    [InlineData(Fuse.Mini, Tags.Untagged, Weapon.MiniBanana)]
    [InlineData(Fuse.Multi, Tags.Untagged, Weapon.MultiBanana)]
    [InlineData(Fuse.Mega, Tags.Untagged, Weapon.MegaBanana)]
    [InlineData(Fuse.Enemy, BattleTags.AI_SkillBullet, Weapon.EnemyBanana)]   // the enemy banana wears the skill shot's tag
    [InlineData(Fuse.Timed, BattleTags.Bullet, Weapon.Banana)]                // what goes off tells more than the tag
    [InlineData(Fuse.None, BattleTags.Bullet, Weapon.Milk)]
    [InlineData(Fuse.None, BattleTags.AI_Bullet, Weapon.EnemyMilk)]
    [InlineData(Fuse.None, BattleTags.AI_SkillBullet, Weapon.EnemySkill)]
    [InlineData(Fuse.None, BattleTags.Enemy, Weapon.None)]
    [InlineData(Fuse.None, Tags.Untagged, Weapon.None)]
    public void A_thrown_object_is_told_by_what_makes_it_go_off_then_by_its_tag(Fuse fuse, string tag, Weapon weapon)
    {
        // An empty scene is enough, since the answer depends only on the object's components and
        // tag; nothing is stepped.
        var scene = new HeadlessHost(new SceneRegistry().Register("t", _ => { })).Load("t");
        var thrown = scene.CreateTemplate("Thrown");
        thrown.Tag = tag;
        Component? goesOff = fuse switch
        {
            Fuse.Timed => new Explosion(),
            Fuse.Mini => new Bullet_Banana(),
            Fuse.Multi => new Bullet_banana_multi(),
            Fuse.Mega => new Bullet_banana_Mega(),
            Fuse.Enemy => new AI_banana(),
            _ => null,
        };
        // Fuse.None yields null and adds nothing, which leaves the tag alone to decide.
        if (goesOff != null) thrown.Add(goesOff);
        Assert.Equal(weapon, ThrownWeapon.Of(thrown));
    }
}
