/*
 * Checks three engine basics: the bounds and repeatability of GameRandom, the moment at which a
 * scene change takes effect, and the conversion between local and world placement. The random
 * tests use fixed seeds, so a run gives the same draws each time. The scene and transform tests
 * register a small scene, load it through a HeadlessHost and step or edit it directly. Vectors are
 * compared through AssertClose, because rotations leave small rounding errors.
 */
using MilkBrawl.Tests.Support;


namespace MilkBrawl.Tests.Engine;

[Covers("engine/loop", "engine/maths", "engine/objects")]
public class RandomAndSceneTests
{
    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_include_the_lower_bound_and_exclude_the_upper(int a, int b)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With at most six possible values, 5000 draws leave practically no chance of missing one.
        // For -3 and 2 the set must be -3, -2, -1, 0 and 1.
        for (int i = 0; i < 5000; i++) seen.Add(r.Range(a, b));
        Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void Integer_draws_give_the_lower_bound_when_the_range_is_empty(int a, int b)
    {
        // The second case has its bounds reversed (4 down to 1) and still has to give 4 instead of
        // throwing.
        var r = new GameRandom(1);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(a, r.Range(a, b)));
    }

    [Fact]
    public void Real_draws_reach_both_bounds_and_repeat_for_a_seed()
    {
        var r = new GameRandom(3);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 2_000_000; i++)
        {
            float v = r.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // Each outer band is 0.0001 wide out of a range of 2, so about 100 of the two million
        // draws should land in it. Fewer draws could miss a band.
        Assert.True(min < -0.9999f && max > 0.9999f);
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    private sealed class Loader : Component, IOnFrame
    {
        public string Next = "";
        public int Frames;
        public void OnFrame()
        {
            Frames++;
            // The request comes in the middle of frame 2. The scene is swapped once that frame is
            // over, so Frames stops at 2 however many steps follow.
            if (Frames == 2) Runtime.LoadScene(Next);
        }
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_at_the_end_of_the_frame()
    {
        Loader? first = null;
        var reg = new SceneRegistry()
            .Register("One", s => first = s.Create("one").Add(new Loader { Next = "Two" }))
            .Register("Two", s => s.Create("two"));
        var host = new HeadlessHost(reg);
        host.Load("One");
        host.Step();
        Assert.Equal("One", host.Scene.Name);
        host.Step();
        Assert.Equal("Two", host.Scene.Name);
        Assert.Equal(2, first!.Frames);
        Assert.True(first.Object.IsRemoved);
        host.Step(3);
        Assert.Equal(2, first.Frames);
    }

    [Fact]
    public void Transforms_convert_between_local_and_world_and_report_euler_in_0_to_360()
    {
        var reg = new SceneRegistry().Register("t", _ => { });
        var host = new HeadlessHost(reg);
        var scene = host.Load("t");
        var parent = scene.Create("p");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.EulerAngles = new(0, 90, 0);
        var child = scene.Create("c", parent);
        child.Transform.LocalPosition = new(0, 0, 1);
        // A quarter turn about Y carries local +Z to world +X, so the child's offset (0, 0, 1)
        // becomes (1, 0, 0) and is added to the parent's (10, 0, 0).
        AssertClose(new(11, 0, 0), child.Transform.Position);
        AssertClose(new(1, 0, 0), child.Transform.Forward);
        AssertClose(new(0, 0, 1), parent.Transform.PointToLocal(new(11, 0, 0)));

        child.Transform.EulerAngles = new(-10, -90, 0);
        var e = child.Transform.EulerAngles;
        // Angles come back wrapped by a full turn: -10 reads 350 and -90 reads 270.
        Assert.Equal(350f, e.X, 2);
        Assert.Equal(270f, e.Y, 2);

        // Without a second argument the child keeps its world placement when it leaves the parent,
        // so the position stays at x = 11.
        child.SetParent(null);
        AssertClose(new(11, 0, 0), child.Transform.Position);
        child.Transform.LookAt(new(11, 0, 5));
        AssertClose(new(0, 0, 1), child.Transform.Forward);
    }

    [Fact]
    public void World_views_follow_every_change_up_the_chain_and_a_move_to_another_parent()
    {
        var host = new HeadlessHost(new SceneRegistry().Register("t", _ => { }));
        host.Load("t");
        var s = host.Scene;
        var a = s.Create("a");
        var b = s.Create("b");
        var mid = s.Create("mid", a);
        var leaf = s.Create("leaf", mid);
        a.Transform.Position = new(10, 0, 0);
        b.Transform.Position = new(-10, 0, 0);
        mid.Transform.LocalPosition = new(0, 1, 0);
        leaf.Transform.LocalPosition = new(0, 0, 2);
        AssertClose(new(10, 1, 2), leaf.Transform.Position);
        // Kept so that the rotation, too, is known to have been read before the ancestor turns.
        var turn = leaf.Transform.Rotation;

        // A change two levels up, after the views were read.
        a.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        // Seen from a, the leaf sits at (0, 1, 2). The turn makes that (2, 1, 0), and a's x of 10
        // gives 12.
        AssertClose(new(12, 1, 0), leaf.Transform.Position);
        Assert.NotEqual(turn, leaf.Transform.Rotation);
        AssertClose(new(12, 1, 0), System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, leaf.Transform.WorldMatrix));

        // Moved under the other root without keeping its place: the views are those of the new chain.
        mid.SetParent(b, keepWorldPlacement: false);
        AssertClose(new(-10, 1, 2), leaf.Transform.Position);
        AssertClose(new(0, 0, 1), leaf.Transform.Forward);
        b.Transform.LocalScale = new(2, 2, 2);
        // Scaling b doubles the offsets below it, from (0, 1, 2) to (0, 2, 4), while b itself
        // stays at x = -10.
        AssertClose(new(-10, 2, 4), leaf.Transform.Position);
    }

    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
