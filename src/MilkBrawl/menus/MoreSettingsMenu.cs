using System.Globalization;
using MilkBrawl.Settings;

namespace MilkBrawl.Menus;

/// <summary>
/// The settings screen's second page: comfort and access (aim assist, captions, hold or toggle for run and crouch,
/// screen shake, flashes, field of view, the effects' and interface's volumes, colour vision, the UI scale) and the gamepad's buttons. Every
/// change is a setting of the machine, kept in the settings file like those of the first page. A pad binding button
/// waits for the next gamepad button (Start, Escape or a key cancels); a button another input has is swapped over.
/// </summary>
public sealed class MoreSettingsMenu : Component, IOnFrame, IOnLanguageChanged
{
    public SceneObject panel = null!;
    public Label aim_text = null!, captions_text = null!, run_text = null!, crouch_text = null!, vision_text = null!;
    public Label[] pad_text = new Label[PadBindings.Actions.Count];
    public SceneObject[] pad_buttons = new SceneObject[PadBindings.Actions.Count];
    public Label hint_text = null!;
    /// <summary>The sliders, each with the label beside it that shows its value.</summary>
    public Fader shake = null!, flashes = null!, fov = null!, effects = null!, ui = null!;
    public Label shake_value = null!, flashes_value = null!, fov_value = null!, effects_value = null!, ui_value = null!;
    /// <summary>The UI scale in tens of percent, and its value in percent.</summary>
    public Fader scale = null!;
    public Label scale_value = null!;

    private GameSettings? _shown;
    private InputAction? _waiting;
    private readonly float[] _at = new float[6];

    public void Open()
    {
        panel.SetActive(true);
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

    public void AimAssistButton() => Change(Settings with { AimAssist = !Settings.AimAssist });
    public void CaptionsButton() => Change(Settings with { Captions = !Settings.Captions });
    /// <summary>Off, then each colour vision in turn, then off again.</summary>
    public void ColourVisionButton() => Change(Settings with { ColourVision = (ColourVision)(((int)Settings.ColourVision + 1) % 4) });
    public void RunModeButton() => Change(Settings with { RunHold = !Settings.RunHold });
    public void CrouchModeButton() => Change(Settings with { CrouchHold = !Settings.CrouchHold });
    public void PadDefaultsButton() => Change(Settings with { PadBindings = PadBindings.Default });

    /// <summary>A pad binding button: wait for the gamepad button to put its input on.</summary>
    public void PadBindButton()
    {
        int i = Array.IndexOf(pad_buttons, Scene.Controls().Selected);
        if (i < 0) return;
        var action = PadBindings.Actions[i];
        _waiting = action;
        pad_text[i].Say("settings.press_button");
        hint_text.Say("settings.press_button.hint");
        Scene.System<MenuFocus>().CaptureNextControl(b => Captured(action, b), PadBindings.IsButton);
    }

    private void Captured(InputAction action, string? button)
    {
        _waiting = null;
        hint_text.Say("settings.pad.hint");
        _shown = null;
        if (button != null && button != Settings.PadBindings[action]) Change(Settings with { PadBindings = Settings.PadBindings.Bind(action, button) });
        Refresh();
    }

    private void CancelWait()
    {
        if (_waiting == null) return;
        _waiting = null;
        Scene.System<MenuFocus>().CancelCapture();
        hint_text.Say("settings.pad.hint");
        _shown = null;
    }

    public void OnFrame()
    {
        if (!panel.ActiveInHierarchy) return;
        // A slider moved by the player (away from what it was shown at): that is the new setting.
        var s = Settings;
        if (ReferenceEquals(s, _shown))
        {
            var moved = s;
            if (shake.Value != _at[0]) moved = moved with { ScreenShake = (int)shake.Value };
            if (flashes.Value != _at[1]) moved = moved with { Flashes = (int)flashes.Value };
            if (fov.Value != _at[2]) moved = moved with { FieldOfView = (int)fov.Value };
            if (effects.Value != _at[3]) moved = moved with { EffectsVolume = effects.Value / 10f };
            if (ui.Value != _at[4]) moved = moved with { InterfaceVolume = ui.Value / 10f };
            if (scale.Value != _at[5])
            {
                // The page itself resizes with it: a drag is taken when the pointer lets go, so the slider
                // does not run away under the pointer.
                if (Runtime.Input.PointerHeld || Runtime.Input.Touches.Count > 0) scale_value.text = Percent((int)scale.Value * 10);
                else moved = moved with { UiScale = (int)scale.Value * 10 };
            }
            if (!ReferenceEquals(moved, s)) Change(moved);
        }
        Refresh();
    }

    public void OnLanguageChanged()
    {
        _shown = null;
        if (panel.ActiveInHierarchy) Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        if (ReferenceEquals(s, _shown)) return;
        _shown = s;
        var t = Runtime.Texts;
        string OnOff(bool v) => t[v ? "settings.on" : "settings.off"];
        string HoldToggle(bool hold) => t[hold ? "settings.hold" : "settings.toggle"];
        aim_text.text = OnOff(s.AimAssist);
        captions_text.text = OnOff(s.Captions);
        vision_text.text = t["settings.colour_vision." + s.ColourVision.ToString().ToLowerInvariant()];
        run_text.text = HoldToggle(s.RunHold);
        crouch_text.text = HoldToggle(s.CrouchHold);
        _at[0] = Show(shake, shake_value, s.ScreenShake);
        _at[1] = Show(flashes, flashes_value, s.Flashes);
        _at[2] = Show(fov, fov_value, s.FieldOfView);
        _at[3] = Show(effects, effects_value, (int)MathF.Round(s.EffectsVolume * 10f));
        _at[4] = Show(ui, ui_value, (int)MathF.Round(s.InterfaceVolume * 10f));
        scale.Value = s.UiScale / 10f;
        _at[5] = scale.Value;
        scale_value.text = Percent(s.UiScale);
        for (int i = 0; i < pad_text.Length; i++)
        {
            var a = PadBindings.Actions[i];
            pad_text[i].key = null;
            pad_text[i].text = _waiting == a ? t["settings.press_button"] : SettingsMenu.ControlName(s.PadBindings[a], t);
        }
    }

    private static string Percent(int p) => p.ToString(CultureInfo.InvariantCulture) + "%";

    private static float Show(Fader f, Label value, int v)
    {
        f.Value = v;
        value.text = v.ToString(CultureInfo.InvariantCulture);
        return f.Value;
    }
}
