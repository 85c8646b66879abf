using System.Globalization;
using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>
/// The main menu's list of replays, newest first, a page at a time: date, character, result, time and kills,
/// and a button that asks the host to play it. A file that cannot be played says why; the list deletes nothing.
/// </summary>
public sealed class ReplayList : Component, IOnLanguageChanged, IOnFrame, IOnFirstFrame
{
    public const int PerPage = 8;

    public SceneObject popup = null!;
    public SceneObject[] rows = [];
    /// <summary>
    /// Parallel to rows: Fill uses one index for all of them, so each needs at least as many
    /// elements as rows.
    /// </summary>
    public Label[] when = [], character = [], result = [], time = [], kills = [];
    public TapButton[] watch = [];
    public Label empty = null!;
    public Label page_text = null!;
    public SceneObject[] page_buttons = [];

    private List<ReplayEntry> _entries = new();
    private readonly ListPages _pages = new(PerPage);
    private int _refusals;

    public IReadOnlyList<ReplayEntry> Entries => _entries;

    public void Open()
    {
        _entries = Runtime.ReplayFolder is { } folder ? ReplayFolder.List(folder) : new List<ReplayEntry>();
        _pages.Page = 0;
        _refusals = Runtime.RefusedReplayCount;
        Fill();
        popup.SetActive(true);
    }

    public void Close() => popup.SetActive(false);

    /// <summary>Back from watching a replay of this list: the list again, on that replay's page with its row focused.</summary>
    public void OnFirstFrame()
    {
        if (Runtime.TakeBackFromReplay() is not { } path) return;
        Open();
        int i = _entries.FindIndex(e => e.Path == path);
        if (i < 0) return;
        _pages.Page = i / PerPage;
        Fill();
        if (Scene.FindSystem<MenuFocus>() is { } focus && watch[i % PerPage] is { } row) focus.FocusOn(row.Object);
    }

    public void OnLanguageChanged()
    {
        if (popup.ActiveSelf) Fill();
    }

    /// <summary>A replay the host refused to play is shown unplayable with its reason at once.</summary>
    public void OnFrame()
    {
        if (_refusals == Runtime.RefusedReplayCount) return;
        _refusals = Runtime.RefusedReplayCount;
        if (popup.ActiveSelf) Fill();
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

    /// <summary>Plays the replay on that row of the page shown.</summary>
    public void Watch(int row)
    {
        int i = _pages.IndexOf(row);
        if (i < _entries.Count && Playable(_entries[i])) Runtime.RequestReplay(_entries[i].Path);
    }

    private void Fill()
    {
        var inv = CultureInfo.InvariantCulture;
        empty.Object.SetActive(_entries.Count == 0);
        page_text.text = _pages.Line(_entries.Count);
        foreach (var b in page_buttons) b.SetActive(_pages.CountFor(_entries.Count) > 1);
        for (int r = 0; r < rows.Length; r++)
        {
            int i = _pages.IndexOf(r);
            rows[r].SetActive(i < _entries.Count);
            if (i >= _entries.Count) continue;
            var e = _entries[i];
            watch[r].Object.SetActive(Playable(e));
            if (Playable(e) && e.Header is { } replay)
            {
                when[r].text = replay.StartedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", inv);
                character[r].text = replay.Summary.Character;
                result[r].text = ReplayTexts.Show(Runtime.Texts, replay.Summary.Result);
                int s = Math.Max(0, replay.Summary.Seconds);
                time[r].text = (s / 60).ToString(inv) + ":" + (s % 60).ToString("00", inv);
                kills[r].text = replay.Summary.Kills.ToString(inv);
            }
            else
            {
                when[r].text = Path.GetFileNameWithoutExtension(e.Path);
                character[r].text = "";
                string? code = e.ProblemCode, problem = e.Problem;
                if (Runtime.IsReplayRefused(e.Path, out var c, out var why)) (code, problem) = (c, why);
                result[r].text = ReplayTexts.Unplayable(Runtime.Texts, code, problem);
                time[r].text = "";
                kills[r].text = "";
            }
        }
    }

    private bool Playable(ReplayEntry e) => e.Playable && !Runtime.IsReplayRefused(e.Path, out _, out _);
}
