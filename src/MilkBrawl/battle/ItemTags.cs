namespace MilkBrawl.Battle;

/// <summary>Tags of the pick-up items and of the spawn markers repeated in every spawn area.</summary>
public static class ItemTags
{
    public const string Item01 = "Item01";
    public const string Item02 = "Item02";
    public const string Item03 = "Item03";
    public const string Item04 = "Item04";

    /// <summary>Element i is the tag of the item that adds to profile item i.</summary>
    public static readonly string[] All = [Item01, Item02, Item03, Item04];

    /// <summary>A spawn marker repeated at the same place relative to every spawn area.</summary>
    public const string AutoResponse = "AutoResponse";
}
