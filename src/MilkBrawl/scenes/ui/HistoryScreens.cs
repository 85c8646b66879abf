/*
 * Builds these screens once and hands each changing widget to a component (HistoryPage,
 * AchievementsPage, BattleList or ResultsNews) through its fields. Changing labels start blank,
 * bars start at zero and chart shapes start inactive, so nothing here reads a battle: the numbers
 * have to arrive through those components. Arrays are filled in the order of the list they stand
 * for, and a component must use the same index to reach the right widget. BuildBattleList has to
 * run before BuildHistoryPage, which binds a button to the finished list's Open. Positions are
 * fixed units measured from the parent's top-left or top centre, apart from the chart shapes,
 * which start at the bottom left.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// The main menu's history and achievements pages, the list of battles with each one's report, and the results
/// card's block of new bests and achievements: built from panels and labels only, placed by the pages' components.
/// </summary>
public static class HistoryScreens
{
    public const float RowText = 30f;
    /// <summary>
    /// Shared by the legend, the line's points and dots, and the label at the top right of the
    /// chart, so one change here keeps the key and the chart in step.
    /// </summary>
    public static readonly Color SurvivalColor = MenuStyle.Shop;
    public static readonly Color WinColor = MenuStyle.Gold;
    private static readonly Color ChartBack = new(0.13f, 0.19f, 0.29f, 0.06f);
    private static readonly Color Axis = new(0.13f, 0.19f, 0.29f, 0.35f);

    /// <summary>The history page, in a page area of the main menu's card (1040 by 716).</summary>
    public static HistoryPage BuildHistoryPage(Scene scene, SceneObject page, SceneObject holder, BattleList list)
    {
        // Holds everything that needs battles to make sense. The empty message and the list button
        // hang on the page instead, so switching this object off leaves them in place.
        var content = scene.CreateRect("HistoryContent", page, ScreenRect.Stretch());
        var hp = holder.Add(new HistoryPage { content = content });
        hp.empty = Text(scene, "Empty", page, TopCenter(0, 300, 1000, 60), T("history.empty"), BodySize, InkSoft, TextAlign.MiddleCenter);
        // The list of battles is open with or without battles: it says so itself.
        Button(scene, "BattleListButton", page, TopRight(0, 0, 230, 60), T("history.list"), MenuStyle.Replays, SmallSize).Bind(list.Open);

        hp.chart_title = Text(scene, "ChartTitle", content, TopLeft(0, 0, 400, 56), "", BodySize, Ink);
        Legend(scene, content, 0, 64, MenuStyle.Battle, Pictures.Rounded, "history.chart.kills");
        Legend(scene, content, 230, 64, SurvivalColor, Pictures.Circle, "history.chart.survival");
        Legend(scene, content, 520, 64, WinColor, Pictures.Medal, "history.chart.won");

        // Kills and survival over the last battles.
        scene.CreatePanel("ChartBack", content, TopLeft(70, 104, 900, 160), ChartBack).HitTarget = false;
        // Its top, 264, is the chart's bottom edge (104 + 160), so bars that start at height 0
        // stand on it.
        scene.CreatePanel("Baseline", content, TopLeft(70, 264, 900, 3), Axis).HitTarget = false;
        // Covers the same rectangle as ChartBack. Shapes inside are anchored at its bottom left,
        // so they are placed in 0 to 900 across and 0 to 160 upwards, unlike the top-down numbers
        // used elsewhere in this method.
        var chart = scene.CreateRect("KillChart", content, TopLeft(70, 104, 900, 160));
        hp.kill_chart = chart;
        hp.scale_text = Text(scene, "Scale", content, TopLeft(0, 100, 66, 34), "", 28f, MenuStyle.Battle, TextAlign.MiddleRight);
        // The label is 34 high, so a top of 246 puts its middle at 263, level with the baseline.
        Text(scene, "Zero", content, TopLeft(0, 246, 66, 34), "0", 28f, InkSoft, TextAlign.MiddleRight);
        Text(scene, "Full", content, TopLeft(976, 100, 70, 34), T("history.chart.full"), 28f, SurvivalColor);
        int n = HistoryChart.Shown;
        hp.bars = new Panel[n];
        hp.points = new Panel[n];
        hp.win_marks = new Panel[n];
        // The dots fill the gaps between neighbouring battles, and n battles have n - 1 gaps: 10
        // battles with 4 dots a gap would take 36. Shown must be at least 1, or the array length
        // turns negative and this throws.
        hp.links = new Panel[(n - 1) * HistoryPage.LINK_DOTS];
        // Each kind has its own loop, so all bars are created before the links, then the points,
        // then the medals. Merging the loops would interleave the kinds and change the order of
        // the chart's children.
        for (int i = 0; i < n; i++) hp.bars[i] = Shape(scene, "Bar" + i, chart, MenuStyle.Battle, Pictures.Rounded);
        for (int i = 0; i < hp.links.Length; i++) hp.links[i] = Shape(scene, "Link" + i, chart, SurvivalColor, Pictures.Circle);
        for (int i = 0; i < n; i++) hp.points[i] = Shape(scene, "Point" + i, chart, SurvivalColor, Pictures.Circle);
        for (int i = 0; i < n; i++) hp.win_marks[i] = Shape(scene, "Won" + i, chart, WinColor, Pictures.Medal);

        // The rank after each battle, a step line beside the tier emblems.
        Text(scene, "RankTitle", content, TopLeft(0, 298, 500, 50), T("history.rank.title"), BodySize, Ink);
        // The band behind reaches 6 units past the chart at top and bottom, which leaves room
        // around the lines of the lowest and highest tiers.
        const float rankTop = 356, rankHeight = 100;
        scene.CreatePanel("RankBack", content, TopLeft(70, rankTop - 6, 900, rankHeight + 12), ChartBack).HitTarget = false;
        // The bound is inclusive: tiers run from 0 to MAX_RANK, so TierColors needs MAX_RANK + 1
        // entries.
        for (int t = 0; t <= RankManager.MAX_RANK; t++)
        {
            // Measured downwards, so a higher tier gets a smaller y: tier 0 lies at 456 and
            // MAX_RANK at 356, the rest evenly between. The division is done in floats because
            // rankHeight is one. The emblem (22 high) and the line (2 high) are then shifted up by
            // half their height to centre on y.
            float y = rankTop + rankHeight - t * rankHeight / RankManager.MAX_RANK;
            scene.CreatePanel("Tier" + t, content, TopLeft(34, y - 11, 22, 22), MainScene.TierColors[t], Pictures.Medal).HitTarget = false;
            scene.CreatePanel("TierLine" + t, content, TopLeft(70, y - 1, 900, 2), new Color(0.13f, 0.19f, 0.29f, 0.1f)).HitTarget = false;
        }
        // Leaves out the band's 6-unit margin, so a height of 0 in here is the lowest tier's line
        // and rankHeight the highest one's.
        var rank = scene.CreateRect("RankChart", content, TopLeft(70, rankTop, 900, rankHeight));
        hp.rank_chart = rank;
        hp.rank_levels = new Panel[n];
        // A riser joins two neighbouring levels, hence one fewer than the levels.
        hp.rank_risers = new Panel[n - 1];
        for (int i = 0; i < n; i++) hp.rank_levels[i] = Shape(scene, "Level" + i, rank, Ink, null);
        for (int i = 0; i < n - 1; i++) hp.rank_risers[i] = Shape(scene, "Riser" + i, rank, Ink, null);

        // Three small blocks along the bottom: accuracy by weapon, hits by zone, personal bests.
        const float blockTop = 468, row = 38;
        Text(scene, "AccuracyTitle", content, TopLeft(0, blockTop, 320, 40), T("history.accuracy.title"), RowText, InkSoft);
        Text(scene, "ZonesTitle", content, TopLeft(330, blockTop, 320, 40), T("history.zones.title"), RowText, InkSoft);
        Text(scene, "BestsTitle", content, TopLeft(660, blockTop, 380, 40), T("history.bests.title"), RowText, InkSoft);
        // One slot per entry of PlayerWeapons, in that order. A new weapon adds a row by itself
        // but also needs a "history.weapon." text under its name.
        hp.accuracy_bars = new Panel[BattleReport.PlayerWeapons.Length];
        hp.accuracy_text = new Label[hp.accuracy_bars.Length];
        for (int w = 0; w < hp.accuracy_bars.Length; w++)
        {
            float y = blockTop + 44 + w * row;
            Text(scene, "Weapon" + w, content, TopLeft(0, y, 100, 36), T("history.weapon." + BattleReport.PlayerWeapons[w]), RowText);
            // Bar returns the fill, not the track, so the array holds the panels whose FillAmount
            // shows the value.
            hp.accuracy_bars[w] = Bar(scene, "AccuracyBar" + w, content, TopLeft(100, y + 10, 120, 18), MenuStyle.Confirm);
            hp.accuracy_text[w] = Text(scene, "Accuracy" + w, content, TopLeft(222, y, 90, 36), "", RowText, Ink, TextAlign.MiddleRight);
        }
        hp.zone_bars = new Panel[BattleReport.Zones.Length];
        hp.zone_text = new Label[hp.zone_bars.Length];
        for (int z = 0; z < hp.zone_bars.Length; z++)
        {
            float y = blockTop + 44 + z * row;
            Text(scene, "Zone" + z, content, TopLeft(330, y, 100, 36), T("history.zone." + BattleReport.Zones[z]), RowText);
            hp.zone_bars[z] = Bar(scene, "ZoneBar" + z, content, TopLeft(430, y + 10, 130, 18), MenuStyle.Danger);
            hp.zone_text[z] = Text(scene, "Hits" + z, content, TopLeft(562, y, 80, 36), "", RowText, Ink, TextAlign.MiddleRight);
        }
        // Rows start at 512 and are 38 apart, so a fifth best ends at 700 and a sixth would end at
        // 738, past the page's 716.
        hp.best_text = new Label[PersonalBests.All.Length];
        for (int b = 0; b < hp.best_text.Length; b++)
        {
            float y = blockTop + 44 + b * row;
            Text(scene, "BestName" + b, content, TopLeft(660, y, 270, 36), T(HistoryPage.BestKey(PersonalBests.All[b])), RowText);
            hp.best_text[b] = Text(scene, "Best" + b, content, TopLeft(930, y, 110, 36), "", RowText, MenuStyle.Battle, TextAlign.MiddleRight);
        }
        return hp;
    }

    private static void Legend(Scene scene, SceneObject parent, float x, float y, Color color, string picture, string key)
    {
        // 24 units high with 6 above, the swatch sits centred beside the 36-high label.
        scene.CreatePanel("Swatch", parent, TopLeft(x, y + 6, 24, 24), color, picture).HitTarget = false;
        Text(scene, "Legend", parent, TopLeft(x + 32, y, 250, 36), T(key), RowText, InkSoft);
    }

    private static Panel Shape(Scene scene, string name, SceneObject parent, Color color, string? picture)
    {
        // A 1 by 1 placeholder at the parent's bottom-left corner. Whoever shows it must first set
        // its place and size.
        var p = scene.CreatePanel(name, parent, ScreenRect.At(Anchors.BottomLeft, Vector2.Zero, new Vector2(1, 1)), color, picture);
        p.HitTarget = false;
        // Slots exist for the full count of battles; with fewer battles the spare ones simply stay
        // hidden.
        p.Object.SetActive(false);
        return p;
    }

    /// <summary>A badge: a disc in the achievement's colour, a white ring and its mark.</summary>
    public static Panel Badge(Scene scene, SceneObject parent, ScreenRect rect, string mark, float size, out Label markLabel)
    {
        // Starts in the unearned colour whatever the achievement. The caller keeps the returned
        // disc to recolour it and the label to change its mark.
        var disc = scene.CreatePanel("Badge", parent, rect, AchievementsPage.Unearned, Pictures.Circle);
        disc.HitTarget = false;
        scene.CreatePanel("Ring", disc.Object, ScreenRect.Stretch(4), new Color(1, 1, 1, 0.7f), Pictures.Ring).HitTarget = false;
        markLabel = Text(scene, "Mark", disc.Object, ScreenRect.Stretch(), mark, size, Color.White, TextAlign.MiddleCenter);
        markLabel.Shadow = new Color(0, 0, 0, 0.2f);
        return disc;
    }

    /// <summary>The achievements page: two columns of every achievement with its badge, name and progress.</summary>
    public static AchievementsPage BuildAchievementsPage(Scene scene, SceneObject page, SceneObject holder)
    {
        var ap = holder.Add(new AchievementsPage());
        ap.title = Text(scene, "Title", page, TopLeft(0, 0, 1040, 50), "", BodySize, Ink);
        var all = Achievement.All;
        ap.badges = new Panel[all.Count];
        ap.marks = new Label[all.Count];
        ap.names = new Label[all.Count];
        ap.progress_bars = new Panel[all.Count];
        ap.progress_text = new Label[all.Count];
        // Rounds up, so an odd count puts the extra one on the left: 15 gives 8 and 7. With no
        // achievements this is 0, the float division below gives infinity, Math.Min still returns
        // 56 and the loop does not run.
        int perColumn = (all.Count + 1) / 2;
        // 656 is what the 716-high page has left under the title's 60. Up to 11 rows keep the full
        // 56; 12 shrink to about 54.7. A row's content reaches 49 units down, so from 14 rows a
        // column (about 46.9 each) neighbours would overlap.
        float rowHeight = Math.Min(56f, 656f / perColumn);
        for (int i = 0; i < all.Count; i++)
        {
            // The integer division must come first: it yields column 0 or 1, and the remainder
            // gives the row. With 15 achievements, index 9 lands at x 525, y 116.
            float x = i / perColumn * 525, y = 60 + i % perColumn * rowHeight;
            // Marks of three or more characters take the smaller size to fit the 48-unit disc.
            ap.badges[i] = Badge(scene, page, TopLeft(x, y + 2, 48, 48), all[i].Mark, all[i].Mark.Length > 2 ? 16f : 22f, out ap.marks[i]);
            ap.names[i] = Text(scene, "Name" + i, page, TopLeft(x + 58, y, 340, 40), "", RowText, Ink);
            ap.progress_text[i] = Text(scene, "Progress" + i, page, TopLeft(x + 390, y, 120, 40), "", 28f, InkSoft, TextAlign.MiddleRight);
            ap.progress_bars[i] = Bar(scene, "ProgressBar" + i, page, TopLeft(x + 58, y + 42, 452, 7), MenuStyle.Confirm);
        }
        return ap;
    }

    /// <summary>The list of battles and the report popup it opens.</summary>
    public static BattleList BuildBattleList(Scene scene, MenuScreen menu)
    {
        var popup = Popup(scene, "BattleListPopup", menu.Popups, new Vector2(1500, 900), T("history.list.title"), out var card);
        // Sits on the profile's object rather than in the popup, so it is not part of the layer
        // that gets hidden.
        var list = menu.Profile.Object.Add(new BattleList { popup = popup });
        string[] heads = ["replays.head.date", "replays.head.character", "replays.head.result", "replays.head.time", "replays.head.kills"];
        // Column positions in the card's units. Each row panel starts at 20, so the cells inside
        // it subtract 20 to line up with the headings.
        float[] xs = [40, 380, 620, 900, 1060];
        for (int c = 0; c < heads.Length; c++)
            Text(scene, "Head" + c, card, TopLeft(xs[c], 120, 300, 44), T(heads[c]), SmallSize, InkSoft);
        // A fixed set of rows is reused for every page. Eight fit: the eighth ends at 722, while a
        // ninth would end at 792, below the top of the bottom buttons at 764.
        int n = BattleList.PerPage;
        list.rows = new SceneObject[n];
        list.when = new Label[n]; list.character = new Label[n]; list.result = new Label[n]; list.time = new Label[n]; list.kills = new Label[n];
        for (int r = 0; r < n; r++)
        {
            float y = 170 + r * 70;
            var row = scene.CreatePanel("BattleRow" + r, card, TopLeft(20, y, 1460, 62), new Color(0.13f, 0.19f, 0.29f, r % 2 == 0 ? 0.06f : 0.02f), Pictures.Rounded);
            row.HitTarget = false;
            // Keeps the whole row object, so hiding it on a short page takes its report button
            // along.
            list.rows[r] = row.Object;
            list.when[r] = Text(scene, "Date", row.Object, TopLeft(xs[0] - 20, 4, 340, 54), "", SmallSize);
            list.character[r] = Text(scene, "Character", row.Object, TopLeft(xs[1] - 20, 4, 240, 54), "", SmallSize);
            list.result[r] = Text(scene, "Result", row.Object, TopLeft(xs[2] - 20, 4, 280, 54), "", SmallSize);
            list.time[r] = Text(scene, "Time", row.Object, TopLeft(xs[3] - 20, 4, 140, 54), "", SmallSize);
            list.kills[r] = Text(scene, "Kills", row.Object, TopLeft(xs[4] - 20, 4, 100, 54), "", SmallSize);
            var open = Button(scene, "ReportButton", row.Object, TopRight(8, 5, 200, 52), T("history.list.report"), MenuStyle.Shop, SmallSize);
            // Each button gets its own BattleRow that remembers r, which is the place on the
            // current page and not in the whole list.
            open.Bind(open.Object.Add(new BattleRow { list = list, row = r }).Report);
            if (r == 0) open.Object.Add(new FirstFocus());
        }
        list.empty = Text(scene, "Empty", card, TopCenter(0, 400, 1300, 60), T("history.list.empty"), BodySize, InkSoft, TextAlign.MiddleCenter);
        // Centred between the two arrows, 180 units from each, and on their middle line (88 from
        // the bottom).
        list.page_text = Text(scene, "Page", card, ScreenRect.At(Anchors.Bottom, new Vector2(-340, 48), new Vector2(180, 80)), "", BodySize, Ink, TextAlign.MiddleCenter);
        // Newer battles are on earlier pages, so "<" goes to the previous page and ">" to the
        // next.
        var newer = Button(scene, "NewerButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(-520, 40), new Vector2(160, 96)), "<", Neutral).Bind(list.PreviousPage);
        var older = Button(scene, "OlderButton", card, ScreenRect.At(Anchors.Bottom, new Vector2(-160, 40), new Vector2(160, 96)), ">", Neutral).Bind(list.NextPage);
        list.page_buttons = [newer.Object, older.Object];
        var close = Button(scene, "BattleListClose", card, ScreenRect.At(Anchors.Bottom, new Vector2(300, 40), new Vector2(300, 96)), T("menu.close"), Neutral).Bind(list.Close);
        // Popup has already added the scope; without this, Escape would have no button to press
        // here.
        popup.Get<FocusScope>()!.back = close;

        var report = Popup(scene, "BattleReportPopup", menu.Popups, new Vector2(1500, 900), T("history.report.title"), out var sheet);
        list.report_popup = report;
        list.report_lines = new Label[9];
        for (int i = 0; i < list.report_lines.Length; i++)
            list.report_lines[i] = Text(scene, "Line" + i, sheet, TopLeft(50, 130 + i * 64, 1400, 56), "", i == 0 ? 42f : 32f, i == 0 ? MenuStyle.Battle : Ink);
        // The button and the no-replay note share the same centre, so only one of them may be
        // shown at a time.
        list.watch = Button(scene, "WatchButton", sheet, ScreenRect.At(Anchors.Bottom, new Vector2(-200, 40), new Vector2(360, 96)), T("history.report.watch"), Confirm, SmallSize).Bind(list.Watch);
        list.no_replay = Text(scene, "NoReplay", sheet, ScreenRect.At(Anchors.Bottom, new Vector2(-200, 40), new Vector2(560, 96)), T("history.report.no_replay"), SmallSize, InkSoft, TextAlign.MiddleCenter);
        var back = Button(scene, "ReportClose", sheet, ScreenRect.At(Anchors.Bottom, new Vector2(300, 40), new Vector2(300, 96)), T("menu.close"), Neutral).Bind(list.CloseReport);
        back.Object.Add(new FirstFocus());
        report.Get<FocusScope>()!.back = back;
        return list;
    }

    /// <summary>The results card's block of new bests and achievements (hidden when the battle brought none).</summary>
    /// <param name="top">Where the block starts, from the card's top; the card grows by <paramref name="grow"/> when it shows.</param>
    public static ResultsNews BuildResultsNews(Scene scene, SceneObject card, SceneObject holder, ResultsCard results, float top, float grow)
    {
        var block = scene.CreateRect("News", card, TopCenter(0, top, 1000, 190));
        // Added to the holder, not the block, and given the card's rectangle and the growth so it
        // can show the block and enlarge the card together.
        var news = holder.Add(new ResultsNews { card = results, block = block, card_rect = card.Get<ScreenRect>(), grow_by = grow });
        // New bests on the same band as the card's new records.
        var band = scene.CreatePanel("BestsBand", block, TopCenter(0, -2, 1000, 54), MainScene.RecordsBand, Pictures.Rounded);
        band.HitTarget = false;
        // Kept apart from the text so the band can be hidden when a battle brings achievements but
        // no bests.
        news.bests_band = band.Object;
        news.bests_text = Text(scene, "Bests", block, TopCenter(0, 0, 1000, 50), "", SmallSize, Ink, TextAlign.MiddleCenter);
        news.earned_text = Text(scene, "Earned", block, TopCenter(0, 54, 1000, 50), "", SmallSize, MenuStyle.Sp, TextAlign.MiddleCenter);
        // The number of badge slots; achievements beyond the sixth have no badge in this block.
        const int badges = 6;
        news.badges = new Panel[badges];
        news.marks = new Label[badges];
        // Spreads the badges evenly around the centre, from -200 to 200 in steps of 80. The 2f
        // matters: integer division would make the middle 2 instead of 2.5 and push the row 40
        // units to the right.
        for (int i = 0; i < badges; i++)
            news.badges[i] = Badge(scene, block, TopCenter((i - (badges - 1) / 2f) * 80, 112, 64, 64), "", 20f, out news.marks[i]);
        return news;
    }
}
