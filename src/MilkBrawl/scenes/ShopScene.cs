/*
 * Builds the shop's object tree in one pass and keeps no state of its own. Build makes the menu
 * frame, puts a ShopManager and a ShopItemInfo on the profile's object, and passes them to the
 * page and popup builders. Those builders bind buttons to the two components' methods by name and
 * store the labels, bars and popups they create in the components' fields. Buttons of one kind
 * share a handler, so the tag set on each is what tells them apart. Catalogue order is the common
 * index for prices, portraits, templates and cards.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes.Ui;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes;

/// <summary>
/// The shop "Shop": the seven characters to buy and choose, each with its upgrade screen, and the SP
/// upgrades with the SP and record resets, on two pages behind tabs; the status header and a way home.
/// </summary>
public static class ShopScene
{
    public const string Name = SceneNames.Shop;

    /// <summary>
    /// Cards stand CardWidth + CardGap = 265 apart, so with seven characters the last starts at 6 *
    /// 265 = 1590 and the row ends at 1840. A wider card or another character widens the row, as
    /// nothing here wraps it.
    /// </summary>
    private const float CardWidth = 250f;
    private const float CardGap = 15f;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The two components must exist before the builders run, because every builder binds buttons
    /// to them or writes into their fields. The pages must exist before they are filled.
    /// </summary>
    public static void Build(Scene scene)
    {
        var menu = MenuScreen.Create(scene, T("shop.title"));
        menu.HeaderButton("HomeButton", T("menu.home"), Neutral, nameof(UIButtonController.HomeButton));

        // Prices are taken in catalogue order, the same order in which the cards are numbered, so
        // entry i is the price of card i.
        var shop = menu.Profile.Object.Add(new ShopManager
        {
            item_price = CharacterCatalog.All.Select(c => c.Price).ToArray(),
            sprite_active = new MenuPicture(Pictures.Rounded, TabActive),
            sprite_inactive = new MenuPicture(Pictures.Rounded, TabInactive),
        });
        var info = menu.Profile.Object.Add(new ShopItemInfo
        {
            character_list = BuildTemplates(scene),
            upgrade_img_list = CharacterCatalog.All.Select(c => Portrait(c)).ToArray(),
        });

        // Each tab is 360 wide and the second starts at 380, which leaves a gap of 20. The first
        // has the active colour because its page is the one shown at the start.
        var tabChars = Button(scene, MenuNames.Category01, menu.Body, TopLeft(0, 0, 360, 90), T("shop.tab.characters"), TabActive);
        var tabSp = Button(scene, MenuNames.Category02, menu.Body, TopLeft(380, 0, 360, 90), T("shop.tab.sp"), TabInactive);
        tabChars.Bind(shop, nameof(ShopManager.CategoryClick));
        tabSp.Bind(shop, nameof(ShopManager.CategoryClick));
        // Same order as shop.content below: characters at 0, SP at 1. A new tab needs its page at
        // the same position there.
        shop.category = [tabChars.Object, tabSp.Object];

        // The anchors stretch the page over the whole body, so Size is a difference from it: full
        // width, 110 less in height. With the pivot at the bottom the loss is at the top, clearing
        // the 90-high tabs by 20.
        var pages = new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Bottom, Size = new Vector2(0, -110) };
        var charPage = scene.CreateRect("CharacterPage", menu.Body, pages);
        // Repeats the four values set above, so both pages cover the same area. A further property
        // set on pages would have to be copied here too.
        var spPage = scene.CreateRect("SpPage", menu.Body, new ScreenRect { AnchorMin = pages.AnchorMin, AnchorMax = pages.AnchorMax, Pivot = pages.Pivot, Size = pages.Size });
        spPage.SetActive(false);
        shop.content = [charPage, spPage];

        BuildCharacterPage(scene, charPage, shop, info);
        BuildUpgradeScreen(scene, menu, info);
        BuildSpPage(scene, spPage, info);
        BuildResetPopups(scene, menu, info);
    }

    /// <summary>The character templates the upgrade screen reads its base values from, built as the battle builds them.</summary>
    private static SceneObject[] BuildTemplates(Scene scene)
    {
        // One template per catalogue entry, at the same index, so it lines up with
        // upgrade_img_list.
        var list = new SceneObject[CharacterCatalog.Count];
        for (int i = 0; i < list.Length; i++) list[i] = CharacterFactory.Build(scene, CharacterCatalog.All[i], null, asTemplate: true);
        return list;
    }

    /// <summary>The character's own model, as the battle builds it, on a disc of its colour.</summary>
    private static MenuPicture Portrait(CharacterDef def) => new(Pictures.Model(def.Key), Color.FromRgb(def.BodyColor));

    /// <summary>
    /// Gives the text key, not the text; the caller translates it. A kind without a case of its own
    /// is shown as the standard grenade, so a new kind needs a line here.
    /// </summary>
    private static string GrenadeKey(GrenadeKind kind) => kind switch
    {
        GrenadeKind.Multi => "shop.grenade.multi",
        GrenadeKind.Mini => "shop.grenade.mini",
        GrenadeKind.MiniFlat => "shop.grenade.flat",
        GrenadeKind.Mega => "shop.grenade.mega",
        _ => "shop.grenade.standard",
    };

    /// <summary>
    /// Makes one card per catalogue entry and leaves each buy button's caption in shop.price_text
    /// at the card's index.
    /// </summary>
    private static void BuildCharacterPage(Scene scene, SceneObject page, ShopManager shop, ShopItemInfo info)
    {
        // Sized here because the loop only assigns elements; it must come before the loop.
        shop.price_text = new Label[CharacterCatalog.Count];
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            var def = CharacterCatalog.All[i];
            var card = Card(scene, "Card" + def.Key, page, TopLeft(i * (CardWidth + CardGap), 0, CardWidth, 770)).Object;
            // The card is only a backdrop: it takes no pointer hits, and neither do the face and
            // ring on it, unlike the buttons.
            card.Get<Panel>()!.HitTarget = false;

            var face = scene.CreatePanel("Face", card, TopCenter(0, 40, 170, 170), Color.FromRgb(def.BodyColor), Pictures.Model(def.Key));
            face.HitTarget = false;
            scene.CreatePanel("Ring", face.Object, ScreenRect.Stretch(-4), Color.FromRgb(def.AccentColor), Pictures.Ring).HitTarget = false;
            Text(scene, "Name", card, TopCenter(0, 232, 240, 56), def.DisplayName, 40f, Ink, TextAlign.MiddleCenter);
            Text(scene, "Hp", card, TopCenter(0, 300, 240, 44), "HP " + def.PlayerHp.ToString(Inv), SmallSize, InkSoft, TextAlign.MiddleCenter);
            Text(scene, "Grenade", card, TopCenter(0, 344, 240, 44), T(GrenadeKey(def.Grenade)), SmallSize, InkSoft, TextAlign.MiddleCenter);

            // Buy or choose: the label says which (a price, "선택 가능" or "사용중").
            var buy = Button(scene, "BuyButton", card, TopCenter(0, 430, 220, 120), "", MenuStyle.Shop, 40f);
            // This tag is made from the index, while the upgrade button below carries the
            // character's key. The two go to different handlers, so the forms are not
            // interchangeable.
            buy.Object.Tag = MenuNames.CharacterTag(i);
            buy.Bind(shop, nameof(ShopManager.OnClick));
            shop.price_text[i] = Caption(buy);
            // Only the first card gets it, so the page has a single starting point for the focus.
            if (i == 0) buy.Object.Add(new FirstFocus());
            buy.Object.Add(new CharacterButtonLook { index = i, price = def.Price, look = buy.Object.Get<Panel>()! });
            RefusalNotes.AddTo(scene, buy.Object);

            var up = Button(scene, "UpgradeButton", card, TopCenter(0, 580, 220, 100), T("shop.upgrade"), Confirm, 38f);
            up.Object.Tag = def.Key;
            up.Bind(info, nameof(ShopItemInfo.OpenButton));
            up.Object.Add(new UpgradeButtonLook { index = i, look = up.Object.Get<Panel>()!, caption = Caption(up) });
        }
    }

    /// <summary>
    /// Creates the popup once for all characters: name, portrait, level and values are handed to
    /// info as fields to be filled for the character being viewed.
    /// </summary>
    private static void BuildUpgradeScreen(Scene scene, MenuScreen menu, ShopItemInfo info)
    {
        var popup = Popup(scene, "UpgradePopup", menu.Popups, new Vector2(1300, 820), T("shop.upgrade"), out var card);
        info.info_popup = popup;
        // The popup's own title label is reused for the character's name. It is found by the child
        // name "Title", so renaming that child would break this line with a null reference.
        popup.Add(new UpgradeNameLabel { info = info, label = card.FindChild("Title")!.Get<Label>()!, prefix_key = "shop.upgrade.of" });

        var portrait = scene.CreatePanel("Portrait", card, TopLeft(80, 150, 360, 360), Color.White, Pictures.Circle);
        portrait.HitTarget = false;
        scene.CreatePanel("Ring", portrait.Object, ScreenRect.Stretch(-6), InkSoft, Pictures.Ring).HitTarget = false;
        info.upgrade_img = portrait;
        info.upgrade_level_text = Text(scene, "Level", card, TopLeft(80, 540, 360, 80), "", 64f, Ink, TextAlign.MiddleCenter);
        Text(scene, "LevelCaption", card, TopLeft(80, 616, 360, 44), T("shop.upgrade.level"), 30f, InkSoft, TextAlign.MiddleCenter);

        // The position in this list is the index into colors, State_text and State_Gage, so a
        // reorder must be made in all of them. The loop assigns elements only, so both of info's
        // arrays must already hold four.
        string[] stats = ["shop.stat.hp", "shop.stat.jump", "shop.stat.run", "shop.stat.banana"];
        Color[] colors = [Danger, MenuStyle.Shop, Mini, MenuStyle.Gold];
        for (int i = 0; i < 4; i++)
        {
            // Rows start at 150, 260, 370 and 480. The last bar runs from 480 + 56 = 536 to 568,
            // just above the level-up button at 600; a fifth row would run into it.
            float y = 150 + i * 110;
            Text(scene, "StatName" + i, card, TopLeft(520, y, 380, 50), T(stats[i]), BodySize, InkSoft);
            info.State_text[i] = Text(scene, "StatValue" + i, card, TopLeft(900, y, 300, 50), "", 42f, Ink, TextAlign.MiddleRight);
            info.State_Gage[i] = Bar(scene, "StatBar" + i, card, TopLeft(520, y + 56, 680, 32), colors[i]);
        }

        var up = Button(scene, "LevelUpButton", card, TopLeft(520, 600, 680, 120), "", Confirm, 46f);
        up.Bind(info, nameof(ShopItemInfo.UpgradeButton));
        up.Object.Add(new FirstFocus());
        // Must be set before the UpgradeButtonLook below, which takes the same label from info.
        info.button_text = Caption(up);
        RefusalNotes.AddTo(scene, up.Object);
        up.Object.Add(new UpgradeButtonLook { info = info, look = up.Object.Get<Panel>()!, caption = info.button_text });
        Text(scene, "Hint", card, TopLeft(520, 730, 680, 40), T("shop.upgrade.hint"), 30f, InkSoft, TextAlign.MiddleCenter);

        // Bind returns the button, so the close button also becomes the popup's way back.
        popup.Get<FocusScope>()!.back = Button(scene, "CloseButton", card, TopRight(30, 30, 200, 86), T("menu.close"), Neutral, 38f)
            .Bind(info, nameof(ShopItemInfo.CloseButton));
    }

    private static void BuildSpPage(Scene scene, SceneObject page, ShopItemInfo info)
    {
        var card = Card(scene, "SpCard", page, ScreenRect.At(Anchors.Top, Vector2.Zero, new Vector2(1400, 770))).Object;
        card.Get<Panel>()!.HitTarget = false;
        Text(scene, "SpTitle", card, TopLeft(60, 30, 1000, 60), T("shop.sp.title"), 44f, Ink);

        // Attack, hit points, gold: the position is also the number in the button's tag and the
        // index into info's three SP text arrays.
        string[] marks = ["shop.sp.mark.attack", "shop.sp.mark.hp", "shop.sp.mark.gold"];
        Color[] colors = [Danger, Confirm, MenuStyle.Gold];
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 120, 270 and 420 and are 130 high, so 20 lies between them and the
            // last ends at 550, above the hint at 575.
            float y = 120 + i * 150;
            scene.CreatePanel("SpRow" + i, card, TopLeft(40, y, 1320, 130), new Color(0.13f, 0.19f, 0.29f, 0.06f), Pictures.Rounded).HitTarget = false;
            scene.CreatePanel("SpMark" + i, card, TopLeft(70, y + 15, 100, 100), colors[i], Pictures.Circle).HitTarget = false;
            Text(scene, "SpMarkText" + i, card, TopLeft(70, y + 15, 100, 100), T(marks[i]), 32f, Color.White, TextAlign.MiddleCenter);
            info.sp_text[i] = Text(scene, "SpEffect" + i, card, TopLeft(210, y + 25, 560, 80), "", 48f, Ink);
            info.sp_level_text[i] = Text(scene, "SpLevel" + i, card, TopLeft(780, y + 25, 220, 80), "", 44f, InkSoft, TextAlign.MiddleCenter);
            var buy = Button(scene, "SpButton" + i, card, TopLeft(1040, y + 15, 290, 100), "", Sp, 42f);
            buy.Object.Tag = MenuNames.SpUpgradeTag(i);
            buy.Bind(info, nameof(ShopItemInfo.SpUpgradeButton));
            info.sp_button_text[i] = Caption(buy);
            // The width passed matches the button's 290.
            RefusalNotes.AddTo(scene, buy.Object, 290f);
        }
        Text(scene, "SpHint", card, TopLeft(60, 575, 1280, 44), T("shop.sp.hint"), SmallSize, InkSoft);

        // Both reset buttons only open a popup; the reset itself is bound to that popup's confirm
        // button. The price comes from the same constant the popup shows, so the two texts agree.
        Button(scene, "SpResetButton", card, TopLeft(60, 640, 620, 100), scene.Runtime.Texts.Format("shop.sp.reset", Utils.GoldText(ShopItemInfo.SP_RESET_PRICE)), Danger, 38f)
            .Bind(info, nameof(ShopItemInfo.OpenSpPopup));
        Button(scene, "RecordResetButton", card, TopLeft(720, 640, 620, 100), scene.Runtime.Texts.Format("shop.records.reset", Utils.GoldText(ShopItemInfo.RECORD_RESET_PRICE)), Danger, 38f)
            .Bind(info, nameof(ShopItemInfo.OpenRecordPopup));
    }

    private static void BuildResetPopups(Scene scene, MenuScreen menu, ShopItemInfo info)
    {
        var sp = ResetPopup(scene, menu, "SpResetPopup", "shop.sp.reset.title", "shop.sp.reset.line1", "shop.sp.reset.line2",
            ShopItemInfo.SP_RESET_PRICE, info, nameof(ShopItemInfo.SpResetButton), nameof(ShopItemInfo.CloseSpPopup));
        var records = ResetPopup(scene, menu, "RecordResetPopup", "shop.records.reset.title", "shop.records.reset.line1", "shop.records.reset.line2",
            ShopItemInfo.RECORD_RESET_PRICE, info, nameof(ShopItemInfo.RecordResetButton), nameof(ShopItemInfo.CloseRecordPopup));
        // SP first, records second; the order is the only thing that tells the two popups apart in
        // this array.
        info.reset_popup = [sp, records];
        // ResetPopup returns only the popup, so its card is looked up by name to add what the SP
        // popup lacks.
        var card = records.FindChild("Card")!;
        // Fits the strip left free by ResetPopup: the price ends at 280 + 60 = 340 and the buttons
        // begin at 560 - 40 - 110 = 410, while the toggle covers 348 to 406.
        var toggle = Button(scene, "ClearHistoryButton", card, TopCenter(0, 348, 900, 58), "", Neutral, SmallSize);
        info.history_choice = card.Add(new HistoryResetChoice { caption = Caption(toggle), look = toggle.Object.Get<Panel>()!, on_color = Danger, off_color = Neutral });
        toggle.Bind(info.history_choice.Toggle);
    }

    /// <summary>
    /// The title and lines are text keys, and confirm and cancel are names of methods on info. The
    /// price is only displayed here; nothing in this method charges it.
    /// </summary>
    private static SceneObject ResetPopup(Scene scene, MenuScreen menu, string name, string title, string line1, string line2,
        int price, ShopItemInfo info, string confirm, string cancel)
    {
        var popup = Popup(scene, name, menu.Popups, new Vector2(1200, 560), T(title), out var card);
        Text(scene, "Line1", card, TopCenter(0, 140, 1100, 56), T(line1), BodySize, Ink, TextAlign.MiddleCenter);
        Text(scene, "Line2", card, TopCenter(0, 200, 1100, 56), T(line2), BodySize, Ink, TextAlign.MiddleCenter);
        Text(scene, "Price", card, TopCenter(0, 280, 1100, 60), scene.Runtime.Texts.Format("shop.reset.cost", Utils.GoldText(price)), 46f, Danger, TextAlign.MiddleCenter);
        // The buttons are 300 wide with centres at -170 and 170, so they span -320 to -20 and 20
        // to 320, 40 apart.
        var ok = Button(scene, "ConfirmButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(-170, 40), new Vector2(300, 110)), T("shop.reset.confirm"), Danger);
        ok.Bind(info, confirm);
        // Over the button: under it, the note would hang below the card.
        RefusalNotes.AddTo(scene, ok.Object, above: true);
        // A reset costs a fortune: the focus starts on the way out.
        var cancelButton = Button(scene, "CancelButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(170, 40), new Vector2(300, 110)), T("menu.cancel"), Neutral)
            .Bind(info, cancel);
        cancelButton.Object.Add(new FirstFocus());
        // Going back does the same as Cancel, so leaving the popup that way does not confirm the
        // reset.
        popup.Get<FocusScope>()!.back = cancelButton;
        return popup;
    }
}
