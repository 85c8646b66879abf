using MilkBrawl.Engine;

namespace MilkBrawl.Scenes;

/// <summary>What the battle scene's builder hands to the builders that add to it (player controls, enemies, items).</summary>
public sealed class BattleSceneRefs
{
    public required Scene Scene { get; init; }
    /// <summary>Root of the static arena geometry.</summary>
    public SceneObject? Arena { get; set; }
    /// <summary>The "etc" root; the milk pool sits under "etc/Pooling".</summary>
    public SceneObject? Etc { get; set; }
    /// <summary>Root of the battle HUD (the controller's game_ui_folder), inactive at start.</summary>
    public SceneObject? HudRoot { get; set; }
    /// <summary>The screen canvas holding the HUD, loading screen and menus.</summary>
    public SceneObject? Canvas { get; set; }
    /// <summary>The seven characters, inactive, by catalog index.</summary>
    public SceneObject[] Characters { get; set; } = Array.Empty<SceneObject>();
    /// <summary>The object holding the battle controller and the profile.</summary>
    public SceneObject? Controller { get; set; }
    /// <summary>True for the practice scenes, which reuse the battle ground.</summary>
    public bool IsPractice { get; set; }
}

/// <summary>
/// The battle scene "Game". The arena, HUD, loading screen, pause menu and characters are built here;
/// player controls and enemies are added by the builders in the sibling files.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";

    /// <summary>Adds the stick, buttons, milk pool and fall-out volume.</summary>
    static partial void AddPlayerControls(BattleSceneRefs refs);

    /// <summary>Adds the enemy templates and spawner, item templates, spawn areas and item spawner.</summary>
    static partial void AddEnemies(BattleSceneRefs refs);

    public static void ApplyPlayerControls(BattleSceneRefs refs) => AddPlayerControls(refs);

    public static void ApplyEnemies(BattleSceneRefs refs) => AddEnemies(refs);
}

/// <summary>Builds the playable characters from their catalog rows, for the battle, practice and shop scenes.</summary>
public static partial class CharacterFactory
{
    /// <summary>Adds the movement, camera, weapon and animation components to a character.</summary>
    static partial void AddControls(Scene scene, SceneObject character, CharacterDef def);

    public static void ApplyControls(Scene scene, SceneObject character, CharacterDef def) => AddControls(scene, character, def);
}
