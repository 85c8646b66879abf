using System.Numerics;

namespace MilkBrawl.Menus;

/// <summary>
/// A small prompt on a button saying what presses it from afar: the pad button's picture when the gamepad was used
/// last, the key's name when the keyboard was, nothing on touch (the finger presses the button itself).
/// </summary>
public sealed class ButtonPrompt : Component, IOnFirstFrame, IOnFrame
{
    public const string ObjectName = "Prompt";

    public Label label = null!;
    /// <summary>The gamepad control that presses the button (a <see cref="PhysicalControls.Pad"/> name).</summary>
    public string pad = PhysicalControls.Pad.B;
    /// <summary>The key that presses it (a <see cref="PhysicalControls"/> name).</summary>
    public string key = PhysicalControls.Escape;

    public void OnFirstFrame() => Refresh();
    public void OnFrame() => Refresh();

    private void Refresh()
    {
        var text = TextFor(Input.IsMobile ? InputDevice.Touch : Input.LastDevice, pad, key, Runtime.Texts);
        if (label.text != text) label.text = text;
    }

    /// <summary>What the prompt shows for a device.</summary>
    public static string TextFor(InputDevice device, string pad, string key, StringTable texts) => device switch
    {
        InputDevice.Gamepad => ButtonGlyphs.Of(pad) ?? SettingsMenu.ControlName(pad, texts),
        InputDevice.KeyboardMouse => SettingsMenu.ControlName(key, texts),
        _ => "",
    };

    /// <summary>Puts a prompt at the left inside a button.</summary>
    public static ButtonPrompt AddTo(Scene scene, TapButton button, string pad, string key, float fontSize, Color color)
    {
        var height = button.Object.Get<ScreenRect>()!.Size.Y;
        var l = scene.CreateLabel(ObjectName, button.Object, ScreenRect.At(Anchors.Left, new Vector2(10, 0), new Vector2(fontSize * 2.4f, height)),
            "", fontSize, color, TextAlign.MiddleLeft);
        return button.Object.Add(new ButtonPrompt { label = l, pad = pad, key = key });
    }
}
