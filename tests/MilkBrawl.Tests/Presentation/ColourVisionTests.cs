using MilkBrawl.Player;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The battle's colours through each colour vision: the pairs that tell things apart stay apart once remapped.</summary>
[Covers("settings", "scenes", "player", "engine/maths")]
public sealed class ColourVisionTests(ITestOutputHelper output)
{
    /// <summary>Plainly told apart at a glance (CIE 1976): 2 is just seen, 10 clearly. As designed, a protanope sees
    /// tiers 1 and 3 at 11.9 and a deuteranope tiers 2 and 5 at 13.2: the remap is what lifts them over it.</summary>
    private const float Apart = 14f;

    /// <summary>The pairs that must stay apart: the health against its empty track, every two kinds on the ground, every two tiers, the weapon in hand against the other.</summary>
    private static IEnumerable<(string Name, Color A, Color B)> Pairs()
    {
        // The track is drawn over the scene at 0.7: judged over black, its darkest.
        var track = new Color(GameScene.Track.R * GameScene.Track.A, GameScene.Track.G * GameScene.Track.A, GameScene.Track.B * GameScene.Track.A);
        yield return ("health vs empty", GameScene.HpColor, track);
        string[] kinds = ["heal 1", "heal 2", "milk", "bananas"];
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
                yield return ($"{kinds[i]} vs {kinds[j]}", EnemyContent.ItemGlows[i], EnemyContent.ItemGlows[j]);
        for (int i = 0; i < EnemyContent.TierColors.Count; i++)
            for (int j = i + 1; j < EnemyContent.TierColors.Count; j++)
                yield return ($"tier {i + 1} vs {j + 1}", EnemyContent.TierColors[i], EnemyContent.TierColors[j]);
        // The weapon frames are laid at their alpha over the HUD's glass, judged over black too (the line under the
        // one in hand tells them apart by shape as well).
        yield return ("weapon in hand vs not", Over(PlayerAttack.SelectedTint, HudGlass), Over(PlayerAttack.UnselectedTint, HudGlass));
    }

    private static readonly Color HudGlass = new(0.08f * 0.55f, 0.1f * 0.55f, 0.16f * 0.55f);

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    [Theory]
    [InlineData(ColourVision.Off)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Every_pair_that_tells_things_apart_keeps_apart_when_remapped_and_seen_with_that_vision(ColourVision vision)
    {
        var failures = new List<string>();
        float closestPlain = float.MaxValue, closest = float.MaxValue;
        foreach (var (name, a, b) in Pairs())
        {
            float plain = ColourVisionFilter.Distance(ColourVisionFilter.Simulate(vision, a), ColourVisionFilter.Simulate(vision, b));
            float remapped = ColourVisionFilter.Distance(
                ColourVisionFilter.Simulate(vision, ColourVisionFilter.Remap(vision, a)),
                ColourVisionFilter.Simulate(vision, ColourVisionFilter.Remap(vision, b)));
            output.WriteLine($"{name,-22} as designed {plain,6:F1}   remapped {remapped,6:F1}");
            if (remapped < Apart) failures.Add($"{name}: {remapped:F1}");
            closestPlain = MathF.Min(closestPlain, plain);
            closest = MathF.Min(closest, remapped);
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
        // The remap leaves the palette as designed when off, and brings the closest pair further apart otherwise.
        if (vision == ColourVision.Off) Assert.Equal(closestPlain, closest);
        else Assert.True(closest > closestPlain, $"closest pair {closestPlain:F1} as designed, {closest:F1} remapped");
    }
}
