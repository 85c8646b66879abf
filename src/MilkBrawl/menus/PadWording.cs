namespace MilkBrawl.Menus;

/// <summary>
/// Words a label differently while the gamepad is the device used last: when its text's name has a ".pad" twin in
/// the string tables, that twin is shown, with each "{PadB}"-style name drawn as the button's picture. The label
/// keeps its own name, so a change of language or of device rewrites it.
/// </summary>
public sealed class PadWording : Component, IOnFirstFrame, IOnFrame
{
    public Label label = null!;

    public void OnFirstFrame() => Refresh();
    public void OnFrame() => Refresh();

    private void Refresh()
    {
        if (label.key is not { } key) return;
        var text = TextFor(!Input.IsMobile && Input.LastDevice == InputDevice.Gamepad, key, Runtime.Texts);
        if (label.text != text) label.text = text;
    }

    /// <summary>A text's wording for the keyboard or for the pad.</summary>
    public static string TextFor(bool pad, string key, StringTable texts) =>
        pad && texts.Has(key + ".pad") ? ButtonGlyphs.Fill(texts[key + ".pad"]) : texts[key];

    public static PadWording AddTo(Label label) => label.Object.Add(new PadWording { label = label });
}
