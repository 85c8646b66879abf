namespace MilkBrawl.Engine.Ui;

/// <summary>A text to draw on screen this frame (immediate mode). The area is in pixels from the top-left corner.</summary>
public readonly record struct ScreenText(string Text, Area Area, float Height, Color Color, TextAlign Align);
