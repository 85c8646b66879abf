/*
 * Compares copies of templates that are taken back after removal with copies built new, from
 * single fields up to whole battles. Most tests call Build for a world with a three-object
 * template, take a copy, use it, pass it to RemoveAndRest and copy again. Whether the second copy
 * is the same instance as the first tells if it was recycled, and Describe turns a copy into text
 * so that two can be compared in full. The shared Journal records lifecycle calls in order. The
 * physics and battle tests run the same scenario with RecycleCopies on and off and expect
 * identical results.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>Removed copies of templates come back as the template's next copies, and nothing can tell them from new ones.</summary>
[Covers("battle", "scenes", "engine/loop", "engine/objects", "engine/physics", "engine/replays", "engine/ui")]
public class RecyclingTests
{
    private sealed class Journal : List<string> { }

    /// <summary>A component with every kind of field the copier treats apart, and a journal of its calls.</summary>
    private sealed class Piece : Component, IOnCreate, IOnFirstFrame, IOnFrame, IOnActivate, IOnDeactivate, IOnRemove
    {
        /// <summary>
        /// Copies must share the template's instance: tests read the world's journal to see what
        /// the copies did.
        /// </summary>
        public Journal Journal = null!;
        public int Count = 3;
        public float Speed = 1.5f;
        public Vector3 Aim = new(1, 2, 3);
        public string Label = "start";
        /// <summary>
        /// Part, PartPlace, Sibling and Parts point at objects inside the template. In a copy they
        /// have to point at the copy's own parts, which Describe makes visible by printing a path
        /// for them.
        /// </summary>
        public SceneObject? Part;
        public Transform? PartPlace;
        public Piece? Sibling;
        public List<int> Numbers = new() { 1, 2 };
        public int[] Slots = { 7, 8, 9 };
        public List<SceneObject> Parts = new();
        /// <summary>
        /// Points at a list that belongs to no object of the template, so there is no counterpart
        /// inside a copy to redirect it to.
        /// </summary>
        public Journal? Outside;
        public int Frames;
        /// <summary>
        /// Private on purpose of the check: Describe reads fields by reflection, so a private value
        /// left over from an earlier life shows up as well.
        /// </summary>
        private int _secret;
        public int Secret => _secret;

        public void OnCreate() => Journal.Add($"{Name}:create");
        public void OnFirstFrame() => Journal.Add($"{Name}:first");
        public void OnFrame() => Frames++;
        public void OnActivated() => Journal.Add($"{Name}:on");
        public void OnDeactivated() => Journal.Add($"{Name}:off");
        public void OnRemoved() => Journal.Add($"{Name}:removed");

        /// <summary>What a life does to a copy: every field and the shape's values moved off the template's.</summary>
        public void Scribble()
        {
            Count = 99;
            Speed = -4f;
            Aim = Vector3.Zero;
            Label = "used";
            Part = null;
            // The list and the array are changed in place, not replaced, so putting back the old
            // references would not be enough: their contents have to be restored too.
            Numbers.Add(5);
            Slots[0] = -1;
            Parts.Clear();
            _secret = 42;
            Enabled = false;
        }

        public void Late() => Journal.Add($"{Name}:late");

        /// <summary>
        /// The entry is written only if the routine is still running after eight seconds, which
        /// must not happen once its owner has been removed.
        /// </summary>
        public IEnumerator<Wait?> Ticking()
        {
            yield return Wait.Seconds(8f);
            Journal.Add($"{Name}:routine");
        }
    }

    /// <summary>Never recycled: it holds what a new copy would not.</summary>
    [NotRecycled]
    private sealed class Keeper : Component { }

    private sealed class World
    {
        public required HeadlessHost Host;
        public required Journal Journal;
        public required SceneObject Template;
        public Scene Scene => Host.Scene;
        /// <summary>
        /// The copy is placed away from the origin and turned by 0.5 radians, so a placement left
        /// over from the template or an earlier life would differ.
        /// </summary>
        public SceneObject Copy(float x = 0f) => Scene.Copy(Template, new Vector3(x, 1, 2), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
    }

    /// <summary>A template of three objects (one child inactive) whose components point at each other and outside.</summary>
    private static World Build(Action<SceneObject>? extra = null)
    {
        var journal = new Journal();
        SceneObject? template = null;
        var reg = new SceneRegistry().Register("t", s =>
        {
            var outside = new Journal();
            var t = s.CreateTemplate("Shot");
            t.Tag = "Bullet";
            t.Layer = 3;
            t.Transform.LocalScale = new Vector3(2, 2, 2);
            var arm = s.Create("Arm", t);
            arm.Transform.LocalPosition = new Vector3(0, 1, 0);
            var hidden = s.Create("Hidden", arm);
            // Inactive from the start, so its Piece gets no creation calls and the expected
            // journals hold no "Hidden" entry.
            hidden.SetActive(false);
            var root = t.Add(new Piece { Journal = journal, Outside = outside });
            var armPiece = arm.Add(new Piece { Journal = journal, Outside = outside });
            hidden.Add(new Piece { Journal = journal });
            root.Part = arm;
            root.PartPlace = arm.Transform;
            root.Sibling = armPiece;
            root.Parts.Add(arm);
            root.Parts.Add(hidden);
            // Root and arm now refer to each other. Copying has to cope with this loop, and
            // Describe does so by printing known components as paths instead of following them.
            armPiece.Sibling = root;
            // Runs after the standard shape is complete, so a test can add to the children already
            // there.
            extra?.Invoke(t);
            template = t;
        });
        var host = new HeadlessHost(reg);
        // Loading runs the builder above, which is what fills in template before it is returned.
        host.Load("t");
        return new World { Host = host, Journal = journal, Template = template! };
    }

    /// <summary>Removes the copy and steps until it has rested long enough to come back.</summary>
    private static void RemoveAndRest(World w, SceneObject copy)
    {
        w.Scene.Remove(copy);
        // The removal takes effect in this step, and the resting time is counted from there.
        w.Host.Step();
        Assert.True(copy.IsRemoved);
        w.Host.Step(Scene.RestFrames + 1);
    }

    /// <summary>Everything a copy shows, with references inside it named by path and shared ones by identity.</summary>
    private static string Describe(SceneObject root)
    {
        // Keys are compared by identity, so two objects that happen to be equal still get separate
        // paths.
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        void Name(SceneObject o, string path)
        {
            order.Add(o);
            names[o] = path;
            names[o.Transform] = path + ".transform";
            for (int i = 0; i < o.Components.Count; i++) names[o.Components[i]] = $"{path}#{i}";
            for (int i = 0; i < o.Children.Count; i++) Name(o.Children[i], $"{path}/{i}");
        }
        // All paths must be known before the first value is printed, because a field may refer to
        // an object that comes later in the tree.
        Name(root, "");
        // The order of the cases matters. Objects inside the copy print as paths, so matching
        // parts of two copies read alike. Lists and arrays print their contents. Other references
        // print an identity hash, so two copies agree only if they share the very same object.
        string Show(object? v) => v switch
        {
            null => "null",
            string s => '"' + s + '"',
            _ when names.TryGetValue(v, out var n) => "@" + n,
            IList l => "[" + string.Join(",", l.Cast<object?>().Select(Show)) + "]",
            _ when v.GetType().IsValueType => v.ToString()!,
            _ => v.GetType().Name + "#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v),
        };
        var sb = new StringBuilder();
        foreach (var o in order)
        {
            var t = o.Transform;
            // Id and Generation are left out, since they rightly differ between a recycled copy
            // and a new one.
            sb.AppendLine($"{names[o]} {o.Name} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf}/{o.ActiveInHierarchy} removed={o.IsRemoved} "
                          + $"parent={(o.Parent == null ? "-" : Show(o.Parent))} pos={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale} "
                          + $"world={t.Position} v={t.Version}");
            foreach (var c in o.Components)
            {
                sb.Append($"  {c.GetType().Name} enabled={c.Enabled} live={c.IsLive}");
                // Climbs from the concrete class to just below Component and reads the declared
                // fields at each level, because reflection does not return private fields of a
                // base class when asked for the derived one.
                for (var k = c.GetType(); k != typeof(Component); k = k!.BaseType)
                    foreach (var f in k!.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        sb.Append($" {f.Name}={Show(f.GetValue(c))}");
                sb.AppendLine();
            }
        }
        return sb.ToString();
    }

    // ---- the same as new ----------------------------------------------------------------------------

    [Fact]
    public void A_recycled_copy_shows_exactly_what_a_new_copy_shows()
    {
        var w = Build();
        var used = w.Copy();
        w.Host.Step(3);
        // A life that changes everything it can: fields, names, tag, layer, activity and placements.
        foreach (var p in used.GetAllInChildren<Piece>(includeInactive: true)) p.Scribble();
        used.Name = "renamed";
        used.Tag = "Enemy";
        used.Layer = 9;
        used.Children[0].SetActive(false);
        // Waking the hidden child gives it calls and state that a new copy's hidden child has not
        // had, and these must be gone in the next life.
        used.Children[0].Children[0].SetActive(true);
        used.Children[0].Transform.LocalPosition = new Vector3(5, 5, 5);
        used.Transform.LocalScale = Vector3.One;
        RemoveAndRest(w, used);

        // The first copy after the rest takes the removed one; with none left the next is built new.
        var recycled = w.Copy();
        var fresh = w.Copy();
        Assert.Same(used, recycled);
        Assert.NotSame(used, fresh);
        Assert.Equal(1, w.Scene.RecycledCopies);
        Assert.Equal(Describe(fresh), Describe(recycled));
        // Two frames on, the descriptions must still match, which brings out leftover state that
        // only shows once frames run, such as a frame count or a missed first-frame call.
        w.Host.Step(2);
        Assert.Equal(Describe(fresh), Describe(recycled));
        Assert.Equal(new[] { "Shot", "Arm", "Hidden" }, recycled.Subtree().Select(o => o.Name));
        // The old life ended with the tag "Enemy", so the tag lookup has to follow the reset and
        // not just the Tag value.
        Assert.Contains(recycled, w.Scene.FindAllByTag("Bullet"));
        Assert.DoesNotContain(recycled, w.Scene.FindAllByTag("Enemy"));
    }

    [Fact]
    public void Creation_calls_run_again_in_the_order_a_new_copy_gets_them()
    {
        var w = Build();
        var first = w.Copy();
        w.Host.Step();
        var lifeOne = w.Journal.ToList();
        // Creating and activating run object by object, parent first, while the first-frame calls
        // wait for the step.
        Assert.Equal(new[] { "Shot:create", "Shot:on", "Arm:create", "Arm:on", "Shot:first", "Arm:first" }, lifeOne);
        RemoveAndRest(w, first);
        // Removal goes the other way about: the whole tree is switched off before the first
        // removed call.
        Assert.Equal(new[] { "Shot:off", "Arm:off", "Shot:removed", "Arm:removed" }, w.Journal.Skip(lifeOne.Count));

        w.Journal.Clear();
        var again = w.Copy();
        Assert.Same(first, again);
        w.Host.Step();
        Assert.Equal(lifeOne, w.Journal);
        // One step has run since the copy, so a count of 1 shows that the frames of the earlier
        // life were reset.
        Assert.All(again.GetAllInChildren<Piece>(), p => Assert.Equal(1, p.Frames));
    }

    [Fact]
    public void Ids_are_given_afresh_in_copy_order_and_the_generation_counts_lives()
    {
        var w = Build();
        var a = w.Copy();
        w.Host.Step();
        RemoveAndRest(w, a);
        // The probe's id marks where numbering stands. If it is 10, the copy's three objects get
        // 11, 12 and 13, and the next object created gets 14.
        int before = w.Scene.Create("probe").Id;
        var b = w.Copy();
        Assert.Same(a, b);
        Assert.Equal(1, b.Generation);
        Assert.Equal(new[] { before + 1, before + 2, before + 3 }, b.Subtree().Select(o => o.Id));
        Assert.Equal(before + 4, w.Scene.Create("next").Id);
        Assert.All(b.Subtree().Skip(1), o => Assert.Equal(1, o.Generation));
    }

    // ---- the old life stays gone --------------------------------------------------------------------

    [Fact]
    public void A_reference_kept_from_the_old_life_reads_removed_ever_after()
    {
        var w = Build();
        var a = w.Copy();
        // Handles are taken in the first life. The object alone could not tell the lives apart, as
        // the same instance returns in the second.
        var old = a.Handle;
        var child = a.Children[0].Handle;
        Assert.False(old.IsRemoved);
        Assert.True(old.Is(a));
        w.Host.Step();
        w.Scene.Remove(a);
        w.Host.Step();
        Assert.True(old.IsRemoved);
        Assert.True(child.IsRemoved);
        // While the removed copy rests, the old handle still leads to it. Once the instance has
        // begun a new life, the same handle gives null.
        Assert.Same(a, old.Object);
        w.Host.Step(Scene.RestFrames + 1);

        var b = w.Copy();
        Assert.Same(a, b);
        Assert.False(b.IsRemoved);
        Assert.True(old.IsRemoved);
        Assert.True(child.IsRemoved);
        Assert.Null(old.Object);
        Assert.False(old.Is(b));
        Assert.NotEqual(old, b.Handle);
        Assert.False(b.Handle.IsRemoved);
        Assert.Equal(b.Handle, b.Handle);
        // An empty handle refers to no object and so does not count as removed.
        Assert.False(default(ObjectHandle).IsRemoved);
    }

    public static TheoryData<string> OldLifeTimers => new() { "delayed call", "repeating call", "routine", "timed removal" };

    [Theory]
    [MemberData(nameof(OldLifeTimers))]
    public void What_the_old_life_set_going_never_reaches_the_new_one(string what)
    {
        var w = Build();
        var a = w.Copy();
        w.Host.Step();
        var piece = a.Get<Piece>()!;
        // The delays of 6 and 8 seconds are shorter than the 12 seconds run after the second copy,
        // so a call that survived the removal would have come due by the end.
        switch (what)
        {
            case "delayed call": piece.CallLater(piece.Late, 8f); break;
            case "repeating call": piece.CallRepeating(piece.Late, 6f, 1f); break;
            case "routine": piece.StartRoutine(piece.Ticking()); break;
            case "timed removal": w.Scene.Remove(a, 8f); break;
        }
        RemoveAndRest(w, a);
        // Clears out the removal entries of the first life, so a ":removed" found later can only
        // concern the new one.
        w.Journal.Clear();
        var b = w.Copy();
        Assert.Same(a, b);
        w.Host.RunSeconds(12);
        Assert.False(b.IsRemoved);
        Assert.True(b.ActiveInHierarchy);
        Assert.DoesNotContain(w.Journal, e => e.EndsWith(":late") || e.EndsWith(":routine") || e.EndsWith(":removed"));
        Assert.Equal(0, w.Scene.PendingCalls);
    }

    [Fact]
    public void A_removed_copy_rests_before_it_comes_back()
    {
        var w = Build();
        var a = w.Copy();
        w.Host.Step();
        w.Scene.Remove(a);
        w.Host.Step();
        // One step has already passed, so this makes RestFrames - 1 in all, just short of the
        // rest. The three steps further down bring it to RestFrames + 2, the same total that
        // RemoveAndRest uses.
        w.Host.Step(Scene.RestFrames - 2);
        Assert.NotSame(a, w.Copy());
        // A copy is counted from its removal on, even while it still rests and cannot be handed
        // out.
        Assert.Equal(1, w.Scene.RecyclableCount);
        w.Host.Step(3);
        Assert.Same(a, w.Copy());
        Assert.Equal(0, w.Scene.RecyclableCount);
    }

    // ---- when a copy is not recycled ----------------------------------------------------------------

    public static TheoryData<string> LifeChanges => new() { "child removed", "child moved out", "child added", "component added" };

    [Theory]
    [MemberData(nameof(LifeChanges))]
    public void A_copy_whose_shape_changed_in_its_life_is_built_new_next_time(string change)
    {
        var w = Build();
        var a = w.Copy();
        w.Host.Step();
        var arm = a.Children[0];
        switch (change)
        {
            case "child removed": w.Scene.Remove(arm); break;
            case "child moved out": arm.SetParent(null); break;
            case "child added": w.Scene.Create("extra", arm); break;
            case "component added": arm.Add(new Piece { Journal = w.Journal }); break;
        }
        // Lets the change take effect while the copy is alive, so that it is not mixed up with the
        // removal of the whole copy.
        w.Host.Step();
        RemoveAndRest(w, a);
        var b = w.Copy();
        Assert.NotSame(a, b);
        Assert.Equal(0, w.Scene.RecycledCopies);
        Assert.Equal(new[] { "Shot", "Arm", "Hidden" }, b.Subtree().Select(o => o.Name));
        // With "component added" a reused copy would show four pieces here, so three proves that
        // the change did not carry over.
        Assert.Equal(3, b.GetAllInChildren<Piece>(includeInactive: true).Count);
    }

    [Fact]
    public void A_removed_copy_an_old_reference_put_under_another_object_is_not_taken_back()
    {
        var w = Build();
        var a = w.Copy();
        var holder = w.Scene.Create("holder");
        w.Host.Step();
        w.Scene.Remove(a);
        w.Host.Step();
        // Done through the plain reference after the removal, while the object is resting. Taking
        // it back would hand out a copy that still hangs under holder.
        a.SetParent(holder);
        w.Host.Step(Scene.RestFrames + 1);
        var b = w.Copy();
        Assert.NotSame(a, b);
        Assert.Null(b.Parent);
        Assert.Equal(0, w.Scene.RecycledCopies);
    }

    public static TheoryData<string> TemplateChanges => new() { "field", "name", "placement", "child added", "component added" };

    [Theory]
    [MemberData(nameof(TemplateChanges))]
    public void A_template_changed_after_a_copy_is_what_the_next_copy_shows(string change)
    {
        var w = Build();
        var a = w.Copy();
        w.Host.Step();
        RemoveAndRest(w, a);
        // Changed values can be written into the resting copy, so the same instance comes back. An
        // added child or component no longer fits its shape, so a new one is built.
        bool sameShape = true;
        switch (change)
        {
            case "field": w.Template.Get<Piece>()!.Count = 12; break;
            case "name": w.Template.Children[0].Name = "Limb"; break;
            case "placement": w.Template.Children[0].Transform.LocalPosition = new Vector3(0, 3, 0); break;
            case "child added": w.Scene.Create("Extra", w.Template); sameShape = false; break;
            case "component added": w.Template.Children[0].Add(new Keeper()); sameShape = false; break;
        }
        var b = w.Copy();
        // The resting copy is used up or unfit by now, so this one is built new and serves as the
        // measure.
        var fresh = w.Copy();
        Assert.Equal(sameShape, ReferenceEquals(a, b));
        Assert.Equal(Describe(fresh), Describe(b));
        if (change == "field") Assert.Equal(12, b.Get<Piece>()!.Count);
    }

    [Fact]
    public void Copies_holding_a_component_kept_from_recycling_are_always_built_new()
    {
        // The marked component sits on a child, and that is enough to keep the whole copy from
        // being recycled.
        var w = Build(t => t.Children[0].Add(new Keeper()));
        var a = w.Copy();
        w.Host.Step();
        RemoveAndRest(w, a);
        Assert.Equal(0, w.Scene.RecyclableCount);
        Assert.NotSame(a, w.Copy());
        Assert.True(a.IsRemoved);
    }

    [Fact]
    public void Switched_off_every_copy_is_built_new()
    {
        var w = Build();
        // Set after the scene has loaded, so the switch has to work on a running scene too.
        w.Host.Runtime.RecycleCopies = false;
        var a = w.Copy();
        w.Host.Step();
        RemoveAndRest(w, a);
        Assert.NotSame(a, w.Copy());
        Assert.Equal(0, w.Scene.RecycledCopies);
    }

    // ---- physics ------------------------------------------------------------------------------------

    /// <summary>Two balls thrown one after the other onto a floor: the path of the second, and whether it was the first one again.</summary>
    private static (List<Vector3> Path, bool Same) ThrowTwice(bool recycle)
    {
        SceneObject? template = null;
        var reg = new SceneRegistry().Register("p", s =>
        {
            var floor = s.Create("Floor");
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            // The box is 1 high and centred at -0.5, which puts its top at 0. A ball of radius
            // 0.25 therefore comes to rest with its centre near 0.25.
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            var t = s.CreateTemplate("Ball");
            t.Add(new Body { Mass = 1f });
            t.Add(new SphereCollider { Radius = 0.25f });
            template = t;
        });
        var host = new HeadlessHost(reg);
        host.Runtime.RecycleCopies = recycle;
        host.Load("p");
        var scene = host.Scene;
        SceneObject Launch()
        {
            var ball = scene.Copy(template!, new Vector3(1, 3, 0), Quaternion.Identity);
            var body = ball.Get<Body>()!;
            // Checked on both throws: the second must start at rest although the first ball was
            // moving when it was removed.
            Assert.Equal(Vector3.Zero, body.Velocity);
            body.Velocity = new Vector3(2, 0, 0);
            return ball;
        }
        var first = Launch();
        host.Step(60);
        // A sideways push shortly before the removal gives the first ball motion along Z, which
        // would bend the second path if it were left over.
        first.Get<Body>()!.AddForce(new Vector3(0, 0, 30));
        host.Step(10);
        scene.Remove(first);
        host.Step(Scene.RestFrames + 2);
        var second = Launch();
        var path = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            path.Add(second.Transform.Position);
        }
        return (path, ReferenceEquals(first, second));
    }

    [Fact]
    public void A_recycled_ball_flies_lands_and_rolls_as_a_new_one()
    {
        var built = ThrowTwice(recycle: false);
        var recycled = ThrowTwice(recycle: true);
        // Makes sure the two runs really differ in how the second ball came about; otherwise equal
        // paths would prove nothing.
        Assert.False(built.Same);
        Assert.True(recycled.Same);
        // It fell onto the floor and rolled on, along the same path to the last bit.
        Assert.InRange(built.Path[^1].Y, 0.2f, 0.3f);
        Assert.True(built.Path[^1].X > 2f, $"{built.Path[^1]}");
        Assert.Equal(built.Path, recycled.Path);
    }

    // ---- whole battles ------------------------------------------------------------------------------

    /// <summary>A seeded battle under the autopilot: the state hash of every second, the report, and how many copies came back.</summary>
    private static (List<ulong> Hashes, string Report, int Recycled) Battle(int seed, bool recycle, double seconds)
    {
        // The seed and the autopilot fix the course of the battle, so recycling is the one setting
        // in which two runs differ.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, input: new Autopilot()) { FailOnFault = true };
        host.Runtime.RecycleCopies = recycle;
        using var reporter = new BattleReporter(host.Runtime);
        host.Load(GameScene.Name);
        var hashes = new List<ulong>();
        int recycled = 0;
        // Stops early once the battle scene is left, so there may be fewer hashes than seconds.
        // The test compares the counts for that reason.
        for (int s = 0; s < seconds && host.Runtime.Scene?.Name == GameScene.Name; s++)
        {
            host.RunSeconds(1);
            hashes.Add(StateHash.Of(host.Runtime));
            // Read only while the battle scene is current, since another scene would report its
            // own count. The last value read stays.
            if (host.Runtime.Scene?.Name == GameScene.Name) recycled = host.Scene.RecycledCopies;
        }
        return (hashes, reporter.Current!.ToJson(), recycled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_seeded_battle_plays_the_same_with_copies_recycled_or_built_new(int seed)
    {
        var built = Battle(seed, recycle: false, seconds: 150);
        var recycled = Battle(seed, recycle: true, seconds: 150);
        Assert.Equal(0, built.Recycled);
        // Demands more than 100 recycled copies, so the comparison cannot pass just because little
        // or nothing was reused.
        Assert.True(recycled.Recycled > 100, $"{recycled.Recycled} copies recycled");
        Assert.Equal(built.Hashes.Count, recycled.Hashes.Count);
        // Goes second by second, so that a failure names the first second at which the states
        // differ: index 0 is reported as 1 s.
        for (int i = 0; i < built.Hashes.Count; i++)
            Assert.True(built.Hashes[i] == recycled.Hashes[i], $"the states part at {i + 1} s");
        Assert.Equal(built.Report, recycled.Report);
    }
}
