namespace MilkBrawl.Engine.Ui;

/// <summary>How the overlay's line is drawn: alignment in its rectangle, height in pixels, colour.</summary>
public readonly record struct TextStyle(TextAlign Align, float FontSize, Color TextColor);
