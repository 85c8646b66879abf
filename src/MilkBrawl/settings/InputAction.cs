namespace MilkBrawl.Settings;

/// <summary>The named inputs a player can put on a key or mouse button of their own.</summary>
public enum InputAction
{
    Throw, Heal1, Heal2, SwitchWeapon, Jump, Run, Crouch, Pause, Forward, Left, Back, Right,
}
