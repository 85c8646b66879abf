/*
 * Loads the real game scene, waits for the battle HUD and then switches weapons with Tab, checking
 * after each switch that the mark and the milk frame's tint agree on the weapon in hand.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The weapon in hand is told by a shape on the HUD, not by its frame's tint alone.</summary>
[Covers("player", "scenes", "battle", "engine/ui", "engine/loop")]
public sealed class WeaponMarkTests
{
    [Fact]
    public void The_weapon_in_hand_is_underlined_and_the_switch_moves_the_line_with_the_tint()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 6, prefs: new MemoryPreferenceStore());
        host.Runtime.Input.ScreenSize = new Vector2(1280, 800);
        host.Load(GameScene.Name);
        // The HUD folder is inactive at first, so the test waits up to 900 steps for it before
        // looking for the frames.
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 900));
        host.RunSeconds(0.5);
        var milk = host.Scene.FindByName("MilkSelected")!;
        var banana = host.Scene.FindByName("BananaSelected")!;
        // Asks for activity in the hierarchy, so a mark under a hidden parent counts as not shown.
        bool Marked(SceneObject frame) => frame.FindChild(PlayerAttack.SelectedMarkName)!.ActiveInHierarchy;

        // Milk, banana, milk again: the Tab at the end of each pass sets up the next one, and the
        // third pass proves that the switch goes back.
        foreach (bool bananaInHand in new[] { false, true, false })
        {
            Assert.Equal((!bananaInHand, bananaInHand), (Marked(milk), Marked(banana)));
            Assert.Equal(bananaInHand ? PlayerAttack.UnselectedTint : PlayerAttack.SelectedTint, milk.Get<Panel>()!.Color);
            // The line sits inside its frame, where the eye looks for the weapon.
            var frame = milk.Get<ScreenRect>()!.ScreenArea;
            // Measured on the milk frame in each pass, even while its mark is hidden.
            var line = milk.FindChild(PlayerAttack.SelectedMarkName)!.Get<ScreenRect>()!.ScreenArea;
            Assert.True(line.X >= frame.X && line.X + line.Width <= frame.X + frame.Width && line.Y >= frame.Y && line.Height > 2, $"{line} in {frame}");
            host.Script.Hold(Key.Tab);
            host.Step();
            host.Script.Release(Key.Tab);
            host.Step(3);
        }
    }
}
