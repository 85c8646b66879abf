namespace MilkBrawl.Engine.Ui;

/// <summary>
/// Marks a centred card (a popup, the pause window) that must stay whole on the screen: while it is shown, a UI
/// scale above 100 % grows its overlay only as far as the card, its offset and a margin still fit.
/// </summary>
public sealed class WholeOnScreen : Component
{
}
