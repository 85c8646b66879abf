using System.Globalization;

namespace MilkBrawl.Scenes;

/// <summary>Shows a fader's value as the whole number the game will use (the pause menu's sensitivity).</summary>
public sealed class FaderReadout : Component, IOnFrame
{
    public Fader fader = null!;
    public Label label = null!;

    public void OnFrame() => label.text = ((int)fader.Value).ToString(CultureInfo.InvariantCulture);
}
