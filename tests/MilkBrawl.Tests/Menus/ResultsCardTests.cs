/*
 * Checks the results card in a headless game by reading its texts, colours and visibility after
 * chosen numbers of frames. Lost plays a real battle to its loss and comes back with "Main" open,
 * so the card there is fed by the reporter; other tests open "Main" through MenuHarness and pass a
 * made-up report to card.Show. Time passes only as a test steps or runs the host, so every
 * count-up figure expected here belongs to a known moment. GameManager.instance is shared static
 * state and is read only once the battle scene has been loaded.
 */
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>The results card "Main" shows after a battle, from the battle's report, in the assembled game.</summary>
[Covers("battle", "enemies", "menus", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/storage")]
public class ResultsCardTests
{
    /// <summary>
    /// Leaves one kill and a loss in the report. The stored best is set to 0, so that single kill
    /// is enough to make NewBestKills true. The reporter is made before the battle scene loads, so
    /// it is there from the battle's start.
    /// </summary>
    private static (HeadlessHost Host, BattleReporter Reporter) Lost(int seed = 3)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.most_kill, 0);
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store);
        var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        // Waits for the battle's screen and at least one enemy; without an enemy First() below
        // would throw. Running into the limit makes RunUntil false and fails here, close to the
        // cause.
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf && GameManager.instance.current_ai_count > 0, 900));
        // A kill, then the end: the battle is lost, and "Main" opens 4 s later.
        var ai = host.Scene.FindComponents<MilkBrawl.Enemies.AI_System>().First();
        // Damage this large makes one ExplodeDamage message a kill. The step after it lets the
        // death be dealt with before the player loses, since a test relies on Kills being exactly
        // 1.
        GameManager.instance.Player_Banana_Damage = 100_000;
        ai.Object.Send("ExplodeDamage");
        host.Step();
        GameManager.instance.SettingHP(-1_000_000);
        Assert.True(host.RunUntil(() => host.Runtime.Scene!.Name == MainScene.Name, 600));
        host.Step();
        return (host, reporter);
    }

    /// <summary>
    /// Looks the card up in the scene that is loaded now, so call it again after a load: a card
    /// kept from before belongs to the scene that was left.
    /// </summary>
    private static ResultsCard Card(HeadlessHost host) => host.Scene.FindComponent<ResultsCard>()!;

    [Fact]
    public void After_a_battle_Main_shows_the_report_s_figures_counting_up_and_Enter_closes_the_card()
    {
        var (host, reporter) = Lost();
        var card = Card(host);
        var report = card.Report!;
        // The same object, not an equal copy, so the figures compared below are the reporter's
        // own.
        Assert.Same(reporter.Current, report);
        Assert.True(card.Showing);
        Assert.Equal("Game Over ..", card.result_text.text);
        Assert.Equal(host.Runtime.Texts.Format("results.kills", report.Kills.ToString()), card.kill_text.text);
        Assert.Equal(1, report.Kills);
        Assert.Contains(report.LevelBefore + " -> " + report.LevelAfter, card.level_text.text);
        Assert.True(report.NewBestKills);
        Assert.NotEqual("", card.records_text.text);

        // Counting up: part way after a moment, the report's figures once done.
        Assert.True(report.GoldGained > 0);
        // Runs 0.1 s past the count so that rounding of frames cannot leave it short. The check
        // that gold was gained matters too: with nothing gained the text would read the same
        // before and after the count.
        host.RunSeconds(ResultsCard.COUNT_SECONDS + 0.1);
        Assert.Equal(host.Runtime.Texts.Format("results.gold", Utils.GoldText(report.GoldGained)), card.gold_text.text);
        Assert.Equal(host.Runtime.Texts.Format("results.exp", report.ExpGained.ToString()), card.exp_text.text);
        Assert.Equal(host.Runtime.Texts.Format("results.sp", report.SpGained.ToString()), card.sp_text.text);

        // Down for two frames and up for a third, so the press and the release reach the card in
        // separate frames.
        host.Script.Hold(Key.Enter);
        host.Step(2);
        host.Script.Release(Key.Enter);
        host.Step();
        Assert.False(card.Showing);
        // Shown once: coming back to "Main" later brings no card.
        host.Load(MainScene.Name);
        host.Step();
        Assert.False(Card(host).Showing);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click")]
    public void Escape_or_a_click_anywhere_closes_the_card(string how)
    {
        var (host, _) = Lost();
        var card = Card(host);
        Assert.True(card.Showing);
        if (how == "escape")
        {
            host.Script.Hold(Key.Escape);
            host.Step(2);
            host.Script.Release(Key.Escape);
        }
        else
        {
            // Near a corner, on the dimmed screen around the card.
            host.Script.Pointer = new System.Numerics.Vector2(40, 1040);
            // One frame with the pointer already in place and the button still up, so the press
            // lands there and not where the pointer was before.
            host.Step();
            host.Script.PointerHeld = true;
            host.Step(2);
            host.Script.PointerHeld = false;
        }
        // Gives both branches time to act on the release before the card is looked at.
        host.Step(2);
        Assert.False(card.Showing);
    }

    [Fact]
    public void Practice_brings_no_card()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore());
        var reporter = new BattleReporter(host.Runtime);
        host.Load(TrainingScene.Name);
        host.RunSeconds(5);
        host.Load(MainScene.Name);
        host.Step(2);
        // A report does exist after practice, so the hidden card is not merely the result of
        // having nothing to show.
        Assert.NotNull(reporter.Current);
        Assert.False(Card(host).Showing);
    }

    /// <summary>
    /// Times drop the fraction and have no hours: 125.7 s is 2 x 60 + 5, so 2m 05s, and 3661 s is
    /// 61m 01s. A record needs the later figure to be above the earlier one, so 80 and 80 is none.
    /// With both records new, kills come before time.
    /// </summary>
    [Theory]
    // result, seconds, best kills before/after, longest before/after → the card's result, time and records lines
    [InlineData("cleared", 125.7, 3, 5, 100, 125, "Game Clear !!", "Survived 2m 05s", "New record: 5 kills   New record: 2m 05s")]
    [InlineData("died", 59.9, 4, 4, 80, 80, "Game Over ..", "Survived 0m 59s", "")]
    [InlineData("left", 3661.0, 9, 9, 3000, 3661, "Left the battle", "Survived 61m 01s", "New record: 61m 01s")]
    [InlineData("died", 7.0, 0, 1, 7, 7, "Game Over ..", "Survived 0m 07s", "New record: 1 kills")]
    public void The_card_says_how_the_battle_ended_how_long_it_lasted_and_which_records_are_new(string result, double seconds,
        int killsBefore, int killsAfter, int longestBefore, int longestAfter, string shown, string time, string records)
    {
        var host = MenuHarness.Host();
        MenuHarness.Open(host, MainScene.Name);
        // The expected words are English literals, so the language is set here and not left to the
        // harness.
        host.Runtime.ChooseLanguage(Language.English);
        var card = Card(host);
        card.Show(new BattleReport
        {
            Result = result, DurationSeconds = seconds, BestKillsBefore = killsBefore, BestKillsAfter = killsAfter,
            LongestBefore = longestBefore, LongestAfter = longestAfter,
        });
        Assert.True(card.Showing);
        Assert.Equal(shown, card.result_text.text);
        Assert.Equal(time, card.time_text.text);
        Assert.Equal(records, card.records_text.text);
    }

    [Fact]
    public void The_gains_count_up_easing_in_over_1_2_seconds_and_the_rank_shows_with_its_tier_emblem()
    {
        var host = MenuHarness.Host();
        // At 0.05 s a frame the 1.2 s count takes 24 frames. Twelve steps are 0.6 s, half of it;
        // twenty more reach 1.6 s, past the end, where the figures must stop at the report's and
        // not run over.
        host.FrameDuration = 0.05;
        MenuHarness.Open(host, MainScene.Name);
        host.Runtime.ChooseLanguage(Language.English);
        var card = Card(host);
        card.Show(new BattleReport { Result = "died", ExpGained = 200, GoldGained = 1000, SpGained = 40, RankBefore = 0, RankAfter = 1 });
        // Read before any step: Show itself must put the figures at zero, or the last frame's
        // texts would flash up.
        Assert.Equal(("EXP +0", "Gold +0 G", "SP +0"), (card.exp_text.text, card.gold_text.text, card.sp_text.text));
        Assert.Equal("Rank " + new RankManager().GetRankText(0) + " -> " + new RankManager().GetRankText(1), card.rank_text.text);
        Assert.Equal(card.tier_colors[1], card.rank_emblem!.Color);

        // Half the time: 1 - 0.5 x 0.5 = 75 % of the way.
        host.Step(12);
        Assert.Equal(("EXP +150", "Gold +750 G", "SP +30"), (card.exp_text.text, card.gold_text.text, card.sp_text.text));
        host.Step(20);
        Assert.Equal(("EXP +200", "Gold +1,000 G", "SP +40"), (card.exp_text.text, card.gold_text.text, card.sp_text.text));

        // A rank the emblems do not have leaves the emblem as it was.
        card.Show(new BattleReport { Result = "died", RankBefore = 1, RankAfter = card.tier_colors.Length });
        // Length is the first index past the end and -1 the one before the start; both must keep
        // the colour that rank 1 set. Rank 0 afterwards shows that the emblem still follows a rank
        // it has.
        Assert.Equal(card.tier_colors[1], card.rank_emblem.Color);
        card.Show(new BattleReport { Result = "died", RankAfter = -1 });
        Assert.Equal(card.tier_colors[1], card.rank_emblem.Color);
        card.Show(new BattleReport { Result = "died", RankAfter = 0 });
        Assert.Equal(card.tier_colors[0], card.rank_emblem.Color);
        // An index error caught by the runtime would leave the colour unchanged as well, so the
        // fault count is what tells a skipped rank from a failed one.
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
