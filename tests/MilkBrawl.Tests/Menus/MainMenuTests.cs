/*
 * Drives the main menu headless through MenuHarness and checks what a player would see: the rank
 * and record pages, the tabs, the popups, the scene changes and the pointer lock. A test usually
 * builds a host, opens a scene, which also runs its first frame, then clicks controls by name and
 * reads labels, colours or active flags. Profile values must be in the store before the scene
 * opens, because the pages are filled only then. MainManager gives direct access to labels on
 * pages that are hidden.
 */
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

[Covers("menus", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/ui")]
public class MainMenuTests
{
    /// <summary>
    /// Indexed by the stored Rank, 0 to 5, in step with MainScene.TierColors.
    /// </summary>
    private static readonly string[] TierNames = ["Bronze", "Silver", "Gold", "Platinum", "Diamond", "Master"];

    /// <summary>
    /// How full a row's bar is, from 0 to 1, read from the "Fill" child of "RowBar0" to "RowBar2".
    /// </summary>
    private static float Fill(Scene scene, int row) => Find(scene, "RowBar" + row).FindChild("Fill")!.Get<Panel>()!.FillAmount;

    private static string[] Records(Scene scene)
    {
        // The record page is hidden at start; its labels are read straight from the manager.
        var m = scene.FindComponent<MainManager>()!;
        // The order is that of the records column in Pages_show_the_profile, which is split on "|"
        // and compared item by item; change both together.
        return [m.total_kill_text.text, m.total_death_text.text, m.KD_text.text, m.most_kill_text.text,
            m.KPM_text.text, m.total_time_text.text, m.aver_time_text.text, m.most_time_text.text];
    }

    [Fact]
    public void Fresh_profile_shows_bronze_with_empty_rows_and_zero_records()
    {
        var host = Host();
        var scene = Open(host, MainScene.Name);
        var m = scene.FindComponent<MainManager>()!;

        Assert.Equal("Bronze", m.rank_text.text);
        Assert.Equal(MainScene.TierColors[0], m.rank_image.Color);
        // With no deaths and no time played the ratio and the pace read 0.00, so neither division
        // by zero reaches the text.
        Assert.Equal(["0 / 50", "0.00 / 8.00", "0.00 / 2.00"], m.rank_detail_text.Select(t => t.text));
        Assert.Equal([0f, 0f, 0f], new[] { Fill(scene, 0), Fill(scene, 1), Fill(scene, 2) });
        Assert.Equal(["0", "0", "0.00", "0", "0.00", "0h 00m 00s", "0h 00m 00s", "0h 00m 00s"], Records(scene));
    }

    // kills, deaths, seconds, most kills, longest, rank → the three rows, their fills, and the record texts
    // in the order kills, deaths, ratio, most kills, pace, total time, average, longest.
    [Theory]
    // Master: every row reads " / MAX" with a full bar.
    [InlineData(6000, 250, 60000, 80, 300, 5, "6000 / MAX", "24.00 / MAX", "6.00 / MAX", 1f, 1f, 1f,
        "6000|250|24.00|80|6.00|16h 40m 00s|0h 04m 00s|0h 05m 00s")]
    // Many kills and no death: the ratio is 0 on both pages.
    [InlineData(120, 0, 3000, 30, 300, 0, "120 / 50", "0.00 / 8.00", "2.40 / 2.00", 1f, 0f, 1f,
        "120|0|0.00|30|2.40|0h 50m 00s|0h 00m 00s|0h 05m 00s")]
    // 59 seconds is no whole minute yet: pace 0.
    [InlineData(10, 2, 59, 10, 59, 0, "10 / 50", "5.00 / 8.00", "0.00 / 2.00", 0.2f, 0.625f, 0f,
        "10|2|5.00|10|0.00|0h 00m 59s|0h 00m 29s|0h 00m 59s")]
    // One whole minute: the pace is the kill count.
    [InlineData(10, 2, 60, 10, 60, 0, "10 / 50", "5.00 / 8.00", "10.00 / 2.00", 0.2f, 0.625f, 1f,
        "10|2|5.00|10|10.00|0h 01m 00s|0h 00m 30s|0h 01m 00s")]
    // Silver, held back by the ratio; the pace counts whole minutes (1500 s is 25).
    [InlineData(57, 6, 1530, 21, 300, 1, "57 / 100", "9.50 / 10.00", "2.28 / 2.00", 0.57f, 0.95f, 1f,
        "57|6|9.50|21|2.28|0h 25m 30s|0h 04m 15s|0h 05m 00s")]
    // Half the pace Bronze asks for: a half-full bar.
    [InlineData(5, 1, 300, 5, 300, 0, "5 / 50", "5.00 / 8.00", "1.00 / 2.00", 0.1f, 0.625f, 0.5f,
        "5|1|5.00|5|1.00|0h 05m 00s|0h 05m 00s|0h 05m 00s")]
    // Thousands get separators in the two-decimal texts.
    [InlineData(1500, 1, 300, 1500, 300, 0, "1500 / 50", "1,500.00 / 8.00", "300.00 / 2.00", 1f, 1f, 1f,
        "1500|1|1,500.00|1500|300.00|0h 05m 00s|0h 05m 00s|0h 05m 00s")]
    public void Pages_show_the_profile(int kills, int deaths, int seconds, int most, int longest, int rank,
        string row0, string row1, string row2, float fill0, float fill1, float fill2, string records)
    {
        // In the Silver row, 57 kills over 6 deaths is 9.50, and 9.50 of 10.00 fills 0.95 of the
        // bar. The 1530 seconds hold 25 whole minutes, so the pace is 57 / 25 = 2.28, above the
        // 2.00 asked for, and the bar stops at 1. The average life is 1530 / 6 = 255 seconds,
        // shown as 0h 04m 15s. Part seconds are dropped: 59 / 2 shows as 29s.
        var store = Store(("total_kill", kills), ("total_death", deaths), ("total_time", seconds),
            ("most_kill", most), ("most_time", longest), ("Rank", rank));
        var scene = Open(Host(store), MainScene.Name);
        var m = scene.FindComponent<MainManager>()!;

        // The tier comes from the stored Rank, not from the figures: the row with 1500 kills fills
        // all three bars and still reads Bronze.
        Assert.Equal(TierNames[rank], m.rank_text.text);
        Assert.Equal(MainScene.TierColors[rank], m.rank_image.Color);
        Assert.Equal([row0, row1, row2], m.rank_detail_text.Select(t => t.text));
        // Compared to four decimals, since the fills are float quotients.
        Assert.Equal(fill0, Fill(scene, 0), 4);
        Assert.Equal(fill1, Fill(scene, 1), 4);
        Assert.Equal(fill2, Fill(scene, 2), 4);
        Assert.Equal(records.Split('|'), Records(scene));
    }

    [Fact]
    public void Tabs_switch_pages_by_the_pressed_tab_name()
    {
        var host = Host();
        var scene = Open(host, MainScene.Name);
        var m = scene.FindComponent<MainManager>()!;
        // content and category run in parallel: index 0 is the rank page and its tab, index 1 the
        // record page and its tab.
        var rankPage = m.content[0];
        var recordPage = m.content[1];
        var tab1 = m.category[0].Get<Panel>()!;
        var tab2 = m.category[1].Get<Panel>()!;
        Assert.True(rankPage.ActiveSelf);
        Assert.False(recordPage.ActiveSelf);

        Click(host, MenuNames.Category02);
        Assert.False(rankPage.ActiveSelf);
        Assert.True(recordPage.ActiveSelf);
        Assert.Equal((MenuStyle.TabInactive, MenuStyle.TabActive), (tab1.Color, tab2.Color));
        // Text goes through Find, which fails when it finds no active object of that name, so this
        // also shows that the record page's labels are really on.
        Assert.Equal("0h 00m 00s", Text(scene, "RecordValue11"));

        // A press from anything but a tab changes nothing.
        scene.Controls().Selected = Find(scene, "BattleButton");
        // The handler takes no argument and goes by the selected control, so the selection is set
        // by hand and the handler called directly, with no click that would start a battle.
        m.CategoryClick();
        Assert.True(recordPage.ActiveSelf);

        Click(host, MenuNames.Category01);
        Assert.True(rankPage.ActiveSelf);
        Assert.False(recordPage.ActiveSelf);
        Assert.Equal((MenuStyle.TabActive, MenuStyle.TabInactive), (tab1.Color, tab2.Color));
    }

    [Fact]
    public void Pages_are_filled_once_so_later_changes_wait_for_the_next_visit()
    {
        var host = Host();
        var scene = Open(host, MainScene.Name);
        // The change is saved to the host's store, which lasts from one scene to the next. The
        // three frames that follow show that the open page does not pick it up; the second Open
        // does, and 40 of 50 kills fills 0.8 of the bar.
        Db.total_kill = 40;
        Db.SaveAllDataTypeInt();
        host.Step(3);
        Assert.Equal("0 / 50", scene.FindComponent<MainManager>()!.rank_detail_text[0].text);

        scene = Open(host, MainScene.Name);
        Assert.Equal("40 / 50", scene.FindComponent<MainManager>()!.rank_detail_text[0].text);
        Assert.Equal(0.8f, Fill(scene, 0), 4);
    }

    [Theory]
    [InlineData("BattleButton", SceneNames.Game)]
    [InlineData("ShopButton", SceneNames.Shop)]
    [InlineData("MiniGameButton", SceneNames.MiniGameShop)]
    public void Menu_buttons_lead_to_their_scenes(string button, string scene)
    {
        var host = Host();
        Open(host, MainScene.Name);
        // Click runs one frame with the button down and one after its release, and the new scene
        // is in place by the time it returns.
        Click(host, button);
        Assert.Equal(scene, host.Scene.Name);
    }

    [Fact]
    public void Home_button_of_the_shop_leads_back_to_the_main_menu()
    {
        var host = Host();
        Open(host, ShopScene.Name);
        Click(host, "HomeButton");
        Assert.Equal(MainScene.Name, host.Scene.Name);
    }

    [Fact]
    public void Rank_guide_opens_over_the_menu_and_closes()
    {
        var host = Host();
        var scene = Open(host, MainScene.Name);
        var popup = scene.FindComponent<UIButtonController>()!.record_popup;
        Assert.False(popup.ActiveSelf);

        Click(host, "RecordButton");
        Assert.True(popup.ActiveSelf);
        // The popup covers the menu: a press on the battle button's place lands on the popup.
        host.Step();
        // ControlAt takes the same bottom-left based position as ScreenArea, so the height is not
        // flipped here as it is for the pointer in Click.
        var battle = Find(scene, "BattleButton").Get<ScreenRect>()!.ScreenArea.Center;
        Assert.NotEqual("BattleButton", scene.Controls().ControlAt(battle)?.Name);
        // The number in the name is the tier's index. Silver's 50 kills are the goal that a Bronze
        // player sees as "0 / 50" on the rank page.
        Assert.Equal("Silver", Find(scene, "Tier1").Get<Label>()!.text);
        Assert.Equal("50", Find(scene, "Kills1").Get<Label>()!.text);
        Assert.Equal("20.00", Find(scene, "Kd5").Get<Label>()!.text);

        Click(host, "CloseButton");
        Assert.False(popup.ActiveSelf);
        Assert.Equal(MainScene.Name, host.Scene.Name);
    }

    [Fact]
    public void Quit_asks_first_and_quits_on_the_answer_yes()
    {
        var host = Host();
        Open(host, MainScene.Name);
        Click(host, "QuitButton");
        Assert.False(host.Runtime.HasQuit);
        // Kept in a variable because FindByName would not find the popup once it is closed, while
        // its active flag can still be read.
        var popup = host.Scene.FindByName(MainScene.QuitPopupName)!;
        Assert.True(popup.ActiveInHierarchy);
        // The keyboard's first focus is on the way out of the question, not on quitting.
        Assert.Equal(MainScene.QuitPopupName + "Cancel", host.Scene.System<MenuFocus>().Focused!.Name);
        Click(host, MainScene.QuitPopupName + "Cancel");
        Assert.False(popup.ActiveInHierarchy);
        Assert.False(host.Runtime.HasQuit);

        // Asking a second time shows that Cancel leaves the question able to open again, and that
        // only Confirm sets HasQuit.
        Click(host, "QuitButton");
        Click(host, MainScene.QuitPopupName + "Confirm");
        Assert.True(host.Runtime.HasQuit);
    }

    /// <summary>
    /// On a phone the lock is left as it was; elsewhere opening the menu releases it. Starting from
    /// a locked pointer is what makes the two cases differ.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Menus_free_the_pointer_except_on_a_phone(bool mobile, bool lockedAfter)
    {
        var host = Host(isMobile: mobile);
        host.Runtime.Input.CursorLocked = true;   // as the battle leaves it
        Open(host, MainScene.Name);
        Assert.Equal(lockedAfter, host.Runtime.Input.CursorLocked);
    }
}
