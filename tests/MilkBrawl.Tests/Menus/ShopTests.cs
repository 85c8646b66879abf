/*
 * Drives the shop scene in a headless host and checks buying, choosing, tab switching and stray
 * presses against the labels, the profile in memory (Db) and the stored keys. A test seeds the
 * store, builds a host on it, opens the scene, and then either clicks a control or sets the
 * selected control and calls the handler itself, because the handlers work out what to do from the
 * tag of the selected control. Indexes in Db and in the labels start at 0 while the stored keys
 * count from 01, so index 1 is Character02.
 */
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

[Covers("menus", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/storage", "engine/ui")]
public class ShopTests
{
    /// <summary>
    /// The buy buttons share one name, so a click needs this tag to tell them apart.
    /// </summary>
    private static string Key(int i) => MenuNames.CharacterTag(i);

    /// <summary>
    /// Copies the texts out on each call, so an array taken before a press can be compared with one
    /// taken after it.
    /// </summary>
    private static string[] Labels(Scene scene) => scene.FindComponent<ShopManager>()!.price_text.Select(l => l.text).ToArray();

    private static void Buy(HeadlessHost host, int index) => Click(host, "BuyButton", Key(index));

    [Fact]
    public void Fresh_profile_labels_the_first_character_in_use_and_prices_the_others()
    {
        var scene = Open(Host(), ShopScene.Name);
        Assert.Equal(["사용중", "3,000 G", "8,000 G", "15,000 G", "30,000 G", "50,000 G", "80,000 G"], Labels(scene));
        // The prices are the catalog's, the first character free and the others rising steeply.
        Assert.Equal(CharacterCatalog.All.Select(c => c.Price), scene.FindComponent<ShopManager>()!.item_price);
    }

    /// <summary>
    /// The first press takes 3,000 from 3,000 and leaves the selection at 0: buying does not
    /// choose. Only the second press, on a character now owned, moves the selection to index 1.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_and_a_second_press_chooses()
    {
        var store = Store(("Gold", 3000));
        var host = Host(store);
        var scene = Open(host, ShopScene.Name);
        using var log = DevLog.StartCapture();

        Buy(host, 1);
        Assert.Equal(["구매!"], log.Lines);
        Assert.Equal((1, 0, 0), (Db.character[1], Db.gold, Db.select_character));
        Assert.Equal((1, 0), (store.GetInt("Character02"), store.GetInt("Gold")));
        Assert.Equal(["사용중", "선택 가능", "8,000 G"], Labels(scene)[..3]);
        Assert.Equal("0 G", Find(scene, "Gold").Get<Label>()!.text);

        Buy(host, 1);
        Assert.Equal((1, 1), (Db.select_character, store.GetInt("Select_Character")));
        Assert.Equal(["선택 가능", "사용중", "8,000 G"], Labels(scene)[..3]);

        // The chosen one pressed again stays chosen, and the profile is saved.
        Db.total_kill = 9;
        // The 9 was set in memory only, so it can reach the store only if this press writes the
        // profile, even though the selection does not change.
        Buy(host, 1);
        Assert.Equal((1, 9), (store.GetInt("Select_Character"), store.GetInt("total_kill")));
        // The capture spans all three presses, so a single line shows that choosing logs nothing.
        Assert.Equal(["구매!"], log.Lines);
    }

    [Fact]
    public void One_gold_short_only_logs_and_saves()
    {
        // One below the 8,000 G of index 2, the largest amount that must still be refused.
        var store = Store(("Gold", 7999));
        var host = Host(store);
        var scene = Open(host, ShopScene.Name);
        var before = Labels(scene);
        Db.total_kill = 5;   // not saved yet: shows whether the press saved
        using var log = DevLog.StartCapture();

        Buy(host, 2);
        Assert.Equal(["캐릭터 구매 - 돈없음"], log.Lines);
        Assert.Equal((0, 7999, 0), (Db.character[2], Db.gold, Db.select_character));
        Assert.Equal(before, Labels(scene));
        // The 5 in the store shows that a refused purchase saves too, unlike a refused upgrade on
        // the upgrade screen.
        Assert.Equal((0, 7999, 5), (store.GetInt("Character03"), store.GetInt("Gold"), store.GetInt("total_kill")));
    }

    [Fact]
    public void A_free_character_shows_0_G_and_is_bought_at_once()
    {
        var host = Host(Store(("Gold", 10)));
        var scene = host.Load(ShopScene.Name);
        // Load and Step are kept apart here so that the price, normally 30,000, is changed before
        // the labels are read.
        scene.FindComponent<ShopManager>()!.item_price[4] = 0;
        host.Step();
        Assert.Equal("0 G", Labels(scene)[4]);

        Buy(host, 4);
        // 10 - 0 leaves 10 gold, and the free character is owned but not chosen, just like a paid
        // one.
        Assert.Equal((1, 10, 0), (Db.character[4], Db.gold, Db.select_character));
        Assert.Equal("선택 가능", Labels(scene)[4]);
    }

    [Fact]
    public void A_press_from_an_untagged_control_chooses_the_first_character()
    {
        // The ownership key counts from 01 but the selection is stored from 0, so both values mean
        // index 3.
        var host = Host(Store(("Character04", 1), ("Select_Character", 3)));
        var scene = Open(host, ShopScene.Name);
        Assert.Equal("사용중", Labels(scene)[3]);

        // The home button's tag names no character, so the handler falls back to index 0. That one
        // is owned, which makes the press a choice and not a purchase.
        scene.Controls().Selected = Find(scene, "HomeButton");
        scene.FindComponent<ShopManager>()!.OnClick();
        Assert.Equal(0, Db.select_character);
        Assert.Equal(["사용중", "3,000 G", "8,000 G", "선택 가능"], Labels(scene)[..4]);

        // Put back to 3, so the check below cannot pass on the 0 left by the first press.
        Db.select_character = 3;
        scene.Controls().Selected = null;
        scene.FindComponent<ShopManager>()!.OnClick();
        Assert.Equal(0, Db.select_character);
    }

    [Fact]
    public void Buy_buttons_look_like_what_a_press_will_do()
    {
        // With 8,000 gold, indexes 1 (3,000) and 2 (exactly 8,000) can be bought, index 3 is owned
        // already and index 4 (30,000) is out of reach.
        var host = Host(Store(("Gold", 8000), ("Character04", 1)));
        var scene = Open(host, ShopScene.Name);
        Color Look(int i) => Find(scene, "BuyButton", Key(i)).Get<Panel>()!.Color;
        Assert.Equal(
            [CharacterButtonLook.InUse, CharacterButtonLook.Buy, CharacterButtonLook.Buy, CharacterButtonLook.Choose, CharacterButtonLook.TooDear],
            Enumerable.Range(0, 5).Select(Look));

        Buy(host, 2);   // 8,000 G: now owned, and nothing else is affordable
        host.Step();
        // The purchase left 0 gold, so index 1 turns from Buy to TooDear although its price stayed
        // the same.
        Assert.Equal([CharacterButtonLook.InUse, CharacterButtonLook.TooDear, CharacterButtonLook.Choose], Enumerable.Range(0, 3).Select(Look));

        Click(host, "UpgradeButton", Key(2));
        host.Step();
        Assert.Equal("업그레이드  Berry", Find(scene, "UpgradePopup").FindInSubtree("Title")!.Get<Label>()!.text);
    }

    [Fact]
    public void Tabs_switch_between_the_character_and_sp_pages()
    {
        var host = Host();
        var scene = Open(host, ShopScene.Name);
        var shop = scene.FindComponent<ShopManager>()!;
        Click(host, MenuNames.Category02);
        Assert.Equal((false, true), (shop.content[0].ActiveSelf, shop.content[1].ActiveSelf));
        Click(host, "SpButton0", MenuNames.SpUpgradeTag(0));   // the SP page's buttons take presses now
        Click(host, MenuNames.Category01);
        Assert.Equal((true, false), (shop.content[0].ActiveSelf, shop.content[1].ActiveSelf));
        Assert.Equal(MenuStyle.TabActive, shop.category[0].Get<Panel>()!.Color);
    }

    /// <summary>
    /// The shop has seven characters and three SP upgrades, so 08 and 04 lie one past the end, and
    /// 00 would give index -1.
    /// </summary>
    [Theory]
    // the handler, the tag of the control that pressed it: none names a character or an upgrade the game has
    [InlineData("upgrade", "Character00")]
    [InlineData("upgrade", "Character08")]
    [InlineData("sp", "SpUpgrade00")]
    [InlineData("sp", "SpUpgrade04")]
    [InlineData("buy", "Character08")]
    public void A_press_whose_tag_names_no_character_or_upgrade_spends_nothing(string handler, string tag)
    {
        // Plenty of both currencies, so unchanged totals cannot come from a lack of funds.
        var host = Host(Store(("Gold", 1_000_000), ("SP", 50)));
        var scene = Open(host, ShopScene.Name);
        var stranger = scene.Create("Stranger");
        stranger.Tag = tag;
        scene.Controls().Selected = stranger;
        var info = scene.FindComponent<ShopItemInfo>()!;
        switch (handler)
        {
            case "upgrade":
                // The popup is opened first because UpgradeButton works on the character recorded
                // at opening, not on a tag of its own.
                info.OpenButton();
                info.UpgradeButton();
                break;
            case "sp":
                info.SpUpgradeButton();
                break;
            default:
                // Any other tag is the first character, always owned: chosen, not bought.
                scene.FindComponent<ShopManager>()!.OnClick();
                Assert.Equal(0, Db.select_character);
                break;
        }
        Assert.Equal((1_000_000, 50), (Db.gold, Db.sp));
        Assert.All(Db.upgrade_character, l => Assert.Equal(0, l));
        Assert.All(Db.upgrade_sp, l => Assert.Equal(0, l));
        // One more frame runs before the fault count is read, so trouble left behind by the press
        // would show up as well.
        host.Step();
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
