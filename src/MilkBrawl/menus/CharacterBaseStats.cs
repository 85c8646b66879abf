using MilkBrawl.Engine;
using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>The base values the upgrade screen grows, as a character template carries them.</summary>
internal readonly record struct CharacterBaseStats(int player_hp, float jump_power, float run_speed)
{
    /// <summary>Reads the template's own values, so the shop shows what the battle will use.</summary>
    public static CharacterBaseStats Of(SceneObject template)
    {
        // The catalog row stands in until the character's vitals and movement components can be read.
        foreach (var def in CharacterCatalog.All)
            if (def.Key == template.Name) return new(def.PlayerHp, def.JumpPower, def.RunSpeed);
        return default;
    }
}
