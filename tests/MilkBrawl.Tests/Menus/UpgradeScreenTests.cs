/*
 * Checks the shop's upgrade popup: the values and bars it shows for a character at a level, and
 * what its level-up button does to gold, level and store. A test seeds the store, opens the shop
 * and clicks the upgrade button tagged with the character, which must come before the level-up
 * click because the popup remembers whom it was opened for. The figures start from the character
 * templates, which one test compares with the fighters of the battle scene. Refused upgrades are
 * told apart by their log lines and by total_kill, which is changed in memory and must not reach
 * the store.
 */
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

[Covers("battle", "menus", "player", "scenes", "engine/loop", "engine/maths", "engine/objects", "engine/storage", "engine/ui")]
public class UpgradeScreenTests
{
    private static ShopItemInfo Info(Scene scene) => scene.FindComponent<ShopItemInfo>()!;

    private static void OpenUpgrade(HeadlessHost host, string key) => Click(host, "UpgradeButton", key);

    /// <summary>
    /// The order is hp, jump, run, banana damage, and Bars follows the same order.
    /// </summary>
    private static string[] Stats(ShopItemInfo info) => info.State_text.Select(t => t.text).ToArray();

    private static float[] Bars(ShopItemInfo info) => info.State_Gage.Select(g => g.FillAmount).ToArray();

    /// <summary>
    /// Hp, jump and run grow by 2.5% of their base per level, banana damage by 10%: for Character01
    /// at level 30, 100 x 1.75 = 175 and 100 x 4 = 400. The bars are filled against 1000 hp, 25
    /// jump, 20 run and 1000 damage. Hp and damage are rounded before the division (92 / 1000 =
    /// 0.092), while jump and run are not (9.225 / 20 = 0.46125, though the text reads 9.22).
    /// </summary>
    [Theory]
    [InlineData("Character01", 0, "Lv.0", "Level Up ! (1,000 G)", "100|5|8|100", 0.1f, 0.2f, 0.4f, 0.1f)]
    [InlineData("Character01", 29, "Lv.29", "Level Up ! (360,000 G)", null, 0, 0, 0, 0)]
    [InlineData("Character01", 30, "Lv.30", "MAX", "175|8.75|14|400", 0.175f, 0.35f, 0.7f, 0.4f)]
    // 92.25 hp rounds down; 49.5 banana damage goes to the even 50; 6 x 1.025 reads 6.15, not its float noise.
    [InlineData("Character03", 1, "Lv.1", "Level Up ! (1,100 G)", "92|6.15|9.22|50", 0.092f, 0.246f, 0.46125f, 0.05f)]
    // 227.5 hp goes to the even 228; the banana damage reaches its cap exactly.
    [InlineData("Character07", 30, "Lv.30", "MAX", "228|9.62|14.88|1000", 0.228f, 0.385f, 0.74375f, 1f)]
    [InlineData("Character05", 0, "Lv.0", "Level Up ! (1,000 G)", "95|6.5|9.5|200", 0.095f, 0.26f, 0.475f, 0.2f)]
    public void Upgrade_screen_describes_the_character_at_its_level(string key, int level, string levelText, string button,
        string? stats, float hp, float jump, float run, float banana)
    {
        var host = Host(Store(("Upgrade_" + key, level)));
        var scene = Open(host, ShopScene.Name);
        var info = Info(scene);
        Assert.False(info.info_popup.ActiveSelf);

        OpenUpgrade(host, key);
        Assert.True(info.info_popup.ActiveSelf);
        Assert.Equal(key, info.upgrade_tag);
        Assert.Equal(key, info.select_character!.Name);
        Assert.Equal(levelText, info.upgrade_level_text.text);
        Assert.Equal(button, info.button_text.text);
        // The tag counts from 01 and the catalog from 0: "Character03" gives 3 - 1 = 2.
        int index = int.Parse(key[^2..], System.Globalization.CultureInfo.InvariantCulture) - 1;
        Assert.Equal(Color.FromRgb(CharacterCatalog.All[index].BodyColor), info.upgrade_img.Color);
        // The level 29 row checks only the last price before MAX, so its zeros are never compared.
        if (stats == null) return;
        Assert.Equal(stats.Split('|'), Stats(info));
        var bars = Bars(info);
        float[] expected = [hp, jump, run, banana];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], bars[i], 5);
    }

    [Fact]
    public void Upgrade_screen_reads_the_templates_which_are_the_battle_characters()
    {
        // The battle runs in a host of its own, so its fighters and the shop's templates are built
        // separately and their equal values mean something.
        var battle = new HeadlessHost(GameScenes.CreateRegistry()).Load(GameScene.Name);
        var fighters = battle.FindComponent<CharacterGenerate>()!.character_list;

        var host = Host();
        var info = Info(Open(host, ShopScene.Name));
        Assert.Equal(fighters.Select(f => f.Name), info.character_list.Select(t => t.Name));
        Assert.All(info.character_list, t => Assert.True(t.IsTemplate));
        Assert.Equal(fighters.Select(f => f.Get<PlayerController>()!.player_hp),
            info.character_list.Select(t => t.Get<PlayerController>()!.player_hp));
        Assert.Equal(fighters.Select(f => (f.Get<MoveController>()!.jump_power, f.Get<MoveController>()!.run_speed)),
            info.character_list.Select(t => (t.Get<MoveController>()!.jump_power, t.Get<MoveController>()!.run_speed)));

        // What the screen shows comes from the template itself.
        var template = info.character_list[1];
        // Changed after the shop is open but before the popup is, so the new figures can appear
        // only if the popup reads the template when it opens. At level 0 nothing is added: 400 /
        // 1000 and 10 / 25 both fill 0.4, and 12.5 / 20 fills 0.625.
        template.Get<PlayerController>()!.player_hp = 400;
        template.Get<MoveController>()!.jump_power = 10f;
        template.Get<MoveController>()!.run_speed = 12.5f;
        OpenUpgrade(host, "Character02");
        Assert.Equal(["400", "10", "12.5", "100"], Stats(info));
        Assert.Equal(0.4f, info.State_Gage[0].FillAmount, 5);
        Assert.Equal(0.4f, info.State_Gage[1].FillAmount, 5);
        Assert.Equal(0.625f, info.State_Gage[2].FillAmount, 5);
    }

    [Fact]
    public void Upgrading_with_exactly_the_price_leaves_no_gold_and_refreshes_the_screen()
    {
        // Exactly the price of the first level, so the upgrade must go through and leave 0.
        var store = Store(("Gold", 1000));
        var host = Host(store);
        var info = Info(Open(host, ShopScene.Name));
        OpenUpgrade(host, "Character01");

        Click(host, "LevelUpButton");
        Assert.Equal((0, 1), (Db.gold, Db.upgrade_character[0]));
        Assert.Equal((0, 1), (store.GetInt("Gold"), store.GetInt("Upgrade_Character01")));
        Assert.Equal("Lv.1", info.upgrade_level_text.text);
        Assert.Equal("Level Up ! (1,100 G)", info.button_text.text);
        Assert.Equal(["102", "5.12", "8.2", "110"], Stats(info));   // 102.5 goes to the even 102, 5.125 to 5.12

        // Now short of gold: only the log line, no save.
        Db.total_kill = 4;
        using var log = DevLog.StartCapture();
        Click(host, "LevelUpButton");
        Assert.Equal(["업그레이드 - 돈없음"], log.Lines);
        Assert.Equal((0, 1, 0), (Db.gold, Db.upgrade_character[0], store.GetInt("total_kill")));
        HeaderGoldNextFrame(host, "0 G");
    }

    private static void HeaderGoldNextFrame(HeadlessHost host, string text)
    {
        // The header gets a frame to take up the changed gold before it is read.
        host.Step();
        Assert.Equal(text, Text(host.Scene, "Gold"));
    }

    [Fact]
    public void A_character_not_owned_shows_its_values_but_cannot_be_upgraded()
    {
        // Far more than the 1,000 G of a first level, so the refusal can come only from the
        // character not being owned.
        var store = Store(("Gold", 50000));
        var host = Host(store);
        var info = Info(Open(host, ShopScene.Name));
        OpenUpgrade(host, "Character04");
        Assert.Equal(["120", "5", "8", "200"], Stats(info));

        Db.total_kill = 4;
        using var log = DevLog.StartCapture();
        Click(host, "LevelUpButton");
        Assert.Equal(["보유한 캐릭터가 아님"], log.Lines);
        Assert.Equal((50000, 0, 0), (Db.gold, Db.upgrade_character[3], store.GetInt("total_kill")));
    }

    [Fact]
    public void At_the_top_level_the_upgrade_button_does_nothing()
    {
        // The gold would cover even the 360,000 G of the last level, so it is the level cap that
        // stops the press, with no log line and no save.
        var store = Store(("Gold", 999999), ("Upgrade_Character01", 30));
        var host = Host(store);
        var info = Info(Open(host, ShopScene.Name));
        OpenUpgrade(host, "Character01");
        Db.total_kill = 4;
        using var log = DevLog.StartCapture();

        Click(host, "LevelUpButton");
        Assert.Empty(log.Lines);
        Assert.Equal((999999, 30, 0), (Db.gold, Db.upgrade_character[0], store.GetInt("total_kill")));
        Assert.Equal("MAX", info.button_text.text);

        Click(host, "CloseButton");
        Assert.False(info.info_popup.ActiveSelf);
    }

    [Fact]
    public void Upgrade_screen_covers_the_shop_while_open()
    {
        var host = Host(Store(("Gold", 100000)));
        var scene = Open(host, ShopScene.Name);
        OpenUpgrade(host, "Character01");
        host.Step();
        // Takes the middle of a buy button lying under the popup and asks which control a press
        // there would reach; it must not be a buy button.
        var buyUnder = Find(scene, "BuyButton", "Character02").Get<ScreenRect>()!.ScreenArea.Center;
        Assert.NotEqual("BuyButton", scene.Controls().ControlAt(buyUnder)?.Name);
    }
}
