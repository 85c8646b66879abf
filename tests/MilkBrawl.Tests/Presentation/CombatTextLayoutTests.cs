/*
 * Plays a seeded battle on autopilot, lays out the combat texts after each step and compares every
 * pair of their boxes for overlap. Along the way it tallies the kinds placed and the most
 * experience popups held at once, so that a battle with few texts cannot pass unnoticed. A
 * separate test checks the wording of the popups.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The one layout of the battle's texts, over a seeded battle the autopilot plays.</summary>
[Covers("battle", "engine/ui", "profile")]
[Trait(Runs.Trait, Runs.WholeBattles)]
public class CombatTextLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: one ending at 10 and
    /// another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(Area a, Area b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_two_combat_texts_overlap_in_any_frame_of_a_seeded_battle(int width, int height)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4, input: new Autopilot(), prefs: new MemoryPreferenceStore());
        var screen = new Vector2(width, height);
        host.Runtime.Input.ScreenSize = screen;
        host.Load(GameScene.Name);
        var layout = new CombatTextLayout();
        // One list serves the whole battle, and the loops below rely on Layout leaving only the
        // current frame's texts in it.
        var placed = new List<PlacedCombatText>();
        var seen = new Dictionary<CombatTextKind, int>();
        int mostExp = 0;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            host.Step();
            // Frames without a camera or the feedback system have nothing to lay out and are
            // skipped; the tally after the loop fails if too few frames remain.
            if (Camera.Current(host.Scene) is not { } cam || host.Scene.FindSystem<BattleFeedback>() is not { } fb) continue;
            layout.Layout(host.Scene, cam, screen, placed);
            foreach (var p in placed) seen[p.Kind] = seen.GetValueOrDefault(p.Kind) + 1;
            for (int i = 0; i < placed.Count; i++)
                for (int j = i + 1; j < placed.Count; j++)
                    Assert.False(Overlap(placed[i].Box, placed[j].Box),
                        $"frame {frame}: {placed[i].Kind} \"{placed[i].Text}\" {placed[i].Box} on {placed[j].Kind} \"{placed[j].Text}\" {placed[j].Box}");
            // Kills close together share one popup of each kind.
            mostExp = Math.Max(mostExp, fb.Popups.Count(p => p.Kind == CounterKind.Exp));
        }
        // The battle had all of them to place.
        foreach (var kind in new[] { CombatTextKind.Marker, CombatTextKind.Damage, CombatTextKind.Exp, CombatTextKind.Gold })
            Assert.True(seen.GetValueOrDefault(kind) > 20, $"{kind} placed {seen.GetValueOrDefault(kind)} times");
        // At least one popup shows that experience was earned, and no more than two at once shows
        // that close kills were merged.
        Assert.InRange(mostExp, 1, 2);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    /// <summary>
    /// Zero still gets its plus sign, and the separator must be a comma whatever the machine's
    /// regional settings.
    /// </summary>
    [Theory]
    [InlineData(CounterKind.Exp, 120, "+120 EXP")]
    [InlineData(CounterKind.Exp, 1200, "+1,200 EXP")]
    [InlineData(CounterKind.Gold, 35, "+35 G")]
    [InlineData(CounterKind.Gold, 0, "+0 G")]
    public void Popups_read_with_thousands_separators(CounterKind kind, int amount, string text) =>
        Assert.Equal(text, CombatTextLayout.PopupText(new CounterPopup(kind, amount, 0f)));
}
