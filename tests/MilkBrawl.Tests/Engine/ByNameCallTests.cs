/*
 * Loads scenes without a display and asks Messages.HasReceiver whether the methods named in them
 * can be found on their targets. The first test gathers the names from the scene itself: bound
 * calls by reflection over component fields, animation events from the controllers' graphs. The
 * second takes them from the constants the battle code uses. Neither makes the calls; the last
 * test does, with a small Caller component, and checks what the development log says about names
 * that lead nowhere.
 */
using System.Reflection;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Projectiles;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>
/// The game calls itself by name in its content (control bindings, animation events) and in code (messages,
/// delayed calls). A by-name call that finds no method does nothing, so a rename would fail silently: every
/// scene is walked here for each such call and its receiver.
/// </summary>
[Covers("battle", "enemies", "player", "projectiles", "scenes", "engine/animation", "engine/loop", "engine/objects", "engine/storage", "engine/ui")]
public class ByNameCallTests
{
    /// <summary>
    /// The names come from the registry, so a newly registered scene becomes a test case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(DevScenes.CreateRegistry().Names);

    /// <summary>
    /// Templates are walked beside the roots, because the copies made from them in play carry the
    /// same components and names.
    /// </summary>
    private static IEnumerable<SceneObject> Everything(Scene scene) =>
        scene.Roots.Concat(scene.Templates).SelectMany(r => r.Subtree());

    /// <summary>
    /// Non-public fields are included, since a component may keep its bindings in private ones.
    /// </summary>
    private static readonly BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every bound call a component holds, in a field of its own or a list of them.</summary>
    private static IEnumerable<(string Where, BoundCall Call)> BoundCalls(Component c)
    {
        // Reflection on a derived type does not return the private fields of its base types, so
        // each level is asked in turn. DeclaredOnly keeps an inherited field from being reported
        // again at every level.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                string where = $"{c.Object.Name}/{t.Name}.{f.Name}";
                // A field holding null matches neither pattern and is passed over.
                if (f.GetValue(c) is BoundCall one) yield return (where, one);
                else if (f.GetValue(c) is IEnumerable<BoundCall> many)
                    foreach (var b in many) yield return (where, b);
            }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_binding_and_animation_event_of_a_scene_has_a_method_to_call(string name)
    {
        var host = new HeadlessHost(DevScenes.CreateRegistry());
        var scene = host.Load(name);
        // Misses are collected rather than asserted one by one, so a single failure lists all the
        // broken names of the scene.
        var missing = new List<string>();
        int bindings = 0, events = 0;
        foreach (var o in Everything(scene))
            foreach (var c in o.Components)
            {
                foreach (var (where, call) in BoundCalls(c))
                {
                    bindings++;
                    // A binding without a target counts as missing, just like one whose method
                    // does not exist.
                    if (call.Target == null || !Messages.HasReceiver(call.Target, call.Method))
                        missing.Add($"{where} → {call.Target?.GetType().Name}.{call.Method}");
                }
                // Controllers without a graph are skipped by the pattern. The event's method is
                // looked up on the object that holds the controller, whereas a binding names its
                // own target.
                if (c is AnimationController { Graph: { } graph })
                    foreach (var state in graph.States)
                        foreach (var e in state.Events)
                        {
                            events++;
                            if (!Messages.HasReceiver(o, e.Method)) missing.Add($"{o.Name} animation \"{state.Name}\" → {e.Method}");
                        }
            }
        Assert.Empty(missing);
        // The scenes with buttons or characters really have some to check.
        if (name is SceneNames.Main or SceneNames.Shop or SceneNames.MiniGameShop) Assert.True(bindings > 3, $"{bindings} bindings");
        // This is a total for the scene, at least as many events as there are characters; it does
        // not show that each character has one.
        if (name is SceneNames.Game or SceneNames.Training) Assert.True(events >= CharacterCatalog.Count, $"{events} animation events");
    }

    [Fact]
    public void The_messages_and_delayed_calls_the_battle_makes_by_name_reach_their_targets()
    {
        var host = new HeadlessHost(DevScenes.CreateRegistry());
        var scene = host.Load(SceneNames.Game);
        var enemies = scene.Templates.Where(t => t.Get<AI_System>() != null).ToList();
        Assert.NotEmpty(enemies);
        // The fields are static, so they are read with a null instance. A new public constant
        // joins the check by itself, but the count below must then be raised.
        var blasts = typeof(BlastMessages).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(8, blasts.Count);
        foreach (var enemy in enemies)
            foreach (var m in blasts)
                Assert.True(Messages.HasReceiver(enemy, m), $"{enemy.Name} takes no \"{m}\"");

        var characters = scene.FindIncludingInactive(GameScene.CharactersName)!.Children;
        // The count comes first, because the check on all children would also pass on an empty
        // list.
        Assert.Equal(CharacterCatalog.Count, characters.Count);
        Assert.All(characters, c => Assert.True(Messages.HasReceiver(c, BattleCalls.Crouch), $"{c.Name} cannot crouch"));

        var gm = scene.FindComponent<GameManager>()!;
        Assert.True(Messages.HasReceiver(gm, BattleCalls.PlayerInit));
        Assert.True(Messages.HasReceiver(gm, BattleCalls.GoToMain));
        foreach (var c in Everything(scene).SelectMany(o => o.Components).Where(c => c is GameButtonController or AttackButton))
            Assert.True(Messages.HasReceiver(c, PlayerCalls.Init), $"{c.GetType().Name} on {c.Object.Name}");
    }

    [Fact]
    public void A_call_that_finds_no_method_is_told_once_in_the_development_log()
    {
        var host = new HeadlessHost(new SceneRegistry().Register("s", s => s.Create("Thing").Add(new Caller())));
        using var log = DevLog.StartCapture();
        var scene = host.Load("s");
        var caller = scene.FindComponent<Caller>()!;
        // Two missing names are each called three times, so six failed calls must leave just two
        // lines in the log.
        for (int i = 0; i < 3; i++)
        {
            caller.Send("Missing");
            // Even with a delay of zero the call is made by a later step, hence the steps that
            // follow.
            caller.CallLater("AlsoMissing", 0f);
            host.Step(2);
        }
        caller.Send(nameof(Caller.Present));
        caller.CallLater(caller.Present, 0f);
        host.Step(2);
        // One call arrived as a message and one as a delayed call.
        Assert.Equal(2, caller.Heard);
        Assert.Single(log.Lines, l => l.Contains("message: Thing has no method \"Missing\"", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("delayed call: Caller on Thing has no method \"AlsoMissing\"", StringComparison.Ordinal));
        // The total is still two, so the calls to Present logged nothing of this kind.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("has no method", StringComparison.Ordinal)));
    }

    private sealed class Caller : Component
    {
        public int Heard;
        public void Present() => Heard++;
    }
}
