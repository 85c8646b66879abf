using System.Globalization;

namespace MilkBrawl.Profile;

/// <summary>
/// The preference keys of the saved profile, spelled exactly as they are stored.
/// Numbered families are the family name followed by a two-digit number starting at 01.
/// </summary>
public static class PrefKeys
{
    public const string Gold = "Gold";
    public const string Level = "Level";
    public const string Exp = "Exp";
    public const string SP = "SP";
    public const string Rank = "Rank";
    public const string Select_Character = "Select_Character";
    public const string current_kill = "current_kill";
    public const string total_kill = "total_kill";
    public const string most_kill = "most_kill";
    public const string total_death = "total_death";
    public const string total_time = "total_time";
    public const string most_time = "most_time";
    public const string review_gift = "review_gift";
    public const string sensitivity = "sensitivity";

    /// <summary>Family names; the upgrade screen builds keys from these at run time.</summary>
    public const string CharacterFamily = "Character";
    public const string ItemFamily = "Item";
    public const string UpgradePrefix = "Upgrade_";
    public const string UpgradeCharacterFamily = UpgradePrefix + CharacterFamily;
    public const string UpgradeSpFamily = UpgradePrefix + "SP";

    /// <summary>"Character01" … "Character07" for index 0 … 6.</summary>
    public static string Character(int index) => Numbered(CharacterFamily, index);

    /// <summary>"Item01" … "Item04" for index 0 … 3.</summary>
    public static string Item(int index) => Numbered(ItemFamily, index);

    /// <summary>"Upgrade_Character01" … "Upgrade_Character07" for index 0 … 6.</summary>
    public static string UpgradeCharacter(int index) => Numbered(UpgradeCharacterFamily, index);

    /// <summary>"Upgrade_SP01" … "Upgrade_SP03" for index 0 … 2.</summary>
    public static string UpgradeSp(int index) => Numbered(UpgradeSpFamily, index);

    private static string Numbered(string family, int index) =>
        family + (index + 1).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Every stored key, in the order the whole profile is written.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll()
    {
        var keys = new List<string> { Gold, Level, Exp, SP, Rank, Select_Character };
        for (int i = 0; i < PrefsDatabase.MAX_CHARACTER; i++) keys.Add(Character(i));
        for (int i = 0; i < PrefsDatabase.MAX_ITEM; i++) keys.Add(Item(i));
        keys.AddRange([current_kill, total_kill, most_kill, total_death, total_time, most_time]);
        for (int i = 0; i < PrefsDatabase.MAX_CHARACTER; i++) keys.Add(UpgradeCharacter(i));
        for (int i = 0; i < PrefsDatabase.MAX_SP_UPGRADE; i++) keys.Add(UpgradeSp(i));
        keys.AddRange([review_gift, sensitivity]);
        return keys.ToArray();
    }
}
