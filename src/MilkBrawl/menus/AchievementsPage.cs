using System.Globalization;
using MilkBrawl.History;
using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>
/// The main menu's achievements page: every achievement with its badge (in colour once earned, grey before), its
/// name and how far the player has come towards it. Filled once before the first frame from the achievement book.
/// </summary>
public sealed class AchievementsPage : Component, IOnFirstFrame, IOnLanguageChanged
{
    public Label title = null!;
    /// <summary>Per achievement, in <see cref="Achievement.All"/> order.</summary>
    public Panel[] badges = [];
    public Label[] marks = [];
    public Label[] names = [];
    public Panel[] progress_bars = [];
    public Label[] progress_text = [];

    public static readonly Color Unearned = Color.FromRgb(0xB8C0CC);
    public static readonly Color UnearnedInk = Color.FromRgb(0x5B6B82);

    public void OnFirstFrame() => Fill();

    public void OnLanguageChanged() => Fill();

    private void Fill()
    {
        var book = GameHistory.For(Runtime)?.Book ?? AchievementBook.InMemory();
        var all = Achievement.All;
        int earned = all.Count(a => book.Has(a.Id));
        title.text = Runtime.Texts.Format("ach.page.title", Num(earned), Num(all.Count));
        for (int i = 0; i < all.Count && i < badges.Length; i++)
        {
            var a = all[i];
            bool has = book.Has(a.Id);
            badges[i].Color = has ? BadgeColor(a) : Unearned;
            marks[i].Color = has ? Color.White : UnearnedInk;
            names[i].text = Runtime.Texts[a.NameKey];
            int p = has ? a.Target : a.Progress(book);
            progress_bars[i].FillAmount = (float)p / a.Target;
            progress_text[i].text = Num(p) + " / " + Num(a.Target);
        }
    }

    /// <summary>The colour of an earned badge, by its family (a tier's badge in the tier's own colour).</summary>
    public static Color BadgeColor(Achievement a) => a.Family switch
    {
        BadgeFamily.Kills => Color.FromRgb(0xF26B1D),
        BadgeFamily.Wins => Color.FromRgb(0xE0A810),
        BadgeFamily.Feats => Color.FromRgb(0x7B61FF),
        BadgeFamily.Time => Color.FromRgb(0x1FA89A),
        _ => MainScene.TierColors[Math.Clamp(a.Target, 0, MainScene.TierColors.Length - 1)],
    };

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
