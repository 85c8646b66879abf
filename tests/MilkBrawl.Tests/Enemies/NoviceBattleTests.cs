using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Battle;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Enemies;

/// <summary>A whole first battle of the real "Game" scene under the novice autopilot, from a fresh profile.</summary>
[Trait(Runs.Trait, Runs.WholeBattles)]
[Collection(SeededBattles.Collection)]
public class NoviceBattleTests
{
    private static BattleReport Play(int seed)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: new CommitLog(), input: Autopilot.Novice());
        using var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() => host.Runtime.Scene?.Name != GameScene.Name, 60 * 320), "the battle returned to the menu");
        return reporter.Close()!;
    }

    [Fact]
    public void A_newcomer_s_first_battle_of_seed_2_lasts_past_three_minutes_and_repeats_exactly()
    {
        var a = Play(2);
        // Pinned: the result of this seed with today's content. A first battle should last two minutes at least, with
        // a fair number of kills; this one goes down late, never long without something to throw.
        Assert.Equal(("died", 197.0, 61), (a.Result, a.DurationSeconds, a.Kills));
        Assert.InRange(a.AmmoOutLongestSeconds, 0, 20);
        var b = Play(2);
        Assert.Equal(a.ToJson(), b.ToJson());
    }
}
