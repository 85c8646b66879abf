/*
 * Feeds made-up battle reports to an achievement book in a temporary folder and checks what Add
 * returns, the totals, and the book read back after Save. It then damages the saved file to see
 * the book start empty, log one line and keep the damaged file aside. A second test checks the
 * fixed achievement list against the texts of both languages.
 */
using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.History;

/// <summary>The achievement book: counting battles in, its file, and the achievements' names.</summary>
[Covers("history", "battle", "engine/storage", "engine/text")]
public sealed class AchievementBookTests : IDisposable
{
    private readonly TempFolder _dir = new("mb-achievement-book", create: true);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_book_counts_battles_into_the_achievements_and_a_damaged_book_starts_again_with_one_log_line()
    {
        var book = AchievementBook.Load(_dir);
        var when = HistoryFixtures.Start;
        // Seven characters, each in a battle of 15 kills won without a heal taking 2 head hits.
        var earned = new List<string>();
        for (int c = 0; c < 7; c++)
        {
            var r = HistoryFixtures.Report(kills: 15, result: "cleared", character: c, zones: [2]);
            earned.AddRange(book.Add(r, when).Select(a => a.Id));
        }
        // The first battle earns the first four. Six battles make 90 kills, so kills_100 comes
        // with the seventh, at 105, together with the seventh character. Each id appears once
        // although later battles meet the same terms again.
        Assert.Equal(["first_kill", "first_win", "no_heal_win", "untouchable", "kills_100", "all_characters"], earned);
        Assert.Equal(105, book.TotalKills);
        // Progress is the running count, here 105 on the way to 500, not a yes or no.
        Assert.Equal(105, Achievement.Find("kills_500")!.Progress(book));
        // Practice games count for nothing.
        Assert.Empty(book.Add(new BattleReport { Practice = true, Kills = 1000 }, when));
        Assert.True(book.Save());
        var read = AchievementBook.Load(_dir);
        Assert.Equal(book.ToString(), read.ToString());

        // Cuts the JSON short in the middle of an array, so it cannot be parsed.
        File.WriteAllText(Path.Combine(_dir, AchievementBook.FileName), "{\"counters\": [1, 2");
        using var log = DevLog.StartCapture();
        var fresh = AchievementBook.Load(_dir);
        Assert.Empty(fresh.Earned);
        Assert.Contains("they start again", Assert.Single(log.Lines));
        Assert.True(fresh.Save());
        // Saving the fresh book leaves the damaged file under a name of its own instead of losing
        // it.
        Assert.Single(Directory.GetFiles(_dir, "achievements.damaged-*.json"));
    }

    [Fact]
    public void There_are_at_least_twenty_achievements_each_with_a_name_and_a_badge_in_both_languages()
    {
        Assert.True(Achievement.All.Count >= 20);
        // Ids must be unique, since the book is asked about achievements by id.
        Assert.Equal(Achievement.All.Count, Achievement.All.Select(a => a.Id).Distinct().Count());
        foreach (var lang in new[] { Language.Korean, Language.English })
        {
            var texts = StringTable.For(lang);
            Assert.All(Achievement.All, a => Assert.True(texts.ContainsKey(a.NameKey), $"{lang} has no {a.NameKey}"));
        }
        Assert.All(Achievement.All, a => Assert.InRange(a.Mark.Length, 1, 4));
    }
}
