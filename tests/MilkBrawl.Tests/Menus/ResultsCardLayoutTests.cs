using MilkBrawl.Battle;
using MilkBrawl.History;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// What the results card shows under its figures, win or loss: the hint, the records on their band and the news
/// block one under the other with no gap for what is absent, and the news not saying again what the records say.
/// </summary>
[Covers("menus", "battle", "history", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/ui")]
public class ResultsCardLayoutTests
{
    private static (HeadlessHost Host, ResultsCard Card, ResultsNews News) OpenMain()
    {
        var host = MenuHarness.Host();
        MenuHarness.Open(host, MainScene.Name);
        host.Runtime.ChooseLanguage(Language.English);
        return (host, host.Scene.FindComponent<ResultsCard>()!, host.Scene.FindComponent<ResultsNews>()!);
    }

    private static BattleNews News(BattleReport r, bool earned, params BestKind[] bests)
    {
        var after = PersonalBests.Of([r]);
        return new BattleNews(r, bests, earned ? [Achievement.Find("first_win")!] : [], after);
    }

    [Theory]
    // result, new record on the profile, news with an achievement → the parts shown from top to bottom
    [InlineData("cleared", true, true, "Records News")]
    [InlineData("cleared", false, false, "")]
    [InlineData("died", true, true, "Hint Records News")]
    [InlineData("died", false, true, "Hint News")]
    [InlineData("left", false, false, "Hint")]
    public void The_parts_under_the_figures_stack_without_gaps_inside_the_card_above_its_button(string result, bool record, bool news, string shown)
    {
        var (host, card, block) = OpenMain();
        var report = new BattleReport { Result = result, DurationSeconds = 200, BestKillsBefore = 3, BestKillsAfter = record ? 9 : 3, Kills = 9 };
        card.Show(report);
        block.Show(news ? News(report, earned: true) : null);
        host.Step();
        var parts = new (string Name, SceneObject Part)[] { ("Hint", card.hint_block!), ("Records", card.records_row!), ("News", card.news_block!) };
        var on = parts.Where(p => p.Part.ActiveInHierarchy).ToList();
        Assert.Equal(shown, string.Join(" ", on.Select(p => p.Name)));
        var paper = card.card_panel!.Rect!.ScreenArea;
        var close = card.card_panel.Object.FindChild("CloseButton")!.Get<ScreenRect>()!.ScreenArea;
        var figures = card.level_text.Rect!.ScreenArea;
        // From the figures down, each part starts within a few units under the one before and never on it.
        float bottom = figures.Y;
        foreach (var (name, part) in on)
        {
            var a = part.Get<ScreenRect>()!.ScreenArea;
            Assert.InRange(bottom - (a.Y + a.Height), 0f, 30f);
            Assert.True(a.X >= paper.X && a.X + a.Width <= paper.X + paper.Width, name);
            bottom = a.Y;
        }
        // The close button comes under them all, inside the card, with no more than a row to spare.
        Assert.InRange(bottom - (close.Y + close.Height), 0f, 80f);
        Assert.InRange(close.Y - paper.Y, 0f, 60f);
    }

    [Theory]
    // what the records line says (new most kills, new longest), the bests beaten → the bests line ("" hides its band)
    [InlineData(true, true, new[] { BestKind.MostKills, BestKind.LongestSurvival, BestKind.MinuteKills }, "New best: Kills in one minute 1,031")]
    [InlineData(false, false, new[] { BestKind.MostKills, BestKind.LongestSurvival }, "New best: Most kills 1,200, Longest survival 4m 07s")]
    [InlineData(true, false, new[] { BestKind.MostKills, BestKind.LongestSurvival }, "New best: Longest survival 4m 07s")]
    [InlineData(true, true, new[] { BestKind.MostKills, BestKind.LongestSurvival }, "")]
    public void The_news_names_the_bests_the_records_line_has_not_in_the_card_s_forms(bool newKills, bool newLongest, BestKind[] bests, string line)
    {
        var (host, card, block) = OpenMain();
        var report = new BattleReport
        {
            Result = "cleared", DurationSeconds = 247, Kills = 1200, BestMinuteKills = 1031, BestKillsBefore = newKills ? 5 : 1200, BestKillsAfter = 1200,
            LongestBefore = newLongest ? 100 : 247, LongestAfter = 247,
        };
        card.Show(report);
        block.Show(News(report, earned: false, bests));
        host.Step();
        Assert.Equal(line, block.bests_text.text);
        Assert.Equal(line != "", block.bests_band!.ActiveInHierarchy);
        // With nothing left to tell, the block does not show and the card does not grow for it.
        Assert.Equal(line != "", block.block.ActiveInHierarchy);
        Assert.Equal(bests, block.News!.Bests);
    }
}
