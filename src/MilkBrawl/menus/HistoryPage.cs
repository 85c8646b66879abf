using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The main menu's history page: the last battles as a chart (kills as bars, the time survived as a line, wins
/// marked), the rank after each as a step line beside the tier emblems, the accuracy of each weapon and the hits
/// taken on each zone as small bar charts, and the personal bests. Filled once before the first frame from the
/// runtime's history; every shape is a panel placed from <see cref="HistoryChart"/>.
/// </summary>
public sealed class HistoryPage : Component, IOnFirstFrame, IOnLanguageChanged
{
    /// <summary>The chart's plotting area (kills and survival), and the rank chart's, both filled from their bottom-left corner.</summary>
    public SceneObject kill_chart = null!;
    public SceneObject rank_chart = null!;
    public Panel[] bars = [];
    public Panel[] points = [];
    /// <summary>Small dots between two points of the survival line, <see cref="LINK_DOTS"/> per gap.</summary>
    public Panel[] links = [];
    public Panel[] win_marks = [];
    public Panel[] rank_levels = [];
    public Panel[] rank_risers = [];
    public Label chart_title = null!;
    public Label scale_text = null!;
    public Panel[] accuracy_bars = [];
    public Label[] accuracy_text = [];
    public Panel[] zone_bars = [];
    public Label[] zone_text = [];
    public Label[] best_text = [];
    public Label empty = null!;
    public SceneObject content = null!;

    public const int LINK_DOTS = 4;
    public const float LINE_THICKNESS = 6f;
    public const float POINT_SIZE = 14f;

    /// <summary>The chart drawn, after the first frame.</summary>
    public HistoryChart? Chart { get; private set; }

    public void OnFirstFrame() => Fill();

    public void OnLanguageChanged() => Fill();

    private void Fill()
    {
        var history = GameHistory.For(Runtime);
        var battles = history?.Battles.Select(e => e.Report).ToList() ?? new List<BattleReport>();
        var chart = HistoryChart.From(battles);
        Chart = chart;
        var texts = Runtime.Texts;
        empty.Object.SetActive(chart.Count == 0);
        content.SetActive(chart.Count > 0);
        chart_title.text = texts.Format("history.chart.title", Num(chart.Count));
        scale_text.text = texts.Format("history.chart.scale", Num(chart.KillScale));
        PlaceKills(chart);
        PlaceRank(chart);
        for (int w = 0; w < accuracy_bars.Length; w++)
        {
            var share = chart.Accuracy.Length > w ? chart.Accuracy[w] : null;
            accuracy_bars[w].FillAmount = (float)(share ?? 0);
            accuracy_text[w].text = share is double s ? Percent(s) : "-";
        }
        for (int z = 0; z < zone_bars.Length; z++)
        {
            zone_bars[z].FillAmount = chart.ZoneShares.Length > z ? (float)chart.ZoneShares[z] : 0f;
            zone_text[z].text = chart.ZoneHits.Length > z ? Num(chart.ZoneHits[z]) : "0";
        }
        var bests = history?.Bests ?? new PersonalBests();
        for (int b = 0; b < best_text.Length && b < PersonalBests.All.Length; b++)
            best_text[b].text = BestText(texts, PersonalBests.All[b], bests[PersonalBests.All[b]]);
    }

    /// <summary>A best as the page and the results card show it: a count, a clock time or a percentage.</summary>
    public static string BestText(StringTable texts, BestKind kind, double? value)
    {
        if (value is not double v) return texts["best.none"];
        return kind switch
        {
            BestKind.LongestSurvival => ((int)v / 60).ToString(CultureInfo.InvariantCulture) + ":" + ((int)v % 60).ToString("00", CultureInfo.InvariantCulture),
            BestKind.Accuracy => Percent(v),
            _ => Num((int)v),
        };
    }

    public static string BestKey(BestKind kind) => kind switch
    {
        BestKind.MostKills => "best.most_kills",
        BestKind.LongestSurvival => "best.longest_survival",
        BestKind.MinuteKills => "best.minute_kills",
        BestKind.Accuracy => "best.accuracy",
        _ => "best.fewest_hits_in_win",
    };

    private void PlaceKills(HistoryChart chart)
    {
        var area = kill_chart.Get<ScreenRect>()!.Size;
        float slot = area.X / HistoryChart.Shown;
        float barWidth = slot * 0.62f;
        for (int i = 0; i < bars.Length; i++)
        {
            bool on = i < chart.Count;
            bars[i].Object.SetActive(on);
            points[i].Object.SetActive(on);
            win_marks[i].Object.SetActive(on && chart.Won[i]);
            if (!on) continue;
            float centre = (i + 0.5f) * slot;
            Place(bars[i], centre - barWidth / 2, 0, barWidth, MathF.Max(2f, (float)chart.KillShares[i] * area.Y));
            Place(points[i], centre - POINT_SIZE / 2, (float)chart.SurvivalShares[i] * area.Y - POINT_SIZE / 2, POINT_SIZE, POINT_SIZE);
            Place(win_marks[i], centre - 11, -30, 22, 22);
        }
        // The line between two points: evenly spaced dots, so the panels need no rotation.
        for (int i = 0; i + 1 < bars.Length; i++)
            for (int k = 0; k < LINK_DOTS; k++)
            {
                var dot = links[i * LINK_DOTS + k];
                bool on = i + 1 < chart.Count;
                dot.Object.SetActive(on);
                if (!on) continue;
                float t = (k + 1f) / (LINK_DOTS + 1);
                float x = (i + 0.5f + t) * slot;
                float y = (float)(chart.SurvivalShares[i] + t * (chart.SurvivalShares[i + 1] - chart.SurvivalShares[i])) * area.Y;
                Place(dot, x - LINE_THICKNESS / 2, y - LINE_THICKNESS / 2, LINE_THICKNESS, LINE_THICKNESS);
            }
    }

    private void PlaceRank(HistoryChart chart)
    {
        var area = rank_chart.Get<ScreenRect>()!.Size;
        float slot = area.X / HistoryChart.Shown;
        float step = area.Y / RankManager.MAX_RANK;
        for (int i = 0; i < rank_levels.Length; i++)
        {
            bool on = i < chart.Count;
            rank_levels[i].Object.SetActive(on);
            if (on) Place(rank_levels[i], i * slot, chart.RankAfter[i] * step - LINE_THICKNESS / 2, slot + LINE_THICKNESS / 2, LINE_THICKNESS);
        }
        foreach (var r in rank_risers) r.Object.SetActive(false);
        int n = 0;
        foreach (var (at, from, to) in chart.RankRisers())
        {
            if (n >= rank_risers.Length) break;
            var riser = rank_risers[n++];
            riser.Object.SetActive(true);
            float low = Math.Min(from, to) * step, high = Math.Max(from, to) * step;
            Place(riser, at * slot - LINE_THICKNESS / 2, low - LINE_THICKNESS / 2, LINE_THICKNESS, high - low + LINE_THICKNESS);
        }
    }

    private static void Place(Panel p, float x, float y, float w, float h)
    {
        var rect = p.Rect!;
        rect.Anchor = Anchors.BottomLeft;
        rect.Pivot = Anchors.BottomLeft;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(w, h);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Percent(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + " %";
}
