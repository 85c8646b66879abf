/*
 * Runs the assembled battle without a window and checks what BattleFeedback holds after hits,
 * kills, a level-up, incoming shots and low health. The blast tests get a running fight from
 * Battle(), pick a living enemy and use DuringNextFrame to send it a blast inside a frame, then
 * read the popups, numbers and markers. The shot and low-health tests start from BattleHarness
 * instead. Much of the input is state reached through GameManager.instance and
 * PrefsDatabase.instance, so it must be set after the battle has started and before the step that
 * uses it.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Battle;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The battle screen's hit, kill and hurt feedback, read from the game's events in the assembled battle.</summary>
[Covers("battle", "enemies", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class BattleFeedbackTests
{
    private static (HeadlessHost Host, BattleFeedback Feedback) Battle()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore());
        host.Load(GameScene.Name);
        // Waits for both the game UI and a first enemy, because AnEnemy throws if it finds nobody
        // alive.
        Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf && GameManager.instance.current_ai_count > 0, 600));
        // The large hit points keep enemy attacks from ending the battle while a test is still
        // reading the feedback.
        GameManager.instance.player_hp_max = GameManager.instance.player_hp = 100_000;
        return (host, host.Scene.FindSystem<BattleFeedback>()!);
    }

    /// <summary>Runs an action inside the next frame, as game code would (events published between frames are not this frame's).</summary>
    private sealed class InFrame : Component, IOnFrame
    {
        public Action? Do;
        public void OnFrame()
        {
            // The action is cleared before it runs, because the component stays in the scene and
            // OnFrame comes round again; without this, the blast would be sent in every later
            // frame.
            var d = Do;
            Do = null;
            d?.Invoke();
        }
    }

    private static void DuringNextFrame(HeadlessHost host, Action a)
    {
        // A new object is made for each call, and the single step is what runs the action, so the
        // feedback can be read as soon as this returns.
        host.Scene.Create("InFrame").Add(new InFrame { Do = a });
        host.Step();
    }

    /// <summary>
    /// Filters on health because an enemy's component may still be found once its health has run
    /// out.
    /// </summary>
    private static AI_System AnEnemy(HeadlessHost host) => host.Scene.FindComponents<AI_System>().First(a => a.health > 0);

    [Fact]
    public void A_kill_by_a_banana_blast_raises_one_EXP_and_one_gold_popup_a_kill_marker_and_its_damage_number()
    {
        var (host, fb) = Battle();
        var ai = AnEnemy(host);
        // Gold must be read before the blast, since the popup is checked against the difference
        // the kill made to the total.
        int gold = PrefsDatabase.instance.gold;
        GameManager.instance.Player_Banana_Damage = 100_000;
        DuringNextFrame(host, () => ai.Object.Send("ExplodeDamage"));

        Assert.Single(fb.Popups, p => p.Kind == CounterKind.Exp);
        Assert.Single(fb.Popups, p => p.Kind == CounterKind.Gold);
        Assert.Equal(ai.exp, fb.Popups.Single(p => p.Kind == CounterKind.Exp).Amount);
        Assert.Equal(PrefsDatabase.instance.gold - gold, fb.Popups.Single(p => p.Kind == CounterKind.Gold).Amount);
        Assert.True(fb.Popups.Single(p => p.Kind == CounterKind.Gold).Amount > 0);
        Assert.True(fb.MarkerShowing && fb.MarkerKill);
        var number = Assert.Single(fb.Numbers);
        Assert.True(number.Kill);
        // Only nearness is required, so the number may float a little away from the enemy's own
        // position.
        Assert.True(Vector3.Distance(number.Position, ai.Transform.Position) < 3f);

        // The extra 0.05 seconds steps clear of the exact end of the popup's life. The damage
        // number and the marker must be gone by then too, so neither may outlast a popup.
        host.RunSeconds(BattleFeedback.POPUP_SECONDS + 0.05);
        Assert.Empty(fb.Popups);
        Assert.Empty(fb.Numbers);
        Assert.False(fb.MarkerShowing);
    }

    [Fact]
    public void A_hit_that_does_not_kill_shows_a_plain_marker_and_a_number_and_no_popup()
    {
        var (host, fb) = Battle();
        var ai = AnEnemy(host);
        // With this much health a blast of 30 cannot kill, which is what keeps the marker plain
        // and the popups empty.
        ai.health = 100_000;
        GameManager.instance.Player_Banana_Damage = 30;
        DuringNextFrame(host, () => ai.Object.Send("ExplodeDamage"));
        Assert.True(fb.MarkerShowing);
        Assert.False(fb.MarkerKill);
        // The number shows damage after armor: an enemy with 5 armor would show 25.
        Assert.Equal(30 - ai.armor, Assert.Single(fb.Numbers).Amount);
        Assert.Empty(fb.Popups);
        host.RunSeconds(BattleFeedback.HIT_MARKER_SECONDS + 0.05);
        Assert.False(fb.MarkerShowing);
    }

    [Fact]
    public void A_level_up_flashes()
    {
        var (host, fb) = Battle();
        var p = PrefsDatabase.instance;
        // One point short of the next level, so a kill worth any experience at all raises it. The
        // level compared below is read after the blast and is therefore the new one.
        p.exp = new LevelManager().getNeedExp(p.level) - 1;
        var ai = AnEnemy(host);
        GameManager.instance.Player_Banana_Damage = 100_000;
        DuringNextFrame(host, () => ai.Object.Send("ExplodeDamage"));
        Assert.True(fb.LevelUpShowing);
        Assert.Equal(p.level, fb.LevelUpLevel);
    }

    public static TheoryData<string, string> Sides => new()
    {
        // where the shot comes from, the edge that lights
        { "left", "left" }, { "right", "right" }, { "ahead", "front" }, { "behind", "back" },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_shot_lights_the_edge_of_the_side_it_came_from(string from, string edge)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        var fb = b.Scene.FindSystem<BattleFeedback>()!;
        var cam = Camera.Current(b.Scene)!.Transform;
        // The camera's axes are flattened to the ground and brought back to unit length, so its
        // tilt changes neither the direction nor the speed of the shot.
        var right = Vector3.Normalize(cam.Right with { Y = 0 });
        var forward = Vector3.Normalize(cam.Forward with { Y = 0 });
        // The way the shot flies: away from where it came from.
        var flight = from switch { "left" => right, "right" => -right, "ahead" => -forward, _ => forward };
        // The shot starts on the player's torso, so it needs no flight time to hit, and its
        // velocity alone tells which side it came from.
        var shot = b.Shot(BattleTags.AI_Bullet, b.Player.FindChild("Torso")!.Transform.Position);
        shot.Get<Body>()!.Velocity = flight * 12f;
        b.Host.Step();
        b.Scene.Remove(shot);
        b.Host.Step();
        var lit = new Dictionary<string, float>
        {
            ["left"] = fb.EdgeLeft, ["right"] = fb.EdgeRight, ["front"] = fb.EdgeFront, ["back"] = fb.EdgeBack,
        };
        Assert.True(lit[edge] > 0.4f, $"{edge}: {lit[edge]}");
        // The flight runs exactly along one camera axis, so the other three edges must stay at
        // zero and not merely be dimmer.
        Assert.All(lit.Where(kv => kv.Key != edge), kv => Assert.Equal(0f, kv.Value));
        b.Host.RunSeconds(BattleFeedback.EDGE_SECONDS + 0.05);
        Assert.Equal(0f, fb.EdgeLeft + fb.EdgeRight + fb.EdgeFront + fb.EdgeBack);
    }

    /// <summary>
    /// The warning is one minus the hit points over a quarter of the maximum, never below zero.
    /// With a maximum of 1000 the quarter is 250, so 125 gives 1 - 125/250 = 0.5 and 25 gives 0.9,
    /// while 250 and above give 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 0f)]
    [InlineData(250, 0f)]
    [InlineData(125, 0.5f)]
    [InlineData(25, 0.9f)]
    public void Below_a_quarter_of_the_hit_points_the_low_health_warning_grows(int hp, float warning)
    {
        var b = BattleHarness.Start();
        b.RunPastLoading();
        b.Gm.player_hp_max = 1000;
        b.Gm.player_hp = hp;
        b.Host.Step();
        Assert.Equal(warning, b.Scene.FindSystem<BattleFeedback>()!.LowHealth, 3);
    }
}
