/*
 * Checks the loading phase at the start of a battle: the progress shown, the moment the hud takes
 * over, the stored sensitivity and the random tip. Time is moved on by the harness, and the
 * results are read from the GameManager's fields and from the LoadingPage component. The two have
 * separate loading_text fields: the GameManager's shows the percentage, the page's shows the tip.
 */
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

[Covers("battle", "profile", "engine/objects")]
public class LoadingTests
{
    private static readonly string[] Tips =
    [
        "망겜이니까 기대하지마세요",
        "튜토리얼 따로 없으니까 훈련장가서 연습하세요",
        "최적화가 안되서 사양구리면 렉걸려요",
        "응~ 로딩중",
        "랭크가 높아질수록 더 강한 적이 나와요",
        "실제로 우유를 던지면 안되요",
    ];

    [Fact]
    public void The_gauge_fills_in_41_steps_and_hands_over_to_the_hud_at_4_1_seconds()
    {
        var b = BattleHarness.Start();
        var gm = b.Gm;
        var shown = new List<string>();
        double handedOverAt = -1;
        // Starts from the current value so that only a change in progress adds an entry; steps of
        // the host between two tenths of a second add none.
        float last = gm.loading_count;
        Assert.True(gm.loading_ui_folder.ActiveSelf);
        Assert.True(gm.loading_camera.Object.ActiveSelf);
        Assert.False(gm.game_ui_folder.ActiveSelf);
        Assert.Equal(0f, gm.loading_count);

        while (b.Time.Now < 6f)
        {
            b.Host.Step();
            // One entry per step of the routine: every step adds to the progress.
            if (gm.loading_count != last) shown.Add(gm.loading_text.text);
            last = gm.loading_count;
            if (handedOverAt < 0 && !gm.loading_ui_folder.ActiveSelf)
            {
                handedOverAt = b.Time.NowPrecise;
                Assert.False(gm.loading_camera.Object.ActiveSelf);
                Assert.True(gm.game_ui_folder.ActiveSelf);
            }
        }

        // Each step adds 2.5 %, and the halves don't all round the same way: 7.5 shows as 8, 12.5
        // as 12, 67.5 as 67. The list is therefore written out. 100 appears twice because the 40th
        // step already shows it, while the hand-over comes with the 41st.
        var expected = new[]
        {
            2, 5, 8, 10, 12, 15, 18, 20, 23, 25, 28, 30, 33, 35, 38, 40, 43, 45, 48, 50, 53, 55, 58, 60, 62,
            65, 67, 70, 72, 75, 77, 80, 82, 85, 87, 90, 92, 95, 97, 100, 100,
        }.Select(p => $"{p} %");
        Assert.Equal(expected, shown);
        Assert.Equal(4.1, handedOverAt, 3);
        Assert.True(gm.loading_count >= 1f);
        Assert.Equal(1f, gm.loading_gage.FillAmount);
    }

    [Fact]
    public void Each_step_writes_its_percentage_once_per_tenth_of_a_second()
    {
        var b = BattleHarness.Start();
        var gm = b.Gm;
        b.Host.RunSeconds(0.1);
        Assert.Equal("2 %", gm.loading_text.text);
        b.Host.RunSeconds(2.2);
        // 2.3 s in all, so 23 steps: 57.5 shows as 58.
        Assert.Equal("58 %", gm.loading_text.text);
        b.Host.RunSeconds(1.7);
        Assert.Equal("100 %", gm.loading_text.text);
        Assert.True(gm.loading_ui_folder.ActiveSelf, "still loading at 4.0 s");
        b.Host.RunSeconds(0.1);
        Assert.False(gm.loading_ui_folder.ActiveSelf);
    }

    [Theory]
    [InlineData(7, 5, 7)]
    [InlineData(1, 5, 1)]
    [InlineData(10, 5, 10)]
    // A fresh profile stores 0: the scene's value stays, and the slider shows it.
    [InlineData(0, 5, 5)]
    [InlineData(11, 5, 5)]
    [InlineData(-3, 8, 8)]
    // The scene's value is clamped into 1..10 at the start, before loading ends.
    [InlineData(0, 0, 1)]
    [InlineData(0, 12, 10)]
    [InlineData(4, 12, 4)]
    public void When_loading_ends_the_stored_sensitivity_is_taken_if_it_is_usable(int stored, int sceneValue, int expected)
    {
        // A stored value counts only from 1 to 10. Otherwise the scene's own value stays, clamped:
        // stored 0 with scene 12 gives 10, while stored 4 with scene 12 gives 4.
        var b = BattleHarness.Start(
            stored: [(PrefKeys.sensitivity, stored)],
            tweak: refs => refs.Controller!.Get<GameManager>()!.touch_sensitivity = sceneValue);
        b.Host.Step();
        // After one step the loading still runs, so this is the clamped scene value; the stored
        // one is taken only at the end of loading.
        Assert.Equal(Math.Clamp(sceneValue, 1, 10), b.Gm.touch_sensitivity);
        b.Host.RunSeconds(4.2);
        Assert.Equal(expected, b.Gm.touch_sensitivity);
        Assert.Equal(expected, b.Gm.sense_slider.Value);
        Assert.Same(b.Menu.sense_slider, b.Gm.sense_slider);
        Assert.Equal(1f, b.Gm.sense_slider.MinValue);
        Assert.Equal(10f, b.Gm.sense_slider.MaxValue);
    }

    [Fact]
    public void The_tip_is_one_of_six_drawn_with_the_seeded_random_and_every_one_can_appear()
    {
        var seen = new Dictionary<string, int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            var b = BattleHarness.Start(seed: seed);
            b.Host.Step();
            var page = b.Scene.FindComponent<LoadingPage>()!;
            Assert.Equal(Tips, page.loading_msg);
            var tip = page.loading_text.text;
            Assert.Contains(tip, Tips);
            seen[tip] = seen.GetValueOrDefault(tip) + 1;
            b.Host.RunSeconds(3);
            // The tip is drawn once and must not change while the page is up; 3 s is still within
            // the 4.1 s of loading.
            Assert.Equal(tip, page.loading_text.text);
        }
        Assert.Equal(6, seen.Count);
        // 60 seeds over 6 tips make 10 each on average. The wide range allows for chance but
        // catches a tip that is hardly drawn or drawn far too often.
        Assert.All(seen.Values, n => Assert.InRange(n, 3, 20));

        // The same seed must give the same tip, so a battle can be replayed.
        var again = BattleHarness.Start(seed: 7);
        again.Host.Step();
        var first = again.Scene.FindComponent<LoadingPage>()!.loading_text.text;
        var twice = BattleHarness.Start(seed: 7);
        twice.Host.Step();
        Assert.Equal(first, twice.Scene.FindComponent<LoadingPage>()!.loading_text.text);
    }
}
