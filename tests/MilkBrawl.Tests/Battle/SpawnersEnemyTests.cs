/*
 * Runs the enemy spawner on the battle ground with numbered templates, so that the name of each
 * placed enemy tells which template it came from. Start builds the spawner, its folder and the
 * spawn positions before the battle's first step. A first wave comes after three seconds and fills
 * the count to 30; after that the spawner tops it up whenever current_ai_count is below 30 but not
 * zero. These plain enemies don't lower that count, so a test that removes one must also change it
 * by hand. Which templates are drawn depends on rank and battle clock.
 */
using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>The enemy spawner on the battle ground, with plain numbered templates and given spawn positions.</summary>
[Covers("battle", "profile", "engine/maths", "engine/objects", "engine/storage")]
public class SpawnersEnemyTests
{
    private sealed class Rig
    {
        public BattleHarness H = null!;
        public AI_Response Spawner = null!;
        public SceneObject Folder = null!;

        /// <summary>
        /// Builds a new list at each call, so a test can remove enemies while going through it.
        /// Removed objects are filtered out here.
        /// </summary>
        public List<SceneObject> Placed => Folder.Children.Where(c => !c.IsRemoved).ToList();
        /// <summary>
        /// Reads the template number from the name: "T07" gives 7.
        /// </summary>
        public static int Index(SceneObject o) => int.Parse(o.Name[1..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With clock left null the battle clock runs as usual. A value freezes it there, which the
    /// template window tests need. The seed fixes the draws.
    /// </summary>
    private static Rig Start(int rank = 0, int templates = 64, int positions = 40, int seed = 1, int? clock = null)
    {
        var rig = new Rig();
        rig.H = BattleHarness.Start(stored: [(PrefKeys.Rank, rank)], seed: seed, tweak: refs =>
        {
            var list = new SceneObject[templates];
            for (int k = 0; k < templates; k++)
            {
                list[k] = refs.Scene.CreateTemplate("T" + k.ToString("00", CultureInfo.InvariantCulture));
                list[k].Tag = BattleTags.Enemy;
                // A turn that is easy to recognise, so a test can see that placed enemies take the
                // rotation of their template.
                list[k].Transform.Rotation = MathX.FromEuler(0, 45f, 0);
            }
            rig.Folder = refs.Scene.Create("DropAI");
            rig.Spawner = refs.Scene.Create("AI_Response").Add(new AI_Response { ai_list = list, DropAIFolder = rig.Folder });
            var gm = refs.Controller!.Get<GameManager>()!;
            // Positions run along x from -30 in steps of 1.5 at z = 10, so none equals
            // Vector3.Zero, the value of a slot left unrecorded.
            for (int i = 0; i < positions; i++) gm.response_position[i] = new Vector3(-30 + 1.5f * i, 0.05f, 10f);
        });
        if (clock is { } seconds)
        {
            // Hold the battle clock where the test wants it: the controller no longer refreshes it.
            rig.H.Gm.Enabled = false;
            rig.H.Gm.time_second = seconds;
        }
        return rig;
    }

    [Fact]
    public void First_wave_three_seconds_after_start_places_exactly_thirty_and_the_top_up_waits_for_it()
    {
        using var log = DevLog.StartCapture();
        var r = Start(rank: 2);
        r.H.Host.Step();
        Assert.Contains("AI 인덱스 : 20부터시작 (랭크 : 2)", log.Lines);
        r.H.Host.RunSeconds(1);
        // Even with enemies counted before the first wave, the lock holds the top-up back.
        r.H.Gm.current_ai_count = 5;
        r.H.Host.RunSeconds(1.9);
        Assert.Empty(r.Placed);
        Assert.True(r.Spawner.response_lock);
        r.H.Host.RunSeconds(0.15);
        // The wave fills the count up to 30 rather than adding 30: with 5 already counted, 25 are
        // placed. Rank 2 at the start of the clock gives templates 20 to 24.
        Assert.Equal(25, r.Placed.Count);
        Assert.Equal(30, r.H.Gm.current_ai_count);
        Assert.False(r.Spawner.response_lock);
        Assert.All(r.Placed, e => Assert.InRange(Rig.Index(e), 20, 24));
    }

    [Fact]
    public void Fresh_battle_goes_from_none_to_thirty_at_spawn_positions_with_the_templates_rotation()
    {
        var r = Start();
        r.H.Host.RunSeconds(3.05);
        Assert.Equal(30, r.Placed.Count);
        Assert.Equal(30, r.H.Gm.current_ai_count);
        // Drops the slots left at zero, so an enemy placed from an unrecorded slot would fail the
        // check below.
        var positions = r.H.Gm.response_position.Where(p => p != Vector3.Zero).ToHashSet();
        Assert.All(r.Placed, e =>
        {
            Assert.Contains(e.Transform.Position, positions);
            Assert.Equal(45f, e.Transform.EulerAngles.Y, 2);
        });
        // Drawn with replacement: 30 draws from 40 positions share some.
        Assert.True(r.Placed.Select(e => e.Transform.Position).Distinct().Count() < 30);
    }

    [Fact]
    public void A_death_is_replaced_by_one_new_enemy_within_a_frame()
    {
        var r = Start();
        r.H.Host.RunSeconds(3.05);
        var before = r.Placed.ToHashSet();
        var victim = r.Placed[7];
        r.H.Scene.Remove(victim);
        // The spawner goes by this count and not by the objects in the folder, so the removal
        // alone would bring no replacement.
        r.H.Gm.current_ai_count -= 1;
        r.H.Host.Step();
        var after = r.Placed;
        Assert.Equal(30, after.Count);
        Assert.Equal(30, r.H.Gm.current_ai_count);
        Assert.Single(after, e => !before.Contains(e));
        // Ten more steps show that the top-up stops at 30.
        r.H.Host.Step(10);
        Assert.Equal(30, r.Placed.Count);
    }

    /// <summary>
    /// The count after the losses decides: from 1 to 29 it is brought back to 30, while 0 stops the
    /// top-up for good.
    /// </summary>
    [Theory]
    // enemies left after the losses of one frame → live enemies after the next frame
    [InlineData(29, 30)]
    [InlineData(1, 30)]     // one survivor is enough to bring the wave back
    [InlineData(0, 0)]
    public void Losses_in_one_frame_are_topped_up_while_any_enemy_lives(int left, int after)
    {
        var r = Start();
        r.H.Host.RunSeconds(3.05);
        foreach (var e in r.Placed.Skip(left)) r.H.Scene.Remove(e);
        r.H.Gm.current_ai_count = left;
        r.H.Host.Step(2);
        Assert.Equal(after, r.Placed.Count);
        Assert.Equal(after, r.H.Gm.current_ai_count);
    }

    [Fact]
    public void Once_every_enemy_is_gone_in_one_frame_the_arena_stays_empty()
    {
        var r = Start();
        r.H.Host.RunSeconds(3.05);
        foreach (var e in r.Placed) r.H.Scene.Remove(e);
        r.H.Gm.current_ai_count = 0;
        // Longer than the three seconds before the first wave, which shows that no second first
        // wave comes.
        r.H.Host.RunSeconds(5);
        Assert.Empty(r.Placed);
        Assert.Equal(0, r.H.Gm.current_ai_count);
    }

    /// <summary>
    /// The first template is rank * 10 plus the whole half minutes passed, and the window is five
    /// wide. Rank 1 at 95 seconds gives 10 + 3 = 13, so 13 to 17. Rank 5 at 290 gives 50 + 9 = 59,
    /// and its window ends exactly at 63, the last of 64.
    /// </summary>
    [Theory]
    // rank, clock, templates → first and last template the window may use
    [InlineData(0, 0, 64, 0, 4)]
    [InlineData(0, 29, 64, 0, 4)]
    [InlineData(0, 30, 64, 1, 5)]
    [InlineData(1, 95, 64, 13, 17)]
    [InlineData(5, 290, 64, 59, 63)]
    [InlineData(5, 299, 64, 59, 63)]
    [InlineData(3, 200, 64, 36, 40)]
    public void The_window_moves_ten_per_rank_and_one_per_half_minute(int rank, int clock, int templates, int first, int last)
    {
        var r = Start(rank: rank, templates: templates, clock: clock);
        r.H.Host.RunSeconds(3.05);
        var used = r.Placed.Select(Rig.Index).ToList();
        Assert.Equal(30, used.Count);
        Assert.All(used, k => Assert.InRange(k, first, last));
        // Meeting both ends of the window depends on the 30 seeded draws, so another seed or draw
        // order could miss one of them.
        Assert.Equal(first, used.Min());
        Assert.Equal(last, used.Max());
        Assert.Equal(first, r.Spawner.ai_index);
    }

    /// <summary>
    /// The window covers 8 to 12, and 10, 11 and 12 all become 9. So 9 takes four draws in five,
    /// about 24 of 30, well over the factor of two asked for.
    /// </summary>
    [Fact]
    public void Past_the_end_of_the_list_every_draw_is_the_last_template()
    {
        // Ten templates, window from 8: draws 8, 9, and three of five past the end that stand for 9.
        var r = Start(templates: 10, clock: 240);
        r.H.Host.RunSeconds(3.05);
        var used = r.Placed.Select(Rig.Index).ToList();
        Assert.All(used, k => Assert.InRange(k, 8, 9));
        Assert.True(used.Count(k => k == 9) > 2 * used.Count(k => k == 8), string.Join(",", used));
    }

    [Fact]
    public void Refreshed_window_gives_later_replacements_from_stronger_templates()
    {
        var r = Start(clock: 0);
        r.H.Host.RunSeconds(3.05);
        Assert.All(r.Placed, e => Assert.InRange(Rig.Index(e), 0, 4));
        // Holds because Start with a clock switched off the controller that would refresh it. 150
        // / 30 moves the window to 5 to 9, and as the first wave used 0 to 4, just the replacement
        // can be 5 or higher.
        r.H.Gm.time_second = 150;
        var victim = r.Placed[0];
        r.H.Scene.Remove(victim);
        r.H.Gm.current_ai_count -= 1;
        r.H.Host.Step();
        Assert.Equal(5, r.Spawner.ai_index);
        Assert.Single(r.Placed, e => Rig.Index(e) >= 5);
    }

    /// <summary>
    /// With no position recorded there is nothing to choose from, yet the wave still places its
    /// full 30.
    /// </summary>
    [Fact]
    public void Without_any_recorded_spawn_position_enemies_appear_at_the_origin()
    {
        var r = Start(positions: 0);
        r.H.Host.RunSeconds(3.05);
        Assert.Equal(30, r.Placed.Count);
        Assert.All(r.Placed, e => Assert.Equal(Vector3.Zero, e.Transform.Position));
    }
}
