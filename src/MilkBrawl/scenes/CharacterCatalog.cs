/*
 * Holds the fixed table of playable characters that other code looks up by position.
 */
namespace MilkBrawl.Scenes;

public static class CharacterCatalog
{
    /// <summary>
    /// Must equal the number of rows in All: callers check an index against it and then read All.
    /// </summary>
    public const int Count = 7;

    /// <summary>
    /// A row's place must equal its Index, since selections index the array while Key is made from
    /// Index: All[6] has Index 6 and the key "Character07".
    /// </summary>
    public static readonly CharacterDef[] All =
    {
        new(0, "Milky", 100, 5.0f, 8.0f, GrenadeKind.Standard, 0, 0xF5F0E1, 0x4A90D9, 1.8f, false, false),
        new(1, "Choco", 110, 5.5f, 8.5f, GrenadeKind.Standard, 3000, 0x7B4A2E, 0xF2C14E, 1.75f, true, false),
        new(2, "Berry", 90, 6.0f, 9.0f, GrenadeKind.Multi, 8000, 0xE85A8A, 0xFFFFFF, 1.65f, false, true),
        new(3, "Banana", 120, 5.0f, 8.0f, GrenadeKind.Mini, 15000, 0xF7D84A, 0x5B8C2A, 1.85f, true, true),
        new(4, "Mint", 95, 6.5f, 9.5f, GrenadeKind.MiniFlat, 30000, 0x7FD6B5, 0x2F4858, 1.7f, false, false),
        new(5, "Melon", 140, 4.5f, 7.5f, GrenadeKind.Standard, 50000, 0x9BD35A, 0xE4572E, 2.0f, true, false),
        new(6, "Cocoa King", 130, 5.5f, 8.5f, GrenadeKind.Mega, 80000, 0x3B2B5C, 0xF5C542, 1.95f, true, true),
    };
}
