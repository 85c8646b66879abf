namespace MilkBrawl.Menus;

/// <summary>
/// The string-table names of the feedback around the rules: refusals and the look setting.
/// </summary>
public static class FeelTexts
{
    // Pause menu
    public const string InvertY = "settings.invert_y";
    public const string On = "settings.on";
    public const string Off = "settings.off";

    // Refused actions
    public const string NotEnoughGold = "refuse.gold";
    public const string BuyFirst = "refuse.buy_first";
    public const string NotEnoughSp = "refuse.sp";
}
