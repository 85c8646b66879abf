using MilkBrawl.Menus;

namespace MilkBrawl.Scenes;

/// <summary>
/// The pause menu's up-and-down inversion of the look: a press flips it and the label says which way it is. The
/// desktop keeps the choice in its settings file.
/// </summary>
public sealed class InvertYToggle : Component, IOnFirstFrame, IOnFrame
{
    public Label label = null!;
    public Panel? panel;

    private static readonly Color OnColor = Color.FromRgb(0x4A90D9);
    private static readonly Color OffColor = new(0.3f, 0.33f, 0.42f, 1f);

    public void OnFirstFrame() => Show();

    public void Toggle()
    {
        Input.InvertY = !Input.InvertY;
        Show();
    }

    // The settings screen flips it too.
    public void OnFrame()
    {
        if (Input.InvertY != _shown) Show();
    }

    private bool? _shown;

    private void Show()
    {
        _shown = Input.InvertY;
        label.Say(Input.InvertY ? FeelTexts.On : FeelTexts.Off);
        if (panel != null) panel.Color = Input.InvertY ? OnColor : OffColor;
    }
}
