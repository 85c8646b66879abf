using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// The results card after whole battles of the real "Game" scene: a won one brings the win's card, a lost one the
/// loss's, with the line of what to try next that its report calls for.
/// </summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
public class ResultsCardBattleTests(ITestOutputHelper output)
{
    private static ResultsCard PlayToMain(HeadlessHost host, Action<HeadlessHost>? each = null)
    {
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() =>
        {
            each?.Invoke(host);
            return host.Runtime.Scene?.Name == MainScene.Name;
        }, 400 * 60));
        host.Step();
        return host.Scene.FindComponent<ResultsCard>()!;
    }

    [Fact]
    public void A_won_battle_opens_the_win_card_with_medal_portrait_and_records_and_no_hint()
    {
        // A seed the autopilot wins from a fresh profile, played in Korean.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, input: new Autopilot(), prefs: new MemoryPreferenceStore(), language: Language.Korean);
        using var reporter = new BattleReporter(host.Runtime);
        var card = PlayToMain(host);
        var report = card.Report!;
        output.WriteLine(report.ToString());
        Assert.Equal("cleared", report.Result);
        Assert.True(card.Showing);
        Assert.True(card.Won);
        Assert.Equal((MainScene.ResultsWinPaper, MainScene.ResultsWinInk), (card.card_panel!.Color, card.result_text.Color));
        Assert.True(card.win_only!.ActiveInHierarchy);
        // The portrait is the character taken into the battle, its template made for the card.
        var key = CharacterCatalog.All[report.Character].Key;
        Assert.Equal(Pictures.Model(key), card.portrait!.Picture);
        Assert.Contains(host.Scene.Templates, t => t.Name == key);
        Assert.Null(card.Hint);
        Assert.False(card.hint_block!.ActiveInHierarchy);
        // A first battle sets records: on their band, in the card's one time form.
        Assert.True(card.records_row!.ActiveInHierarchy);
        Assert.Contains("새 기록: 5분 00초", card.records_text.text);
        Assert.Equal("버틴 시간 5분 00초", card.time_text.text);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void A_battle_lost_standing_still_opens_the_loss_card_naming_where_the_damage_came_from(Language language)
    {
        // Nobody at the controls: the character stands where it starts until the enemies win.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore(), language: language);
        using var reporter = new BattleReporter(host.Runtime);
        var card = PlayToMain(host);
        var report = card.Report!;
        output.WriteLine(report + " damage " + string.Join("/", report.DamageByZone));
        Assert.Equal("died", report.Result);
        Assert.True(card.Showing);
        Assert.False(card.Won);
        Assert.Equal((MainScene.ResultsLossPaper, MainScene.ResultsLossInk), (card.card_panel!.Color, card.result_text.Color));
        Assert.False(card.win_only!.ActiveInHierarchy);
        Assert.True(card.hint_block!.ActiveInHierarchy);
        // Standing still, the shots to the head did the most of the damage: that is the line.
        int head = report.DamageByZone[Array.IndexOf(BattleReport.DamageSources, "head")];
        Assert.True(head >= LossHint.DominantShare * report.DamageTaken && report.DamageByZone.All(d => d <= head), string.Join("/", report.DamageByZone));
        Assert.Equal("results.hint.head", card.Hint!.Value.Key);
        Assert.Equal(host.Runtime.Texts["results.hint.head"], card.hint_text!.text);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
