using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// "Main" with its results card up for a made-up battle, won or lost, to look at the two cards in the window without
/// playing five minutes first (screenshots, the window test of their colours).
/// </summary>
public static class ResultsCardScene
{
    public const string Won = "ResultsWon";
    public const string Lost = "ResultsLost";

    public static void BuildWon(Scene scene)
    {
        MainScene.Build(scene);
        scene.Create("ShowResults").Add(new ShowResults { won = true });
    }

    public static void BuildLost(Scene scene)
    {
        MainScene.Build(scene);
        scene.Create("ShowResults").Add(new ShowResults { won = false });
    }

    /// <summary>The won battle: a long one with new bests and a few achievements.</summary>
    public static BattleReport WonReport() => new()
    {
        Scene = GameScene.Name, Result = "cleared", DurationSeconds = 300, Character = 2, Kills = 1024, ExpGained = 12450, GoldGained = 34800,
        SpGained = 16, LevelBefore = 9, LevelAfter = 13, RankBefore = 2, RankAfter = 3, BestKillsBefore = 880, BestKillsAfter = 1024,
        LongestBefore = 254, LongestAfter = 300, BestMinuteKills = 31,
    };

    /// <summary>The lost battle: it ran dry of things to throw a minute and a half in.</summary>
    public static BattleReport LostReport()
    {
        var r = new BattleReport
        {
            Scene = GameScene.Name, Result = "died", DurationSeconds = 131, Character = 0, Kills = 14, ExpGained = 1240, GoldGained = 1050,
            SpGained = 0, LevelBefore = 3, LevelAfter = 3, RankBefore = 1, RankAfter = 1, BestKillsBefore = 40, BestKillsAfter = 40,
            LongestBefore = 300, LongestAfter = 300, AmmoOutSeconds = 31, AmmoOutLongestSeconds = 28, AmmoOutLongestAt = 97,
        };
        r.DamageByZone[1] = 60;
        r.DamageByZone[0] = 40;
        return r;
    }

    private sealed class ShowResults : Component, IOnFirstFrame
    {
        public bool won;

        public void OnFirstFrame()
        {
            var report = won ? WonReport() : LostReport();
            Scene.FindComponent<ResultsCard>()!.Show(report);
            if (!won) return;
            var before = new BattleReport { Result = "cleared", DurationSeconds = 254, Kills = 880, BestMinuteKills = 25 };
            var earlier = PersonalBests.Of([before]);
            var earned = new[] { "first_win", "kills_500", "minute_10" }.Select(id => Achievement.Find(id)!).ToList();
            Scene.FindComponent<ResultsNews>()!.Show(new BattleNews(report, earlier.BeatenBy(report), earned, PersonalBests.Of([before, report])));
        }
    }
}
