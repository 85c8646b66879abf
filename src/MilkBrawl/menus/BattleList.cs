/*
 * Shows finished battles in a paged popup and one battle's full report in a second popup. Open
 * copies the runtime's history into a reversed list, and both paging and row picks index that copy
 * until the next Open. ShowReport stores the chosen entry and its matching replay before
 * FillReport reads them, and Watch later uses the same replay. A language change refills whichever
 * popup is showing, so the fill methods only write labels and visibility from the stored state and
 * can be run again at any time.
 */
using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>
/// The history's list of battles, newest first, a page at a time (date, character, result, time, kills); picking
/// one opens its whole report, with a button to watch its replay while the replay is still kept.
/// </summary>
public sealed class BattleList : Component, IOnLanguageChanged
{
    public const int PerPage = 8;

    public SceneObject popup = null!;
    public SceneObject[] rows = [];
    /// <summary>
    /// Parallel to rows: Fill writes the same index in each, so none may be shorter than rows.
    /// </summary>
    public Label[] when = [], character = [], result = [], time = [], kills = [];
    public Label empty = null!;
    public Label page_text = null!;
    public SceneObject[] page_buttons = [];

    public SceneObject report_popup = null!;
    /// <summary>The report's lines, top to bottom, in two columns.</summary>
    public Label[] report_lines = [];
    public TapButton watch = null!;
    public Label no_replay = null!;

    private List<HistoryEntry> _entries = new();
    private readonly ListPages _pages = new(PerPage);
    private HistoryEntry? _open;
    /// <summary>
    /// Null when no kept replay matches the open battle; CloseReport leaves it set, and the next
    /// ShowReport replaces it.
    /// </summary>
    private ReplayEntry? _replay;

    /// <summary>Newest first.</summary>
    public IReadOnlyList<HistoryEntry> Entries => _entries;

    /// <summary>The battle whose report is open.</summary>
    public HistoryEntry? Opened => report_popup.ActiveSelf ? _open : null;

    public void Open()
    {
        // ToList makes a separate copy, so the history keeps its oldest-first order and a battle
        // that ends while the list is open appears only after the next Open. A runtime without a
        // history gives an empty list.
        _entries = GameHistory.For(Runtime)?.Battles.Reverse().ToList() ?? new List<HistoryEntry>();
        _pages.Page = 0;
        Fill();
        popup.SetActive(true);
    }

    public void Close() => popup.SetActive(false);

    public void OnLanguageChanged()
    {
        if (popup.ActiveSelf) Fill();
        if (report_popup.ActiveSelf && _open != null) FillReport(_open);
    }

    public void NextPage()
    {
        _pages.Next(_entries.Count);
        Fill();
    }

    public void PreviousPage()
    {
        _pages.Previous();
        Fill();
    }

    /// <summary>Opens the report of the battle on that row of the page shown.</summary>
    public void ShowReport(int row)
    {
        int i = _pages.IndexOf(row);
        // A short last page leaves rows with no battle behind them, and picking one does nothing.
        if (i >= _entries.Count) return;
        _open = _entries[i];
        var replays = Runtime.ReplayFolder is { } folder ? ReplayFolder.List(folder) : new List<ReplayEntry>();
        // Matches on the same scene and a start less than five seconds apart, the nearest winning.
        // It must run before FillReport, which chooses between the watch button and the no-replay
        // label from it.
        _replay = GameHistory.ReplayOf(_open, replays);
        FillReport(_open);
        report_popup.SetActive(true);
    }

    public void CloseReport() => report_popup.SetActive(false);

    /// <summary>Plays the open battle's replay, if it is still kept.</summary>
    public void Watch()
    {
        if (_replay is { } r && Playable(r)) Runtime.RequestReplay(r.Path);
    }

    // As the replays list: a file whose body was refused when watched is not offered again.
    private bool Playable(ReplayEntry e) => e.Playable && !Runtime.IsReplayRefused(e.Path, out _, out _);

    /// <summary>
    /// Any result other than the three named, "none" included, reads as quit.
    /// </summary>
    public static string ResultText(StringTable texts, string result) => texts[result switch
    {
        "cleared" => "replays.result.won",
        "died" => "replays.result.lost",
        "left" => "replays.result.left",
        _ => "replays.result.quit",
    }];

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both -1 and
    /// an index past the end.
    /// </summary>
    public static string CharacterName(int index) =>
        (uint)index < (uint)CharacterCatalog.All.Length ? CharacterCatalog.All[index].DisplayName : "?";

    public static string Clock(double seconds)
    {
        // The fraction is cut, not rounded, and negatives become zero: 125.9 gives 125, shown as
        // "2:05".
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString(Inv) + ":" + (s % 60).ToString("00", Inv);
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string When(HistoryEntry e) => e.StartedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", Inv);

    private void Fill()
    {
        empty.Object.SetActive(_entries.Count == 0);
        page_text.text = _pages.Line(_entries.Count);
        foreach (var b in page_buttons) b.SetActive(_pages.CountFor(_entries.Count) > 1);
        for (int r = 0; r < rows.Length; r++)
        {
            int i = _pages.IndexOf(r);
            rows[r].SetActive(i < _entries.Count);
            if (i >= _entries.Count) continue;
            var e = _entries[i];
            when[r].text = When(e);
            character[r].text = CharacterName(e.Report.Character);
            result[r].text = ResultText(Runtime.Texts, e.Report.Result);
            time[r].text = Clock(e.Report.DurationSeconds);
            kills[r].text = e.Report.Kills.ToString(Inv);
        }
    }

    private void FillReport(HistoryEntry e)
    {
        var t = Runtime.Texts;
        var r = e.Report;
        var ranks = new Profile.RankManager();
        // With b given, each name shows a/b, as in 12 thrown and 9 landed giving "12/9". Landed is
        // the raw count, so it can exceed thrown when one shot meets several enemies.
        string Group(string[] names, string prefix, int[] a, int[]? b = null) =>
            string.Join("  ", names.Select((n, i) => t[prefix + n] + " " + a[i].ToString(Inv) + (b != null ? "/" + b[i].ToString(Inv) : "")));
        var lines = new List<string>
        {
            ResultText(t, r.Result) + "   " + Clock(r.DurationSeconds) + "   " + t.Format("results.kills", r.Kills.ToString(Inv)),
            t.Format("history.report.when", When(e)) + "   " + t.Format("history.report.character", CharacterName(r.Character)),
            t["history.report.thrown"] + ": " + Group(BattleReport.PlayerWeapons, "history.weapon.", r.PlayerShotsFired, r.PlayerShotsLanded),
            t["history.report.hits"] + ": " + Group(BattleReport.Zones, "history.zone.", r.HitsByZone),
            t["history.report.damage"] + ": " + r.DamageTaken.ToString(Inv),
            t.Format("history.report.heals", r.HealsUsed.ToString(Inv), (r.HealedByItem[0] + r.HealedByItem[1]).ToString(Inv))
                + "   " + t.Format("history.report.items", r.ItemsPicked.Sum().ToString(Inv)),
            t.Format("history.report.earned", r.ExpGained.ToString(Inv), r.GoldGained.ToString("N0", Inv), r.SpGained.ToString(Inv)),
            t.Format("history.report.level", r.LevelBefore.ToString(Inv), r.LevelAfter.ToString(Inv), ranks.GetRankText(r.RankBefore), ranks.GetRankText(r.RankAfter)),
            t.Format("history.report.minute", r.BestMinuteKills.ToString(Inv), r.BestBlastKills.ToString(Inv)),
        };
        // Labels beyond the nine lines are blanked, and lines beyond the labels are dropped
        // without notice.
        for (int i = 0; i < report_lines.Length; i++) report_lines[i].text = i < lines.Count ? lines[i] : "";
        bool playable = _replay is { } kept && Playable(kept);
        watch.Object.SetActive(playable);
        no_replay.Object.SetActive(!playable);
    }
}
