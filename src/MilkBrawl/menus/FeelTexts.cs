using MilkBrawl.Settings;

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

    // Controls help: one row per action, the binding by device (keyboard and mouse from the bindings in force,
    // gamepad and touch fixed)
    public const string HelpTitle = "help.title";
    public const string HelpHint = "help.hint";
    public static readonly string[] HelpRows = ["move", "look", "throw", "switch", "jump", "run", "crouch", "heal1", "heal2", "pause"];
    public static readonly string[] HelpActions = HelpRows.Select(r => "help.action." + r).ToArray();
    public static readonly string[] HelpGamepad = HelpRows.Select(r => "help.pad." + r).ToArray();
    public static readonly string[] HelpTouch = HelpRows.Select(r => "help.touch." + r).ToArray();
    /// <summary>The inputs behind the keyboard rows; the move row shows all four, the look row the mouse.</summary>
    public static readonly InputAction?[] HelpKeyboard =
        [null, null, InputAction.Throw, InputAction.SwitchWeapon, InputAction.Jump, InputAction.Run, InputAction.Crouch, InputAction.Heal1, InputAction.Heal2, InputAction.Pause];

    /// <summary>The battle's level-up moment, the new level as its argument.</summary>
    public const string LevelUp = "feel.level_up";
    public const string LevelUpLevel = "feel.level_up.level";

    /// <summary>The one-line goal the training range shows at its start.</summary>
    public const string TrainingGoal = "training.goal";

    // Refused actions
    public const string NotEnoughGold = "refuse.gold";
    public const string BuyFirst = "refuse.buy_first";
    public const string NotEnoughSp = "refuse.sp";
}
