/*
 * Checks two extras against the game's own scene registry in a headless host. The overlay test
 * loads one named scene, runs the screen draw and looks for the overlay's text among the drawn
 * texts, before and after F3 goes down. The fountain test plays the main menu past a minute and
 * follows the released drops until they are gone.
 */
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

/// <summary>The frame-time overlay in every scene of the game, and the fountain on the main menu.</summary>
[Covers("minigames", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/ui")]
public class SceneAidsTests
{
    [Theory]
    [InlineData(SceneNames.Main)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.MiniGameShop)]
    [InlineData(SceneNames.Training)]
    [InlineData(SceneNames.Shooting)]
    [InlineData(SceneNames.Jumping)]
    public void Every_game_scene_carries_one_hidden_overlay_that_F3_shows(string name)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(name);
        host.Step();
        var overlay = Assert.Single(host.Scene.FindComponents<FrameChecker>());
        // Texts is read only after a screen draw, here and after the key press, because what was
        // drawn is the thing under test.
        host.Scene.Controls().RunScreenDraw();
        Assert.DoesNotContain(host.Scene.Controls().Texts, t => t.Text == overlay.text);

        host.Script.Hold(Key.F3);
        host.Step();
        host.Scene.Controls().RunScreenDraw();
        Assert.Contains(host.Scene.Controls().Texts, t => t.Text == overlay.text && t.Text.Contains("ms (", StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_menu_streams_its_fountain_for_a_minute()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), frameDuration: GameTime.DefaultPhysicsStep);
        host.Load(SceneNames.Main);
        var fountain = Assert.Single(host.Scene.FindComponents<Background>());
        // One second past the minute, so the last release falls inside the run.
        host.RunSeconds(61);
        Assert.Equal(Background.MAX_DROP, fountain.Released);
        // The last drop needs its whole DropSeconds to disappear; the extra 0.1 s keeps the check
        // off the boundary.
        host.RunSeconds(MilkFountain.DropSeconds + 0.1);
        Assert.DoesNotContain(host.Scene.Roots, o => o.Name == MilkFountain.DropName);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }
}
