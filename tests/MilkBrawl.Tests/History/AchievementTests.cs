using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.History;

/// <summary>Achievements earned by seeded autopilot battles, told in battle and on the results card, kept in their own file.</summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
public sealed class AchievementTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-achievements", create: true);

    public void Dispose() => _dir.Dispose();

    /// <summary>What each achievement asks of one battle's report (with no battles before it), worked out apart from the book.</summary>
    private static bool EarnedByOne(string id, BattleReport r)
    {
        bool won = r.Result == "cleared";
        int throws = r.PlayerShotsFired.Sum(), hits = r.HitsByZone.Sum();
        return id switch
        {
            "first_kill" => r.Kills >= 1,
            "kills_100" => r.Kills >= 100,
            "kills_500" or "kills_1000" or "wins_10" or "battles_10" or "battles_50" or "hour" or "all_characters" => false,
            "kills_20" => r.Kills >= 20,
            "kills_40" => r.Kills >= 40,
            "minute_10" => r.BestMinuteKills >= 10,
            "triple_blast" => r.BestBlastKills >= 3,
            "first_win" => won,
            "no_heal_win" => won && r.HealsUsed == 0,
            "untouchable" => won && hits <= 5,
            "head_hits" => won && r.HitsOn("head") >= 5,
            // A throw lands once however many enemies it met.
            "sharpshooter" => throws >= 30 && r.PlayerShotsLanded.Zip(r.PlayerShotsFired, Math.Min).Sum() * 10 >= throws * 6,
            "collector" => r.ItemsPicked.Sum() >= 15,
            _ when id.StartsWith("tier_", StringComparison.Ordinal) => Math.Max(r.RankBefore, r.RankAfter) >= int.Parse(id[5..]),
            _ => throw new ArgumentException("no such achievement: " + id),
        };
    }

    private sealed record Played(BattleReport Report, List<string> Told, bool ToastClearOfCrosshair, ResultsNews News, HeadlessHost Host);

    private Played Battle(int seed)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, input: new Autopilot(), prefs: new FilePreferenceStore(_dir, takeLock: false));
        using var reporter = new BattleReporter(host.Runtime);
        using var history = new GameHistory(host.Runtime, reporter, _dir);
        host.Load(GameScene.Name);
        var told = new List<string>();
        bool clear = true;
        var centre = host.Runtime.Input.ScreenSize / 2;
        Assert.True(host.RunUntil(() =>
        {
            if (host.Scene.FindComponent<AchievementToast>() is { Showing: { } a } toast)
            {
                if (told.Count == 0 || told[^1] != a.Id) told.Add(a.Id);
                // The crosshair sits in the middle of the screen; the toast keeps well off it.
                var area = toast.panel.Rect!.ScreenArea;
                if (area.Contains(centre) || MathF.Abs(area.Center.Y - centre.Y) < area.Height / 2 + 80 && MathF.Abs(area.Center.X - centre.X) < area.Width / 2 + 80)
                    clear = false;
            }
            return host.Runtime.Scene?.Name == MainScene.Name;
        }, 400 * 60));
        host.Step();
        var news = host.Scene.FindComponent<ResultsNews>()!;
        return new Played(history.Battles[^1].Report, told, clear, news, host);
    }

    [Fact]
    public void A_seeded_battle_earns_exactly_what_its_report_meets_told_in_battle_and_on_the_results_card()
    {
        var first = Battle(seed: 1);
        var r = first.Report;
        var expected = Achievement.All.Where(a => EarnedByOne(a.Id, r)).Select(a => a.Id).ToList();
        Assert.NotEmpty(expected);
        var book = AchievementBook.Load(_dir);
        Assert.Equal(expected, Achievement.All.Where(a => book.Has(a.Id)).Select(a => a.Id));
        Assert.Equal((1, r.Kills), (book.Battles, book.TotalKills));

        // In battle the toast told, one at a time, every one of them the battle had met before its end.
        Assert.True(first.ToastClearOfCrosshair);
        Assert.Contains("first_kill", first.Told);
        Assert.All(first.Told, id => Assert.Contains(id, expected));
        Assert.Equal(first.Told.Count, first.Told.Distinct().Count());

        // The results card has its block of what the battle brought.
        Assert.True(first.News.block.ActiveSelf);
        Assert.Equal(expected, first.News.News!.Earned.Select(a => a.Id));
        Assert.Contains(first.Host.Runtime.Texts["ach.first_kill"], first.News.earned_text.text);
        // A first battle beats no best: there was none.
        Assert.Empty(first.News.News.Bests);

        // A second battle in the same folder earns nothing twice and counts on from the file.
        var second = Battle(seed: 2);
        var again = AchievementBook.Load(_dir);
        Assert.Equal((2, r.Kills + second.Report.Kills), (again.Battles, again.TotalKills));
        Assert.All(second.News.News!.Earned, a => Assert.DoesNotContain(a.Id, expected));
        Assert.DoesNotContain("first_kill", second.Told);
        Assert.Equal(2, BattleHistory.Load(_dir).Entries.Count);
    }
}
