/*
 * Build lays out every control of the page once, in card coordinates, and stores the parts that
 * change later (labels, faders, pad buttons) in a MoreSettingsMenu. The builder keeps no state of
 * its own: presses go to that menu by method name, and captions created empty are left for it to
 * fill. Toggle and Slider each make one left-hand row at the y they are given, and Build advances
 * y between rows. SettingsScreen.Build calls this after making its own layer and holder, since
 * both are passed in.
 */
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Settings;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// Builds the settings screen's second page (hidden) over the first: comfort and access on the left, the gamepad's
/// buttons on the right, a back button at the bottom.
/// </summary>
public static class MoreSettingsScreen
{
    public const string Name = "MoreSettingsScreen";
    /// <summary>The first page's button that opens it.</summary>
    public const string OpenButtonName = "MoreSettingsButton";
    public const string BackButtonName = "MoreSettingsBack";

    /// <summary>The left column's rows, close enough for eleven of them to end above the back button.</summary>
    private const float Row = 66;

    /// <summary>
    /// The popup goes under the first page's layer, but the menu component goes on the holder,
    /// outside the layer it controls. The returned menu is what the caller binds its opening button
    /// to.
    /// </summary>
    public static MoreSettingsMenu Build(Scene scene, SceneObject settingsLayer, SceneObject holder)
    {
        var layer = Popup(scene, Name, settingsLayer, new Vector2(1760, 1000), T("settings.more.title"), out var card);
        var menu = holder.Add(new MoreSettingsMenu { panel = layer });

        float y = 120;
        // Only this row passes first, so the page has a single FirstFocus, on its top control.
        menu.aim_text = Toggle(scene, card, "AimAssist", y, "settings.aim_assist", menu, nameof(MoreSettingsMenu.AimAssistButton), first: true);
        y += Row;
        menu.captions_text = Toggle(scene, card, "Captions", y, "settings.captions", menu, nameof(MoreSettingsMenu.CaptionsButton));
        y += Row;
        menu.run_text = Toggle(scene, card, "RunMode", y, "settings.run_mode", menu, nameof(MoreSettingsMenu.RunModeButton));
        y += Row;
        menu.crouch_text = Toggle(scene, card, "CrouchMode", y, "settings.crouch_mode", menu, nameof(MoreSettingsMenu.CrouchModeButton));
        y += Row;
        (menu.shake, menu.shake_value) = Slider(scene, card, "Shake", y, "settings.shake", 0, 10);
        y += Row;
        (menu.flashes, menu.flashes_value) = Slider(scene, card, "Flashes", y, "settings.flashes", 0, 10);
        y += Row;
        (menu.fov, menu.fov_value) = Slider(scene, card, "FieldOfView", y, "settings.fov", GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView);
        y += Row;
        (menu.effects, menu.effects_value) = Slider(scene, card, "EffectsVolume", y, "settings.effects_volume", 0, 10);
        y += Row;
        (menu.ui, menu.ui_value) = Slider(scene, card, "InterfaceVolume", y, "settings.interface_volume", 0, 10);
        y += Row;
        menu.vision_text = Toggle(scene, card, "ColourVision", y, "settings.colour_vision", menu, nameof(MoreSettingsMenu.ColourVisionButton));
        // Last step: the eleventh row starts at 120 + 10 * 66 = 780 and its caption ends at 850,
        // just above the back button's top at 864. A twelfth row at this spacing would run past
        // it.
        y += Row;
        // In tens of percent: the pad's left and right step it by ten.
        (menu.scale, menu.scale_value) = Slider(scene, card, "UiScale", y, "settings.ui_scale", GameSettings.MinUiScale / 10, GameSettings.MaxUiScale / 10);

        Text(scene, "PadTitle", card, TopLeft(940, 120, 760, 56), T("settings.pad"), 40f, Ink);
        var actions = PadBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // Rows are 80 apart and captions 70 high, so a seventh row ends at 190 + 6 * 80 + 70 =
            // 740, above the hint at 760. An eighth would start at 750 and overlap it.
            float by = 190 + i * 80;
            Text(scene, "PadAction" + i, card, TopLeft(940, by, 360, 70), T(SettingsMenu.ActionKey(actions[i])), 30f, InkSoft);
            var b = Button(scene, "PadBind" + i, card, TopLeft(1300, by + 4, 320, 62), "", MenuStyle.Shop, 30f);
            b.Bind(menu, nameof(MoreSettingsMenu.PadBindButton));
            // Both arrays share the index of PadBindings.Actions, and all these buttons bind the
            // same method, so slot i must stay the button for actions[i]. The arrays need at least
            // as many slots as there are actions.
            menu.pad_buttons[i] = b.Object;
            menu.pad_text[i] = Caption(b);
        }
        menu.hint_text = Text(scene, "PadHint", card, TopLeft(940, 760, 780, 44), T("settings.pad.hint"), 28f, InkSoft);
        PadWording.AddTo(menu.hint_text);
        // Reaches down to 872, lower than the back button's top, but starts at x 1300 while the
        // centred back button ends at 1050, so they do not meet.
        Button(scene, "PadDefaultsButton", card, TopLeft(1300, 810, 320, 62), T("settings.defaults"), Neutral, 30f)
            .Bind(menu, nameof(MoreSettingsMenu.PadDefaultsButton));

        var back = Button(scene, BackButtonName, card, BottomCenter(0, 36, 340, 100), T("settings.back"), Confirm);
        back.Bind(menu, nameof(MoreSettingsMenu.Close));
        // Relies on Popup having put a FocusScope on the layer; without one this line throws.
        layer.Get<FocusScope>()!.back = back;
        return menu;
    }

    /// <summary>
    /// Returns the button's own caption, created empty, so the menu can write the current state
    /// there. The method is passed as a name and must exist on MoreSettingsMenu.
    /// </summary>
    private static Label Toggle(Scene scene, SceneObject card, string name, float y, string captionKey, MoreSettingsMenu menu, string method, bool first = false)
    {
        Text(scene, name + "Caption", card, TopLeft(60, y, 440, 70), T(captionKey), 34f, InkSoft);
        var b = Button(scene, name + "Button", card, TopLeft(520, y + 4, 260, 62), "", MenuStyle.Shop, 32f);
        b.Bind(menu, method);
        if (first) b.Object.Add(new FirstFocus());
        return Caption(b);
    }

    /// <summary>
    /// The value label starts empty and the fader starts at max whatever the saved setting is, so
    /// the menu has to set both from the settings. Steps are whole numbers: the interface size row
    /// runs from 80 / 10 = 8 to 150 / 10 = 15.
    /// </summary>
    private static (Fader, Label) Slider(Scene scene, SceneObject card, string name, float y, string captionKey, int min, int max)
    {
        Text(scene, name + "Caption", card, TopLeft(60, y, 440, 70), T(captionKey), 34f, InkSoft);
        var value = Text(scene, name + "Value", card, TopLeft(790, y, 100, 70), "", 34f, Ink, TextAlign.MiddleRight);
        var fader = scene.CreateFader(name + "Slider", card, TopLeft(520, y + 22, 260, 28), min, max, max, wholeNumbers: true, fill: MenuStyle.Shop);
        return (fader, value);
    }
}
