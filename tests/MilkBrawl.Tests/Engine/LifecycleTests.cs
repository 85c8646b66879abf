/*
 * Pins down when components get their calls and in which order, from creation to removal, and how
 * copying and finding treat objects. Build makes a one-scene host and hands the scene's builder a
 * shared journal; Probe components write "id:event" lines into it. Loading already runs the
 * creation calls, while first frames and frames need a Step, so a test reads or clears the journal
 * between the two. Some tests look at frame counts, references or search results instead.
 */
using MilkBrawl.Tests.Support;


namespace MilkBrawl.Tests.Engine;

[Covers("engine/loop", "engine/objects")]
public class LifecycleTests
{
    /// <summary>A journal shared by reference, also by copies (plain lists are copied with their object).</summary>
    private sealed class Journal : List<string> { }

    /// <summary>Writes every call it gets into a shared journal.</summary>
    private sealed class Probe : Component, IOnCreate, IOnFirstFrame, IOnFrame, IOnPhysicsStep, IOnActivate, IOnDeactivate, IOnRemove
    {
        /// <summary>
        /// It must be set in the initializer, because OnCreate already writes to it.
        /// </summary>
        public Journal Journal = null!;
        public string Id = "";
        public int Frames, Steps;
        public void OnCreate() => Journal.Add($"{Id}:create");
        public void OnFirstFrame() => Journal.Add($"{Id}:first");
        /// <summary>
        /// Only the first frame is written down, so the expected lists stay the same length however
        /// many steps are run; the counter tells the rest.
        /// </summary>
        public void OnFrame() { Frames++; if (Frames == 1) Journal.Add($"{Id}:frame"); }
        public void OnPhysicsStep() => Steps++;
        public void OnActivated() => Journal.Add($"{Id}:on");
        public void OnDeactivated() => Journal.Add($"{Id}:off");
        public void OnRemoved() => Journal.Add($"{Id}:removed");
    }

    /// <summary>
    /// The builder runs inside Load. When this returns, variables it captured are set and the
    /// journal holds the creation calls.
    /// </summary>
    private static (HeadlessHost host, Journal journal) Build(Action<Scene, Journal> build)
    {
        var journal = new Journal();
        var reg = new SceneRegistry().Register("t", s => build(s, journal));
        var host = new HeadlessHost(reg);
        host.Load("t");
        return (host, journal);
    }

    [Fact]
    public void Every_creation_runs_before_any_first_frame_and_inactive_objects_wait()
    {
        Probe? sleeper = null;
        var (host, journal) = Build((s, j) =>
        {
            s.Create("a").Add(new Probe { Journal = j, Id = "a" });
            s.Create("b").Add(new Probe { Journal = j, Id = "b" });
            var c = s.Create("c");
            // The object is switched off before the probe is added, so the probe's creation has to
            // wait as well.
            c.SetActive(false);
            sleeper = c.Add(new Probe { Journal = j, Id = "c" });
        });
        Assert.Equal(new[] { "a:create", "a:on", "b:create", "b:on" }, journal);
        host.Step();
        // First frames run for all objects before any ordinary frame: a:first and b:first come
        // ahead of a:frame.
        Assert.Equal(new[] { "a:create", "a:on", "b:create", "b:on", "a:first", "b:first", "a:frame", "b:frame" }, journal);

        journal.Clear();
        // Switching on runs the creation and activation calls at once, inside SetActive; the first
        // frame waits for the next step.
        sleeper!.Object.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:on" }, journal);
        host.Step();
        Assert.Equal(new[] { "c:create", "c:on", "c:first", "c:frame" }, journal);
    }

    [Fact]
    public void Disabled_components_and_inactive_parents_get_no_calls()
    {
        Probe? disabled = null, child = null;
        var (host, journal) = Build((s, j) =>
        {
            disabled = s.Create("d").Add(new Probe { Journal = j, Id = "d" });
            disabled.Enabled = false;
            var parent = s.Create("p");
            child = s.Create("k", parent).Add(new Probe { Journal = j, Id = "k" });
        });
        host.Step(3);
        Assert.Equal(0, disabled!.Frames);
        Assert.Equal(3, child!.Frames);

        // Only the parent is switched off, yet the child stops being live and is told so.
        child.Object.Parent!.SetActive(false);
        Assert.False(child.IsLive);
        host.Step(3);
        Assert.Equal(3, child.Frames);
        Assert.Contains("k:off", journal);

        disabled.Enabled = true;
        host.Step();
        // The first-frame call and the first ordinary frame fall in the same step.
        Assert.Equal(1, disabled.Frames);
        Assert.Contains("d:first", journal);
    }

    [Fact]
    public void Removal_happens_at_end_of_frame_and_after_a_delay_in_game_time()
    {
        SceneObject? a = null, b = null;
        var (host, journal) = Build((s, j) =>
        {
            a = s.Create("a");
            a.Add(new Probe { Journal = j, Id = "a" });
            b = s.Create("b");
            b.Add(new Probe { Journal = j, Id = "b" });
        });
        host.Step();
        // Drops the creation and first-frame lines, so that what follows is the removal alone.
        journal.Clear();
        host.Scene.Remove(a!);
        // Remove only marks the object; it can still be found until the frame has ended.
        Assert.NotNull(host.Scene.FindByName("a"));
        host.Step();
        Assert.Null(host.Scene.FindByName("a"));
        Assert.True(a!.IsRemoved);
        Assert.Equal(new[] { "a:off", "a:removed" }, journal);

        host.Scene.Remove(b!, 0.5f);
        // With time scaled to zero, 120 steps add no game time, so the half second does not run
        // down.
        host.Runtime.Time.Scale = 0;
        host.Step(120);
        Assert.False(b!.IsRemoved);
        host.Runtime.Time.Scale = 1;
        // Half a second at 60 steps per second is 30 steps: after 29 the object is still there,
        // and the 30th takes it away.
        host.Step(29);
        Assert.False(b.IsRemoved);
        host.Step(1);
        Assert.True(b.IsRemoved);
    }

    [Fact]
    public void Copies_start_live_and_point_into_their_own_hierarchy()
    {
        SceneObject? template = null;
        var (host, journal) = Build((s, j) =>
        {
            template = s.CreateTemplate("Enemy");
            template.Tag = "Enemy";
            var bar = s.Create("Bar", template);
            var holder = template.Add(new Holder { Bar = bar, Numbers = new[] { 1, 2 } });
            template.Add(new Probe { Journal = j, Id = "t" });
            // A component that refers to itself shows whether a copy's component references are
            // redirected too.
            holder.Other = holder;
        });
        host.Step();
        // A template gets no calls even after a step, and a search by tag does not see it.
        Assert.Empty(journal);
        Assert.Null(host.Scene.FindByTag("Enemy"));

        var copy = host.Scene.Copy(template!, new System.Numerics.Vector3(3, 0, 4), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "t:create", "t:on" }, journal);
        var h = copy.Get<Holder>()!;
        // References that pointed inside the template must point to the matching parts of the
        // copy, or changing one enemy would change its template.
        Assert.Same(copy.FindChild("Bar"), h.Bar);
        Assert.Same(h, h.Other);
        // The array must have been duplicated: writing 9 in the copy leaves the template's 1
        // alone.
        h.Numbers[0] = 9;
        Assert.Equal(1, template!.Get<Holder>()!.Numbers[0]);
        Assert.Same(copy, host.Scene.FindByTag("Enemy"));
        host.Step();
        Assert.Contains("t:first", journal);
    }

    private sealed class Holder : Component
    {
        public SceneObject? Bar;
        public Holder? Other;
        public int[] Numbers = Array.Empty<int>();
    }

    [Fact]
    public void Finding_by_tag_name_and_path_sees_active_objects_only()
    {
        var (host, _) = Build((s, _) =>
        {
            var etc = s.Create("etc");
            s.Create("Pooling", etc);
            var hidden = s.Create("Hidden");
            // Both objects carry the same tag, so the searches below have a hidden match they must
            // pass over.
            hidden.Tag = "Player";
            hidden.SetActive(false);
            s.Create("Shown").Tag = "Player";
        });
        var scene = host.Scene;
        Assert.Equal("Pooling", scene.Find("etc/Pooling")!.Name);
        Assert.Null(scene.Find("etc/Nothing"));
        Assert.Equal("Shown", scene.FindByTag("Player")!.Name);
        Assert.Single(scene.FindAllByTag("Player"));
        Assert.Null(scene.FindByName("Hidden"));
        Assert.NotNull(scene.FindIncludingInactive("Hidden"));
    }
}
