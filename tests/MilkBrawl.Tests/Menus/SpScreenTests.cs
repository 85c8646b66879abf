/*
 * Checks the shop's SP page: buying levels with SP, the level cap, the two paid resets and the
 * reading of button tags. Tests open the shop, switch to the second tab and click, then compare
 * the labels held by ShopItemInfo with the profile in memory (Db) and with the store. Where a
 * refused press must not save, a test changes total_kill in memory only and looks for it in the
 * store afterwards. The resets go through a popup, so they take two clicks: one to open it and one
 * to confirm or cancel.
 */
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

[Covers("menus", "scenes", "engine/loop", "engine/objects", "engine/storage")]
public class SpScreenTests
{
    private static ShopItemInfo Info(Scene scene) => scene.FindComponent<ShopItemInfo>()!;

    private static Scene OpenSpPage(HeadlessHost host)
    {
        // The shop is opened first and the tab switched after, since the SP buttons sit on the
        // second page.
        var scene = Open(host, ShopScene.Name);
        Click(host, MenuNames.Category02);
        return scene;
    }

    /// <summary>
    /// The name carries the index from 0 while the tag counts from 01: index 0 is SpButton0 and
    /// levels up Upgrade_SP01.
    /// </summary>
    private static void BuySp(HeadlessHost host, int i) => Click(host, "SpButton" + i, MenuNames.SpUpgradeTag(i));

    [Fact]
    public void Fresh_sp_screen_reads_level_0_and_one_sp_each()
    {
        var info = Info(OpenSpPage(Host()));
        Assert.Equal(["Attack (+0)", "HP (+0%)", "Gold (+0%)"], info.sp_text.Select(t => t.text));
        Assert.Equal(["Lv.0", "Lv.0", "Lv.0"], info.sp_level_text.Select(t => t.text));
        Assert.Equal(["1 SP", "1 SP", "1 SP"], info.sp_button_text.Select(t => t.text));
    }

    /// <summary>
    /// Each row gives the index, its stored key and what one level adds: 2 attack, 1% HP or 5%
    /// gold.
    /// </summary>
    [Theory]
    [InlineData(0, "Upgrade_SP01", "Attack (+2)")]
    [InlineData(1, "Upgrade_SP02", "HP (+1%)")]
    [InlineData(2, "Upgrade_SP03", "Gold (+5%)")]
    public void One_sp_buys_one_level_and_zero_sp_only_logs(int i, string key, string effect)
    {
        var store = Store(("SP", 1));
        var host = Host(store);
        var info = Info(OpenSpPage(host));

        BuySp(host, i);
        Assert.Equal((0, 1), (Db.sp, Db.upgrade_sp[i]));
        Assert.Equal((0, 1), (store.GetInt("SP"), store.GetInt(key)));
        Assert.Equal(effect, info.sp_text[i].text);
        Assert.Equal("Lv.1", info.sp_level_text[i].text);
        Assert.Equal("1 SP", info.sp_button_text[i].text);
        // The header is read after another frame, whereas the page's own labels are already right
        // straight after the click.
        host.Step();
        Assert.Equal("SP +0", Text(host.Scene, "SP"));

        Db.total_kill = 3;
        using var log = DevLog.StartCapture();
        BuySp(host, i);
        Assert.Equal(["업그레이드 - SP 없음"], log.Lines);
        // total_kill is still 0 in the store, so a press without SP returns before saving.
        Assert.Equal((0, 1, 0), (Db.sp, Db.upgrade_sp[i], store.GetInt("total_kill")));
    }

    [Fact]
    public void The_last_level_reads_max_and_takes_no_more_sp()
    {
        // 200 is the top level. The first upgrade starts one below it: 199 x 2 reads +398, while
        // 200 x 1% and 200 x 5% read +200% and +1000%.
        var store = Store(("SP", 5), ("Upgrade_SP01", 199), ("Upgrade_SP02", 200), ("Upgrade_SP03", 200));
        var host = Host(store);
        var info = Info(OpenSpPage(host));
        Assert.Equal(["Attack (+398)", "HP (+200%)", "Gold (+1000%)"], info.sp_text.Select(t => t.text));
        Assert.Equal(["1 SP", "MAX", "MAX"], info.sp_button_text.Select(t => t.text));

        BuySp(host, 0);
        // The label keeps growing past the damage cap: it shows the level's increase, not the capped damage.
        Assert.Equal(("Attack (+400)", "Lv.200", "MAX"), (info.sp_text[0].text, info.sp_level_text[0].text, info.sp_button_text[0].text));
        Assert.Equal(4, Db.sp);

        using var log = DevLog.StartCapture();
        // 4 SP are still in hand, so it is the level that stops these presses, and that refusal is
        // silent, unlike the one for missing SP.
        BuySp(host, 0);
        BuySp(host, 1);
        Assert.Empty(log.Lines);
        Assert.Equal((4, 200, 200), (Db.sp, Db.upgrade_sp[0], Db.upgrade_sp[1]));
    }

    [Fact]
    public void A_tag_without_a_number_at_its_end_buys_nothing()
    {
        var host = Host(Store(("SP", 5)));
        var scene = OpenSpPage(host);
        // The handler takes its upgrade from the selected control's tag, so selecting another
        // button and calling it directly stands for a press with an unusable tag.
        scene.Controls().Selected = Find(scene, "HomeButton");
        Info(scene).SpUpgradeButton();
        Assert.Equal((5, 0, 0, 0), (Db.sp, Db.upgrade_sp[0], Db.upgrade_sp[1], Db.upgrade_sp[2]));
    }

    /// <summary>
    /// The two amounts sit on either side of the price: one gold short is refused, the exact price
    /// is accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(999999, false)]
    [InlineData(1000000, true)]
    public void Sp_reset_refunds_every_level_for_a_million_gold(int gold, bool done)
    {
        // Each level cost 1 SP, so the refund is 3 + 5 + 7 = 15, and with the 2 in hand the total
        // becomes 17.
        var store = Store(("Gold", gold), ("SP", 2), ("Upgrade_SP01", 3), ("Upgrade_SP02", 5), ("Upgrade_SP03", 7));
        var host = Host(store);
        var scene = OpenSpPage(host);
        var info = Info(scene);
        Click(host, "SpResetButton");
        Assert.True(info.reset_popup[0].ActiveSelf);

        // Both reset popups hold a button of this name, so it is looked up inside the popup that
        // was opened.
        Click(host, info.reset_popup[0].FindInSubtree("ConfirmButton")!);
        if (!done)
        {
            // A refused confirm keeps the popup open and leaves gold, SP and levels as they were.
            Assert.True(info.reset_popup[0].ActiveSelf);
            Assert.Equal((999999, 2, 3), (Db.gold, Db.sp, Db.upgrade_sp[0]));
            return;
        }
        Assert.False(info.reset_popup[0].ActiveSelf);
        Assert.Equal((0, 17), (Db.gold, Db.sp));
        Assert.Equal([0, 0, 0], Db.upgrade_sp);
        Assert.Equal((0, 17, 0, 0, 0), (store.GetInt("Gold"), store.GetInt("SP"), store.GetInt("Upgrade_SP01"), store.GetInt("Upgrade_SP02"), store.GetInt("Upgrade_SP03")));
        Assert.Equal(["Attack (+0)", "HP (+0%)", "Gold (+0%)"], info.sp_text.Select(t => t.text));
        Assert.Equal(["Lv.0", "Lv.0", "Lv.0"], info.sp_level_text.Select(t => t.text));
    }

    [Theory]
    [InlineData(1999999, false)]
    [InlineData(2000000, true)]
    public void Record_reset_clears_records_and_rank_for_two_million_gold(int gold, bool done)
    {
        // Holds progress as well as records, so the test can tell what the reset clears from what
        // it must keep.
        var store = Store(("Gold", gold), ("Rank", 3), ("total_kill", 900), ("most_kill", 40), ("total_death", 30),
            ("total_time", 9000), ("most_time", 300), ("Level", 12), ("SP", 6), ("Character05", 1), ("Upgrade_Character01", 4), ("Upgrade_SP02", 9));
        var host = Host(store);
        var scene = OpenSpPage(host);
        var info = Info(scene);
        Click(host, "RecordResetButton");
        Assert.True(info.reset_popup[1].ActiveSelf);

        Click(host, info.reset_popup[1].FindInSubtree("ConfirmButton")!);
        if (!done)
        {
            Assert.True(info.reset_popup[1].ActiveSelf);
            Assert.Equal((1999999, 3, 900), (Db.gold, Db.rank, Db.total_kill));
            return;
        }
        Assert.False(info.reset_popup[1].ActiveSelf);
        Assert.Equal((0, 0), (Db.gold, Db.rank));
        Assert.Equal((0, 0, 0, 0, 0), (Db.total_kill, Db.most_kill, Db.total_death, Db.total_time, Db.most_time));
        // Level, SP, owned characters and both kinds of upgrade survive. The indexes are one below
        // the key numbers: Character05 is character[4].
        Assert.Equal((12, 6, 1, 4, 9), (Db.level, Db.sp, Db.character[4], Db.upgrade_character[0], Db.upgrade_sp[1]));
        Assert.Equal((0, 0, 0), (store.GetInt("Gold"), store.GetInt("Rank"), store.GetInt("total_kill")));

        // The main menu shows the cleared rank the next time it is entered.
        Open(host, MainScene.Name);
        // Rank 0 reads Bronze; the scene is opened afresh because the label is checked on entry.
        Assert.Equal("Bronze", host.Scene.FindComponent<MainManager>()!.rank_text.text);
    }

    [Fact]
    public void Reset_popups_close_with_cancel()
    {
        var host = Host();
        var scene = OpenSpPage(host);
        var info = Info(scene);
        Click(host, "SpResetButton");
        Click(host, info.reset_popup[0].FindInSubtree("CancelButton")!);
        Click(host, "RecordResetButton");
        Click(host, info.reset_popup[1].FindInSubtree("CancelButton")!);
        Assert.Equal((false, false), (info.reset_popup[0].ActiveSelf, info.reset_popup[1].ActiveSelf));
        // The profile starts with 1,000 gold here, so the same figure at the end shows that
        // cancelling charged nothing.
        Assert.Equal(1000, Db.gold);
    }
    // The upgrade buttons say which upgrade (and which character) by the last two characters of their tags.
    [Theory]
    [InlineData("SpUpgrade03", true, 3)]
    [InlineData("Character07", true, 7)]
    [InlineData("12", true, 12)]
    [InlineData("7", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("Character0x", false, 0)]
    [InlineData("SpUpgrade-1", false, 0)]
    [InlineData("SpUpgrade 1", false, 0)]
    public void A_button_tag_gives_the_number_in_its_last_two_characters_and_anything_else_gives_none(string? tag, bool found, int number)
    {
        // The tuple is evaluated left to right, so n is set by the call before it is read, and it
        // must be 0 on failure. Both last characters have to be digits: "-1" and " 1" fail
        // although a lenient integer parse would take them, and "7" is too short.
        Assert.Equal((found, number), (PressedControl.TryLastTwoDigits(tag, out int n), n));
    }
}
