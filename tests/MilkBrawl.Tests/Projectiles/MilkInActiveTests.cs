/*
 * Checks the life of a pooled milk shot: it is thrown, flies until its first contact, splashes
 * there and returns to the pool instead of being destroyed. Launch takes an inactive milk object
 * from the battle scene's pool and sets it moving, and the tests step the host until it switches
 * itself off. Since the object is reused, its velocity and parent matter as much as the splash and
 * the event it leaves behind.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Projectiles;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Projectiles;

[Covers("battle", "events", "projectiles", "scenes", "engine/loop", "engine/objects", "engine/physics")]
public class MilkInActiveTests
{
    /// <summary>
    /// The lookup has to include inactive objects, because milk waiting in the pool is switched
    /// off.
    /// </summary>
    private static SceneObject Milk(BlastRange r, int i) => r.Scene.FindIncludingInactive($"etc/Pooling/bullet_default_{i}")!;

    /// <summary>Sends pooled milk number <paramref name="i"/> from a point with a velocity, as a throw would.</summary>
    private static SceneObject Launch(BlastRange r, int i, Vector3 from, Vector3 velocity)
    {
        // The position is set before activation, so the milk enters play at the given point and
        // not where it lay in the pool.
        var milk = Milk(r, i);
        milk.Transform.Position = from;
        milk.SetActive(true);
        milk.Get<Body>()!.Velocity = velocity;
        return milk;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_contact_splashes_and_hands_the_milk_back_to_the_pool(bool enemy)
    {
        // Both kinds of contact are tried: milk dropped onto the ground from 3 above it, or shot
        // along Z at an enemy 3 away.
        var r = BlastRange.Start();
        if (enemy) r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(0, 0, 3f));
        var heard = new List<GameEvent>();
        r.H.Host.Runtime.Events.Published += heard.Add;
        var milk = Launch(r, 0, BlastRange.Centre + new Vector3(0, enemy ? 0f : 2f, 0), enemy ? new Vector3(0, 0, 15f) : new Vector3(0, -10f, 0));
        Assert.True(r.H.StepUntil(() => !milk.ActiveSelf, 120), "no contact");
        // Switched off but not removed is what makes the object usable for the next throw.
        Assert.False(milk.IsRemoved);
        Assert.Equal(Vector3.Zero, milk.Get<Body>()!.Velocity);
        Assert.Same(r.Scene.Find("etc/Pooling"), milk.Parent);

        var splash = Assert.Single(r.Scene.Roots, o => o.Name == CharacterControls.MilkSplashTemplate);
        Assert.True(Vector3.Distance(milk.Transform.Position, splash.Transform.Position) < 1e-3f);
        Assert.Equal(Quaternion.Identity, splash.Transform.Rotation);
        // The sound and the report hear of it: milk splashing where the splash shows.
        var told = Assert.Single(heard, e => e.Kind == GameEventKind.Splash);
        // The event names the milk itself as its object, not the splash, even though the milk is
        // already inactive.
        Assert.Equal((Weapon.Milk, splash.Transform.Position, milk), (told.Weapon, told.Position, told.Object));
        r.H.Host.RunSeconds(MilkInActive.EFFECT_LIFETIME + 0.05);
        Assert.True(splash.IsRemoved);
    }

    [Fact]
    public void Milk_that_touches_nothing_keeps_flying()
    {
        // At 2 units a second for 3 seconds it should cover about 6, so the limit of 5 leaves some
        // slack.
        var r = BlastRange.Start();
        var milk = Launch(r, 0, BlastRange.Centre + new Vector3(0, 30f, 0), new Vector3(0, 0, 2f));
        milk.Get<Body>()!.Gravity = false;
        r.H.Host.RunSeconds(3);
        Assert.True(milk.ActiveSelf);
        Assert.True(milk.Transform.Position.Z > 5f);
    }

    [Fact]
    public void An_enemy_hit_by_milk_sees_a_player_shot()
    {
        var r = BlastRange.Start();
        var enemy = r.Target(BattleTags.Enemy, BlastRange.Centre + new Vector3(0, 0, 3f));
        // The milk switches itself off on this same contact, yet the enemy must still be told of
        // it, once and with the bullet tag.
        var seen = enemy.Add(new ContactTags());
        Launch(r, 0, BlastRange.Centre, new Vector3(0, 0, 15f));
        r.H.Host.RunSeconds(0.5);
        Assert.Equal(new[] { BattleTags.Bullet }, seen.Tags);
    }

    private sealed class ContactTags : Component, IContactBegan
    {
        public readonly List<string> Tags = new();
        public void ContactBegan(Contact contact) => Tags.Add(contact.OtherObject.Tag);
    }
}
