/*
 * Checks how the player throws milk and bananas, by running a whole battle scene in the headless
 * host. Most tests start with Battle, aim with Pitch, throw, step the host and then read the pool,
 * bodies, stock counts or published events. Two entry points matter: AttackAnim is the gate that
 * checks stock, fire rate and free shots before starting the animation, while Attack is the
 * release itself and skips the stock and fire-rate checks. Tests of flight call Attack directly;
 * tests of the fire button go through AttackAnim and must let time pass before anything leaves the
 * hand.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("battle", "events", "player", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/sound", "engine/storage")]
public class PlayerAttackTests
{
    /// <summary>A phone battle: the camera's pitch only changes when a test says so.</summary>
    private static PlayerHarness Battle(int character = 0, Action<BattleSceneRefs>? tweak = null, bool mobile = true)
    {
        var h = PlayerHarness.Start(tweak, mobile: mobile, character: character);
        h.RunPastLoading();
        return h;
    }

    /// <summary>
    /// Writes the camera's pitch and the static bullet angle together, so a throw made straight
    /// away and one made after a frame both see the same pitch. Positive values look down, negative
    /// ones up.
    /// </summary>
    private static void Pitch(PlayerHarness h, float pitch)
    {
        h.Camera.y = pitch;
        CameraController.Bullet_Angle = pitch;
    }

    /// <summary>
    /// Looks the shots up including inactive ones, since a shot waiting in the pool is switched
    /// off. The array index equals the number in the name, so index 0 is the shot a fresh pool
    /// hands out first.
    /// </summary>
    private static SceneObject[] Pool(PlayerHarness h) =>
        Enumerable.Range(0, 20).Select(i => h.Scene.FindIncludingInactive($"etc/Pooling/bullet_default_{i}")!).ToArray();

    /// <summary>
    /// Up force is 150 - 10 * pitch, cut off at 0: -20 gives 350 and 15 gives 0. Only beyond 15
    /// does a down force of 10 * pitch - 100 come in, so it jumps from 0 at 15 to 51 at 15.1
    /// instead of growing from nothing.
    /// </summary>
    [Theory]
    // pitch → milk up and down force (defaults up 150, down 0)
    [InlineData(-20f, 350f, 0f)]
    [InlineData(0f, 150f, 0f)]
    [InlineData(15f, 0f, 0f)]
    [InlineData(15.1f, 0f, 51f)]
    [InlineData(20f, 0f, 100f)]
    [InlineData(70f, 0f, 600f)]
    public void The_milk_arc_follows_the_pitch_and_is_restored_after_the_throw(float pitch, float up, float down)
    {
        var h = Battle();
        var a = h.Attack;
        a.angle = pitch;
        a.set_bullet_angle();
        Assert.Equal(up, a.bulletUpForce, 3);
        Assert.Equal(down, a.bulletDownForce, 3);
        Assert.Equal(1000f, a.bulletForwardForce);

        Pitch(h, pitch);
        // The direct call above left the forces adjusted. Putting them back first lets Attack
        // begin from the defaults, which it must also leave behind.
        a.reset_bullet_angle();
        a.Attack();
        Assert.Equal((1000f, 150f, 0f), (a.bulletForwardForce, a.bulletUpForce, a.bulletDownForce));
        Assert.Equal(pitch, a.angle);
    }

    /// <summary>
    /// For the lobbed banana the rows fit an up force of 450 - 6 * pitch: 570 at -20 and 270 at 30.
    /// Forward force is greatest at level pitch and falls both ways, to 580 at -20 and 510 at 30.
    /// </summary>
    [Theory]
    // character, pitch → banana forward, up, down
    [InlineData(0, -20f, 580f, 570f, 0f)]
    [InlineData(0, 0f, 600f, 450f, 0f)]
    [InlineData(0, 30f, 510f, 270f, 0f)]
    [InlineData(4, -20f, 1000f, 350f, 0f)]   // the flat banana is adjusted like the milk
    [InlineData(4, 20f, 1000f, 0f, 100f)]
    public void The_banana_arc_depends_on_the_banana(int character, float pitch, float forward, float up, float down)
    {
        var h = Battle(character);
        var a = h.Attack;
        a.angle = pitch;
        a.set_skill_angle();
        Assert.Equal((forward, up, down), (a.skillForwardForce, a.skillUpForce, a.skillDownForce));
        a.reset_skill_angle();
        // The reset goes back to the defaults of the banana in hand, so the flat one returns to
        // the milk's numbers and not to 600 and 450.
        Assert.Equal(character == 4 ? (1000f, 150f, 0f) : (600f, 450f, 0f), (a.skillForwardForce, a.skillUpForce, a.skillDownForce));
    }

    [Fact]
    public void Only_the_banana_named_for_the_flat_throw_is_thrown_flat()
    {
        using var log = DevLog.StartCapture();
        var flat = Battle(4);
        Assert.Equal(PoolNames.FlatBanana, flat.Attack.SkillBullet.Name);
        Assert.Equal(1, flat.Attack.bananaType);
        Assert.Contains("바주카", log.Lines);

        // Emptied so that the line logged by the flat banana's battle cannot be counted against
        // the second one.
        log.Lines.Clear();
        var lobbed = Battle(3);
        Assert.Equal(0, lobbed.Attack.bananaType);
        Assert.DoesNotContain("바주카", log.Lines);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 20f)]
    public void A_throw_is_one_step_of_force_along_the_character(float yaw, float pitch)
    {
        var h = Battle();
        // One frame now holds exactly one physics step, so each Step below applies a single step
        // of force and the velocity can be worked out by hand.
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        h.Camera.x = yaw;
        Pitch(h, pitch);
        // Lets the character turn to the camera's new yaw before the throw takes its direction
        // from it.
        h.Host.Step();
        var a = h.Attack;
        a.Attack();
        var milk = Pool(h)[0];
        Assert.True(milk.ActiveSelf);
        // No step has run since the throw, so the shot must still sit exactly on the throw point.
        Assert.Equal(a.shotspawn.Position, milk.Transform.Position);
        h.Host.Step();
        var v = milk.Get<Body>()!.Velocity;
        // Undoes the character's rotation, so that forward is Z whatever the yaw and both rows
        // share the same expected numbers.
        var local = Vector3.Transform(v, Quaternion.Inverse(h.Player.Transform.Rotation));

        float m = CharacterControls.MilkMass, dt = GameTime.DefaultPhysicsStep;
        // The same arc rule as in the table above: pitch 0 gives up 150 and down 0, pitch 20 gives
        // up 0 and down 100. A force F held for one step changes the speed by F * dt / m.
        float up = MathF.Max(150f - 10f * pitch, 0f), down = up > 0 ? 0f : 10f * pitch - 100f;
        Assert.Equal(0f, local.X, 2);
        // The last argument is a tolerance of 2 % of the expected speed. With an int there, as in
        // the line before, it would be a number of decimals.
        Assert.Equal(1000f * dt / m, local.Z, 0.02f * 1000f * dt / m);
        // Within one step of gravity of the push alone.
        Assert.Equal((up - down) * dt / m, local.Y, 9.81f * dt + 0.02f);
        // The next step only gravity acts.
        var before = v;
        h.Host.Step();
        Assert.Equal(before.Y - 9.81f * dt, milk.Get<Body>()!.Velocity.Y, 0.05f);
    }

    [Fact]
    public void Consecutive_throws_at_the_same_pitch_fly_the_same()
    {
        var h = Battle();
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        Pitch(h, 5f);
        var pool = Pool(h);
        h.Attack.Attack();
        // Three steps leave the first shot still in flight, so the second throw has to take
        // pool[1]. At pitch 5 both get an up force of 100; an adjustment left over from the first
        // throw would show as a different velocity.
        h.Host.Step(3);
        var first = pool[0].Get<Body>()!.Velocity;
        h.Attack.Attack();
        h.Host.Step(3);
        Assert.Equal(first, pool[1].Get<Body>()!.Velocity);
    }

    [Fact]
    public void Twenty_milk_projectiles_are_made_once_and_a_throw_with_all_in_flight_is_skipped()
    {
        var h = Battle();
        var pool = Pool(h);
        Assert.All(pool, b => Assert.False(b.ActiveSelf));
        Assert.All(pool, b => Assert.Equal(BattleTags.Bullet, b.Tag));
        // None bursts on the thrower it leaves from.
        var physics = h.Scene.System<PhysicsWorld>();
        Assert.All(pool, b => Assert.True(physics.IsPairIgnored(b.Get<Collider>()!, h.Player.Get<Collider>()!)));
        Assert.Equal(20, h.Scene.Find("etc/Pooling")!.Children.Count);

        // Aimed well up, so the first shots are still in the air when the twentieth is thrown and
        // none returns to be used again.
        Pitch(h, -20f);
        h.Profile.item[PlayerAttack.MILK_ITEM] = 30;
        for (int i = 0; i < 20; i++)
        {
            h.Attack.Attack();
            h.Host.Step(3);
        }
        Assert.All(pool, b => Assert.True(b.ActiveSelf));
        // 30 - 20 = 10. The next throw finds no free shot, so it must neither spend milk nor add a
        // 21st child to the pool.
        Assert.Equal(10, h.Profile.item[PlayerAttack.MILK_ITEM]);

        h.Attack.Attack();
        Assert.Equal(10, h.Profile.item[PlayerAttack.MILK_ITEM]);
        Assert.Equal("x10", h.Gm.item_text[PlayerAttack.MILK_ITEM].text);
        Assert.Equal(20, h.Scene.Find("etc/Pooling")!.Children.Count);
    }

    [Fact]
    public void Forty_throws_over_the_perimeter_wall_at_the_top_pitch_leave_the_pool_whole_for_the_next()
    {
        // From the start, turned to the south wall 12 m off, looking up as far as the camera goes: every shot clears it.
        var h = Battle();
        h.Camera.x = 180f;
        Pitch(h, h.Camera.yMinLimit);
        var milk = PlayerAttack.MILK_ITEM;
        // 41 throws from 20 shots need at least 21 reuses, so a shot that failed to come back
        // would soon stall the loop.
        h.Profile.item[milk] = 41;
        var splashes = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.Splash && e.Weapon == Weapon.Milk) splashes.Add(e); };
        var pool = Pool(h);
        for (int thrown = 1; thrown <= 41; thrown++)
        {
            // Through the gate and the throw animation, as the fire button does.
            Assert.True(h.StepUntil(() =>
            {
                // Pressed again on each check; the gate turns the press down until the fire rate
                // and a free shot allow it. The count drops only at the release, so it marks the
                // moment the milk leaves the hand.
                h.Attack.AttackAnim();
                return h.Profile.item[milk] == 41 - thrown;
            }, 200), $"throw {thrown} left the hand");
        }
        Assert.Empty(splashes);
        // What cleared the wall is back in the pool, stopped.
        Assert.True(h.StepUntil(() => pool.All(b => !b.ActiveSelf), 400));
        Assert.All(pool, b => Assert.Equal(Vector3.Zero, b.Get<Body>()!.Velocity));
    }

    [Fact]
    public void With_every_pooled_shot_in_flight_the_fire_button_plays_no_throw()
    {
        var h = Battle();
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        // Switching the shots on by hand makes the pool look fully used without 20 real throws.
        foreach (var b in Pool(h)) b.SetActive(true);
        h.Profile.item[PlayerAttack.MILK_ITEM] = 5;
        float before = h.Attack.next_fire;
        h.Attack.AttackAnim();
        // Running on shows that no release follows later. An unchanged next_fire means the refused
        // press did not use up the fire interval either.
        h.Host.Step(40);
        Assert.Equal(before, h.Attack.next_fire);
        Assert.Equal(5, h.Profile.item[PlayerAttack.MILK_ITEM]);

        // One back in the pool: the same press throws.
        PlayerAttack.InActive(Pool(h)[7]);
        h.Attack.AttackAnim();
        Assert.True(h.StepUntil(() => h.Profile.item[PlayerAttack.MILK_ITEM] == 4, 60));
    }

    [Fact]
    public void The_pool_waits_put_away_no_milk_splashes_before_the_first_throw()
    {
        // Battle would already have run past loading before a handler could be attached, so the
        // harness is started directly and the early frames are watched too.
        var h = PlayerHarness.Start(mobile: true);
        var splashes = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.Splash) splashes.Add(e); };
        h.Host.Step();
        Assert.All(Pool(h), b => Assert.False(b.ActiveSelf));
        h.RunPastLoading();
        Assert.Empty(splashes);
    }

    [Fact]
    public void A_projectile_back_in_the_pool_is_reused_from_rest_at_the_throw_point()
    {
        var h = Battle();
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        // Pitch 60 gives a down force of 10 * 60 - 100 = 500, which drives the milk quickly into
        // the ground.
        Pitch(h, 60f);
        var milk = Pool(h)[0];
        h.Attack.Attack();
        Assert.True(h.StepUntil(() => !milk.ActiveSelf, 200), "the milk never landed");
        Assert.Equal(Vector3.Zero, milk.Get<Body>()!.Velocity);

        Pitch(h, 0f);
        h.Attack.Attack();
        Assert.True(milk.ActiveSelf);
        Assert.Equal(h.Attack.shotspawn.Position, milk.Transform.Position);
        // At pitch 0 the throw pushes up with 150, so one step must give an upward speed. Any
        // downward speed kept from the first flight would count against it.
        h.Host.Step();
        var v = milk.Get<Body>()!.Velocity;
        Assert.True(v.Y > 0f, "the old downward flight is gone");
    }

    [Fact]
    public void Counts_never_go_below_zero_and_the_throw_itself_does_not_check_them()
    {
        var h = Battle();
        // Attack does not look at the stock: the shot still leaves the pool, and the count stays
        // at 0 instead of becoming -1.
        h.Profile.item[PlayerAttack.MILK_ITEM] = 0;
        h.Attack.Attack();
        Assert.True(Pool(h)[0].ActiveSelf);
        Assert.Equal(0, h.Profile.item[PlayerAttack.MILK_ITEM]);
        Assert.Equal("x0", h.Gm.item_text[PlayerAttack.MILK_ITEM].text);

        h.Attack.ChangeMilk();
        h.Profile.item[PlayerAttack.BANANA_ITEM] = 1;
        h.Attack.Attack();
        Assert.Equal(0, h.Profile.item[PlayerAttack.BANANA_ITEM]);
        Assert.Equal("x0", h.Gm.item_text[PlayerAttack.BANANA_ITEM].text);
        // A banana is not pooled; the throw puts a new object at the scene's root, found here by
        // the name of its template.
        Assert.Single(h.Scene.Roots, r => r.Name == h.Attack.SkillBullet.Name);
    }

    [Fact]
    public void The_gate_needs_ammunition_of_the_selected_weapon_and_honours_the_fire_rate()
    {
        var h = Battle();
        var a = h.Attack;
        // Only the selected weapon's stock counts: five bananas do not let an empty milk hand
        // throw.
        h.Profile.item[PlayerAttack.MILK_ITEM] = 0;
        h.Profile.item[PlayerAttack.BANANA_ITEM] = 5;
        a.AttackAnim();
        Assert.False(h.Anim.GetBool(PlayerAnim.attacked));

        h.Profile.item[PlayerAttack.MILK_ITEM] = 5;
        a.AttackAnim();
        Assert.True(h.Anim.GetBool(PlayerAnim.attacked));
        Assert.Equal(h.Host.Time.Now + a.fire_rate, a.next_fire, 4);
        h.Host.Step();
        Assert.Equal(CharacterControls.ThrowState, h.Anim.CurrentStateName);
        // Half the interval has passed, so the press comes too early. The flag from the first
        // press has to be cleared by now, or the refusal could not be seen.
        h.Host.RunSeconds(a.fire_rate * 0.5);
        a.AttackAnim();
        Assert.False(h.Anim.GetBool(PlayerAnim.attacked));

        // The banana has its own clock.
        a.ChangeMilk();
        a.AttackAnim();
        Assert.True(h.Anim.GetBool(PlayerAnim.attacked));
        Assert.Equal(h.Host.Time.Now + a.skill_firerate, a.skill_nextfire, 4);
    }

    [Theory]
    // weapon, its count → whether the throw starts (the fire rate allows it)
    [InlineData(false, 1, true)]    // the last milk
    [InlineData(false, 0, false)]
    [InlineData(true, 1, true)]     // the last banana
    [InlineData(true, 0, false)]    // no banana, however long since the last one
    public void The_last_milk_or_banana_can_be_thrown_and_an_empty_stock_cannot(bool banana, int count, bool throws)
    {
        var h = Battle();
        var a = h.Attack;
        if (banana) a.ChangeMilk();
        h.Profile.item[banana ? PlayerAttack.BANANA_ITEM : PlayerAttack.MILK_ITEM] = count;
        // The other weapon is well stocked, so a gate that read the wrong count would fail the
        // rows with 0.
        h.Profile.item[banana ? PlayerAttack.MILK_ITEM : PlayerAttack.BANANA_ITEM] = 5;
        // Waits longer than either interval, leaving the stock as the only thing that can refuse
        // the throw.
        h.Host.RunSeconds(a.skill_firerate + a.fire_rate);
        a.AttackAnim();
        Assert.Equal(throws, h.Anim.GetBool(PlayerAnim.attacked));
    }

    [Fact]
    public void The_release_of_the_throw_animation_throws()
    {
        var h = Battle();
        int milk = h.Profile.item[PlayerAttack.MILK_ITEM];
        h.Attack.AttackAnim();
        // The release comes at ThrowLength * ThrowRelease. Half of that is still too early, and
        // the full length added below goes past it.
        h.Host.RunSeconds(CharacterControls.ThrowLength * CharacterControls.ThrowRelease * 0.5);
        Assert.Equal(milk, h.Profile.item[PlayerAttack.MILK_ITEM]);
        h.Host.RunSeconds(CharacterControls.ThrowLength);
        Assert.Equal(milk - 1, h.Profile.item[PlayerAttack.MILK_ITEM]);
        Assert.True(Pool(h)[0].ActiveSelf);
    }

    [Fact]
    public void Switching_weapons_tints_the_icons_and_swaps_the_held_model()
    {
        var h = Battle();
        var a = h.Attack;
        Assert.True(a.Default_Bullet);
        Assert.True(a.Equip_instance_milk.ActiveSelf);
        Assert.False(a.Equip_instance_banana.ActiveSelf);
        // Both models hang at the same equip point all the time; a switch only turns one off and
        // the other on.
        Assert.Same(a.Player_Equip, a.Equip_instance_milk.Parent);
        Assert.Equal(BattleTags.EquipPoint, a.Player_Equip.Tag);
        Assert.True(Vector3.Distance(a.Player_Equip.Transform.Position, a.Equip_instance_banana.Transform.Position) < 1e-4f);

        a.ChangeMilk();
        Assert.False(a.Default_Bullet);
        // Icon 0 belongs to the milk and icon 1 to the banana. Plain numbers are used here so that
        // the colours themselves are pinned, not just the constants.
        Assert.Equal(new Color(50f / 255f, 50f / 255f, 1f, 100f / 255f), a.bullet_image[1].Color);
        Assert.Equal(new Color(1f, 1f, 1f, 100f / 255f), a.bullet_image[0].Color);
        Assert.False(a.Equip_instance_milk.ActiveSelf);
        Assert.True(a.Equip_instance_banana.ActiveSelf);

        a.ChangeMilk();
        Assert.Equal(PlayerAttack.SelectedTint, a.bullet_image[0].Color);
        Assert.Equal(PlayerAttack.UnselectedTint, a.bullet_image[1].Color);
        Assert.True(a.Equip_instance_milk.ActiveSelf);
    }

    [Fact]
    public void On_a_desktop_Tab_switches_and_Fire1_starts_a_throw()
    {
        var h = Battle(mobile: false);
        h.Host.Script.Hold(Key.Tab);
        // Held for a single frame, so the weapon is switched once and not back again.
        h.Host.Step();
        h.Host.Script.Release(Key.Tab);
        Assert.False(h.Attack.Default_Bullet);
        int bananas = h.Profile.item[PlayerAttack.BANANA_ITEM];
        h.Host.Script.HoldButton(Input.Fire1);
        // Half a second must be long enough for the animation to reach its release, yet bring only
        // one banana although the button stays down.
        h.Host.RunSeconds(0.5);
        h.Host.Script.ReleaseButton(Input.Fire1);
        Assert.Equal(bananas - 1, h.Profile.item[PlayerAttack.BANANA_ITEM]);
        h.AssertNoFaults();
    }

    [Fact]
    public void On_a_phone_Tab_and_Fire1_do_nothing()
    {
        var h = Battle(mobile: true);
        h.Host.Script.Hold(Key.Tab).HoldButton(Input.Fire1);
        h.Host.RunSeconds(0.5);
        Assert.True(h.Attack.Default_Bullet);
        Assert.Equal(30, h.Profile.item[PlayerAttack.MILK_ITEM]);
    }

    [Fact]
    public void Only_a_pooled_milk_throw_makes_the_throw_sound()
    {
        var h = Battle();
        var recorder = Assert.IsType<RecordingAudioOutput>(h.Host.Runtime.Audio.Output);
        int before = recorder.Count(Sounds.Throw);
        h.Attack.Attack();
        Assert.Equal(before + 1, recorder.Count(Sounds.Throw));
        // Neither the loose milk shot nor the banana may add to the count of throw sounds.
        h.Attack.fire();
        h.Attack.ChangeMilk();
        h.Attack.Attack();
        Assert.Equal(before + 1, recorder.Count(Sounds.Throw));
    }

    [Fact]
    public void The_loose_milk_shot_spends_nothing_and_passes_through_its_thrower()
    {
        var h = Battle();
        int milk = h.Profile.item[PlayerAttack.MILK_ITEM];
        int before = h.Scene.Roots.Count;
        h.Attack.fire();
        Assert.Equal(before + 1, h.Scene.Roots.Count);
        // A newly created root object goes to the end of the list, so the last one is the shot
        // just fired.
        var shot = h.Scene.Roots[^1];
        Assert.True(h.Scene.System<PhysicsWorld>().IsPairIgnored(shot.Get<Collider>()!, h.Player.Get<Collider>()!));
        Assert.Equal(milk, h.Profile.item[PlayerAttack.MILK_ITEM]);
    }

    [Fact]
    public void Every_throw_is_told_once_with_its_weapon_from_the_throw_point_along_the_character()
    {
        // Character 0 throws the plain banana grenade.
        var h = Battle();
        h.Host.FrameDuration = GameTime.DefaultPhysicsStep;
        h.Camera.x = 90f;
        h.Host.Step();
        var throws = new List<GameEvent>();
        h.Host.Runtime.Events.Published += e => { if (e.Kind == GameEventKind.Throw) throws.Add(e); };
        var a = h.Attack;

        a.Attack();
        a.fire();
        // Taken before the banana is thrown, because that adds another root behind it.
        var loose = h.Scene.Roots[^1];
        a.ChangeMilk();
        a.Attack();
        var banana = h.Scene.Roots[^1];

        // The loose shot is reported as milk too, so the pooled and the loose throw differ only in
        // the object they name.
        Assert.Equal([Weapon.Milk, Weapon.Milk, Weapon.Banana], throws.Select(e => e.Weapon));
        Assert.Equal([Pool(h)[0], loose, banana], throws.Select(e => e.Object));
        Assert.All(throws, e => Assert.Equal(a.shotspawn.Position, e.Position));
        // Turned a quarter to the right: the throws go along +X.
        Assert.All(throws, e => Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), e.Direction) < 1e-3f, $"along {e.Direction}"));
        // The banana does not burst on its thrower either.
        Assert.True(h.Scene.System<PhysicsWorld>().IsPairIgnored(banana.Get<Collider>()!, h.Player.Get<Collider>()!));
    }
}
