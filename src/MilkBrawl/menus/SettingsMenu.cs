using MilkBrawl.Settings;

namespace MilkBrawl.Menus;

/// <summary>
/// The settings screen, over the main menu or the pause menu: language, master volume, full screen, invert Y,
/// the frame-time line, the graphics preset and the key bindings. Everything it changes is a setting of the machine
/// (<see cref="Runtime.Settings"/>), which the host keeps in its settings file. A binding button waits for the
/// next key or mouse button (Escape cancels); a key that another input already has asks before they swap.
/// </summary>
public sealed class SettingsMenu : Component, IOnFrame, IOnLanguageChanged
{
    public SceneObject panel = null!;
    public Label fullscreen_text = null!, invert_text = null!, frame_time_text = null!, graphics_text = null!;
    public Panel korean_look = null!, english_look = null!;
    public Color chosen_color, other_color;
    /// <summary>The caption of each input's binding button, by <see cref="InputAction"/>.</summary>
    public Label[] binding_text = new Label[KeyBindings.Actions.Count];
    public SceneObject[] binding_buttons = new SceneObject[KeyBindings.Actions.Count];
    public SceneObject swap_popup = null!;
    public Label swap_text = null!;
    public Label hint_text = null!;
    /// <summary>The second page, which opens over this one.</summary>
    public MoreSettingsMenu? more;

    private GameSettings? _shown;
    private bool _shownInvert;
    private InputAction? _waiting;
    private (InputAction Action, string Control)? _pendingSwap;

    /// <summary>String-table name of an input's name on screen.</summary>
    public static string ActionKey(InputAction a) => "action." + KeyBindings.SettingName(a)["bind.".Length..];

    /// <summary>How a key or mouse button reads on screen: mouse buttons in words, keys as on their cap.</summary>
    public static string ControlName(string control, StringTable texts)
    {
        if (PhysicalControls.IsMouse(control) || PhysicalControls.Pad.IsPad(control)) return texts["key." + control];
        if (control == PhysicalControls.Escape) return "Esc";
        // "LeftShift" reads "Left Shift".
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < control.Length; i++)
        {
            if (i > 0 && char.IsUpper(control[i]) && char.IsLower(control[i - 1])) b.Append(' ');
            b.Append(control[i]);
        }
        return b.ToString();
    }

    public void Open()
    {
        panel.SetActive(true);
        swap_popup.SetActive(false);
        more?.Close();
        _shown = null;
        Refresh();
    }

    public void Close()
    {
        CancelWait();
        panel.SetActive(false);
    }

    private GameSettings Settings => Runtime.Settings;

    private void Change(GameSettings s) => Runtime.ChangeSettings(s);

    public void KoreanButton() => Runtime.ChooseLanguage(Language.Korean);
    public void EnglishButton() => Runtime.ChooseLanguage(Language.English);
    public void FullscreenButton() => Change(Settings with { Fullscreen = !Settings.Fullscreen });
    public void InvertYButton()
    {
        // The pause menu's toggle flips the live value; both keep to it.
        Input.InvertY = !Input.InvertY;
        Change(Settings with { InvertY = Input.InvertY });
    }
    public void FrameTimeButton() => Change(Settings with { ShowFrameTime = !Settings.ShowFrameTime });
    /// <summary>Low, Medium, High and round again; the window draws the next frame with it.</summary>
    public void GraphicsButton() => Change(Settings with { Graphics = (Settings.Graphics ?? GraphicsPreset.Low).Next() });

    /// <summary>A binding button: wait for the key to put its input on.</summary>
    public void BindButton()
    {
        var pressed = Scene.Controls().Selected;
        int i = Array.IndexOf(binding_buttons, pressed);
        if (i < 0) return;
        var action = KeyBindings.Actions[i];
        _waiting = action;
        binding_text[i].Say("settings.press_key");
        hint_text.Say("settings.press_key.hint");
        Scene.System<MenuFocus>().CaptureNextControl(control => Captured(action, control));
    }

    private void Captured(InputAction action, string? control)
    {
        _waiting = null;
        hint_text.Say("settings.bindings.hint");
        if (control == null || control == Settings.Bindings[action])
        {
            _shown = null;
            Refresh();
            return;
        }
        if (Settings.Bindings.ActionOn(control) is { } other && other != action)
        {
            _pendingSwap = (action, control);
            swap_text.text = Runtime.Texts.Format("settings.swap.question", ControlName(control, Runtime.Texts),
                Runtime.Texts[ActionKey(other)], Runtime.Texts[ActionKey(action)]);
            swap_popup.SetActive(true);
            _shown = null;
            Refresh();
            return;
        }
        Change(Settings with { Bindings = Settings.Bindings.Bind(action, control) });
    }

    public void SwapButton()
    {
        if (_pendingSwap is { } p) Change(Settings with { Bindings = Settings.Bindings.Bind(p.Action, p.Control) });
        _pendingSwap = null;
        swap_popup.SetActive(false);
    }

    public void SwapCancelButton()
    {
        _pendingSwap = null;
        swap_popup.SetActive(false);
    }

    public void DefaultsButton() => Change(Settings with { Bindings = KeyBindings.Default });

    private void CancelWait()
    {
        if (_waiting == null) return;
        _waiting = null;
        Scene.System<MenuFocus>().CancelCapture();
        hint_text.Say("settings.bindings.hint");
        _shown = null;
    }

    public void OnFrame()
    {
        if (panel.ActiveInHierarchy) Refresh();
    }

    public void OnLanguageChanged()
    {
        _shown = null;
        if (panel.ActiveInHierarchy) Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        if (ReferenceEquals(s, _shown) && _shownInvert == Input.InvertY) return;
        _shown = s;
        _shownInvert = Input.InvertY;
        var t = Runtime.Texts;
        string OnOff(bool v) => t[v ? "settings.on" : "settings.off"];
        fullscreen_text.text = OnOff(s.Fullscreen);
        invert_text.text = OnOff(Input.InvertY);
        frame_time_text.text = OnOff(s.ShowFrameTime);
        graphics_text.text = t["settings.graphics." + (s.Graphics ?? GraphicsPreset.Low).Code()];
        korean_look.Color = t.Language == Language.Korean ? chosen_color : other_color;
        english_look.Color = t.Language == Language.English ? chosen_color : other_color;
        for (int i = 0; i < binding_text.Length; i++)
        {
            var a = KeyBindings.Actions[i];
            binding_text[i].key = null;
            binding_text[i].text = _waiting == a ? t["settings.press_key"] : ControlName(s.Bindings[a], t);
        }
    }
}
