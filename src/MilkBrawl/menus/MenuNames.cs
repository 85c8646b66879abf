namespace MilkBrawl.Menus;

/// <summary>Object names and tags the menu components look for.</summary>
public static class MenuNames
{
    /// <summary>The tab buttons of a paged screen, by object name (the shop has the first two, the main menu all four).</summary>
    public const string Category01 = "Category01";
    public const string Category02 = "Category02";
    public const string Category03 = "Category03";
    public const string Category04 = "Category04";

    public static readonly string[] Categories = [Category01, Category02, Category03, Category04];

    /// <summary>Prefix of the character button tags and template names ("Character01" … "Character07").</summary>
    public const string CharacterPrefix = "Character";

    /// <summary>Tag (and template name) of character index 0 … 6.</summary>
    public static string CharacterTag(int index) => Profile.PrefKeys.Character(index);

    /// <summary>Tag of SP upgrade button 0 … 2: the last two characters pick the upgrade.</summary>
    public static string SpUpgradeTag(int index) => "SpUpgrade" + (index + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
}
