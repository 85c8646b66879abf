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

    // Controls help: one row per action, the binding by device (keyboard and mouse, gamepad, touch)
    public const string HelpTitle = "Controls";
    public const string HelpHint = "Hold F1 to see these again";
    public static readonly string[] HelpActions =
        ["Move", "Look", "Throw", "Switch weapon", "Jump", "Run", "Crouch", "Heal 1 (+60)", "Heal 2 (+1/s)", "Pause"];
    public static readonly string[] HelpKeyboard =
        ["W A S D", "Mouse", "Left click", "Tab", "Space", "Left Shift", "C", "1", "2", "Esc"];
    public static readonly string[] HelpGamepad =
        ["Left stick", "Right stick", "RT", "LB / RB", "A", "Left stick press", "B", "X", "Y", "Start"];
    public static readonly string[] HelpTouch =
        ["Stick, bottom left", "Drag free space", "Hold Fire", "Swap", "Jump", "Run", "-", "+60 button", "+1/s button", "Pause, top right"];

    /// <summary>The one-line goal the training range shows at its start.</summary>
    public const string TrainingGoal = "과녁과 바구니를 맞히며 던지기를 연습해요!";

    // Refused actions
    public const string NotEnoughGold = "Not enough gold";
    public const string BuyFirst = "Buy this character first";
    public const string NotEnoughSp = "Not enough SP";
}
