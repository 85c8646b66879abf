using MilkBrawl.History;
using MilkBrawl.Menus;

namespace MilkBrawl.Battle;

/// <summary>
/// Tells the player in battle, for a few seconds each, of an achievement the battle under way has just met: a
/// badge, "Achievement!" and its name, in the HUD's top-right corner under the ammunition, well away from the
/// crosshair in the middle. It shows and hides by colour only: the objects stay as they are, so a battle watched
/// or checked again (which keeps no history, hence no toast) hashes the same.
/// </summary>
public sealed class AchievementToast : Component, IOnFrame
{
    public const float SHOW_SECONDS = 3.5f;
    public const float CHECK_SECONDS = 0.25f;

    public Panel panel = null!;
    public Panel badge = null!;
    public Label mark = null!;
    public Label caption = null!;
    public Label name_text = null!;
    public Color panel_color;

    private readonly Queue<Achievement> _waiting = new();
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private Achievement? _showing;
    private float _shownFor, _sinceCheck;

    /// <summary>The achievement on show, if one is.</summary>
    public Achievement? Showing => _showing;

    public IReadOnlyCollection<string> Told => _told;

    public void OnFrame()
    {
        float dt = Time.UnscaledDelta;
        _sinceCheck += dt;
        if (_sinceCheck >= CHECK_SECONDS)
        {
            _sinceCheck = 0;
            Check();
        }
        if (_showing != null)
        {
            _shownFor += dt;
            if (_shownFor >= SHOW_SECONDS) Show(null);
        }
        if (_showing == null && _waiting.Count > 0) Show(_waiting.Dequeue());
    }

    private void Check()
    {
        if (GameHistory.For(Runtime) is not { } history || history.Live is not { } live) return;
        foreach (var a in history.Book.NewlyMet(history.Book.With(live)))
            if (_told.Add(a.Id)) _waiting.Enqueue(a);
    }

    private void Show(Achievement? a)
    {
        _showing = a;
        _shownFor = 0;
        bool on = a != null;
        panel.Color = on ? panel_color : Color.Clear;
        badge.Color = a != null ? AchievementsPage.BadgeColor(a) : Color.Clear;
        mark.text = a?.Mark ?? "";
        caption.text = on ? Runtime.Texts["ach.earned"] : "";
        name_text.text = a != null ? Runtime.Texts[a.NameKey] : "";
    }
}
