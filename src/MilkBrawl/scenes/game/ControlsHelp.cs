using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Settings;

namespace MilkBrawl.Scenes;

/// <summary>
/// The controls help of the battle screen: a compact panel of what each action is on the device used last. It shows
/// by itself through the first <see cref="AUTO_BATTLES"/> battles of this machine and whenever F1 is held.
/// </summary>
public sealed class ControlsHelp : Component, IOnFirstFrame, IOnFrame
{
    public const int AUTO_BATTLES = 3;

    public SceneObject panel = null!;
    public Label[] keys = Array.Empty<Label>();
    public Label? hint;

    /// <summary>Whether this battle shows the help by itself.</summary>
    public bool auto_shown;

    private InputDevice? _shownFor;
    private GameSettings? _shownWith;
    private Language _shownIn;

    public void OnFirstFrame()
    {
        // Counted when a battle starts; practice shows it only on F1.
        var gm = GameManager.instance;
        if (gm != null && !gm.is_practice && Runtime.HelpBattles < AUTO_BATTLES)
        {
            auto_shown = true;
            Runtime.HelpBattles++;
        }
        Refresh();
    }

    public void OnFrame() => Refresh();

    /// <summary>Whether the panel is up this frame.</summary>
    public bool Showing => panel.ActiveSelf;

    private void Refresh()
    {
        bool over = GameManager.instance is { game_over: true };
        bool show = Input.Menus.Key(Key.F1) || (auto_shown && !over);
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        var device = Input.LastDevice;
        // Shown again when the device, the bindings or the language change.
        if (_shownFor == device && ReferenceEquals(_shownWith, Runtime.Settings) && _shownIn == Runtime.Language) return;
        _shownFor = device;
        _shownWith = Runtime.Settings;
        _shownIn = Runtime.Language;
        var rows = BindingsOf(device, Runtime.Settings.Bindings, Runtime.Texts, Runtime.Settings.PadBindings);
        for (int i = 0; i < keys.Length && i < rows.Length; i++) keys[i].text = rows[i];
        if (hint != null) hint.text = device == InputDevice.KeyboardMouse ? Runtime.Texts[FeelTexts.HelpHint] : "";
    }

    /// <summary>What each row says for a device: the bound keys, or the pictures of the gamepad's buttons as bound.</summary>
    public static string[] BindingsOf(InputDevice device, KeyBindings bindings, StringTable texts, PadBindings? pad = null)
    {
        string Key(InputAction a) => SettingsMenu.ControlName(bindings[a], texts);
        pad ??= PadBindings.Default;
        return device switch
        {
            // The pad's rows are its button pictures, as bound.
            InputDevice.Gamepad => FeelTexts.HelpGamepad.Select((k, i) => FeelTexts.HelpKeyboard[i] switch
            {
                null => ButtonGlyphs.Of(i == 0 ? ButtonGlyphs.LeftStick : ButtonGlyphs.RightStick)!,
                InputAction.Pause => ButtonGlyphs.Of(PhysicalControls.Pad.Start)!,
                { } a when PadBindings.Actions.Contains(a) => ButtonGlyphs.Of(pad[a]) ?? SettingsMenu.ControlName(pad[a], texts),
                _ => texts[k],
            }).ToArray(),
            InputDevice.Touch => FeelTexts.HelpTouch.Select(k => texts[k]).ToArray(),
            _ => FeelTexts.HelpKeyboard.Select((a, i) => a is { } action ? Key(action)
                : i == 0 ? string.Join(" ", new[] { InputAction.Forward, InputAction.Left, InputAction.Back, InputAction.Right }.Select(Key))
                : texts["help.key.look"]).ToArray(),
        };
    }
}
