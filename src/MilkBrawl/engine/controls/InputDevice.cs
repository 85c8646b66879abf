namespace MilkBrawl.Engine.Controls;

/// <summary>What the player plays with; the help shows the controls of the one used last.</summary>
public enum InputDevice { KeyboardMouse, Gamepad, Touch }
