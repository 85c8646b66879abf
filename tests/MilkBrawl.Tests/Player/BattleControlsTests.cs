/*
 * Runs the built battle scene and checks what a character carries, how the on-screen controls are
 * wired and how far throws travel. The first tests read the scene through PlayerHarness, in a
 * mobile or a desktop setup. The range tests share OnFlatGround, which settles a character on
 * level ground and returns the position that distances are measured from. They then throw through
 * PlayerAttack and step the host until the milk goes inactive or the banana touches something,
 * which FirstContact records.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Projectiles;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Projectiles;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

/// <summary>The battle scene's player controls as the scene builds them.</summary>
[Covers("battle", "player", "projectiles", "scenes", "engine/controls", "engine/objects", "engine/physics", "engine/ui")]
public class BattleControlsTests
{
    /// <summary>
    /// Characters 0, 1 and 5 share one timed template, while 3 and 4 use the same component type on
    /// different templates, so it takes both the name and the type to tell the bananas apart.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(Explosion), "Bullet_Banana_Timed", 100)]
    [InlineData(1, typeof(Explosion), "Bullet_Banana_Timed", 100)]
    [InlineData(2, typeof(Bullet_banana_multi), "Bullet_Banana_Multi", 45)]
    [InlineData(3, typeof(Bullet_Banana), "Bullet_Banana_Mini", 200)]
    [InlineData(4, typeof(Bullet_Banana), "Bullet_BananaMilk_Collision", 200)]
    [InlineData(5, typeof(Explosion), "Bullet_Banana_Timed", 100)]
    [InlineData(6, typeof(Bullet_banana_Mega), "Bullet_Banana_Mega", 250)]
    public void Every_character_carries_its_controls_and_its_own_banana(int index, Type grenade, string template, int baseDamage)
    {
        var h = PlayerHarness.Start(character: index);
        var c = h.Refs.Characters[index];
        var def = CharacterCatalog.All[index];
        var move = c.Get<MoveController>()!;
        Assert.Equal((def.JumpPower, def.RunSpeed), (move.jump_power, move.run_speed));
        Assert.Same(c.FindChild(CharacterFactory.FootLeft), move.player_foot_left);
        Assert.Same(c, c.FindChild(BattleObjects.MainCamera)!.Get<CameraController>()!.player);
        var attack = c.Get<PlayerAttack>()!;
        Assert.Equal(template, attack.SkillBullet.Name);
        Assert.Contains(attack.SkillBullet.Components, c => c.GetType() == grenade);
        Assert.Equal(BattleTags.Bullet, attack.Nomal.Tag);
        Assert.NotNull(attack.Nomal.Get<MilkInActive>());
        Assert.Equal(2, attack.bullet_image.Length);
        Assert.Null(c.Get<CharacterController>());

        // The damage the blast of this banana uses, before upgrades, is what the upgrade screen shows.
        h.Host.Step();
        // The row's component type chooses which of the manager's four figures is compared.
        // Bullet_Banana has no branch of its own and falls to the last one, so characters 3 and 4
        // are both held to Player_MiniBanana_Damage at 200.
        int damage = grenade == typeof(Explosion) ? h.Gm.Player_Banana_Damage
            : grenade == typeof(Bullet_banana_multi) ? h.Gm.Player_MultiBanana_Damage
            : grenade == typeof(Bullet_banana_Mega) ? h.Gm.Player_MegaBanana_Damage
            : h.Gm.Player_MiniBanana_Damage;
        Assert.Equal(baseDamage, damage);
    }

    [Fact]
    public void The_screen_offers_the_stick_and_buttons_with_their_tags_and_no_ungated_tap_to_fire()
    {
        var h = PlayerHarness.Start(mobile: true);
        h.RunPastLoading();
        var handler = h.Scene.FindComponent<GameButtonController>()!;
        foreach (var tag in new[] { ButtonTags.Run_Button, ButtonTags.Jump_Button, ButtonTags.Change_Button, BattleTags.Item_Button01, BattleTags.Item_Button02 })
        {
            var button = h.Scene.FindByTag(tag)!.Get<TapButton>()!;
            Assert.Contains(button.ClickCalls, c => c.Target == handler && c.Method == nameof(GameButtonController.OnClick));
        }
        // The attack button reports press and release to AttackButton instead of a click to the
        // handler above, because a throw goes on for as long as the button is held.
        var attack = h.Scene.FindByTag(ButtonTags.Attack_Button)!;
        var hold = h.Scene.FindComponent<AttackButton>()!;
        var relay = attack.Get<PointerRelay>()!;
        Assert.Contains(relay.PressCalls, c => c.Target == hold && c.Method == nameof(AttackButton.PointerPressed));
        Assert.Contains(relay.ReleaseCalls, c => c.Target == hold && c.Method == nameof(AttackButton.PointerReleased));
        Assert.Null(attack.Get<TapButton>());
        var stick = h.Scene.FindComponent<JoysticController>()!;
        Assert.True(stick.Object.Get<Panel>()!.IsLive);
        Assert.NotNull(h.Refs.FallOut!.Get<Replace>());
    }

    [Fact]
    public void On_a_desktop_the_touch_controls_are_hidden_but_the_keys_still_steer()
    {
        var h = PlayerHarness.Start(mobile: false);
        h.RunPastLoading();
        var stick = h.Scene.FindComponent<JoysticController>()!;
        Assert.False(stick.Object.Get<Panel>()!.IsLive);
        Assert.False(h.Scene.FindByTag(ButtonTags.Jump_Button)!.Get<Panel>()!.IsLive);
        Assert.True(h.Attack.bullet_image[0].IsLive);
        // More than 1.5 units in half a second means an average above 3 units a second along +z.
        float z = h.Player.Transform.Position.Z;
        h.Host.Script.Hold(Key.W);
        h.Host.RunSeconds(0.5);
        Assert.True(h.Player.Transform.Position.Z > z + 1.5f);
    }

    /// <summary>The chosen character on the flat sky ground, facing along +z, with its camera at the start view.</summary>
    private static (BlastRange r, Vector3 start) OnFlatGround(int character)
    {
        // The character is dropped from 0.05 above the floor and given a second to settle. The
        // returned start is read after that, so it is where the character really stands and not
        // where it was put.
        var r = BlastRange.Start(character);
        var start = new Vector3(0f, BlastRange.FloorY + 0.05f, -25f);
        r.H.Body.Position = start;
        r.H.Host.RunSeconds(1);
        Assert.Equal(CharacterControls.CameraStartPitch, r.H.Camera.y, 2);
        // Bullet_Angle is static and belongs to no single camera, so it is set to this camera's
        // pitch before anything is thrown.
        CameraController.Bullet_Angle = r.H.Camera.y;
        return (r, r.H.Player.Transform.Position);
    }

    [Fact]
    public void From_the_start_view_a_milk_shot_carries_twenty_to_thirty_units()
    {
        var (r, start) = OnFlatGround(0);
        r.H.Attack.Attack();
        var milk = r.Scene.FindIncludingInactive("etc/Pooling/bullet_default_0")!;
        Vector3 last = milk.Transform.Position;
        // The position is copied only while the milk is active, so last keeps the final spot in
        // flight whatever happens to the pooled object afterwards. From a start at z -25, a last
        // position at z 0 is a reach of 25.
        Assert.True(r.H.StepUntil(() => { if (milk.ActiveSelf) last = milk.Transform.Position; return !milk.ActiveSelf; }, 300));
        float reach = last.Z - start.Z;
        Assert.InRange(reach, 20f, 30f);
    }

    /// <summary>
    /// Characters 1 and 5 are left out because they throw the same template as 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_banana_lands_well_ahead_and_a_timed_one_goes_off_after_it_settles(int character)
    {
        var (r, start) = OnFlatGround(character);
        r.H.Attack.ChangeMilk();
        r.H.Attack.Attack();
        // The thrown copy bears its template's name, and the last matching root is taken as the
        // newest. FirstContact is added before the host steps again, so the first touch is not
        // missed.
        var grenade = r.Scene.Roots.Last(o => o.Name == r.H.Attack.SkillBullet.Name);
        var landed = grenade.Add(new FirstContact());
        double thrown = r.H.Host.Time.NowPrecise;
        // Removal ends the wait too. A banana removed without touching anything leaves At null,
        // and reading its value below then fails the test.
        Assert.True(r.H.StepUntil(() => landed.At != null || grenade.IsRemoved, 600));
        float ahead = landed.At!.Value.Z - start.Z;
        Assert.InRange(ahead, character == 4 ? 10f : 6f, character == 4 ? 22f : 16f);
        double flight = r.H.Host.Time.NowPrecise - thrown;
        // With neither component present the delay is 0 and the timing check is skipped. Otherwise
        // a flight of 1.2 s needs a delay above 1.7 s.
        float delay = grenade.Get<Explosion>()?.Delay ?? grenade.Get<Bullet_banana_Mega>()?.Delay ?? 0f;
        if (delay > 0f) Assert.True(delay > flight + 0.5, $"goes off {delay} s after the throw, lands after {flight:0.00} s");
    }

    /// <summary>
    /// Keeps the object's own position at its first contact, not the contact point; later contacts
    /// leave it unchanged because At is already set.
    /// </summary>
    private sealed class FirstContact : Component, IContactBegan
    {
        public Vector3? At;
        public void ContactBegan(Contact contact) => At ??= Transform.Position;
    }
}
