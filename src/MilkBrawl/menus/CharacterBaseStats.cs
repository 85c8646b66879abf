using MilkBrawl.Battle;
using MilkBrawl.Engine;
using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>The base values the upgrade screen grows, as a character template carries them.</summary>
internal readonly record struct CharacterBaseStats(int player_hp, float jump_power, float run_speed)
{
    /// <summary>Reads the template's own components, so the shop shows what the battle will use.</summary>
    public static CharacterBaseStats Of(SceneObject template)
    {
        int hp = template.Get<PlayerController>()?.player_hp ?? 0;
        // The movement component is not on the characters yet; its values come from the same catalog row.
        foreach (var def in CharacterCatalog.All)
            if (def.Key == template.Name) return new(hp, def.JumpPower, def.RunSpeed);
        return new(hp, 0f, 0f);
    }
}
