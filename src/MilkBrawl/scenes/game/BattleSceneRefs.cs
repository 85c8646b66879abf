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
    /// <summary>
    /// The wide trigger below the arena. It starts inactive and comes on right after the chosen character,
    /// so components added to it find the player when they are created.
    /// </summary>
    public SceneObject? FallOut { get; set; }
    /// <summary>The two heal item buttons (tags "Item_Button01", "Item_Button02"), for the button dispatcher to bind.</summary>
    public SceneObject[] HealButtons { get; set; } = Array.Empty<SceneObject>();
}
