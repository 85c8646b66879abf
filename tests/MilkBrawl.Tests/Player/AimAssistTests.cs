using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

/// <summary>
/// Aim assist in the real battle: with an enemy of the first wave in front, the pad's look slows and a held throw
/// leans the aim toward it; the mouse's look is the same with the setting on or off.
/// </summary>
[Covers("player", "settings", "engine/controls")]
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
        // Each turn starts from where the hero stands now; the enemy walks too, a little.

        // A small look to the right, from 4 degrees left of the enemy.
        cam.x = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - 4f;
        float before = cam.x;
        if (pad) device.State.RightStick = new Vector2(0.6f, 0);
        else device.State.MouseDelta = new Vector2(6, 0);
        host.Step();
        float look = cam.x - before;
        device.State.RightStick = Vector2.Zero;
        device.State.MouseDelta = Vector2.Zero;

        // A held throw and no look at all: how much nearer the aim comes to the enemy.
        float Off() => MathF.Abs(AimAssist.Offset(host.Scene, hero.Transform.Position, cam.x) ?? AimAssist.Cone);
        cam.x = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - 4f;
        host.Step();
        float offBefore = Off();
        device.Hold(pad ? PhysicalControls.Pad.RightTrigger : PhysicalControls.MouseLeft);
        host.Step(5);
        return new Turn(look, offBefore - Off());
    }

    [Fact]
    public void The_pads_look_slows_over_an_enemy_and_a_held_throw_leans_toward_it()
    {
        var off = Measure(pad: true, assist: false);
        var on = Measure(pad: true, assist: true);
        Assert.True(off.Look > 0f);
        Assert.Equal(off.Look * AimAssist.SlowDown, on.Look, 3);
        // The lean is the only difference the held throw makes, and no more than its rate allows.
        float lean = on.Pull - off.Pull;
        Assert.True(lean > 0f && lean <= AimAssist.PullPerSecond * 5 / 60f + 0.01f, $"a small lean toward the enemy ({lean} degrees in five frames)");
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
