/*
 * Checks how a battle brings its chosen character on, using the full battle ground and a stored
 * profile. Every character starts inactive, and the first step switches on the one that
 * Select_Character points to, followed by the fall-out volume. The tests then step on through the
 * loading time to see the view pass from the loading camera to the character's own. The last class
 * covers a choice beyond the character list, where the battle has to run with no player at all.
 */
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/storage")]
public class SpawnTests
{
    /// <summary>
    /// First, middle and last of the seven characters.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Only_the_chosen_character_comes_on_and_its_camera_never_shows_with_the_loading_camera(int chosen)
    {
        // Select_Character counts from 0 and the Character keys from 1, so choice 3 needs
        // "Character04". The second entry marks the chosen character as owned in the stored
        // profile.
        var b = BattleHarness.Start(stored: [("Select_Character", chosen), ($"Character{chosen + 1:00}", 1)]);
        var characters = b.Refs.Characters;
        Assert.Equal(7, characters.Length);
        Assert.All(characters, c => Assert.False(c.ActiveSelf));

        b.Host.Step();
        for (int i = 0; i < characters.Length; i++) Assert.Equal(i == chosen, characters[i].ActiveSelf);
        Assert.Equal(chosen, b.Scene.FindComponent<CharacterGenerate>()!.character_index);
        Assert.Same(characters[chosen], b.Player);
        Assert.Single(b.Scene.FindAllByTag(BattleTags.Player));
        Assert.Single(b.Scene.FindAllByTag(BattleTags.EquipPoint));

        var loadingCamera = b.Gm.loading_camera.Object;
        var own = characters[chosen].FindChild(BattleObjects.MainCamera)!;
        // Counts frames where both cameras are off. The handover may cost one such frame at most,
        // while an overlap fails at once inside the loop.
        int framesWithoutEither = 0;
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            b.Host.Step();
            bool loading = loadingCamera.ActiveInHierarchy, mine = own.ActiveInHierarchy;
            Assert.False(loading && mine, "both cameras on");
            if (!loading && !mine) framesWithoutEither++;
            // While the loading camera is on it must be the current one. From the first frame it
            // is off, the character's own camera has to be current.
            Assert.Same(loading ? b.Gm.loading_camera : own.Get<Camera>(), Camera.Current(b.Scene));
        }
        Assert.True(own.ActiveInHierarchy);
        Assert.InRange(framesWithoutEither, 0, 1);
        // Standing on the arena floor where it was placed.
        Assert.InRange(b.Player.Transform.Position.Y, -0.05f, 0.1f);
        Assert.InRange(System.Numerics.Vector3.Distance(b.Player.Transform.Position, GameScene.PlayerStart), 0f, 0.1f);
        for (int i = 0; i < characters.Length; i++)
            if (i != chosen) Assert.False(characters[i].FindChild(BattleObjects.MainCamera)!.ActiveSelf);
        b.AssertNoFaults();
    }

    /// <summary>
    /// No step is run, so the characters are inspected as built, still inactive. The zone list is
    /// compared in subtree order, so moving a body part within the hierarchy fails here even if its
    /// tag is right.
    /// </summary>
    [Fact]
    public void Every_character_carries_the_parts_the_battle_looks_for()
    {
        var b = BattleHarness.Start();
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            var c = b.Refs.Characters[i];
            var def = CharacterCatalog.All[i];
            Assert.Equal(def.Key, c.Name);
            Assert.Equal(BattleTags.Player, c.Tag);
            Assert.Equal(def.PlayerHp, c.Get<PlayerController>()!.player_hp);
            Assert.Equal(BodyLocks.Turn, c.Get<Body>()!.Locks);
            Assert.NotNull(c.Get<CapsuleCollider>());
            var zones = c.Subtree().Where(o => o.Get<BodyCollision>() != null).Select(o => o.Tag).ToList();
            Assert.Equal(["Head", "Body", "Arm", "Leg", "Arm", "Leg"], zones);
            Assert.All(c.Subtree().Where(o => o.Get<BodyCollision>() != null), z => Assert.True(z.Get<Collider>()!.IsTrigger));
            Assert.NotNull(c.FindChild(CharacterFactory.FootLeft));
            Assert.NotNull(c.FindChild(CharacterFactory.FootRight));
            Assert.Equal(BattleTags.EquipPoint, c.FindChild(CharacterFactory.HandPoint)!.Tag);
            Assert.Equal(2, c.Get<PlayerController>()!.item_gage.Length);
        }
        // Seven different torso colours, so no two characters look alike there.
        Assert.Equal(7, b.Refs.Characters.Select(c => c.FindInSubtree("Torso")!.Get<Model>()!.Color).Distinct().Count());
    }

    [Fact]
    public void The_fall_out_volume_comes_on_after_the_chosen_character()
    {
        SceneObject? seen = null;
        // The probe is added to the volume while that is inactive. It looks for the player when it
        // is created, and would record null if the volume came on first.
        var b = BattleHarness.Start(tweak: refs => refs.FallOut!.Add(new PlayerAtCreation { Seen = o => seen = o }));
        Assert.False(b.Refs.FallOut!.ActiveSelf);
        b.Host.Step();
        Assert.True(b.Refs.FallOut.ActiveSelf);
        Assert.Same(b.Player, seen);
        Assert.True(b.Refs.FallOut.Get<BoxCollider>()!.IsTrigger);
    }

    /// <summary>
    /// Reports which object carries the player tag at the moment its own object is created. Seen
    /// has to be set in the initialiser, as OnCreate calls it without a check.
    /// </summary>
    private sealed class PlayerAtCreation : Component, IOnCreate
    {
        public Action<SceneObject?> Seen = null!;
        public void OnCreate() => Seen(Scene.FindByTag(BattleTags.Player));
    }
}

[Covers("battle", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/storage")]
public class NoCharacterTests
{
    /// <summary>
    /// Choice 5 is outside a list of three (0 to 2). The battle must go through its loading without
    /// a fault, and the loading camera still goes off although no character camera replaces it.
    /// </summary>
    [Fact]
    public void A_choice_past_the_end_of_the_list_starts_no_character_and_no_camera()
    {
        // Captured so that the failure message of the last assertion can show what was logged.
        using var log = DevLog.StartCapture();
        // A scene that lists only the first three characters, and a profile that chose the sixth.
        var b = BattleHarness.Start(
            stored: [("Select_Character", 5), ("Character06", 1)],
            tweak: refs => refs.Scene.FindComponents<CharacterGenerate>(liveOnly: false)[0].character_list = refs.Characters[..3]);
        b.Host.RunSeconds(6);
        Assert.All(b.Refs.Characters, c => Assert.False(c.ActiveSelf));
        Assert.Null(b.Scene.FindByTag(BattleTags.Player));
        Assert.All(b.Refs.Characters, c => Assert.False(c.FindChild(BattleObjects.MainCamera)!.ActiveSelf));
        Assert.False(b.Gm.loading_camera.Object.ActiveSelf);
        Assert.Equal((10, 10), (b.Gm.player_hp, b.Gm.player_hp_max));
        Assert.True(b.Host.Runtime.Faults.Count == 0, string.Join("\n", log.Lines));
    }
}
