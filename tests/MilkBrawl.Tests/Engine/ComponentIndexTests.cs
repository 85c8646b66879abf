/*
 * Lists a scene's components in two ways and checks that they agree: Walk goes through the roots
 * and their subtrees, Indexed reads ComponentsOf. Same compares the two for one type, both for
 * live components and for all. One test repeats that through a simulated minute of battle, the
 * other follows single objects through removal and switching off. Walk is the yardstick, so it
 * must stay independent of the index.
 */
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>The scene's per-type component index always holds what a walk of the whole hierarchy would find.</summary>
[Covers("scenes", "engine/loop", "engine/objects", "engine/physics", "engine/storage")]
public class ComponentIndexTests
{
    /// <summary>
    /// T may be an interface such as IOnFrame, so components are matched by pattern and not by
    /// exact type. Those already marked as removed are left out even if they still hang on their
    /// object.
    /// </summary>
    private static List<T> Walk<T>(Scene scene, bool liveOnly) where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.Roots)
            foreach (var o in root.Subtree())
                foreach (var c in o.Components)
                    if (c is T t && !c.IsRemoved && (!liveOnly || c.IsLive)) found.Add(t);
        return found;
    }

    private static List<T> Indexed<T>(Scene scene, bool liveOnly) where T : class
    {
        var found = new List<T>();
        foreach (var t in scene.ComponentsOf<T>(liveOnly)) found.Add(t);
        return found;
    }

    private static void Same<T>(Scene scene, string when) where T : class
    {
        foreach (bool liveOnly in new[] { true, false })
        {
            var walked = Walk<T>(scene, liveOnly);
            var indexed = Indexed<T>(scene, liveOnly);
            Assert.True(indexed.Count == walked.Count, $"{typeof(T).Name} at {when} (live only {liveOnly}): {indexed.Count} indexed, {walked.Count} in the hierarchy");
            // Equal counts, no duplicates and every walked item present together prove equal sets.
            // Without this line [a, a, b] could pass for [a, b] plus a stray. Comparing by
            // reference keeps a type's own Equals from merging two components.
            Assert.Equal(indexed.Count, new HashSet<T>(indexed, ReferenceEqualityComparer.Instance).Count);
            Assert.True(walked.All(w => indexed.Contains(w)), $"{typeof(T).Name} at {when}: one in the hierarchy is not indexed");
            // This comparison also covers order: both queries must return the same sequence.
            Assert.Equal(indexed, scene.FindComponents<T>(liveOnly));
        }
    }

    [Fact]
    public void Through_a_battle_of_copies_recycled_removed_and_switched_off_the_index_matches_the_hierarchy()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        // Asked before the battle starts (kept up from then on) and, for colliders, only in the middle of it.
        Same<Model>(host.Scene, "start");
        Same<Body>(host.Scene, "start");
        Same<IOnFrame>(host.Scene, "start");
        for (int second = 1; second <= 60; second++)
        {
            // Sixty steps make one second of game time.
            host.Step(60);
            Same<Model>(host.Scene, $"{second} s");
            Same<Body>(host.Scene, $"{second} s");
            Same<IOnFrame>(host.Scene, $"{second} s");
            if (second >= 30) Same<Collider>(host.Scene, $"{second} s");
        }
        // If no copy had been recycled, the run would have proved nothing about reused objects.
        Assert.True(host.Scene.RecycledCopies > 0);
    }

    [Fact]
    public void A_removed_object_s_components_leave_the_index_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost(new SceneRegistry().Register("Empty", _ => { }), prefs: new MemoryPreferenceStore());
        host.Load("Empty");
        var scene = host.Scene;
        var a = scene.Create("A");
        var model = a.Add(new Model());
        // Asking before the removal means the index already holds this type and has to be updated,
        // not just built afresh.
        Assert.Same(model, scene.FindComponent<Model>());
        scene.Remove(a);
        host.Step();
        Assert.Empty(Indexed<Model>(scene, liveOnly: false));
        Assert.Null(scene.FindComponent<Model>());
        var b = scene.Create("B");
        var again = b.Add(new Model());
        // Switching the object off takes its component out of the live list only; the full list
        // must keep it.
        b.SetActive(false);
        Assert.Empty(Indexed<Model>(scene, liveOnly: true));
        Assert.Same(again, Assert.Single(Indexed<Model>(scene, liveOnly: false)));
    }
}
