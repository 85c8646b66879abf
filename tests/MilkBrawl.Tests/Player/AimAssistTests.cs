using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;

namespace MilkBrawl.Tests.Player;

/// <summary>
/// Aim assist in the real battle: with an enemy of the first wave in front, the pad's look slows and a held throw
/// leans the aim toward it; the mouse's look is the same with the setting on or off.
/// </summary>
public sealed class AimAssistTests
{
    private sealed record Turn(float Look, float Pull);

    /// <summary>Points the view a few degrees beside the nearest enemy, then turns once and holds a throw once.</summary>
    private static Turn Measure(bool pad, bool assist)
    {
        var settings = new GameSettings { AimAssist = assist };
        var device = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 9, prefs: new MemoryPreferenceStore(), input: device, settings: settings);
        host.Load(GameScene.Name);
        var gm = GameManager.instance;
        Assert.True(host.RunUntil(() => gm.game_ui_folder.ActiveSelf, 600));
        Assert.True(host.RunUntil(() => host.Scene.FindComponents<AI_System>().Any(), 600), "the first wave came");
        host.RunSeconds(0.5);
        var hero = host.Scene.FindByTag(BattleTags.Player)!;
        var cam = hero.FindChild(BattleObjects.MainCamera)!.Get<CameraController>()!;
        var me = hero.Transform.Position;
        var enemy = host.Scene.FindComponents<AI_System>().Where(e => Vector3.Distance(e.Transform.Position, me) < AimAssist.Reach)
            .OrderBy(e => Vector3.Distance(e.Transform.Position, me)).First();
        var d = enemy.Transform.Position - me;

        // A small look to the right, from 4 degrees left of the enemy.
        cam.x = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - 4f;
        float before = cam.x;
        if (pad) device.State.RightStick = new Vector2(0.6f, 0);
        else device.State.MouseDelta = new Vector2(6, 0);
        host.Step();
        float look = cam.x - before;
        device.State.RightStick = Vector2.Zero;
        device.State.MouseDelta = Vector2.Zero;

        // A held throw and no look at all.
        before = cam.x;
        device.Hold(pad ? PhysicalControls.Pad.RightTrigger : PhysicalControls.MouseLeft);
        host.Step(5);
        return new Turn(look, cam.x - before);
    }

    [Fact]
    public void The_pads_look_slows_over_an_enemy_and_a_held_throw_leans_toward_it()
    {
        var off = Measure(pad: true, assist: false);
        var on = Measure(pad: true, assist: true);
        Assert.True(off.Look > 0f);
        Assert.Equal(off.Look * AimAssist.SlowDown, on.Look, 3);
        Assert.Equal(0f, off.Pull);
        Assert.True(on.Pull > 0f && on.Pull < 1f, $"a small lean toward the enemy ({on.Pull} degrees in five frames)");
    }

    [Fact]
    public void The_mouse_is_never_helped()
    {
        var off = Measure(pad: false, assist: false);
        var on = Measure(pad: false, assist: true);
        Assert.True(off.Look > 0f);
        Assert.Equal(off, on);
    }
}
