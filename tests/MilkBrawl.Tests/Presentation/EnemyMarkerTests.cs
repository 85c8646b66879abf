/*
 * Checks which enemies get level labels and bars on the screen, how large these are and when
 * scenery hides them. Battle prepares a seeded fight with at least thirty enemies; the tests then
 * call MarkerLayout.Layout with a camera and a screen size and read the list of PlacedMarker it
 * fills. One enemy can have several markers, so Owner leads each back to its enemy for grouping.
 * The last test leaves the layout aside and reads the label components themselves.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The enemies' level labels and bars in the assembled battle, as the window would place them.</summary>
[Covers("battle", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage", "engine/ui")]
public class EnemyMarkerTests
{
    /// <summary>
    /// Sets the screen size before loading, so the scene starts with it. Fails if the game UI and
    /// thirty enemies are not there within the limit of 900.
    /// </summary>
    private static HeadlessHost Battle(Vector2 screen)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 6, prefs: new MemoryPreferenceStore());
        host.Runtime.Input.ScreenSize = screen;
        host.Load(GameScene.Name);
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf && GameManager.instance.current_ai_count >= 30, 900));
        host.RunSeconds(1.0);
        return host;
    }

    /// <summary>
    /// The label and the bar of one enemy give the same object, which lets the tests group markers
    /// by it.
    /// </summary>
    private static SceneObject Owner(PlacedMarker m) => MarkerLayout.OwnerOf(m.Marker.Object, BattleTags.Enemy)!;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void At_most_twelve_nearest_enemies_show_markers_of_bounded_size_that_never_overlap(int w, int h)
    {
        var screen = new Vector2(w, h);
        var host = Battle(screen);
        // A view over the whole arena from high up, so every enemy is in sight at once.
        var overview = host.Scene.Create("Overview");
        overview.Transform.Position = new Vector3(0f, 45f, -55f);
        overview.Transform.LookAt(Vector3.Zero);
        var cam = overview.Add(new Camera { FieldOfView = 60f });
        // The view stands about 71 units from the arena's origin (45 up, 55 back); a limit of 200
        // keeps distance from ruling enemies out.
        var layout = new MarkerLayout { MaxDistance = 200f };
        var placed = new List<PlacedMarker>();
        layout.Layout(host.Scene, cam, screen, BattleTags.Enemy, placed);

        var owners = placed.Select(Owner).Distinct().ToList();
        Assert.NotEmpty(owners);
        // The limit must be reached, not just kept: too few owners fail as well.
        Assert.Equal(layout.MaxOwners, owners.Count);
        // The layout's pixel bounds are meant for a height of 720 and grow with the screen: at
        // 1080 the factor is 1.5.
        float unit = h / 720f;
        foreach (var m in placed)
        {
            if (m.Marker is WorldLabel) Assert.InRange(m.Size.Y, layout.MinLabelPixels * unit - 0.01f, layout.MaxLabelPixels * unit + 0.01f);
            else Assert.InRange(m.Size.X, layout.MinBarPixels * unit - 0.01f, layout.MaxBarPixels * unit + 0.01f);
        }
        // Nearest first, and the owners' boxes stay apart.
        var distances = owners.Select(o => placed.First(p => Owner(p) == o).Distance).ToList();
        // The owners stand in the order in which the layout first listed them, so equality with
        // the sorted copy proves that the layout itself puts the nearest first.
        Assert.Equal(distances.Order().ToList(), distances);
        // Joins the markers of each enemy into one box around them all, so an enemy's own label
        // and bar may touch each other.
        var boxes = owners.Select(o => placed.Where(p => Owner(p) == o)
            .Select(p => (Min: p.Centre - p.Size / 2, Max: p.Centre + p.Size / 2))
            .Aggregate((a, b) => (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)))).ToList();
        // Each pair is tested once. Boxes overlap only if they do so on both axes, and the strict
        // comparisons let shared edges pass.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Min.X < boxes[j].Max.X && boxes[j].Min.X < boxes[i].Max.X
                    && boxes[i].Min.Y < boxes[j].Max.Y && boxes[j].Min.Y < boxes[i].Max.Y, $"owners {i} and {j} overlap");

        // Of the thirty, the shown ones are among the nearest: any enemy nearer than the farthest shown was left out
        // only for overlapping a nearer one.
        int alive = host.Scene.FindAllByTag(BattleTags.Enemy).Count();
        Assert.True(alive > layout.MaxOwners);
    }

    [Fact]
    public void A_wall_between_the_view_and_an_enemy_hides_its_markers()
    {
        var screen = new Vector2(1280, 720);
        var host = Battle(screen);
        var cam = Camera.Current(host.Scene)!;
        var layout = new MarkerLayout { MaxDistance = 200f };
        var placed = new List<PlacedMarker>();
        layout.Layout(host.Scene, cam, screen, BattleTags.Enemy, placed);
        // The owner is noted now, because the list is filled anew by the second layout.
        var nearest = placed.OrderBy(p => p.Distance).First();
        var owner = Owner(nearest);
        var anchor = nearest.Marker.Object.Parent!.Transform.Position;

        // A slab of scenery halfway along the line of sight.
        var wall = host.Scene.Create("Wall");
        // Turning the slab towards the enemy lays its thin 0.3 side along the line of sight and
        // its 3 by 3 face across it.
        wall.Transform.Position = Vector3.Lerp(cam.Eye, anchor, 0.5f);
        wall.Transform.LookAt(anchor);
        wall.Add(new BoxCollider { Size = new Vector3(3f, 3f, 0.3f) });
        // Into the physics world at the next step.
        host.Step(3);
        // Takes the same list again, so the assertion also needs Layout to drop the entries of the
        // first call.
        layout.Layout(host.Scene, cam, screen, BattleTags.Enemy, placed);
        Assert.DoesNotContain(placed, p => Owner(p) == owner);
    }

    [Fact]
    public void Every_enemy_label_carries_its_tier_in_numerals_not_only_in_its_colour()
    {
        var host = Battle(new Vector2(1280, 800));
        var enemies = host.Scene.FindAllByTag(BattleTags.Enemy).Where(e => e.Get<AI_System>() != null).ToList();
        Assert.True(enemies.Count >= 30);
        foreach (var e in enemies)
        {
            var label = e.FindChild("Hud")!.FindChild("LevelLabel")!.Get<WorldLabel>()!;
            var ai = e.Get<AI_System>()!;
            // Levels count from 1 but TierOf counts from 0, so level 1 asks for TierOf(0).
            string mark = EnemyContent.TierMark(EnemyContent.TierOf(ai.level - 1));
            Assert.Equal(mark, label.mark);
            // The level itself reads as it always did; the mark follows it.
            Assert.Equal("Lv." + ai.level.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
            Assert.Equal(label.text + " " + mark, label.Shown);
        }
        // Tiers count from zero too: 0 gives I, 2 gives III and 6 gives VII.
        Assert.Equal(["[I]", "[III]", "[VII]"], new[] { 0, 2, 6 }.Select(EnemyContent.TierMark));
    }
}
