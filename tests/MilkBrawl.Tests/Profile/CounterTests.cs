/*
 * Pushes stored counters to the edge of the int range, first through Counter.Raise alone and then
 * through play that raises them. The later tests seed a store with values at or near int.MaxValue,
 * drive a battle or menu harness through a kill, a battle's end or two buttons, and read the
 * profile afterwards. A sum that wrapped would show there as a negative count.
 */
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Battle;
using MilkBrawl.Tests.Enemies;
using MilkBrawl.Tests.Menus;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

/// <summary>Stored counts at the top of the range: every raise stops at the largest value instead of wrapping negative.</summary>
[Covers("menus", "profile", "scenes")]
public class CounterTests
{
    private const int Top = int.MaxValue;

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(Top - 1, 1, Top)]
    [InlineData(Top, 1, Top)]
    [InlineData(Top - 3, 300, Top)]
    [InlineData(-5, 3, -2)]
    public void A_raise_stops_at_the_largest_value(int value, int by, int expected) =>
        Assert.Equal(expected, Counter.Raise(value, by));

    [Fact]
    public void A_kill_on_a_full_record_keeps_the_kill_counts_and_sp_at_the_top()
    {
        var h = EnemyHarness.Start(stored: [(PrefKeys.total_kill, Top), (PrefKeys.SP, Top), (PrefKeys.Level, 3), (PrefKeys.Exp, 0)]);
        // Set after the start because loading a profile puts current_kill back to 0, so a stored
        // value would not reach the kill.
        h.Battle.Profile.current_kill = Top;
        var ai = h.Spawn(0f, a => { a.level = 0; a.exp = 1_000_000; });
        h.Host.Step();
        ai.health = 0;
        ai.isDamage();
        var p = h.Battle.Profile;
        Assert.Equal(4, p.level);   // the level-up happened, and its 4 SP found no room
        Assert.Equal(Top, p.sp);
        Assert.Equal(Top, p.total_kill);
        Assert.Equal(Top, p.current_kill);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("left through the pause menu")]
    public void A_battle_ended_on_full_records_keeps_deaths_and_time_at_the_top(string how)
    {
        // The 30 whole seconds of this battle meet a total with room for 10, while the best time
        // of 5 has room to rise to 30 and so proves the time was recorded.
        var b = BattleHarness.Start(stored: [(PrefKeys.total_death, Top), (PrefKeys.total_time, Top - 10), (PrefKeys.most_time, 5)]);
        b.RunClockTo(30.5);
        b.Host.Step();
        if (how == "lost") b.Gm.SettingHP(-1000);
        else b.Menu.HomeButton();
        var p = b.Profile;
        Assert.Equal(Top, p.total_death);
        Assert.Equal(Top, p.total_time);
        Assert.Equal(30, p.most_time);
        // The end of the frame commits the changed values, so Committed is read after this step.
        b.Host.Step();
        Assert.Equal(Top, b.Store.Committed[PrefKeys.total_time]);
        Assert.Equal(Top, b.Store.Committed[PrefKeys.total_death]);
    }

    [Fact]
    public void The_review_gift_and_the_sp_refund_on_a_full_sp_stop_at_the_top()
    {
        var host = MenuHarness.Host(MenuHarness.Store((PrefKeys.SP, Top - 10), (PrefKeys.Gold, 1_000_000), (PrefKeys.UpgradeSp(0), 30)));
        var main = MenuHarness.Open(host, MainScene.Name);
        main.FindComponent<UIButtonController>()!.GiftButton();
        Assert.Equal(Top, MenuHarness.Db.sp);

        host.Step();
        var shop = MenuHarness.Open(host, ShopScene.Name);
        // SP is already full from the gift, so the refund finds no room, yet the 30 bought levels
        // must still go back to 0.
        shop.FindComponent<ShopItemInfo>()!.SpResetButton();
        Assert.Equal(Top, MenuHarness.Db.sp);
        Assert.Equal(0, MenuHarness.Db.upgrade_sp[0]);
    }
}
