using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>
/// The rules of the battle screen's feedback on the battle ground, fed with events inside a frame as the game
/// publishes them: which marker shows and for how long, the numbers and popups, the edges and the warning.
/// </summary>
[Covers("battle", "enemies", "events", "scenes", "engine/loop", "engine/maths", "engine/objects")]
public class FeedbackTests
{
    /// <summary>Runs an action inside the next frame: events published between frames are not a frame's.</summary>
    private sealed class InFrame : Component, IOnFrame
    {
        public Action? Do;
        public void OnFrame()
        {
            var d = Do;
            Do = null;
            d?.Invoke();
        }
    }

    private static (BattleHarness B, BattleFeedback Fb) Ready()
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        return (b, b.Scene.FindSystem<BattleFeedback>()!);
    }

    private static void During(BattleHarness b, Action a)
    {
        b.Scene.Create("InFrame").Add(new InFrame { Do = a });
        b.Host.Step();
    }

    private static void Tell(BattleHarness b, params GameEvent[] events) =>
        During(b, () => { foreach (var e in events) b.Host.Runtime.Events.Publish(e); });

    private static GameEvent Hit(int amount = 10, bool kill = false, Weapon w = Weapon.Milk, SceneObject? enemy = null, Vector3 at = default) =>
        new() { Kind = GameEventKind.EnemyHit, Weapon = w, Amount = amount, Kill = kill, Object = enemy, Position = at };

    /// <summary>An enemy worth some experience, asleep so it does nothing else.</summary>
    private static SceneObject Enemy(BattleHarness b, int exp)
    {
        var o = b.Scene.Create("enemy");
        o.SetActive(false);
        o.Add(new AI_System { exp = exp });
        return o;
    }

    [Fact]
    public void A_hit_marker_shows_a_quarter_second_and_a_kill_s_nearly_half_and_a_later_plain_hit_keeps_the_kill_s()
    {
        var (b, fb) = Ready();
        Tell(b, Hit());
        Assert.True(fb.MarkerShowing);
        Assert.False(fb.MarkerKill);
        b.Host.RunSeconds(0.2);
        Assert.True(fb.MarkerShowing);
        b.Host.RunSeconds(0.1);
        Assert.False(fb.MarkerShowing);

        Tell(b, Hit(kill: true));
        b.Host.RunSeconds(0.1);
        // A plain hit while the kill's marker shows neither turns it plain nor starts it again.
        Tell(b, Hit());
        Assert.True(fb.MarkerKill);
        b.Host.RunSeconds(0.28);
        Assert.True(fb.MarkerShowing);
        b.Host.RunSeconds(0.1);
        Assert.False(fb.MarkerShowing);

        // Once it has gone, a plain hit is plain again; a kill on a plain marker makes it a kill's.
        Tell(b, Hit());
        Assert.False(fb.MarkerKill);
        Tell(b, Hit(kill: true));
        Assert.True(fb.MarkerKill && fb.MarkerShowing);
        Assert.Equal(0f, fb.MarkerAge);
    }

    [Fact]
    public void Damage_numbers_rise_over_the_enemy_fan_out_fade_in_under_a_second_and_keep_to_the_last_24()
    {
        var (b, fb) = Ready();
        var at = new Vector3(3, 1, -2);
        Tell(b, Enumerable.Range(1, 5).Select(i => Hit(amount: i, at: at)).Append(Hit(amount: 0)).ToArray());
        Assert.Equal([1, 2, 3, 4, 5], fb.Numbers.Select(n => n.Amount));
        Assert.All(fb.Numbers, n => Assert.Equal(at + new Vector3(0, 2.1f, 0), n.Position));
        float[] drift = [-0.36f, 0f, 0.36f, -0.18f, 0.18f];
        Assert.Equal(drift, fb.Numbers.Select(n => MathF.Round(n.Drift, 4)));
        // A hit that took nothing still shows the marker.
        Assert.True(fb.MarkerShowing);

        b.Host.RunSeconds(0.8);
        Assert.Equal(5, fb.Numbers.Count);
        Assert.InRange(fb.Numbers[0].Age, 0.79f, 0.81f);
        b.Host.RunSeconds(0.12);
        Assert.Empty(fb.Numbers);

        Tell(b, Enumerable.Range(1, BattleFeedback.MAX_NUMBERS + 2).Select(i => Hit(amount: i)).ToArray());
        Assert.Equal(Enumerable.Range(3, BattleFeedback.MAX_NUMBERS), fb.Numbers.Select(n => n.Amount));
    }

    [Fact]
    public void Kills_close_together_merge_into_one_exp_and_one_gold_popup_and_later_ones_pop_anew()
    {
        var (b, fb) = Ready();
        var a = Enemy(b, 30);
        var c = Enemy(b, 45);
        // Gold that came without a kill pops nowhere, and is not a later kill's.
        During(b, () => b.Profile.gold += 500);
        Assert.Empty(fb.Popups);
        During(b, () =>
        {
            b.Profile.gold += 101;
            b.Host.Runtime.Events.Publish(Hit(kill: true, enemy: a));
            b.Host.Runtime.Events.Publish(Hit(kill: false, enemy: c));
            // An enemy's banana killing one of its own is not the player's.
            b.Host.Runtime.Events.Publish(Hit(kill: true, w: Weapon.EnemyBanana, enemy: c));
            b.Host.Runtime.Events.Publish(Hit(kill: true, w: Weapon.MegaBanana, enemy: c));
        });
        // Both kills' experience in one "+75 EXP", and all the gold they brought in one "+101 G".
        Assert.Equal([(CounterKind.Exp, 75), (CounterKind.Gold, 101)], fb.Popups.Select(p => (p.Kind, p.Amount)));

        // Another kill a moment later adds to them, and they pop again from the start.
        b.Host.RunSeconds(0.5);
        During(b, () =>
        {
            b.Profile.gold += 20;
            b.Host.Runtime.Events.Publish(Hit(kill: true, enemy: a));
        });
        Assert.Equal([(CounterKind.Exp, 105), (CounterKind.Gold, 121)], fb.Popups.Select(p => (p.Kind, p.Amount)));
        Assert.All(fb.Popups, p => Assert.True(p.Age < 0.05f, $"age {p.Age}"));

        // Past the merging time a kill pops on its own: a kill of something without a reward, while gold went down.
        b.Host.RunSeconds(BattleFeedback.POPUP_MERGE_SECONDS + 0.05);
        During(b, () =>
        {
            b.Profile.gold -= 40;
            b.Host.Runtime.Events.Publish(Hit(kill: true));
        });
        Assert.Equal([(CounterKind.Exp, 0), (CounterKind.Gold, 0)], fb.Popups.Skip(2).Select(p => (p.Kind, p.Amount)));

        b.Host.RunSeconds(1.25);
        Assert.Equal(2, fb.Popups.Count);
        b.Host.RunSeconds(0.1);
        Assert.Empty(fb.Popups);
    }

    [Fact]
    public void A_level_up_flashes_its_level_for_1_6_seconds_and_a_pause_holds_every_age()
    {
        var (b, fb) = Ready();
        Tell(b, new GameEvent { Kind = GameEventKind.LevelUp, Amount = 5 }, Hit(amount: 9));
        Assert.Equal((true, 5), (fb.LevelUpShowing, fb.LevelUpLevel));
        b.Menu.SettingButton();
        b.Host.RunSeconds(3);
        Assert.Equal(0f, fb.MarkerAge);
        Assert.Equal(0f, fb.LevelUpAge);
        Assert.Equal(0f, Assert.Single(fb.Numbers).Age);
        b.Menu.ResumeButton();
        b.Host.RunSeconds(1.55);
        Assert.True(fb.LevelUpShowing);
        b.Host.RunSeconds(0.1);
        Assert.False(fb.LevelUpShowing);
    }

    public static TheoryData<int, int, float> Strengths() => new()
    {
        // damage, of the most hit points → how strongly a hit from nowhere in particular lights every edge (60 % of its strength)
        { 1, 1000, 0.33f },
        { 50, 1000, 0.42f },
        { 100, 1000, 0.51f },
        { 150, 1000, 0.6f },
        { 600, 1000, 0.6f },
        // Before the hit points are known a hit is of middling strength.
        { 100, 0, 0.36f },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void A_hit_from_where_the_player_stands_lights_every_edge_by_its_share_of_the_hit_points(int damage, int max, float edge)
    {
        var (b, fb) = Ready();
        b.Gm.player_hp_max = max;
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Amount = damage, Position = b.Player.Transform.Position });
        Assert.All(new[] { fb.EdgeLeft, fb.EdgeRight, fb.EdgeFront, fb.EdgeBack }, v => Assert.Equal(edge, v, 0.002f));
    }

    public static TheoryData<float, float, bool, float[]> Bearings() => new()
    {
        // where the hit came from (right, ahead of the view), told by the blast's place rather than a flight
        // → the strength's share lit on the left, right, front and back edges
        { 1f, 0f, false, [0f, 1f, 0f, 0f] },
        { -1f, 0f, true, [1f, 0f, 0f, 0f] },
        { 0f, 1f, false, [0f, 0f, 1f, 0f] },
        { 0f, -1f, true, [0f, 0f, 0f, 1f] },
        // Half-way round lights both sides, a little less than fully.
        { 0.7071f, 0.7071f, false, [0f, 0.9071f, 0.9071f, 0f] },
        { -0.7071f, -0.7071f, true, [0.9071f, 0f, 0f, 0.9071f] },
        // Just off straight ahead only the front; a little further, the side too, faintly.
        { 0.3f, 0.9539f, true, [0f, 0f, 1f, 0f] },
        { 0.4f, 0.9165f, false, [0f, 0.6f, 1f, 0f] },
        { -0.4f, -0.9165f, false, [0.6f, 0f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void A_hit_lights_the_edges_towards_where_it_came_from(float side, float ahead, bool byFlight, float[] share)
    {
        var (b, fb) = Ready();
        var cam = Camera.Current(b.Scene)!.Transform;
        var right = Vector3.Normalize(cam.Right with { Y = 0 });
        var forward = Vector3.Normalize(cam.Forward with { Y = 0 });
        var from = right * side + forward * ahead;
        // 100 of 1000: strength 0.85. A flight's height or a blast's does not count.
        var hit = byFlight
            ? new GameEvent { Kind = GameEventKind.PlayerHit, Amount = 100, Direction = -from - MathX.Up, Position = b.Player.Transform.Position }
            : new GameEvent { Kind = GameEventKind.PlayerHit, Amount = 100, Position = b.Player.Transform.Position + 4f * from + 2f * MathX.Up };
        Tell(b, hit);
        float[] lit = [fb.EdgeLeft, fb.EdgeRight, fb.EdgeFront, fb.EdgeBack];
        for (int i = 0; i < 4; i++) Assert.Equal(0.85f * share[i], lit[i], 0.002f);
    }

    [Fact]
    public void A_weaker_hit_does_not_dim_a_lit_edge_and_every_edge_fades_out_in_0_7_seconds()
    {
        var (b, fb) = Ready();
        var right = Vector3.Normalize(Camera.Current(b.Scene)!.Transform.Right with { Y = 0 });
        var at = b.Player.Transform.Position;
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Amount = 150, Position = at + right * 3f });
        Assert.Equal(1f, fb.EdgeRight);
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Amount = 1, Position = at + right * 3f });
        Assert.Equal(1f - 1f / 60f / BattleFeedback.EDGE_SECONDS, fb.EdgeRight, 4);
        // A hit straight from above tells no side.
        Tell(b, new GameEvent { Kind = GameEventKind.PlayerHit, Amount = 150, Position = at + MathX.Up * 3f });
        Assert.Equal((0f, 0f, 0f), (fb.EdgeLeft, fb.EdgeFront, fb.EdgeBack));
        b.Host.RunSeconds(0.35);
        Assert.InRange(fb.EdgeRight, 0.4f, 0.5f);
        b.Host.RunSeconds(0.35);
        Assert.Equal(0f, fb.EdgeRight);
    }

    [Theory]
    // hit points, of the maximum, the battle over → the low-health warning
    [InlineData(249, 1000, false, 0.004f)]
    [InlineData(1, 4, false, 0f)]
    [InlineData(1, 1000, false, 0.996f)]
    [InlineData(0, 1000, false, 0f)]
    [InlineData(100, 1000, true, 0f)]
    [InlineData(5, 0, false, 0f)]
    public void The_warning_shows_only_for_a_live_player_below_a_quarter(int hp, int max, bool over, float warning)
    {
        var (b, fb) = Ready();
        b.Gm.player_hp_max = max;
        b.Gm.player_hp = hp;
        b.Gm.game_over = over;
        b.Host.Step();
        Assert.Equal(warning, fb.LowHealth, 3);
    }

    [Fact]
    public void Leaving_the_battle_drops_what_was_showing()
    {
        var (b, fb) = Ready();
        Tell(b, Hit(kill: true, enemy: Enemy(b, 5)));
        Assert.NotEmpty(fb.Numbers);
        Assert.NotEmpty(fb.Popups);
        b.Host.Runtime.LoadScene(BattleHarness.MainName);
        b.Host.Step();
        Assert.Empty(fb.Numbers);
        Assert.Empty(fb.Popups);
    }
}
