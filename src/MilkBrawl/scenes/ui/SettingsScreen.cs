/*
 * Build creates a holder object and a popup layer side by side under the parent, puts a
 * SettingsMenu on the holder, and fills the popup's card with controls bound to that menu by
 * method name. Labels, button looks and binding buttons are stored in the menu's fields so it can
 * update them later. The two volume faders work differently: each carries its own VolumeFader
 * component. The second page and the swap question are built under the same layer, so the layer
 * must exist first, and the second page's menu shares the holder and is linked through menu.more.
 */
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Settings;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// Builds the settings screen (a full-screen layer, hidden) under a parent on an overlay: the machine's settings
/// on the left, the key bindings on the right, a back button at the bottom; and the swap question over it.
/// </summary>
public static class SettingsScreen
{
    public const string Name = "SettingsScreen";
    /// <summary>The name of the buttons that open it (the main menu's header, the pause menu).</summary>
    public const string OpenButtonName = "SettingsButton";
    public const string BackButtonName = "SettingsBack";

    /// <summary>
    /// Returns the menu component rather than the layer, as callers open and close the screen
    /// through it.
    /// </summary>
    public static SettingsMenu Build(Scene scene, SceneObject parent)
    {
        var holder = scene.Create("Settings", parent);
        var layer = Popup(scene, Name, parent, new Vector2(1760, 1000), T("settings.title"), out var card);
        // The two colours are the ones the menu has for marking the chosen language button against
        // the other; both buttons start out Neutral.
        var menu = holder.Add(new SettingsMenu { panel = layer, chosen_color = Confirm, other_color = Neutral });

        // ---- the machine, left ----
        float y = 140;
        Text(scene, "LanguageCaption", card, TopLeft(60, y, 360, 70), T("settings.language"), BodySize, InkSoft);
        // The two language names are literals, not string-table entries, so each stays readable to
        // its own speakers whatever language is active.
        var ko = Button(scene, "KoreanButton", card, TopLeft(420, y, 200, 70), "한국어", Neutral, 36f);
        ko.Bind(menu, nameof(SettingsMenu.KoreanButton));
        ko.Object.Add(new FirstFocus());
        var en = Button(scene, "EnglishButton", card, TopLeft(640, y, 200, 70), "English", Neutral, 36f);
        en.Bind(menu, nameof(SettingsMenu.EnglishButton));
        menu.korean_look = ko.Object.Get<Panel>()!;
        menu.english_look = en.Object.Get<Panel>()!;

        // Rows on this page are 110 apart: volume at 250, music at 360, then the four toggles from
        // 470 to 800.
        y += 110;
        Text(scene, "VolumeCaption", card, TopLeft(60, y, 300, 70), T("settings.volume"), BodySize, InkSoft);
        var volumeValue = Text(scene, "VolumeValue", card, TopLeft(760, y, 80, 70), "10", BodySize, Ink, TextAlign.MiddleRight);
        var volume = scene.CreateFader("VolumeSlider", card, TopLeft(420, y + 22, 320, 28), 0f, 10f, 10f, wholeNumbers: true,
            fill: MenuStyle.Shop);
        // The component sits on the fader's own object and gets the label it keeps beside it, so
        // SettingsMenu holds no reference to either. The label's starting "10" matches the fader's
        // starting value.
        volume.Object.Add(new VolumeFader { fader = volume, label = volumeValue });

        y += 110;
        Text(scene, "MusicCaption", card, TopLeft(60, y, 300, 70), T("settings.music"), BodySize, InkSoft);
        var musicValue = Text(scene, "MusicValue", card, TopLeft(760, y, 80, 70), "5", BodySize, Ink, TextAlign.MiddleRight);
        var music = scene.CreateFader("MusicSlider", card, TopLeft(420, y + 22, 320, 28), 0f, 10f, 5f, wholeNumbers: true,
            fill: MenuStyle.Shop);
        // The music flag is all that sets this component apart from the master volume's; without
        // it both faders would act on the same volume.
        music.Object.Add(new VolumeFader { fader = music, label = musicValue, music = true });

        y += 110;
        menu.fullscreen_text = Toggle(scene, card, "Fullscreen", y, "settings.fullscreen", menu, nameof(SettingsMenu.FullscreenButton));
        y += 110;
        menu.invert_text = Toggle(scene, card, "InvertY", y, "settings.invert_y", menu, nameof(SettingsMenu.InvertYButton));
        y += 110;
        menu.frame_time_text = Toggle(scene, card, "FrameTime", y, "settings.frame_time", menu, nameof(SettingsMenu.FrameTimeButton));
        y += 110;
        menu.graphics_text = Toggle(scene, card, "Graphics", y, "settings.graphics", menu, nameof(SettingsMenu.GraphicsButton));

        // ---- the key bindings, right ----
        Text(scene, "BindingsTitle", card, TopLeft(940, 120, 760, 56), T("settings.bindings"), 40f, Ink);
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // Fills downwards, six to a column: action 7 gets column 1, row 1, so x is 1340 and by
            // is 282. Two columns hold twelve actions, the second ending at 1720 on a card 1760
            // wide; a thirteenth would start at 1740 and run off it. The sixth row ends at 726,
            // above the hint at 736.
            int col = i / 6, row = i % 6;
            float x = 940 + col * 400, by = 190 + row * 92;
            Text(scene, "Action" + i, card, TopLeft(x, by, 190, 76), T(SettingsMenu.ActionKey(actions[i])), 30f, InkSoft);
            var b = Button(scene, "Bind" + i, card, TopLeft(x + 190, by + 6, 190, 66), "", MenuStyle.Shop, 30f);
            b.Bind(menu, nameof(SettingsMenu.BindButton));
            // Slot i in both arrays belongs to actions[i]. Every one of these buttons binds the
            // same method, so the order must match KeyBindings.Actions, and the arrays must be at
            // least that long.
            menu.binding_buttons[i] = b.Object;
            menu.binding_text[i] = Caption(b);
        }
        menu.hint_text = Text(scene, "BindingsHint", card, TopLeft(940, 736, 780, 44), T("settings.bindings.hint"), 28f, InkSoft);
        PadWording.AddTo(menu.hint_text);
        // Ends well above the back button's top (864 units down the card).
        Button(scene, "DefaultsButton", card, TopLeft(940, 786, 380, 62), T("settings.defaults"), Neutral, 30f)
            .Bind(menu, nameof(SettingsMenu.DefaultsButton));

        // Comfort, access and the gamepad's buttons are on a second page.
        var more = menu.more = MoreSettingsScreen.Build(scene, layer, holder);
        // Bound to the second page's menu, not this one's. It sits below the last toggle, which
        // ends at 870, and its right edge at 440 keeps it clear of the centred back button, which
        // starts at 710.
        Button(scene, MoreSettingsScreen.OpenButtonName, card, TopLeft(60, 895, 380, 70), T("settings.more"), Neutral, 30f)
            .Bind(more, nameof(MoreSettingsMenu.Open));

        var back = Button(scene, BackButtonName, card, BottomCenter(0, 36, 340, 100), T("settings.back"), Confirm);
        back.Bind(menu, nameof(SettingsMenu.Close));
        layer.Get<FocusScope>()!.back = back;

        // ---- "that key is taken: swap?" ----
        var swap = Popup(scene, "SwapPopup", layer, new Vector2(1300, 460), T("settings.swap.title"), out var swapCard);
        // The menu gets both the popup and its question label; the text is empty here because it
        // depends on which keys clash.
        menu.swap_popup = swap;
        menu.swap_text = Text(scene, "Question", swapCard, TopCenter(0, 140, 1200, 120), "", BodySize, Ink, TextAlign.MiddleCenter);
        // The buttons are 300 wide with centres 170 either side of the middle, which leaves a gap
        // of 40 between them.
        var yes = Button(scene, "SwapButton", swapCard, ScreenRect.At(Anchors.Bottom, new Vector2(-170, 40), new Vector2(300, 100)), T("settings.swap"), Confirm);
        yes.Bind(menu, nameof(SettingsMenu.SwapButton));
        yes.Object.Add(new FirstFocus());
        var no = Button(scene, "SwapCancel", swapCard, ScreenRect.At(Anchors.Bottom, new Vector2(170, 40), new Vector2(300, 100)), T("menu.cancel"), Neutral);
        no.Bind(menu, nameof(SettingsMenu.SwapCancelButton));
        // Backing out of the question is tied to the cancel button, while focus starts on the swap
        // button.
        swap.Get<FocusScope>()!.back = no;
        return menu;
    }

    /// <summary>
    /// Makes a caption and a button whose text starts empty, and returns that text's label for the
    /// menu to write the state into. The method name must exist on SettingsMenu, hence the nameof
    /// at each call.
    /// </summary>
    private static Label Toggle(Scene scene, SceneObject card, string name, float y, string captionKey, SettingsMenu menu, string method)
    {
        Text(scene, name + "Caption", card, TopLeft(60, y, 360, 70), T(captionKey), BodySize, InkSoft);
        var b = Button(scene, name + "Button", card, TopLeft(420, y, 200, 70), "", MenuStyle.Shop, 36f);
        b.Bind(menu, method);
        return Caption(b);
    }
}
