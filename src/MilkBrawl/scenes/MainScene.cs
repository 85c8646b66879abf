/*
 * Builds the main menu's objects in one pass and wires them to the components that run them. Build
 * makes the screen first, then the manager, the pages, the buttons and the popups, handing each
 * component the labels and panels it is to fill. Components that must work while their page or
 * popup is hidden sit on the profile object, which is active from the start. After Build the class
 * keeps no state; only Portrait is called later, through a delegate the results card holds.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes.Ui;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes;

/// <summary>
/// The main menu "Main", where the game starts: the status header, the rank and record pages behind two
/// tabs, the way to the battle, the shop and the mini-games, the rank guide, the review gift and quitting.
/// </summary>
public static class MainScene
{
    public const string Name = SceneNames.Main;

    /// <summary>The emblem colour of each tier, Bronze to Master.</summary>
    public static readonly Color[] TierColors =
    [
        Color.FromRgb(0xC07A3E), Color.FromRgb(0xAEB8C4), Color.FromRgb(0xF2C230),
        Color.FromRgb(0x44C2B5), Color.FromRgb(0x5B9BFF), Color.FromRgb(0xA855F7),
    ];

    public const string QuitPopupName = "QuitPopup";
    private const float CardWidth = 1100f;
    /// <summary>
    /// The page card and this column share the body's width; widening either narrows the gap that
    /// shows the fountain.
    /// </summary>
    private const float ColumnWidth = 520f;

    /// <summary>Where the milk fountain stands: in the view's gap between the page card and the menu buttons.</summary>
    public static readonly Vector3 FountainPosition = new(4.3f, 0f, 7f);
    private const float TabHeight = 90f;
    private const float TabWidth = 245f;
    /// <summary>
    /// A tab's width plus a gap of 16, so 261. The fourth tab starts at 30 + 3 * 261 = 813 and ends
    /// at 1058, inside the card's 1100; a fifth would not fit at this width.
    /// </summary>
    private const float TabStep = TabWidth + 16f;
    private const float TabText = 38f;

    /// <summary>
    /// Makes a new rect with the same layout, so that pages placed alike do not share one instance.
    /// </summary>
    private static ScreenRect Copy(ScreenRect r) => new() { AnchorMin = r.AnchorMin, AnchorMax = r.AnchorMax, Pivot = r.Pivot, Size = r.Size, Position = r.Position };

    /// <summary>
    /// The order matters: the manager must exist before the page builders fill it, the replay list
    /// before the button that opens it, and later popups lie over earlier ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        var menu = MenuScreen.Create(scene, T("main.title"));
        // Quitting asks first.
        var quit = ConfirmPopup(scene, QuitPopupName, menu.Popups, T("confirm.quit.title"), T("confirm.quit.line"), T("main.quit"), out var quitNow);
        // The header button made next only opens the popup; this button inside it is the one that
        // quits. Binding through nameof keeps the method's name right when it is renamed.
        quitNow.Bind(menu.Buttons, nameof(UIButtonController.QuitButton));
        menu.HeaderButton("QuitButton", T("main.quit"), Danger).Bind(quit, nameof(PopupOpener.Open));
        var settings = SettingsScreen.Build(scene, menu.Popups);
        menu.HeaderButton(SettingsScreen.OpenButtonName, T("settings.open"), Shop).Bind(settings, nameof(SettingsMenu.Open));

        // Only the pictures are set here. The tabs, pages, labels and bars are assigned further
        // down as they are made, so a new field of the manager needs its assignment somewhere in
        // this build.
        var manager = menu.Profile.Object.Add(new MainManager
        {
            sprite_active = new MenuPicture(Pictures.Rounded, TabActive),
            sprite_inactive = new MenuPicture(Pictures.Rounded, TabInactive),
            rank_sprites = TierColors.Select(c => new MenuPicture(Pictures.Medal, c)).ToArray(),
        });

        var card = Card(scene, "Pages", menu.Body, ScreenRect.At(Anchors.TopLeft, Vector2.Zero, new Vector2(CardWidth, 880))).Object;
        // The card is only a background and takes no clicks; the tabs on it are hit targets of
        // their own.
        card.Get<Panel>()!.HitTarget = false;

        // Tabs along the top of the card.
        var tabRank = Button(scene, MenuNames.Category01, card, TopLeft(30, 24, TabWidth, TabHeight), T("main.tab.rank"), TabActive, TabText);
        var tabRecords = Button(scene, MenuNames.Category02, card, TopLeft(30 + TabStep, 24, TabWidth, TabHeight), T("main.tab.records"), TabInactive, TabText);
        var tabHistory = Button(scene, MenuNames.Category03, card, TopLeft(30 + 2 * TabStep, 24, TabWidth, TabHeight), T("main.tab.history"), TabInactive, TabText);
        var tabAchievements = Button(scene, MenuNames.Category04, card, TopLeft(30 + 3 * TabStep, 24, TabWidth, TabHeight), T("main.tab.achievements"), TabInactive, TabText);
        // The four tabs share one handler, so the manager has to tell them apart by the object
        // clicked.
        tabRank.Bind(manager, nameof(MainManager.CategoryClick));
        tabRecords.Bind(manager, nameof(MainManager.CategoryClick));
        tabHistory.Bind(manager, nameof(MainManager.CategoryClick));
        tabAchievements.Bind(manager, nameof(MainManager.CategoryClick));
        // Same order as content below: rank, records, history, achievements. A tab and its page
        // must keep the same index in both arrays.
        manager.category = [tabRank.Object, tabRecords.Object, tabHistory.Object, tabAchievements.Object];

        // Anchored to the card's corners, so Size is what the page takes off the card: 1100 - 60 =
        // 1040 wide and 880 - 164 = 716 high. Lifted by 20, it leaves 144 free at the top, which
        // clears the tabs that end at 24 + 90 = 114.
        var pageArea = new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Bottom, Size = new Vector2(-60, -(TabHeight + 24 + 50)), Position = new Vector2(0, 20) };
        var rankPage = scene.CreateRect("RankPage", card, pageArea);
        var recordPage = scene.CreateRect("RecordPage", card, new ScreenRect { AnchorMin = pageArea.AnchorMin, AnchorMax = pageArea.AnchorMax, Pivot = pageArea.Pivot, Size = pageArea.Size, Position = pageArea.Position });
        // Hidden at the start like the two pages after it, so that the rank page alone shows. The
        // pages overlap fully, and two active ones would be drawn over each other.
        recordPage.SetActive(false);
        var historyPage = scene.CreateRect("HistoryPage", card, Copy(pageArea));
        historyPage.SetActive(false);
        var achievementsPage = scene.CreateRect("AchievementsPage", card, Copy(pageArea));
        achievementsPage.SetActive(false);
        manager.content = [rankPage, recordPage, historyPage, achievementsPage];

        BuildRankPage(scene, rankPage, manager);
        BuildRecordPage(scene, recordPage, manager);
        // On an object active from the start: the pages themselves start hidden.
        HistoryScreens.BuildHistoryPage(scene, historyPage, menu.Profile.Object, HistoryScreens.BuildBattleList(scene, menu));
        HistoryScreens.BuildAchievementsPage(scene, achievementsPage, menu.Profile.Object);
        // Built before the menu buttons, because the replays button binds straight to this list's
        // Open.
        var replays = BuildReplays(scene, menu);
        BuildMenuButtons(scene, menu, replays);
        BuildRankGuide(scene, menu);
        BuildGift(scene, menu);
        // Last, so it lies over everything else when a battle has just ended.
        BuildResultsCard(scene, menu);
        // A null AskLanguage means there is nothing to ask, and the popup is not built at all.
        // When it is built, it comes after the results card and so lies over it.
        if (scene.Runtime.AskLanguage is { } suggested) BuildLanguageChoice(scene, menu, suggested);
        MilkFountain.AddTo(scene, FountainPosition);
    }

    /// <summary>
    /// Lays out the emblem on the left and three progress rows on the right, and gives the manager
    /// the parts that change. Until they are filled, the emblem has the lowest tier's colour and
    /// the name and values are empty.
    /// </summary>
    private static void BuildRankPage(Scene scene, SceneObject page, MainManager manager)
    {
        // The emblem: a medal in the tier's colour with a white ring and a soft shine.
        var emblem = scene.CreatePanel("RankEmblem", page, TopLeft(40, 60, 320, 320), TierColors[0], Pictures.Medal);
        // Like the other decorative panels here, the emblem is no hit target, so it cannot catch a
        // click meant for something else.
        emblem.HitTarget = false;
        scene.CreatePanel("Ring", emblem.Object, ScreenRect.Stretch(-6), Color.White, Pictures.Ring).HitTarget = false;
        scene.CreatePanel("Inner", emblem.Object, ScreenRect.Stretch(36), new Color(1, 1, 1, 0.55f), Pictures.Ring).HitTarget = false;
        scene.CreatePanel("Shine", emblem.Object, ScreenRect.At(Anchors.Center, new Vector2(-50, 60), new Vector2(90, 60)), new Color(1, 1, 1, 0.35f), Pictures.Circle).HitTarget = false;
        manager.rank_image = emblem;
        manager.rank_text = Text(scene, "RankName", page, TopLeft(0, 410, 400, 80), "", 60f, Ink, TextAlign.MiddleCenter);
        Text(scene, "RankCaption", page, TopLeft(0, 490, 400, 50), T("main.rank.caption"), SmallSize, InkSoft, TextAlign.MiddleCenter);

        Text(scene, "ProgressTitle", page, TopLeft(440, 50, 560, 60), T("main.rank.progress"), 44f, Ink);
        // Captions, colours and the manager's two arrays share one index: 0 is kills, 1 is kd, 2
        // is kpm. A reordering has to be made in all of them.
        string[] rows = ["main.rank.kills", "main.rank.kd", "main.rank.kpm"];
        Color[] colors = [MenuStyle.Battle, MenuStyle.Shop, Mini];
        manager.rank_detail_image = new Panel[3];
        manager.rank_detail_text = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 150, 300 and 450. A bar lies 60 below its row's start and is 36 high,
            // so the last one ends at 546, above the hint at 610.
            float y = 150 + i * 150;
            Text(scene, "RowName" + i, page, TopLeft(440, y, 320, 50), T(rows[i]), BodySize, InkSoft);
            manager.rank_detail_text[i] = Text(scene, "RowValue" + i, page, TopLeft(760, y, 240, 50), "", BodySize, Ink, TextAlign.MiddleRight);
            manager.rank_detail_image[i] = Bar(scene, "RowBar" + i, page, TopLeft(440, y + 60, 560, 36), colors[i]);
        }
        Text(scene, "RankHint", page, TopLeft(440, 610, 600, 44), T("main.rank.hint"), SmallSize, InkSoft);
    }

    private static void BuildRecordPage(Scene scene, SceneObject page, MainManager manager)
    {
        // Makes one cell, a back panel with a caption and a value, and returns only the value
        // label, since that is the part the manager changes later.
        Label Row(int column, int row, string captionKey)
        {
            // Columns start at 30 and 550 and are 480 wide, so the second ends at 1030 on a page
            // 1040 wide. Row 3 starts at 500 and ends at 620, within the height of 716.
            float x = 30 + column * 520, y = 50 + row * 150;
            // The numbers are joined as text, not added: column 1 and row 3 give "RecordBack13",
            // so the eight cells get different names.
            scene.CreatePanel("RecordBack" + column + row, page, TopLeft(x, y, 480, 120), new Color(0.13f, 0.19f, 0.29f, 0.06f), Pictures.Rounded).HitTarget = false;
            Text(scene, "RecordName" + column + row, page, TopLeft(x + 24, y + 8, 440, 46), T(captionKey), SmallSize, InkSoft);
            return Text(scene, "RecordValue" + column + row, page, TopLeft(x + 24, y + 58, 432, 54), "", 46f, Ink, TextAlign.MiddleRight);
        }
        manager.total_kill_text = Row(0, 0, "main.record.total_kills");
        manager.total_death_text = Row(0, 1, "main.record.deaths");
        manager.KD_text = Row(0, 2, "main.record.kd");
        manager.most_kill_text = Row(0, 3, "main.record.most_kills");
        manager.KPM_text = Row(1, 0, "main.record.kpm");
        manager.total_time_text = Row(1, 1, "main.record.total_time");
        manager.aver_time_text = Row(1, 2, "main.record.average_time");
        manager.most_time_text = Row(1, 3, "main.record.longest");
    }

    /// <summary>
    /// Fills a column 880 high from the top: battle to 260, shop from 290 to 460, mini-games from
    /// 490 to 660, and a last line of three small buttons from 700 to 880. Changing one height
    /// means moving those below it.
    /// </summary>
    private static void BuildMenuButtons(Scene scene, MenuScreen menu, ReplayList replays)
    {
        // Narrow enough to leave a window onto the fountain between the page card and the buttons.
        var column = scene.CreateRect("MenuButtons", menu.Body, ScreenRect.At(Anchors.TopRight, Vector2.Zero, new Vector2(ColumnWidth, 880)));
        var b = menu.Buttons;
        // Three buttons with two gaps of 20 fill the column exactly: (520 - 40) / 3 = 160, and 3 *
        // 160 + 2 * 20 = 520.
        const float third = (ColumnWidth - 40) / 3;
        var battle = BigButton(scene, "BattleButton", column, TopLeft(0, 0, ColumnWidth, 260), T("main.battle"), T("main.battle.sub"), MenuStyle.Battle, 80f)
            .Bind(b, nameof(UIButtonController.GameButton));
        battle.Object.Add(new FirstFocus());
        BigButton(scene, "ShopButton", column, TopLeft(0, 290, ColumnWidth, 170), T("main.shop"), T("main.shop.sub"), MenuStyle.Shop)
            .Bind(b, nameof(UIButtonController.ShopButton));
        BigButton(scene, "MiniGameButton", column, TopLeft(0, 490, ColumnWidth, 170), T("main.mini"), T("main.mini.sub"), Mini)
            .Bind(b, nameof(UIButtonController.MiniGameButton));
        BigButton(scene, "RecordButton", column, TopLeft(0, 700, third, 180), T("main.ranks"), T("main.ranks.sub"), Neutral, 48f)
            .Bind(b, nameof(UIButtonController.RecordButton));
        // Bound to the list's own method rather than by name to the button controller, which has
        // no part in replays here.
        BigButton(scene, "ReplaysButton", column, TopLeft(third + 20, 700, third, 180), T("replays.button"), T("replays.button.sub"), MenuStyle.Replays, 48f)
            .Bind(replays.Open);
        var gift = BigButton(scene, "GiftButton", column, TopLeft(2 * (third + 20), 700, third, 180), T("main.gift"), T("main.gift.sub"), Sp, 48f);
        gift.Bind(b, nameof(UIButtonController.OpenGiftPopup));
        // Keeps the button's second line and colour in step with whether the gift was claimed. It
        // relies on BigButton naming that line "Subline"; the null-forgiving marks do no check, so
        // another name there would fail while the menu is being built.
        gift.Object.Add(new GiftButtonLabel
        {
            caption = gift.Object.FindChild("Subline")!.Get<Label>()!,
            look = gift.Object.Get<Panel>()!,
            unclaimed_key = "main.gift.sub",
            claimed_key = "main.gift.claimed",
            unclaimed_color = Sp,
            claimed_color = Neutral,
        });
    }

    /// <summary>The record popup: what each tier asks for, from the rank rules themselves.</summary>
    private static void BuildRankGuide(Scene scene, MenuScreen menu)
    {
        var popup = Popup(scene, "RecordPopup", menu.Popups, new Vector2(1200, 820), T("main.guide.title"), out var card);
        // The controller needs the popup, since the ranks button and the close button both go
        // through it.
        menu.Buttons.record_popup = popup;
        // A rule object made just to read the requirements from, so the table follows the rules
        // when they change.
        var rules = new RankManager();
        var inv = CultureInfo.InvariantCulture;
        // Left edges of the four columns, used by the headings and by the rows so that they stay
        // aligned.
        float[] xs = [80, 420, 640, 860];
        string[] heads = ["main.guide.tier", "main.guide.kills", "main.guide.kd", "main.guide.kpm"];
        for (int c = 0; c < 4; c++)
            Text(scene, "Head" + c, card, TopLeft(xs[c], 130, 260, 50), T(heads[c]), SmallSize, InkSoft);
        // MAX_RANK itself is included. TierColors is read with the same index, so it needs at
        // least MAX_RANK + 1 entries; it has six, enough for ranks 0 to 5.
        for (int r = 0; r <= RankManager.MAX_RANK; r++)
        {
            // Rows are 74 apart: rank 0 is at 190 and rank 5 at 560, ending at 620, just above the
            // note at 640. Another tier would run into the note.
            float y = 190 + r * 74;
            scene.CreatePanel("Mark" + r, card, TopLeft(30, y + 12, 36, 36), TierColors[r], Pictures.Medal).HitTarget = false;
            Text(scene, "Tier" + r, card, TopLeft(xs[0], y, 320, 60), rules.GetRankText(r), BodySize);
            // Tier r asks for what the rules list as the need of the tier below it.
            string kills = r == 0 ? "-" : rules.GetNeedKill(r - 1).ToString(inv);
            // The invariant culture keeps the decimal point whatever the system's region: 1.5
            // reads "1.50".
            string kd = r == 0 ? "-" : rules.GetNeedKD(r - 1).ToString("N2", inv);
            string kpm = r == 0 ? "-" : rules.GetNeedKPM(r - 1).ToString("N2", inv);
            Text(scene, "Kills" + r, card, TopLeft(xs[1], y, 200, 60), kills, BodySize);
            Text(scene, "Kd" + r, card, TopLeft(xs[2], y, 200, 60), kd, BodySize);
            Text(scene, "Kpm" + r, card, TopLeft(xs[3], y, 240, 60), kpm, BodySize);
        }
        Text(scene, "Note", card, TopLeft(80, 640, 1060, 44), T("main.guide.note"), SmallSize, InkSoft);
        // The same button serves as the popup's back action, so Escape and a click on it take one
        // path through the controller.
        popup.Get<FocusScope>()!.back = Button(scene, "CloseButton", card, BottomCenter(0, 36, 300, 96), T("menu.close"), Neutral)
            .Bind(menu.Buttons, nameof(UIButtonController.CloseButton));
    }

    /// <summary>The list of replays the menu's replays button opens.</summary>
    private static ReplayList BuildReplays(Scene scene, MenuScreen menu)
    {
        // Builds a fixed set of empty rows and hands them to the ReplayList, which shows one page
        // of replays in them; turning the page makes no new objects.
        var popup = Popup(scene, "ReplaysPopup", menu.Popups, new Vector2(1500, 900), T("replays.title"), out var card);
        // On an object active from the start: the popup itself starts hidden.
        var list = menu.Profile.Object.Add(new ReplayList { popup = popup });

        string[] heads = ["replays.head.date", "replays.head.character", "replays.head.result", "replays.head.time", "replays.head.kills"];
        float[] xs = [40, 380, 620, 1020, 1160];
        for (int c = 0; c < heads.Length; c++)
            Text(scene, "Head" + c, card, TopLeft(xs[c], 120, 300, 44), T(heads[c]), SmallSize, InkSoft);
        int n = ReplayList.PerPage;
        list.rows = new SceneObject[n];
        // Parallel arrays: index r is the same row in each of them, and in rows and watch.
        list.when = new Label[n]; list.character = new Label[n]; list.result = new Label[n]; list.time = new Label[n]; list.kills = new Label[n];
        list.watch = new TapButton[n];
        for (int r = 0; r < n; r++)
        {
            // Rows are 62 high and 70 apart, so 8 stays free between them: row 0 is at 170, row 1
            // at 240. Raising PerPage pushes the last rows towards the page buttons at the bottom.
            float y = 170 + r * 70;
            // Even rows are tinted a little darker than odd ones, to help the eye along a wide
            // line.
            var row = scene.CreatePanel("ReplayRow" + r, card, TopLeft(20, y, 1460, 62), new Color(0.13f, 0.19f, 0.29f, r % 2 == 0 ? 0.06f : 0.02f), Pictures.Rounded);
            row.HitTarget = false;
            list.rows[r] = row.Object;
            // The row panel itself starts 20 from the card's edge, so 20 is taken off to put the
            // text under its heading: 380 - 20 = 360 in the row is 380 on the card.
            list.when[r] = Text(scene, "Date", row.Object, TopLeft(xs[0] - 20, 4, 340, 54), "", SmallSize);
            list.character[r] = Text(scene, "Character", row.Object, TopLeft(xs[1] - 20, 4, 240, 54), "", SmallSize);
            list.result[r] = Text(scene, "Result", row.Object, TopLeft(xs[2] - 20, 4, 560, 54), "", SmallSize);
            list.time[r] = Text(scene, "Time", row.Object, TopLeft(xs[3] - 20, 4, 140, 54), "", SmallSize);
            list.kills[r] = Text(scene, "Kills", row.Object, TopLeft(xs[4] - 20, 4, 100, 54), "", SmallSize);
            var watch = Button(scene, "WatchButton", row.Object, TopRight(8, 5, 170, 52), T("replays.watch"), Confirm, SmallSize);
            // The row number is stored in a component of its own. A lambda over r would not do: a
            // for loop has a single r, and after the loop the buttons would all see n.
            watch.Bind(watch.Object.Add(new ReplayRow { list = list, row = r }).Watch);
            list.watch[r] = watch;
        }
        list.empty = Text(scene, "Empty", card, TopCenter(0, 400, 1300, 60), T("replays.empty"), BodySize, InkSoft, TextAlign.MiddleCenter);
        list.page_text = Text(scene, "Page", card, ScreenRect.At(Anchors.Bottom, new Vector2(-340, 48), new Vector2(180, 80)), "", BodySize, Ink, TextAlign.MiddleCenter);
        // The previous page holds the newer replays, which is why "<" is named for newer and ">"
        // for older.
        var newer = Button(scene, "NewerButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(-520, 40), new Vector2(160, 96)), "<", Neutral)
            .Bind(list.PreviousPage);
        var older = Button(scene, "OlderButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(-160, 40), new Vector2(160, 96)), ">", Neutral)
            .Bind(list.NextPage);
        // Handed over together, apart from the close button, so the list can treat the paging
        // buttons as a pair.
        list.page_buttons = [newer.Object, older.Object];
        var close = Button(scene, "ReplaysClose", card, ScreenRect.At(Anchors.Bottom, new Vector2(300, 40), new Vector2(300, 96)), T("menu.close"), Neutral)
            .Bind(list.Close);
        // Escape (or the pad's back) closes the list, as it does the other popups.
        popup.Get<FocusScope>()!.back = close;
        return list;
    }

    public const string ResultsPopupName = "ResultsPopup";

    /// <summary>The results card's paper and result colour after a win (warm, gold) and after a loss (cool, slate).</summary>
    public static readonly Color ResultsWinPaper = Color.FromRgb(0xFFF1C4), ResultsLossPaper = Color.FromRgb(0xD5DEEC);
    public static readonly Color ResultsWinInk = Color.FromRgb(0xE08A00), ResultsLossInk = Color.FromRgb(0x4A5A78);
    /// <summary>Behind the new records, and behind the loss's line of what to try next.</summary>
    public static readonly Color RecordsBand = Color.FromRgb(0xFFD23F), HintBack = Color.FromRgb(0x1D3557);
    /// <summary>
    /// LowerTop is where the part below the figures starts. The heights include the space beneath a
    /// block: the hint panel is 116 - 14 = 102 high and the records band 74 - 8 = 66. ResultsCard
    /// receives the same numbers, so layout here and there cannot disagree.
    /// </summary>
    private const float LowerTop = 486f, HintHeight = 116f, RecordsHeight = 74f, BelowNews = 180f;

    /// <summary>The results card after a battle, over the page; a click anywhere, Enter, Escape or A closes it.</summary>
    private static void BuildResultsCard(Scene scene, MenuScreen menu)
    {
        // Lays out both outcomes at once, the win's medal and portrait as well as the loss's hint;
        // the ResultsCard component is given the parts, papers and inks for both.
        var popup = Popup(scene, ResultsPopupName, menu.Popups, new Vector2(1100, 760), T("results.title"), out var card);
        // The card lets clicks through to the dimmed screen, which closes it.
        var paper = card.Get<Panel>()!;
        paper.HitTarget = false;
        // A win's own: the medal left of the result, the character's portrait right of it.
        var winOnly = scene.CreateRect("WinOnly", card, TopCenter(0, 96, 1100, 140));
        var medal = scene.CreatePanel("Medal", winOnly, TopCenter(-440, 10, 120, 120), MenuStyle.Gold, Pictures.Medal);
        medal.HitTarget = false;
        var portrait = scene.CreatePanel("Portrait", winOnly, TopCenter(440, 0, 140, 140), MenuStyle.Gold, Pictures.Circle);
        portrait.HitTarget = false;
        scene.CreatePanel("Ring", portrait.Object, ScreenRect.Stretch(-4), MenuStyle.Gold, Pictures.Ring).HitTarget = false;
        var result = Text(scene, "Result", card, TopCenter(0, 120, 700, 90), "", 76f, ResultsWinInk, TextAlign.MiddleCenter);
        result.Shadow = new Color(0, 0, 0, 0.25f);
        var time = Text(scene, "Time", card, TopLeft(90, 240, 460, 60), "", BodySize);
        var kills = Text(scene, "Kills", card, TopLeft(580, 240, 430, 60), "", BodySize);
        // The experience's and gold's own colours, deepened to read on the light papers.
        var exp = Text(scene, "Exp", card, TopLeft(90, 320, 300, 60), "", BodySize, Color.FromRgb(0x1B8FBF));
        var gold = Text(scene, "Gold", card, TopLeft(400, 320, 330, 60), "", BodySize, Color.FromRgb(0xB87A00));
        var sp = Text(scene, "Sp", card, TopLeft(760, 320, 260, 60), "", BodySize, Sp);
        var level = Text(scene, "Level", card, TopLeft(90, 400, 460, 60), "", BodySize);
        var emblem = scene.CreatePanel("RankEmblem", card, TopLeft(580, 408, 44, 44), TierColors[0], Pictures.Medal);
        emblem.HitTarget = false;
        var rank = Text(scene, "Rank", card, TopLeft(640, 400, 420, 60), "", BodySize);
        // A loss's line of what to try next, under the figures.
        var hint = scene.CreatePanel("Hint", card, TopCenter(0, LowerTop, 1000, HintHeight - 14), HintBack, Pictures.Rounded);
        hint.HitTarget = false;
        Text(scene, "Caption", hint.Object, TopCenter(0, 8, 960, 36), T("results.hint.caption"), 28f, Color.FromRgb(0x9CC3F0), TextAlign.MiddleCenter);
        var hintLine = Text(scene, "Line", hint.Object, TopCenter(0, 44, 960, 50), "", SmallSize, Color.White, TextAlign.MiddleCenter);
        // New records on a band of their own, so they stand out on either paper.
        var row = scene.CreatePanel("RecordsBand", card, TopCenter(0, LowerTop, 1000, RecordsHeight - 8), RecordsBand, Pictures.Rounded);
        row.HitTarget = false;
        var records = Text(scene, "Records", row.Object, ScreenRect.Stretch(), "", BodySize, Ink, TextAlign.MiddleCenter);
        // Lives on the profile object, not on the popup it is to open. The portrait is passed as a
        // function, so a character's model is built only when it is asked for.
        var resultsCard = menu.Profile.Object.Add(new ResultsCard
        {
            popup = popup, result_text = result, time_text = time, kill_text = kills, exp_text = exp, gold_text = gold, sp_text = sp,
            level_text = level, rank_text = rank, rank_emblem = emblem, records_text = records, tier_colors = TierColors,
            card_panel = paper, win_paper = ResultsWinPaper, loss_paper = ResultsLossPaper, win_ink = ResultsWinInk, loss_ink = ResultsLossInk,
            win_only = winOnly, portrait = portrait, portrait_for = i => Portrait(scene, i),
            hint_block = hint.Object, hint_text = hintLine, records_row = row.Object,
            lower_top = LowerTop, hint_height = HintHeight, records_height = RecordsHeight, below_news = BelowNews,
        });
        // Set after the card is made, because the news builder needs the card itself. The block
        // starts at 486 + 74 = 560, right below the space kept for the records band.
        resultsCard.news_block = HistoryScreens.BuildResultsNews(scene, card, menu.Profile.Object, resultsCard, LowerTop + RecordsHeight, 190).block;
        var close = Button(scene, "CloseButton", card, BottomCenter(0, 40, 320, 100), T("menu.close"), Confirm).Bind(resultsCard, nameof(ResultsCard.Close));
        close.Object.Add(new FirstFocus());
        popup.Get<FocusScope>()!.back = close;
        // Makes the popup's whole area a button, which is what lets a click anywhere close it; the
        // visible button gives the keyboard and the pad something to press.
        popup.Add(new TapButton()).Bind(resultsCard, nameof(ResultsCard.Close));
        ButtonPrompt.AddTo(scene, close, PhysicalControls.Pad.A, PhysicalControls.Enter, 28, Color.White);
    }

    /// <summary>The character's own model for the win's portrait, its template made the first time it is asked for.</summary>
    private static MenuPicture? Portrait(Scene scene, int character)
    {
        // An index outside the catalog, such as one from an unknown profile value, gives no
        // picture instead of an exception on the lookup below.
        if (character < 0 || character >= CharacterCatalog.Count) return null;
        var def = CharacterCatalog.All[character];
        // Templates are found by name, so asking again for character 6 finds "Character07" and
        // builds nothing. The template has to be there before the picture, which refers to it by
        // that key alone.
        if (!scene.Templates.Any(t => t.Name == def.Key)) CharacterFactory.Build(scene, def, null, asTemplate: true);
        return new MenuPicture(Pictures.Model(def.Key), Color.FromRgb(def.BodyColor));
    }

    public const string LanguagePopupName = "LanguagePopup";

    /// <summary>The first start's language question, over everything, open at once.</summary>
    private static void BuildLanguageChoice(Scene scene, MenuScreen menu, Language suggested)
    {
        var popup = Popup(scene, LanguagePopupName, menu.Popups, new Vector2(1000, 520), T("language.choose"), out var card);
        // This component can sit on the popup itself, since the popup is opened at once and not
        // from elsewhere.
        var choice = popup.Add(new LanguageChoice { popup = popup });
        Text(scene, "Hint", card, TopCenter(0, 140, 900, 56), T("language.hint"), BodySize, InkSoft, TextAlign.MiddleCenter);
        // The languages' own names: each reads in its own script whatever the screen's language.
        var ko = Button(scene, "KoreanChoice", card, ScreenRect.At(Anchors.Bottom, new Vector2(-220, 60), new Vector2(380, 130)), "한국어", Confirm, 56f);
        ko.Bind(choice, nameof(LanguageChoice.KoreanButton));
        var en = Button(scene, "EnglishChoice", card, ScreenRect.At(Anchors.Bottom, new Vector2(220, 60), new Vector2(380, 130)), "English", Confirm, 56f);
        en.Bind(choice, nameof(LanguageChoice.EnglishButton));
        (suggested == Language.Korean ? ko : en).Object.Add(new FirstFocus());
        // Escape keeps the language asked in; the button it presses is the focused one's twin.
        popup.Get<FocusScope>()!.back = suggested == Language.Korean ? ko : en;
        // Opened as the final step, when the focus and the back button are already in place.
        popup.SetActive(true);
    }

    private static void BuildGift(Scene scene, MenuScreen menu)
    {
        // Builds the popup the gift button opens: one button goes on to the gift, the other puts
        // it off.
        var popup = Popup(scene, "GiftPopup", menu.Popups, new Vector2(1100, 600), T("main.giftpopup.title"), out var card);
        menu.Buttons.gift_popup = popup;
        Text(scene, "Line1", card, TopCenter(0, 150, 960, 56), T("main.giftpopup.line1"), BodySize, Ink, TextAlign.MiddleCenter);
        Text(scene, "Line2", card, TopCenter(0, 214, 960, 56), T("main.giftpopup.line2"), BodySize, Ink, TextAlign.MiddleCenter);
        scene.CreatePanel("SpMark", card, TopCenter(0, 290, 120, 120), Sp, Pictures.Circle).HitTarget = false;
        // Display text only, laid over the circle of the same size. Nothing here grants the
        // amount, so a changed reward needs this text changed too.
        Text(scene, "SpMarkText", card, TopCenter(0, 290, 120, 120), "+50", 44f, Color.White, TextAlign.MiddleCenter);
        Button(scene, "GiftConfirm", card, ScreenRect.At(Anchors.Bottom, new Vector2(-150, 40), new Vector2(520, 110)), T("main.giftpopup.open"), Confirm)
            .Bind(menu.Buttons, nameof(UIButtonController.GiftButton)).Object.Add(new FirstFocus());
        // Escape takes the "later" button, so backing out does not count as accepting.
        popup.Get<FocusScope>()!.back = Button(scene, "GiftLater", card, ScreenRect.At(Anchors.Bottom, new Vector2(300, 40), new Vector2(280, 110)), T("main.giftpopup.later"), Neutral)
            .Bind(menu.Buttons, nameof(UIButtonController.CloseGiftPopup));
    }
}
