using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Settings;

namespace MilkBrawl.Scenes;

/// <summary>
/// The controls help of the battle screen: a compact panel of what each action is on the device used last. It shows
/// by itself through the first <see cref="AUTO_BATTLES"/> battles of this machine, whenever F1 is held and under the
/// pause menu (the one way back to it on a gamepad).
/// </summary>
public sealed class ControlsHelp : Component, IOnFirstFrame, IOnFrame
{
    public const int AUTO_BATTLES = 3;
    /// <summary>Seconds of moving about after which a help shown by itself fades away.</summary>
    public const float FADE_AFTER = 20f;
    /// <summary>How long the fading takes.</summary>
    public const float FADE_SECONDS = 1.5f;
    /// <summary>Faster than this across the ground the character counts as moving.</summary>
    public const float MOVING_SPEED = 0.5f;

    public SceneObject panel = null!;
    public Label[] keys = Array.Empty<Label>();
    public Label? hint;
    /// <summary>Everything of the panel that fades, with the backing.</summary>
    public Label[] labels = Array.Empty<Label>();
    public Panel? backing;

    /// <summary>Seconds the character has moved with the help shown by itself.</summary>
    public float moved_seconds;

    private Color[] _labelColours = Array.Empty<Color>();
    private Color _backingColour;
    private float _shownFade = 1f;

    /// <summary>Whether this battle shows the help by itself.</summary>
    public bool auto_shown;

    private UISettingController? _pause;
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
        _pause = Scene.FindComponent<UISettingController>();
        _labelColours = labels.Select(l => l.Color).ToArray();
        if (backing != null) _backingColour = backing.Color;
        Refresh();
    }

    public void OnFrame()
    {
        if (auto_shown && Scene.FindByTag(BattleTags.Player)?.Get<Body>() is { } body)
        {
            var v = body.Velocity;
            if (v.X * v.X + v.Z * v.Z > MOVING_SPEED * MOVING_SPEED) moved_seconds += Time.Delta;
            // Faded out for good: F1 still brings it back, whole.
            if (moved_seconds >= FADE_AFTER + FADE_SECONDS) auto_shown = false;
        }
        Refresh();
    }

    /// <summary>How much of the panel shows this frame: whole, or fading after the first seconds of movement.</summary>
    public float Opacity => Asked || !auto_shown ? 1f : Math.Clamp(1f - (moved_seconds - FADE_AFTER) / FADE_SECONDS, 0f, 1f);

    /// <summary>Asked for this frame: F1 held, or the pause menu open.</summary>
    private bool Asked => Input.Menus.Key(Key.F1) || _pause is { Paused: true };

    /// <summary>Whether the panel is up this frame.</summary>
    public bool Showing => panel.ActiveSelf;

    private void Refresh()
    {
        bool over = GameManager.instance is { game_over: true };
        bool show = Asked || (auto_shown && !over);
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        Fade(Opacity);
        var device = Input.LastDevice;
        // Shown again when the device, the bindings or the language change.
        if (_shownFor == device && ReferenceEquals(_shownWith, Runtime.Settings) && _shownIn == Runtime.Language) return;
        _shownFor = device;
        _shownWith = Runtime.Settings;
        _shownIn = Runtime.Language;
        var rows = BindingsOf(device, Runtime.Settings.Bindings, Runtime.Texts, Runtime.Settings.PadBindings);
        for (int i = 0; i < keys.Length && i < rows.Length; i++) keys[i].text = rows[i];
        if (hint != null) hint.text = device switch
        {
            InputDevice.KeyboardMouse => Runtime.Texts[FeelTexts.HelpHint],
            InputDevice.Gamepad => PadWording.TextFor(true, FeelTexts.HelpHint, Runtime.Texts),
            _ => "",
        };
    }

    private void Fade(float opacity)
    {
        if (opacity == _shownFade) return;
        _shownFade = opacity;
        for (int i = 0; i < labels.Length && i < _labelColours.Length; i++)
            labels[i].Color = _labelColours[i].WithAlpha(_labelColours[i].A * opacity);
        if (backing != null) backing.Color = _backingColour.WithAlpha(_backingColour.A * opacity);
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
