using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.History.HistoryFixtures;

namespace MilkBrawl.Tests.Menus;

/// <summary>The main menu's history and achievements pages on the real scene, from a history of fixture battles.</summary>
[Covers("history", "menus", "scenes", "battle", "engine/ui")]
public sealed class HistoryPageTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-history-page", create: true);
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        _dir.Dispose();
    }

    /// <summary>Twelve battles in the data folder: kills 3 a battle more each time, every third one won.</summary>
    private void WriteHistory(int battles = 12)
    {
        var h = BattleHistory.Load(_dir);
        for (int i = 1; i <= battles; i++)
            h.Append(Entry(i, Report(kills: 3 * i, seconds: 25 * i, result: i % 3 == 0 ? "cleared" : "died", rankAfter: i / 5, character: i % 7,
                fired: [20, 4], landed: [10, 1], zones: [1, i % 4])));
    }

    private (HeadlessHost Host, ScriptedDevice Pad) Main(bool device = true)
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore(), input: device ? pad : null);
        var reporter = new BattleReporter(host.Runtime);
        _owned.Add(reporter);
        _owned.Add(new GameHistory(host.Runtime, reporter, _dir));
        host.Load(MainScene.Name);
        host.Step();
        return (host, pad);
    }

    [Fact]
    public void The_chart_s_bars_and_points_stand_where_the_reports_put_them()
    {
        WriteHistory();
        var (host, _) = Main(device: false);
        MenuHarness.Click(host, MenuNames.Category03);
        var page = host.Scene.FindComponent<HistoryPage>()!;
        Assert.True(host.Scene.FindByName("HistoryPage")!.ActiveSelf);
        var chart = page.kill_chart.Get<ScreenRect>()!.Size;

        // Kills 3 to 36: a scale of 40; battle 12 reaches 36/40 of the chart, battle 1 3/40.
        Assert.Equal(host.Runtime.Texts.Format("history.chart.scale", "40"), page.scale_text.text);
        Assert.Equal(chart.Y * 36 / 40, page.bars[11].Rect!.Size.Y, 3);
        Assert.Equal(chart.Y * 3 / 40, page.bars[0].Rect!.Size.Y, 3);
        // Survival 25 s a battle more each time: battle 12 lasted 300 s, the top of the chart.
        float point = HistoryPage.POINT_SIZE / 2;
        Assert.Equal(chart.Y - point, page.points[11].Rect!.Position.Y, 3);
        Assert.Equal(chart.Y * 25 / 300 - point, page.points[0].Rect!.Position.Y, 3);
        // Bars left to right, oldest first; the slots past the twelfth are empty.
        Assert.True(page.bars[0].Rect!.Position.X < page.bars[11].Rect!.Position.X);
        Assert.False(page.bars[12].Object.ActiveSelf);
        // Battles 3, 6, 9 and 12 were won.
        Assert.Equal([2, 5, 8, 11], Enumerable.Range(0, 30).Where(i => page.win_marks[i].Object.ActiveSelf));
        // The rank rises after battles 4 and 9 (0 → 1 → 2): two risers.
        Assert.Equal(2, page.rank_risers.Count(r => r.Object.ActiveSelf));
        // Milk 10 of 20 each time, banana 1 of 4.
        Assert.Equal(["50 %", "25 %", "-", "-", "-"], page.accuracy_text.Select(l => l.text));
        Assert.Equal("36", page.best_text[0].text);
        Assert.Equal("5:00", page.best_text[1].text);
    }

    [Fact]
    public void With_no_battles_the_page_says_so()
    {
        var (host, _) = Main(device: false);
        MenuHarness.Click(host, MenuNames.Category03);
        Assert.Equal(host.Runtime.Texts["history.empty"], MenuHarness.Text(host.Scene, "Empty"));
        Assert.Null(host.Scene.FindByName("HistoryContent"));
    }

    [Theory]
    [MemberData(nameof(KeyboardAndGamepadTests.Devices), MemberType = typeof(KeyboardAndGamepadTests))]
    public void The_pages_the_battle_list_and_a_report_need_no_mouse(KeyboardAndGamepadTests.Device device)
    {
        WriteHistory();
        var (host, pad) = Main();
        var focus = host.Scene.System<MenuFocus>();
        string? Focused() => focus.Focused?.Name;
        void Tap(string control)
        {
            pad.Hold(control);
            host.Step();
            pad.Release(control);
            host.Step();
        }
        void MoveTo(string name, string direction)
        {
            for (int i = 0; i < 10 && Focused() != name; i++) Tap(direction);
            Assert.Equal(name, Focused());
        }

        // From BATTLE left onto the card and up to the tabs: the history tab opens its page.
        Assert.Equal("BattleButton", Focused());
        MoveTo(MenuNames.Category04, device.Left);
        Tap(device.Press);
        Assert.True(host.Scene.FindByName("AchievementsPage")!.ActiveSelf);
        MoveTo(MenuNames.Category03, device.Left);
        Tap(device.Press);
        Assert.True(host.Scene.FindByName("HistoryPage")!.ActiveSelf);
        Assert.Null(host.Scene.FindByName("AchievementsPage"));

        // Down to the list of battles (under the next tab, top right of the page): newest first, the focus on the first report.
        MoveTo(MenuNames.Category04, device.Right);
        MoveTo("BattleListButton", device.Down);
        Tap(device.Press);
        var list = host.Scene.FindComponent<BattleList>()!;
        Assert.True(list.popup.ActiveSelf);
        Assert.Equal(12, list.Entries[0].Report.Kills / 3);
        Assert.Equal("ReportButton", Focused());
        Assert.Equal("36", list.kills[0].text);

        // The next one down is battle 11: its report opens, back closes it, back again the list.
        Tap(device.Down);
        Tap(device.Press);
        Assert.Equal(33, list.Opened!.Report.Kills);
        Assert.Contains(host.Runtime.Texts.Format("results.kills", "33"), list.report_lines[0].text);
        // Its replay is not kept (there are none): the watch button is away, a line says so.
        Assert.False(list.watch.Object.ActiveSelf);
        Tap(device.Back);
        Assert.Null(list.Opened);
        Assert.True(list.popup.ActiveSelf);
        Tap(device.Back);
        Assert.False(list.popup.ActiveSelf);
        Assert.Equal("BattleListButton", Focused());
    }

    [Fact]
    public void The_record_reset_clears_the_history_only_when_asked_to()
    {
        WriteHistory(3);
        foreach (bool clear in new[] { false, true })
        {
            var store = MenuHarness.Store((PrefKeys.Gold, 3 * ShopItemInfo.RECORD_RESET_PRICE));
            var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: store);
            using var reporter = new BattleReporter(host.Runtime);
            using var history = new GameHistory(host.Runtime, reporter, _dir);
            host.Load(ShopScene.Name);
            host.Step();
            var info = host.Scene.FindComponent<ShopItemInfo>()!;
            info.OpenRecordPopup();
            host.Step();
            Assert.False(info.history_choice!.ClearHistory);
            if (clear) MenuHarness.Click(host, "ClearHistoryButton");
            Assert.Equal(clear, info.history_choice.ClearHistory);
            MenuHarness.Click(host, "ConfirmButton");
            Assert.Equal(0, PrefsDatabase.instance.total_kill);
            Assert.Equal(clear ? 0 : 3, BattleHistory.Load(_dir).Entries.Count);
        }
    }
    // One battle with a different number in every field, so that a figure read from the wrong field, a line
    // dropped or a sum taken the wrong way shows; and a record whose character is not on the roster.
    [Fact]
    public void A_battle_s_report_reads_every_figure_of_its_record_and_a_character_off_the_roster_reads_a_question_mark()
    {
        var r = Report(kills: 17, seconds: 125.6, result: "died", rankAfter: 2, rankBefore: 1, character: 9,
            fired: [20, 4, 3, 2, 1], landed: [10, 1, 2, 0, 1], zones: [5, 6, 7, 8, 9]);
        r.DamageByZone[0] = 30;
        r.DamageByZone[3] = 12;
        r.HealsUsed = 3;
        (r.HealedByItem[0], r.HealedByItem[1]) = (40, 25);
        (r.ItemsPicked[0], r.ItemsPicked[1], r.ItemsPicked[2], r.ItemsPicked[3]) = (1, 2, 0, 4);
        (r.ExpGained, r.GoldGained, r.SpGained) = (340, 12500, 2);
        (r.LevelBefore, r.LevelAfter) = (4, 5);
        (r.BestMinuteKills, r.BestBlastKills) = (6, 3);
        BattleHistory.Load(_dir).Append(Entry(1, r));
        var (host, _) = Main(device: false);
        host.Runtime.ChooseLanguage(Language.English);
        host.Step();
        var list = host.Scene.FindComponent<BattleList>()!;
        list.Open();
        host.Step();
        Assert.Equal(("?", "Lost", "2:05", "17"), (list.character[0].text, list.result[0].text, list.time[0].text, list.kills[0].text));
        list.ShowReport(0);
        host.Step();
        // Started 18:10 UTC on 1 December 2026, shown in the machine's own time.
        string when = new DateTime(2026, 12, 1, 18, 10, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
        [
            "Lost   2:05   Kills 17",
            $"Played {when}   Character: ?",
            "Thrown / landed: Milk 20/10  Banana 4/1  Mini 3/2  Multi 2/0  Mega 1/1",
            "Hits taken: Head 5  Body 6  Arm 7  Leg 8  Skill 9",
            "Damage taken: 42",
            "Heals used 3, healed 65   Items picked 7",
            "EXP +340   Gold +12,500   SP +2",
            "Level 4 -> 5   Rank Silver -> Gold",
            "Most kills in a minute 6, in one blast 3",
        ], list.report_lines.Take(9).Select(l => l.text));
        Assert.All(list.report_lines.Skip(9), l => Assert.Equal("", l.text));
        // No replay is kept: the line says so instead of the button.
        Assert.False(list.watch.Object.ActiveSelf);
        Assert.True(list.no_replay.Object.ActiveSelf);
        // The language changed with the report open: it reads in the new one at once.
        host.Runtime.ChooseLanguage(Language.Korean);
        host.Step();
        Assert.Equal("패배   2:05   17 킬", list.report_lines[0].text);
        Assert.Equal("패배", list.result[0].text);
    }

    [Theory]
    [InlineData("cleared", 61.0, "Won", "1:01")]
    [InlineData("left", 0.4, "Left", "0:00")]
    [InlineData("quit", 3599.9, "Quit", "59:59")]
    [InlineData("died", -5.0, "Lost", "0:00")]     // a damaged record's length reads as none
    public void A_row_of_the_battle_list_reads_the_result_and_the_length_in_minutes_and_seconds(string result, double seconds, string shown, string clock)
    {
        BattleHistory.Load(_dir).Append(Entry(1, Report(kills: 2, seconds: seconds, result: result, character: 1)));
        var (host, _) = Main(device: false);
        host.Runtime.ChooseLanguage(Language.English);
        var list = host.Scene.FindComponent<BattleList>()!;
        list.Open();
        host.Step();
        Assert.Equal((shown, clock), (list.result[0].text, list.time[0].text));
        Assert.Equal(CharacterCatalog.All[1].DisplayName, list.character[0].text);
    }

    // Ten battles: the first page shows the newest eight, the second the oldest two and hides the other rows; with the
    // list short enough for one page the page buttons and the "1 / 2" line go.
    [Fact]
    public void Ten_battles_take_two_pages_of_eight_and_a_short_list_shows_no_page_buttons()
    {
        WriteHistory(10);
        var (host, _) = Main(device: false);
        var list = host.Scene.FindComponent<BattleList>()!;
        list.Open();
        host.Step();
        Assert.All(list.page_buttons, b => Assert.True(b.ActiveSelf));
        Assert.Equal("1 / 2", list.page_text.text);
        Assert.Equal(["30", "27", "24", "21", "18", "15", "12", "9"], list.kills.Select(k => k.text));
        Assert.All(list.rows, r => Assert.True(r.ActiveSelf));
        Assert.False(list.empty.Object.ActiveSelf);
        list.NextPage();
        list.NextPage();
        host.Step();
        Assert.Equal("2 / 2", list.page_text.text);
        Assert.Equal(["6", "3"], list.kills.Take(2).Select(k => k.text));
        Assert.Equal([true, true, false, false, false, false, false, false], list.rows.Select(r => r.ActiveSelf));
        // A press on a hidden row opens nothing.
        list.ShowReport(2);
        Assert.Null(list.Opened);
        list.ShowReport(1);
        Assert.Equal(3, list.Opened!.Report.Kills);
        list.CloseReport();
        list.PreviousPage();
        host.Step();
        Assert.Equal("30", list.kills[0].text);

        var dir = new TempFolder("mb-history-short", create: true);
        _owned.Add(dir);
        var h = BattleHistory.Load(dir);
        for (int i = 1; i <= 8; i++) h.Append(Entry(i));
        var pad = new ScriptedDevice();
        var other = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore(), input: pad);
        var reporter = new BattleReporter(other.Runtime);
        _owned.Add(reporter);
        _owned.Add(new GameHistory(other.Runtime, reporter, dir));
        other.Load(MainScene.Name);
        other.Step();
        var shortList = other.Scene.FindComponent<BattleList>()!;
        shortList.Open();
        other.Step();
        Assert.All(shortList.page_buttons, b => Assert.False(b.ActiveSelf));
        Assert.Equal("", shortList.page_text.text);
        Assert.All(shortList.rows, r => Assert.True(r.ActiveSelf));
    }
    // The twelve battles of the fixture, drawn on a chart of 30 slots: each bar 62 % of its slot wide and centred in
    // it, as tall as its share of the kill scale (40); each point 14 px across, centred on the bar's middle at its
    // share of a 300 s battle; a won battle's mark 22 px across, under its bar; the line to the next point four 6 px
    // dots at fifths of the way. On the rank chart (five steps up) each battle's level runs across its slot at its
    // tier, and a riser joins the two tiers at the start of the battle that changed it (battles 5 and 10).
    [Fact]
    public void The_chart_draws_each_battle_s_bar_point_win_mark_line_level_and_riser_where_its_slot_and_figures_put_them()
    {
        WriteHistory();
        var (host, _) = Main(device: false);
        MenuHarness.Click(host, MenuNames.Category03);
        var page = host.Scene.FindComponent<HistoryPage>()!;
        var size = page.kill_chart.Get<ScreenRect>()!.Size;
        float slot = size.X / 30f;
        void At(Panel p, float x, float y, float w, float h)
        {
            Assert.True(p.Object.ActiveSelf, $"{p.Object.Name} hidden");
            Assert.Equal(x, p.Rect!.Position.X, 2);
            Assert.Equal(y, p.Rect.Position.Y, 2);
            Assert.Equal(w, p.Rect.Size.X, 2);
            Assert.Equal(h, p.Rect.Size.Y, 2);
        }
        // Battle 2 (index 1): 6 kills, 50 s, lost. Battle 6 (index 5): 18 kills, 150 s, won.
        At(page.bars[1], 1.5f * slot - 0.31f * slot, 0, 0.62f * slot, size.Y * 6 / 40);
        At(page.points[1], 1.5f * slot - 7, size.Y * 50 / 300 - 7, 14, 14);
        At(page.bars[5], 5.5f * slot - 0.31f * slot, 0, 0.62f * slot, size.Y * 18 / 40);
        At(page.win_marks[5], 5.5f * slot - 11, -30, 22, 22);
        Assert.False(page.win_marks[1].Object.ActiveSelf);
        // From battle 2 (50 s) to battle 3 (75 s).
        for (int k = 0; k < 4; k++)
        {
            float t = (k + 1) / 5f;
            At(page.links[4 + k], (1.5f + t) * slot - 3, size.Y * (50 + 25 * t) / 300 - 3, 6, 6);
        }
        // Past the last battle: no dots, no bars.
        Assert.True(page.links[10 * 4 + 3].Object.ActiveSelf);
        Assert.False(page.links[11 * 4].Object.ActiveSelf);
        Assert.False(page.points[12].Object.ActiveSelf);

        var rankSize = page.rank_chart.Get<ScreenRect>()!.Size;
        float rankSlot = rankSize.X / 30f, step = rankSize.Y / 5f;
        At(page.rank_levels[1], rankSlot, -3, rankSlot + 3, 6);
        At(page.rank_levels[5], 5 * rankSlot, step - 3, rankSlot + 3, 6);
        At(page.rank_levels[11], 11 * rankSlot, 2 * step - 3, rankSlot + 3, 6);
        Assert.False(page.rank_levels[12].Object.ActiveSelf);
        At(page.rank_risers[0], 4 * rankSlot - 3, -3, 6, step + 6);
        At(page.rank_risers[1], 9 * rankSlot - 3, step - 3, 6, step + 6);
        Assert.All(page.rank_risers.Skip(2), r => Assert.False(r.Object.ActiveSelf));
    }

    [Fact]
    public void The_record_reset_s_history_switch_reads_off_then_on_and_is_off_again_each_time_the_popup_opens()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore());
        host.Runtime.ChooseLanguage(Language.English);
        host.Load(ShopScene.Name);
        host.Step();
        var info = host.Scene.FindComponent<ShopItemInfo>()!;
        var choice = info.history_choice!;
        string Caption() => choice.caption.text;
        info.OpenRecordPopup();
        host.Step();
        Assert.Equal(("Also clear the battle history: Off", choice.off_color), (Caption(), choice.look.Color));
        MenuHarness.Click(host, "ClearHistoryButton");
        Assert.True(choice.ClearHistory);
        Assert.Equal(("Also clear the battle history: On", choice.on_color), (Caption(), choice.look.Color));
        Assert.NotEqual(choice.on_color, choice.off_color);
        info.CloseRecordPopup();
        info.OpenRecordPopup();
        host.Step();
        Assert.False(choice.ClearHistory);
        Assert.Equal(choice.off_color, choice.look.Color);
    }
    // One won battle of 130 s that ended at Gold (tier 2): the first two tier badges are earned and coloured as their
    // tiers, full, "1 / 1" and "2 / 2"; the first kill (12 of them) reads "1 / 1", not past its target; the Platinum
    // badge is grey at "2 / 3"; ten battles are "1 / 10", an hour "2 / 60".
    [Fact]
    public void Each_achievement_shows_its_badge_in_colour_once_earned_and_grey_with_how_far_the_player_has_come_before()
    {
        var book = AchievementBook.Load(_dir);
        book.Add(Report(kills: 12, seconds: 130, result: "cleared", rankAfter: 2), Start);
        Assert.True(book.Save());
        var (host, _) = Main(device: false);
        MenuHarness.Click(host, MenuNames.Category04);
        var page = host.Scene.FindComponent<AchievementsPage>()!;
        int Of(string id) => Achievement.All.ToList().FindIndex(a => a.Id == id);
        void Shows(string id, Color badge, Color mark, float fill, string text)
        {
            int i = Of(id);
            Assert.Equal((badge, mark, text), (page.badges[i].Color, page.marks[i].Color, page.progress_text[i].text));
            Assert.Equal(fill, page.progress_bars[i].FillAmount, 4);
        }
        Shows("tier_1", MainScene.TierColors[1], Color.White, 1f, "1 / 1");
        Shows("tier_2", MainScene.TierColors[2], Color.White, 1f, "2 / 2");
        Shows("first_kill", AchievementsPage.BadgeColor(Achievement.All[Of("first_kill")]), Color.White, 1f, "1 / 1");
        Shows("tier_3", AchievementsPage.Unearned, AchievementsPage.UnearnedInk, 2f / 3f, "2 / 3");
        Shows("battles_10", AchievementsPage.Unearned, AchievementsPage.UnearnedInk, 0.1f, "1 / 10");
        Shows("hour", AchievementsPage.Unearned, AchievementsPage.UnearnedInk, 2f / 60f, "2 / 60");
        Assert.Equal(Achievement.All.Count, page.badges.Length);
        Assert.All(page.progress_text, t => Assert.Matches(@"^\d+ / \d+$", t.text));
    }
}
