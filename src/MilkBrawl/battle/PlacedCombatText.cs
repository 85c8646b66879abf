using System.Numerics;

namespace MilkBrawl.Battle;

/// <summary>
/// A text of the battle screen placed by <see cref="CombatTextLayout"/>: what it is, which one of its list (the
/// feedback's numbers or popups, the laid-out markers), its box's centre and size in pixels (origin bottom-left), the
/// text's size in pixels and the words drawn.
/// </summary>
public readonly record struct PlacedCombatText(CombatTextKind Kind, int Index, Vector2 Centre, Vector2 Size, float Px, string Text)
{
    public Area Box => new(Centre.X - Size.X / 2, Centre.Y - Size.Y / 2, Size.X, Size.Y);
}
