namespace MilkBrawl.Engine.Ui;

/// <summary>Marks the button a scope's focus starts on: its main action.</summary>
public sealed class FirstFocus : Component
{
}
