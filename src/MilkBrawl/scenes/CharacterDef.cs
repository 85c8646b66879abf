namespace MilkBrawl.Scenes;

/// <summary>
/// One playable character: what the scenes set on its components (base hit points, jump and run speed),
/// its price in the shop and how it looks. The battle, training and shop scenes all build characters
/// from these rows, so their values cannot drift apart.
/// </summary>
public sealed record CharacterDef(
    int Index,
    string DisplayName,
    int PlayerHp,
    float JumpPower,
    float RunSpeed,
    GrenadeKind Grenade,
    int Price,
    uint BodyColor,
    uint AccentColor,
    float Height,
    bool Hat,
    bool Backpack)
{
    /// <summary>Object name and profile key of the character: "Character01" … "Character07".</summary>
    public string Key => $"Character{Index + 1:00}";
}
