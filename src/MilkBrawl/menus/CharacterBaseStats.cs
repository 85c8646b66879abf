using MilkBrawl.Battle;
using MilkBrawl.Player;

namespace MilkBrawl.Menus;

/// <summary>The base values the upgrade screen grows, as a character template carries them.</summary>
internal readonly record struct CharacterBaseStats(int player_hp, float jump_power, float run_speed)
{
    /// <summary>Reads the template's own vitals and movement, so the shop shows what the battle will use.</summary>
    public static CharacterBaseStats Of(SceneObject template)
    {
        var vitals = template.Get<PlayerController>();
        var move = template.Get<MoveController>();
        return new(vitals?.player_hp ?? 0, move?.jump_power ?? 0f, move?.run_speed ?? 0f);
    }
}
