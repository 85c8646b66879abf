/*
 * Gives the card one made-up report in each language and compares the finished texts, so a change
 * to the time form, the digit grouping or the wording of either language shows up here.
 */
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>The results card's words: one time form (the battle clock's) and thousands separated, in both languages.</summary>
[Covers("menus", "battle", "profile")]
public class ResultsCardWordsTests
{
    [Theory]
    [InlineData(Language.English, "Survived 4m 07s", "New record: 4m 07s", "EXP +12,345", "Kills 1,024")]
    [InlineData(Language.Korean, "버틴 시간 4분 07초", "새 기록: 4분 07초", "EXP +12,345", "1,024 킬")]
    public void The_card_shows_one_time_form_and_thousands_separators(Language language, string time, string record, string exp, string kills)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), prefs: new MemoryPreferenceStore(), language: language);
        host.Load(MainScene.Name);
        host.Step();
        var card = host.Scene.FindComponent<ResultsCard>()!;
        card.Show(new BattleReport
        {
            Result = "cleared", DurationSeconds = 247.6, Kills = 1024, ExpGained = 12345, LongestBefore = 100, LongestAfter = 247,
        });
        // EXP reaches 12,345 only when the count ends, hence the half second over. The time is
        // 247.6 s = 4 x 60 + 7 with the fraction dropped, and the record is new because 247 beats
        // 100.
        host.RunSeconds(ResultsCard.COUNT_SECONDS + 0.5);
        Assert.Equal(time, card.time_text.text);
        Assert.Contains(record, card.records_text.text);
        Assert.Equal(exp, card.exp_text.text);
        Assert.Equal(kills, card.kill_text.text);
    }
}
