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
    /// <summary>The button's caption, moved right of the prompt while one shows; null leaves it alone.</summary>
    public ScreenRect? caption;
    /// <summary>Reference units the prompt takes from the caption's left.</summary>
    public float room;
    private Vector2 _captionAt, _captionSize;
    private bool _moved;

    public void OnFirstFrame() => Refresh();
    public void OnFrame() => Refresh();

    private void Refresh()
    {
        var text = TextFor(Input.IsMobile ? InputDevice.Touch : Input.LastDevice, pad, key, Runtime.Texts);
        if (label.text != text) label.text = text;
        if (caption == null || _moved == (text.Length > 0)) return;
        // The caption steps aside for the prompt, so the two never run into each other on a narrow button.
        if (!_moved) (_captionAt, _captionSize) = (caption.Position, caption.Size);
        _moved = text.Length > 0;
        caption.Position = _moved ? _captionAt + new Vector2(room / 2, 0) : _captionAt;
        caption.Size = _moved ? _captionSize - new Vector2(room, 0) : _captionSize;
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
        var caption = button.Object.FindChild("Text")?.Get<ScreenRect>();
        // Only a caption stretched over the button can step aside.
        if (caption != null && caption.AnchorMin.X == caption.AnchorMax.X) caption = null;
        return button.Object.Add(new ButtonPrompt { label = l, pad = pad, key = key, caption = caption, room = 10 + fontSize * 1.7f });
    }
}
