/*
 * Builds the user interface of the battle scene in code, as one tree under a single overlay
 * canvas: the battle HUD, the pause menu with its settings screen, and the loading screen.
 * BuildHud creates the tree from top to bottom, calls Gauge, HealButton and BuildControlsHelp for
 * the repeated or larger pieces, and returns a Hud holding the objects that change during play.
 * Creation order matters, because later siblings are drawn over earlier ones. The HUD, the result
 * banner and the pause menu start inactive while the loading screen starts active, so loading is
 * what shows first.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Scenes.Ui;

namespace MilkBrawl.Scenes;

public static partial class GameScene
{
    public const string CanvasName = "Canvas";
    public const string HudName = "GameUI";
    public const string LoadingName = "LoadingUI";
    /// <summary>
    /// SettingName is the holder, which stays active; SettingMenuName is the dimmed menu inside it,
    /// which starts hidden. Look for the menu's open or closed state on the inner one.
    /// </summary>
    public const string SettingName = "Setting";
    public const string SettingMenuName = "SettingMenu";
    public const string InvertButtonName = "InvertYButton";
    public const string AmmoWarningName = "AmmoWarning";
    public const string AmmoMarkerName = "AmmoMarker";

    private static readonly Color Ink = Color.FromRgb(0x1D2433);
    private static readonly Color Milk = Color.FromRgb(0xFBFBF7);
    private static readonly Color Sky = Color.FromRgb(0x4A90D9);
    private static readonly Color Gold = Color.FromRgb(0xF5C542);
    /// <summary>The health bar's fill, and the track it empties onto.</summary>
    public static readonly Color HpColor = Color.FromRgb(0xE85A5A);
    /// <summary>
    /// Used well beyond the experience bar: the SP label, the pause menu's captions, the first heal
    /// button and the key names in the controls help take it too, so a change here recolours them
    /// all.
    /// </summary>
    private static readonly Color ExpColor = Color.FromRgb(0x7FD6B5);
    private static readonly Color Glass = new(0.08f, 0.1f, 0.16f, 0.55f);
    public static readonly Color Track = new(0.05f, 0.06f, 0.1f, 0.7f);
    private static readonly Color TextShadow = new(0f, 0f, 0f, 0.6f);
    /// <summary>The reference area the battle screen needs whole when the UI grows.</summary>
    public static readonly Vector2 HudLeastSize = new(1640, 980);

    /// <summary>The labels, gauges and controls the battle components are wired to.</summary>
    private sealed class Hud
    {
        /// <summary>
        /// The fields are required, so adding one here without filling it in at the end of BuildHud
        /// does not compile.
        /// </summary>
        public required SceneObject Canvas, Root, Loading, Setting, SettingMenu;
        public required Panel LoadingGage, Hp, Exp;
        /// <summary>
        /// LoadingText is the percentage under the loading bar and TipText the line at the bottom
        /// of the loading screen.
        /// </summary>
        public required Label LoadingText, TipText, Result, Level, ExpText, GoldText, SpText, HpText, KillText, TimeText;
        /// <summary>
        /// Order matters: 0 and 1 are the counts of the first and second heal item, 2 is milk and 3
        /// is bananas. ItemGage and HealButtons hold the two heal items only, under the same
        /// indices 0 and 1.
        /// </summary>
        public required Label[] ItemText;
        public required Panel[] ItemGage;
        public required SceneObject[] HealButtons;
        public required TapButton OpenButton, ResumeButton, HomeButton;
        public required Fader Sensitivity;
    }

    /// <summary>
    /// Creates the whole tree and hands back the parts that need wiring. The texts and fill amounts
    /// given here are only starting values, shown until a component writes new ones.
    /// </summary>
    private static Hud BuildHud(Scene scene)
    {
        var canvas = scene.CreateOverlay(CanvasName);
        // The corner blocks and the clock between them stay apart down to this width, the heal buttons and the
        // achievement toast above them down to this height.
        canvas.Get<Overlay>()!.LeastSize = HudLeastSize;

        // ---- battle HUD (shown when loading ends) ----
        var root = scene.CreateRect(HudName, canvas, ScreenRect.Stretch());
        root.SetActive(false);

        // Status block, top left: level, experience, hit points, gold and SP.
        var status = scene.CreatePanel("Status", root, ScreenRect.At(Anchors.TopLeft, new Vector2(28, -24), new Vector2(600, 210)), Glass, Pictures.Rounded).Object;
        // Only the object is kept, since the caption and the level number are its children and
        // move with it.
        var badge = scene.CreatePanel("LevelBadge", status, ScreenRect.At(Anchors.TopLeft, new Vector2(18, -18), new Vector2(120, 120)), Sky, Pictures.Circle).Object;
        scene.CreateLabel("LevelCaption", badge, ScreenRect.At(Anchors.Top, new Vector2(0, -10), new Vector2(100, 34)), "Lv", 28, Milk);
        var level = scene.CreateLabel("Level", badge, ScreenRect.At(Anchors.Bottom, new Vector2(0, 14), new Vector2(110, 64)), "1", 56, Milk);

        scene.CreateLabel("ExpCaption", status, ScreenRect.At(Anchors.TopLeft, new Vector2(160, -22), new Vector2(80, 30)), "EXP", 26, ExpColor, TextAlign.MiddleLeft);
        // Starts empty, whereas the hit point gauge below starts full.
        var expBar = Gauge(scene, status, "ExpBar", ScreenRect.At(Anchors.TopLeft, new Vector2(230, -26), new Vector2(350, 22)), ExpColor, 0f);
        var expText = scene.CreateLabel("Exp", status, ScreenRect.At(Anchors.TopLeft, new Vector2(230, -52), new Vector2(350, 30)), "0", 26, Milk, TextAlign.MiddleRight);

        scene.CreateLabel("HpCaption", status, ScreenRect.At(Anchors.TopLeft, new Vector2(160, -90), new Vector2(80, 40)), "HP", 34, HpColor, TextAlign.MiddleLeft);
        var hpBar = Gauge(scene, status, "HpBar", ScreenRect.At(Anchors.TopLeft, new Vector2(230, -88), new Vector2(350, 44)), HpColor, 1f);
        // Gauge returns the fill, so its parent is the track. Putting the label on the track as a
        // later sibling of the fill draws the number over the bar and centres it on the full
        // width, however far the bar has drained.
        var hpText = scene.CreateLabel("Hp", hpBar.Object.Parent!, ScreenRect.Stretch(), "10", 34, Milk);
        hpText.Shadow = TextShadow;

        var gold = scene.CreateLabel("Gold", status, ScreenRect.At(Anchors.BottomLeft, new Vector2(160, 16), new Vector2(250, 44)), "0 G", 36, Gold, TextAlign.MiddleLeft);
        var sp = scene.CreateLabel("SP", status, ScreenRect.At(Anchors.BottomRight, new Vector2(-20, 16), new Vector2(170, 44)), "SP +0", 36, ExpColor, TextAlign.MiddleRight);

        // Clock and kills, top centre.
        var clock = scene.CreatePanel("Clock", root, ScreenRect.At(Anchors.Top, new Vector2(0, -24), new Vector2(320, 90)), Glass, Pictures.Rounded).Object;
        var time = scene.CreateLabel("Time", clock, ScreenRect.Stretch(), new Phrase("hud.time_zero"), 54, Milk);
        time.Shadow = TextShadow;
        // Hangs under the root, not under the clock, so its offset is measured from the top of the
        // screen: the clock ends at 24 + 90 = 114 and the pill starts at 124, leaving a gap of 10.
        // Moving or resizing the clock means moving this by hand.
        var killPill = scene.CreatePanel("KillPill", root, ScreenRect.At(Anchors.Top, new Vector2(0, -124), new Vector2(200, 56)), Glass, Pictures.Rounded).Object;
        var kills = scene.CreateLabel("Kill", killPill, ScreenRect.Stretch(), new Phrase("hud.kills_zero"), 40, Gold);

        // Pause button and the ammunition counters, top right.
        var open = scene.CreateButton("SettingButton", root, ScreenRect.At(Anchors.TopRight, new Vector2(-28, -24), new Vector2(110, 110)), Glass);
        // Two bars 16 wide, centred at -16 and 16, leave a gap of 16 between them and form the
        // pause sign. They are not hit targets, so a press on them still reaches the button
        // beneath.
        foreach (var x in new[] { -16f, 16f })
            scene.CreatePanel("Bar", open.Object, ScreenRect.At(Anchors.Center, new Vector2(x, 0), new Vector2(16, 50)), Milk).HitTarget = false;

        // The pause button takes up 28 + 110 = 138 from the right edge, so an offset of 160 keeps
        // 22 clear beside it.
        var ammo = scene.CreatePanel("Ammo", root, ScreenRect.At(Anchors.TopRight, new Vector2(-160, -34), new Vector2(360, 90)), Glass, Pictures.Rounded).Object;
        var milkIcon = scene.CreatePanel("MilkIcon", ammo, ScreenRect.At(Anchors.Left, new Vector2(22, 0), new Vector2(40, 56)), Milk, Pictures.Rounded).Object;
        scene.CreatePanel("Cap", milkIcon, ScreenRect.At(Anchors.Top, new Vector2(0, 8), new Vector2(24, 14)), Sky);
        var milkCount = scene.CreateLabel("MilkCount", ammo, ScreenRect.At(Anchors.Left, new Vector2(72, 0), new Vector2(100, 60)), "x0", 40, Milk, TextAlign.MiddleLeft);
        scene.CreatePanel("BananaIcon", ammo, ScreenRect.At(Anchors.Left, new Vector2(190, 0), new Vector2(60, 50)), Gold, Pictures.Banana);
        var bananaCount = scene.CreateLabel("BananaCount", ammo, ScreenRect.At(Anchors.Left, new Vector2(252, 0), new Vector2(100, 60)), "x0", 40, Milk, TextAlign.MiddleLeft);

        // Under the counters: what runs low, and a marker on the screen's edge towards the nearest item that helps.
        var warning = scene.CreateLabel(AmmoWarningName, root, ScreenRect.At(Anchors.TopRight, new Vector2(-140, -132), new Vector2(620, 52)), "", 36,
            Color.FromRgb(0xFFB04A), TextAlign.MiddleRight);
        warning.Shadow = TextShadow;
        warning.Object.SetActive(false);
        // The centre is only a starting position; the marker is hidden until there is something to
        // point at, and it must not take presses, since it can lie over other controls.
        var markerPanel = scene.CreatePanel(AmmoMarkerName, root, ScreenRect.At(Anchors.Center, Vector2.Zero, new Vector2(60, 60)), Milk, Pictures.Circle);
        markerPanel.HitTarget = false;
        scene.CreatePanel("Ring", markerPanel.Object, ScreenRect.Stretch(-8), Milk, Pictures.Ring).HitTarget = false;
        var markerText = scene.CreateLabel("Distance", markerPanel.Object, ScreenRect.Stretch(), "", 26, Ink);
        markerPanel.Object.SetActive(false);
        // Sits on the root, not on the label or the marker, because both of those start inactive
        // and are switched on and off; its own object stays active whichever of them is hidden.
        root.Add(new AmmoWarning { warning = warning, marker = markerPanel.Object, marker_panel = markerPanel, marker_text = markerText, overlay = canvas.Get<Overlay>()! });

        // The two heal items, right side above the action buttons, each with its cool-down gauge and count.
        var heal1 = HealButton(scene, root, "Item_Button01", BattleTags.Item_Button01, new Vector2(-240, 140), ExpColor, "hud.heal1", out var gage1, out var count1);
        var heal2 = HealButton(scene, root, "Item_Button02", BattleTags.Item_Button02, new Vector2(-60, 140), Color.FromRgb(0xE85A8A), "hud.heal2", out var gage2, out var count2, drop: true);

        BuildControlsHelp(scene, root);
        BuildAchievementToast(scene, root);

        // Result banner, hidden until the battle ends.
        var banner = scene.CreateRect("GameResult", root, ScreenRect.At(Anchors.Center, new Vector2(0, 120), new Vector2(1100, 220)));
        banner.Add(new WholeOnScreen());
        banner.Add(new Panel { Color = new Color(0.06f, 0.08f, 0.14f, 0.8f), Picture = Pictures.Rounded, HitTarget = false });
        // The label is on the same object as the banner's panel, so activating that one object
        // shows both the text and its background.
        var result = banner.Add(new Label { text = "", FontSize = 120, Color = Gold, Shadow = TextShadow });
        banner.SetActive(false);

        // ---- pause menu ----
        var setting = scene.Create(SettingName, canvas);
        // A child of the holder, so hiding the menu leaves the holder, and the components on it,
        // active.
        var menu = scene.CreatePanel(SettingMenuName, setting, ScreenRect.Stretch(), new Color(0f, 0f, 0f, 0.6f)).Object;
        menu.SetActive(false);
        var window = scene.CreatePanel("Window", menu, ScreenRect.At(Anchors.Center, Vector2.Zero, new Vector2(900, 700)), new Color(0.12f, 0.15f, 0.24f, 0.96f), Pictures.Rounded).Object;
        window.Add(new WholeOnScreen());
        scene.CreateLabel("Title", window, ScreenRect.At(Anchors.Top, new Vector2(0, -40), new Vector2(700, 80)), new Phrase("pause.title"), 64, Milk);
        scene.CreateLabel("SenseCaption", window, ScreenRect.At(Anchors.Top, new Vector2(-40, -130), new Vector2(400, 50)), new Phrase("pause.sensitivity"), 40, ExpColor);
        var senseValue = scene.CreateLabel("SenseValue", window, ScreenRect.At(Anchors.Top, new Vector2(150, -130), new Vector2(90, 50)), "5", 44, Gold);
        var sense = scene.CreateFader("SenseSlider", window, ScreenRect.At(Anchors.Top, new Vector2(0, -205), new Vector2(600, 36)), 1f, 10f, 5f, wholeNumbers: false);
        // Overwrites the label each frame with the fader's value cast to int, which cuts off the
        // fraction: the fader slides smoothly, 7.9 reads 7, and 10 appears only at the very end.
        // The "5" above matches the fader's starting value.
        senseValue.Object.Add(new FaderReadout { fader = sense, label = senseValue });
        scene.CreateLabel("SenseMin", window, ScreenRect.At(Anchors.Top, new Vector2(-350, -205), new Vector2(60, 50)), "1", 36, Milk);
        scene.CreateLabel("SenseMax", window, ScreenRect.At(Anchors.Top, new Vector2(350, -205), new Vector2(70, 50)), "10", 36, Milk);
        // Sound volume, kept by the desktop beside the save rather than in the profile.
        scene.CreateLabel("VolumeCaption", window, ScreenRect.At(Anchors.Top, new Vector2(-40, -270), new Vector2(400, 50)), new Phrase("pause.volume"), 40, ExpColor);
        var volumeValue = scene.CreateLabel("VolumeValue", window, ScreenRect.At(Anchors.Top, new Vector2(150, -270), new Vector2(90, 50)), "10", 44, Gold);
        // Runs from 0, unlike the sensitivity fader, whose lowest value is 1, and starts at the
        // top of its range.
        var volume = scene.CreateFader("VolumeSlider", window, ScreenRect.At(Anchors.Top, new Vector2(0, -345), new Vector2(600, 36)), 0f, 10f, 10f, wholeNumbers: false);
        volume.Object.Add(new VolumeFader { fader = volume, label = volumeValue });
        scene.CreateLabel("VolumeMin", window, ScreenRect.At(Anchors.Top, new Vector2(-350, -345), new Vector2(60, 50)), "0", 36, Milk);
        scene.CreateLabel("VolumeMax", window, ScreenRect.At(Anchors.Top, new Vector2(350, -345), new Vector2(70, 50)), "10", 36, Milk);
        // Up and down of the look, kept by the desktop beside the volume.
        scene.CreateLabel("InvertCaption", window, ScreenRect.At(Anchors.Top, new Vector2(-110, -418), new Vector2(300, 56)), new Phrase(FeelTexts.InvertY), 40, ExpColor);
        var invert = scene.CreateButton(InvertButtonName, window, ScreenRect.At(Anchors.Top, new Vector2(130, -418), new Vector2(150, 62)), Sky, new Phrase(FeelTexts.Off), 38);
        // The toggle lives on the button it serves and is given that button's own label and panel.
        // The label is looked up by the child name "Text", so if that child were missing, building
        // the HUD would throw here. The method is bound by name, and nameof makes the compiler
        // catch a rename.
        invert.Bind(invert.Object.Add(new InvertYToggle { label = invert.Object.FindChild("Text")!.Get<Label>()!, panel = invert.Object.Get<Panel>() }),
            nameof(InvertYToggle.Toggle));
        var resume = scene.CreateButton("ResumeButton", window, ScreenRect.At(Anchors.Bottom, new Vector2(-290, 60), new Vector2(260, 120)), Sky, new Phrase("pause.resume"), 46);
        // Created here beside its neighbours but bound further down, because its target does not
        // exist until the settings screen is built.
        var settingsButton = scene.CreateButton(SettingsScreen.OpenButtonName, window, ScreenRect.At(Anchors.Bottom, new Vector2(0, 60), new Vector2(260, 120)),
            Color.FromRgb(0x7C8798), new Phrase("settings.open"), 46);
        var home = scene.CreateButton("HomeButton", window, ScreenRect.At(Anchors.Bottom, new Vector2(290, 60), new Vector2(260, 120)), HpColor, new Phrase("pause.home"), 46);
        // Resume is both the button marked for first focus and the scope's back target, so
        // replacing it means updating both of these and the prompt below.
        resume.Object.Add(new FirstFocus());
        menu.Add(new FocusScope { back = resume });
        ButtonPrompt.AddTo(scene, resume, PhysicalControls.Pad.B, PhysicalControls.Escape, 28, Color.White);
        // The settings screen opens over the pause menu, and its own back returns there.
        var settings = SettingsScreen.Build(scene, setting);
        setting.Add(new BackButtonPrompts());
        settingsButton.Bind(settings, nameof(SettingsMenu.Open));

        // ---- loading screen, on top of everything ----
        var loading = scene.CreatePanel(LoadingName, canvas, ScreenRect.Stretch(), Color.FromRgb(0x2B4C7E)).Object;
        var carton = scene.CreatePanel("Carton", loading, ScreenRect.At(Anchors.Center, new Vector2(0, 230), new Vector2(150, 210)), Milk, Pictures.Rounded).Object;
        scene.CreatePanel("Band", carton, ScreenRect.At(Anchors.Center, new Vector2(0, -10), new Vector2(150, 60)), Sky).HitTarget = false;
        scene.CreatePanel("Top", carton, ScreenRect.At(Anchors.Top, new Vector2(0, 30), new Vector2(110, 50)), Milk, Pictures.Rounded).HitTarget = false;
        var title = scene.CreateLabel("Title", loading, ScreenRect.At(Anchors.Center, new Vector2(0, 50), new Vector2(1200, 130)), "MILK BRAWL", 120, Milk);
        title.Shadow = TextShadow;
        var bar = Gauge(scene, loading, "LoadingBar", ScreenRect.At(Anchors.Center, new Vector2(0, -110), new Vector2(1100, 46)), Gold, 0f);
        var percent = scene.CreateLabel("Percent", loading, ScreenRect.At(Anchors.Center, new Vector2(0, -175), new Vector2(400, 60)), "0 %", 46, Milk);
        var tip = scene.CreateLabel("Tip", loading, ScreenRect.At(Anchors.Bottom, new Vector2(0, 120), new Vector2(1600, 70)), "", 44, Color.FromRgb(0xDCE8F5));
        tip.Shadow = TextShadow;
        // Despite its name, loading_text receives the tip line; the percentage label leaves
        // through Hud.LoadingText instead.
        loading.Add(new LoadingPage { loading_text = tip });

        // The pause menu can open while loading (Escape, focus lost), so it is drawn over the loading screen.
        setting.MoveToLast();

        // Hp, Exp and LoadingGage are the fills returned by Gauge, not their tracks, so setting
        // FillAmount on them moves the bars. The array orders below must stay in step with each
        // other.
        return new Hud
        {
            Canvas = canvas, Root = root, Loading = loading, Setting = setting, SettingMenu = menu,
            LoadingGage = bar, Hp = hpBar, Exp = expBar,
            LoadingText = percent, TipText = tip, Result = result, Level = level, ExpText = expText,
            GoldText = gold, SpText = sp, HpText = hpText, KillText = kills, TimeText = time,
            ItemText = [count1, count2, milkCount, bananaCount],
            ItemGage = [gage1, gage2],
            HealButtons = [heal1, heal2],
            OpenButton = open, ResumeButton = resume, HomeButton = home,
            Sensitivity = sense,
        };
    }

    /// <summary>
    /// HelpName is the folder that stays active and carries the ControlsHelp component;
    /// HelpPanelName is the strip inside it that is shown and hidden.
    /// </summary>
    public const string HelpName = "ControlsHelp";
    public const string HelpPanelName = "HelpPanel";

    /// <summary>
    /// The controls help: a strip along the bottom edge, two rows of five actions with their controls and a line for
    /// the title and the F1 hint, under a tenth of the screen and clear of the crosshair.
    /// </summary>
    private static void BuildControlsHelp(Scene scene, SceneObject root)
    {
        const float cellWidth = 330f, rowHeight = 36f, pad = 12f, lineHeight = 30f, font = 24f;
        // Half the actions, rounded up, so that they fit in two rows: ten actions give 5 columns,
        // and nine also give 5, with the last cell of the second row empty. With no actions
        // columns is 0, but the loop that divides by it never runs.
        int actions = FeelTexts.HelpActions.Length, columns = (actions + 1) / 2;
        // For ten actions this is 5 * 330 + 24 = 1674 wide and 30 + 72 + 24 = 126 high. The height
        // allows for exactly two rows.
        var size = new Vector2(columns * cellWidth + 2 * pad, lineHeight + 2 * rowHeight + 2 * pad);
        var folder = scene.Create(HelpName, root);
        var panel = scene.CreatePanel(HelpPanelName, folder, ScreenRect.At(Anchors.Bottom, new Vector2(0, 10), size), Glass, Pictures.Rounded);
        panel.HitTarget = false;
        var p = panel.Object;
        var title = scene.CreateLabel("Title", p, ScreenRect.At(Anchors.TopLeft, new Vector2(pad + 8, -pad / 2), new Vector2(300, lineHeight)),
            new Phrase(FeelTexts.HelpTitle), font, Gold, TextAlign.MiddleLeft);
        var keys = new Label[actions];
        var names = new Label[actions];
        for (int i = 0; i < actions; i++)
        {
            // Fills the first row from left to right, then the second. With 5 columns, i = 7 gives
            // column 2, row 1, so x = 12 + 660 = 672 and y = -(6 + 30 + 36) = -72; y is negative
            // because offsets from the top edge run downwards.
            int col = i % columns, row = i / columns;
            float x = pad + col * cellWidth, y = -(pad / 2 + lineHeight + row * rowHeight);
            // The name is right-aligned in 150 units and the key starts left-aligned at 162, so
            // the two meet across a gap of 12. The key's width of 160 ends 8 units before the next
            // cell.
            names[i] = scene.CreateLabel("Action" + i, p, ScreenRect.At(Anchors.TopLeft, new Vector2(x, y), new Vector2(150, rowHeight)),
                new Phrase(FeelTexts.HelpActions[i]), font, Milk, TextAlign.MiddleRight);
            // Left empty here, as the hint is; both are handed to ControlsHelp. keys[i] belongs to
            // the action at the same index in FeelTexts.HelpActions.
            keys[i] = scene.CreateLabel("Key" + i, p, ScreenRect.At(Anchors.TopLeft, new Vector2(x + 162, y), new Vector2(cellWidth - 170, rowHeight)),
                "", font, ExpColor, TextAlign.MiddleLeft);
        }
        var hint = scene.CreateLabel("Hint", p, ScreenRect.At(Anchors.TopRight, new Vector2(-pad - 8, -pad / 2), new Vector2(700, lineHeight)), "", 22,
            new Color(1f, 1f, 1f, 0.7f), TextAlign.MiddleRight);
        p.SetActive(false);
        // Added to the folder because the panel has just been switched off. The labels array
        // gathers the same label objects again, title and hint included, so a change made through
        // it also shows in keys and hint.
        folder.Add(new ControlsHelp { panel = p, keys = keys, hint = hint, labels = [title, hint, .. names, .. keys], backing = panel });
    }

    /// <summary>A track with a horizontal fill; returns the fill.</summary>
    private static Panel Gauge(Scene scene, SceneObject parent, string name, ScreenRect rect, Color color, float fill)
    {
        // The track takes the caller's name and rectangle; the fill is a child called "Fill". Code
        // holding the returned panel reaches the track through Object.Parent, as the hit point
        // label does.
        var track = scene.CreatePanel(name, parent, rect, Track, Pictures.Rounded).Object;
        // The margin of 2 keeps a thin edge of the track visible around a full bar.
        var f = scene.CreatePanel("Fill", track, ScreenRect.Stretch(2), color, Pictures.Rounded);
        f.Fill = FillMethod.Horizontal;
        // A share from 0 to 1, where 0 is an empty bar and 1 a full one.
        f.FillAmount = fill;
        f.HitTarget = false;
        return f;
    }

    /// <summary>
    /// Builds one round heal button and returns its object, passing out the two parts that change
    /// in play: the cool-down gauge and the count. The caption is a phrase key, not the text
    /// itself, and drop chooses the icon.
    /// </summary>
    private static SceneObject HealButton(Scene scene, SceneObject parent, string name, string tag, Vector2 position, Color color,
        string caption, out Panel gage, out Label count, bool drop = false)
    {
        var button = scene.CreateButton(name, parent, ScreenRect.At(Anchors.Right, position, new Vector2(150, 150)), color, picture: Pictures.Circle);
        var o = button.Object;
        // The tag is what tells the two buttons apart apart from their names, so each call must
        // pass a different one.
        o.Tag = tag;
        // A cross on the quick heal, a drop on the slow one.
        if (drop) scene.CreatePanel("Drop", o, ScreenRect.At(Anchors.Center, new Vector2(0, 14), new Vector2(48, 66)), Milk, Pictures.Drop).HitTarget = false;
        else
        {
            // An upright bar of 22 by 64 and a level one of 64 by 22 share the same centre and so
            // form the cross.
            scene.CreatePanel("CrossV", o, ScreenRect.At(Anchors.Center, new Vector2(0, 12), new Vector2(22, 64)), Milk).HitTarget = false;
            scene.CreatePanel("CrossH", o, ScreenRect.At(Anchors.Center, new Vector2(0, 12), new Vector2(64, 22)), Milk).HitTarget = false;
        }
        scene.CreateLabel("Caption", o, ScreenRect.At(Anchors.Bottom, new Vector2(0, 18), new Vector2(130, 36)), new Phrase(caption), 28, Ink);
        // Drains from full to empty while the item cools down.
        gage = scene.CreatePanel("Gage", o, ScreenRect.Stretch(), new Color(0f, 0f, 0f, 0.55f), Pictures.Circle);
        // Covers the whole button and is created after the icon and caption, so it darkens them as
        // it sweeps round. At 0 nothing of it is drawn, which is the ready state.
        gage.Fill = FillMethod.Radial;
        gage.FillAmount = 0f;
        gage.HitTarget = false;
        // Created after the gauge so that the count stays readable during a cool-down. The
        // positive offsets push the badge 10 units out past the button's top right corner.
        var badge = scene.CreatePanel("CountBadge", o, ScreenRect.At(Anchors.TopRight, new Vector2(10, 10), new Vector2(74, 48)), Ink, Pictures.Rounded).Object;
        // Without this the badge would take presses meant for the corner of the button beneath it.
        badge.Get<Panel>()!.HitTarget = false;
        count = scene.CreateLabel("Count", badge, ScreenRect.Stretch(), "x0", 32, Milk);
        return o;
    }
}
