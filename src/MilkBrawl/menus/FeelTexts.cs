namespace MilkBrawl.Menus;

/// <summary>
/// The player texts of the feedback around the rules: refusals, the look setting, help and results. Kept together so
/// they move into the game's text table as one piece.
/// </summary>
public static class FeelTexts
{
    // Pause menu
    public const string InvertY = "상하 반전";
    public const string On = "켬";
    public const string Off = "끔";

    // Refused actions
    public const string NotEnoughGold = "Not enough gold";
    public const string BuyFirst = "Buy this character first";
    public const string NotEnoughSp = "Not enough SP";
}
