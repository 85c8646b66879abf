using MilkBrawl.Events;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>The end of a battle as the game tells it, however it ends.</summary>
[Covers("battle", "events", "scenes", "engine/loop")]
public class EndEventTests
{
    [Theory]
    // how it ends → the result told
    [InlineData("clock", BattleResult.Cleared)]
    [InlineData("hit points", BattleResult.Died)]
    [InlineData("home", BattleResult.Left)]
    public void A_battle_tells_its_end_once_with_its_seconds_and_kills_and_a_new_rank(string how, BattleResult result)
    {
        // Enough behind the profile that this battle's kills lift the rank.
        var b = BattleHarness.Start(stored: [("total_kill", 60), ("total_death", 1), ("total_time", 600)]);
        var seen = new List<GameEvent>();
        b.Host.Runtime.Events.Published += e => { if (e.Kind is GameEventKind.BattleEnded or GameEventKind.RankChange) seen.Add(e); };
        b.RunClockTo(how == "clock" ? 299.5 : 20.5);
        b.Host.Step();
        b.Profile.current_kill = 7;
        b.Profile.total_kill += 7;
        if (how == "clock") b.RunClockTo(300.1);
        else if (how == "hit points") b.Gm.SettingHP(-1_000_000);
        else b.Menu.HomeButton();
        b.Host.Step();
        int seconds = how == "clock" ? 300 : 20;
        var end = Assert.Single(seen, e => e.Kind == GameEventKind.BattleEnded);
        Assert.Equal((result, seconds, 7), (end.Result, end.Amount, end.Index));
        var rank = Assert.Single(seen, e => e.Kind == GameEventKind.RankChange);
        Assert.Equal((b.Profile.rank, 0), (rank.Amount, rank.Index));
        Assert.True(rank.Amount > 0);
    }
}
