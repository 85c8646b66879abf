/*
 * Exercises the item spawner and the pick-up component in a running battle: which places the
 * markers give, how many items lie on them, and what taking one does to the counts. Each test
 * calls Start, which builds templates, areas and markers in the scene and hands back a Rig, then
 * advances the host clock and reads the result through the Rig. Timing matters: the markers are
 * read and the first items placed about two seconds in, so checks at 1.9 and 2.1 seconds stand on
 * either side of that moment. Pick-ups are made by moving the player's body onto an item or by
 * calling TriggerEntered directly.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>The item spawner and the pick-up, on the battle ground with plain item templates and given markers.</summary>
[Covers("battle", "engine/loop", "engine/maths", "engine/objects", "engine/physics", "engine/ui")]
public class SpawnersItemTests
{
    /// <summary>
    /// Start fills the scene parts from inside the set-up callback and sets H only when that
    /// callback has returned, so code run during set-up can use Markers and Areas but not H or the
    /// properties that read it.
    /// </summary>
    private sealed class Rig
    {
        public BattleHarness H = null!;
        public ItemResponse Spawner = null!;
        public SceneObject Folder = null!;
        public SceneObject[] Areas = [];
        public SceneObject[] Templates = [];
        public List<SceneObject> Markers = new();

        /// <summary>
        /// Built anew as a separate list at each read, so a loop over it may take items as it goes,
        /// and a list kept from earlier does not show what was placed later.
        /// </summary>
        public List<SceneObject> Items => Folder.Children.Where(c => !c.IsRemoved && c.ActiveSelf).ToList();
        /// <summary>
        /// An empty slot holds the zero vector, so a marker placed exactly at the world origin
        /// would be missed here; keep test markers off it.
        /// </summary>
        public Vector3[] Positions => H.Gm.response_position.Where(p => p != Vector3.Zero).ToArray();
        /// <summary>
        /// Taken places come from the game manager's own list and not from the scene, so comparing
        /// this with Items shows whether the two stay in step.
        /// </summary>
        public int Occupied => H.Gm.getValueCountInVectorList(H.Gm.responeded_item_list);
    }

    /// <summary>
    /// Markers as (position, repeated in every area); areas as (position, yaw, scale). The spawner sits away from
    /// the origin, turned, so markers are read in world space.
    /// </summary>
    private static Rig Start((Vector3 At, bool Repeat)[] markers, (Vector3 At, float Yaw, float Scale)[]? areas = null,
        int seed = 1, Action<Rig, Scene>? more = null, bool asListed = false)
    {
        // With one area at the origin, unturned and at scale 1, a repeated marker gives just its
        // own place, the same as a single one.
        areas ??= [(Vector3.Zero, 0f, 1f)];
        var rig = new Rig();
        rig.H = BattleHarness.Start(seed: seed, tweak: refs =>
        {
            var scene = refs.Scene;
            // One template per tag, in the order of ItemTags.All, so a tag's index there is also
            // its index in the profile counts.
            rig.Templates = ItemTags.All.Select(tag =>
            {
                var t = scene.CreateTemplate(tag);
                t.Tag = tag;
                // The unit box is centred half a unit up, so it reaches from the item's own
                // position to one unit above it.
                t.Add(new BoxCollider { Size = new Vector3(1f), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
                return t;
            }).ToArray();
            rig.Areas = areas.Select((a, i) =>
            {
                var o = scene.Create("Area" + i);
                o.Transform.Position = a.At;
                o.Transform.Rotation = MathX.FromEuler(0, a.Yaw, 0);
                o.Transform.LocalScale = new Vector3(a.Scale);
                return o;
            }).ToArray();
            rig.Folder = scene.Create("DropItems");
            var holder = scene.Create("ItemResponse");
            holder.Transform.Position = new Vector3(7, 0, -3);
            holder.Transform.Rotation = MathX.FromEuler(0, 33f, 0);
            foreach (var (at, repeat) in markers)
            {
                var m = scene.Create("Marker", holder);
                if (repeat) m.Tag = ItemTags.AutoResponse;
                m.Transform.Position = at;
                rig.Markers.Add(m);
            }
            // Runs after the given markers exist and before the spawner is added, so a test can
            // hang further markers beside or below them in time to be found.
            more?.Invoke(rig, scene);
            // Listed as the battle lists its kinds (the spawner never draws the last entry), unless a test wants them as they are.
            var list = asListed ? rig.Templates : EnemyContent.ItemList(rig.Templates);
            rig.Spawner = holder.Add(new ItemResponse { response_area = rig.Areas, item_list = list, DropItemFolder = rig.Folder });
            // Each character gets the pick-up component, so it does not matter which of them the
            // battle makes the player.
            foreach (var c in refs.Characters) c.Add(new ItemPharming());
        });
        return rig;
    }

    /// <summary>
    /// Rows of ten, 2.5 apart, from x −20 and z 4: index 23 gives x −20 + 2.5 · 3 = −12.5 and z 4 +
    /// 2.5 · 2 = 9. The integer division i / 10 is what keeps a row at one z. The height of 0.05
    /// keeps a place from equalling the zero vector of an empty slot.
    /// </summary>
    private static (Vector3, bool)[] Grid(int n, bool repeat = false) =>
        Enumerable.Range(0, n).Select(i => (new Vector3(-20 + 2.5f * (i % 10), 0.05f, 4 + 2.5f * (i / 10)), repeat)).ToArray();

    // Where a point given in area a's frame lies in the world, worked out by hand: scale, then yaw, then move.
    private static Vector3 InArea((Vector3 At, float Yaw, float Scale) a, Vector3 local)
    {
        // For an area at (20, 0, 5) with yaw 90 and scale 2, the point (1, 0, 3) scales to (2, 0,
        // 6), turns to (6, 0, −2) and lands at (26, 0, 3).
        float r = a.Yaw * MathF.PI / 180f;
        var s = local * a.Scale;
        return a.At + new Vector3(s.X * MathF.Cos(r) + s.Z * MathF.Sin(r), s.Y, -s.X * MathF.Sin(r) + s.Z * MathF.Cos(r));
    }

    /// <summary>
    /// The inverse of InArea, so its steps run in the opposite order: move back, turn by the
    /// negative yaw, then divide by the scale. The scale must not be zero.
    /// </summary>
    private static Vector3 FromArea((Vector3 At, float Yaw, float Scale) a, Vector3 world)
    {
        float r = -a.Yaw * MathF.PI / 180f;
        var d = world - a.At;
        var turned = new Vector3(d.X * MathF.Cos(r) + d.Z * MathF.Sin(r), d.Y, -d.X * MathF.Sin(r) + d.Z * MathF.Cos(r));
        return turned / a.Scale;
    }

    /// <summary>
    /// Turned and scaled places come out of float arithmetic, so points are compared by distance,
    /// with a thousandth of a unit allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first area is the frame a repeated marker is measured in, and the other areas receive
    /// the same local point. Here (6, 0.05, 1) is about (0.73, 0.03, 2.73) in the first area, which
    /// becomes about (25.46, 0.07, 3.54) in the second.
    /// </summary>
    [Fact]
    public void A_repeated_marker_lands_at_the_same_place_in_every_area_turned_and_scaled_with_it()
    {
        (Vector3, float, float)[] areas = [(new Vector3(3, 0, -2), 30f, 1.5f), (new Vector3(20, 0, 5), 90f, 2f), (new Vector3(-15, 1, 10), 180f, 0.5f)];
        var repeated = new Vector3(6, 0.05f, 1);
        var single = new Vector3(-4, 0.05f, 7);
        var r = Start([(repeated, true), (single, false)], areas);
        r.H.Host.RunSeconds(1.9);
        Assert.Empty(r.Positions);
        Assert.All(r.Markers, m => Assert.True(m.ActiveSelf));
        r.H.Host.RunSeconds(0.2);

        var local = FromArea(areas[0], repeated);
        var p = r.Positions;
        // The repeated marker gives its own place and then one in each of the two other areas, in
        // area order; the single marker adds only its own, so 1 + 2 + 1 = 4.
        Assert.Equal(4, p.Length);
        AssertNear(repeated, p[0]);
        AssertNear(InArea(areas[1], local), p[1]);
        AssertNear(InArea(areas[2], local), p[2]);
        AssertNear(single, p[3]);
        Assert.All(r.Markers, m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// Nested sits below the first marker and Last beside it, so meeting Nested before Last shows
    /// that a marker's children are read before its next sibling. Off is switched off before the
    /// read and yields no place.
    /// </summary>
    [Fact]
    public void Markers_at_any_depth_count_in_hierarchy_order_and_inactive_ones_do_not()
    {
        var r = Start([(new Vector3(1, 0, 1), false)], more: (rig, scene) =>
        {
            var nested = scene.Create("Nested", rig.Markers[0]);
            nested.Transform.Position = new Vector3(2, 0, 2);
            var off = scene.Create("Off", rig.Markers[0].Parent);
            off.Transform.Position = new Vector3(3, 0, 3);
            off.SetActive(false);
            var last = scene.Create("Last", rig.Markers[0].Parent);
            last.Transform.Position = new Vector3(4, 0, 4);
        });
        r.H.Host.RunSeconds(2.1);
        var p = r.Positions;
        Assert.Equal(3, p.Length);
        AssertNear(new Vector3(1, 0, 1), p[0]);
        AssertNear(new Vector3(2, 0, 2), p[1]);
        AssertNear(new Vector3(4, 0, 4), p[2]);
    }

    /// <summary>
    /// 35 markers in three areas ask for 105 places. The first 33 fill slots 0 to 98 with 33 × 3
    /// places, which leaves only slot 99 for the marker with index 33.
    /// </summary>
    [Fact]
    public void Positions_past_the_hundred_slots_are_dropped_markers_first_each_with_its_repeats()
    {
        (Vector3, float, float)[] areas = [(Vector3.Zero, 0f, 1f), (new Vector3(0, 0, 30), 0f, 1f), (new Vector3(0, 0, -30), 0f, 1f)];
        var markers = Enumerable.Range(0, 35).Select(i => (new Vector3(-34 + 2 * i, 0.05f, 1f), true)).ToArray();
        var r = Start(markers, areas);
        r.H.Host.RunSeconds(2.1);
        var list = r.H.Gm.response_position;
        Assert.Equal(100, r.Positions.Length);
        // Marker 33 (the 34th) still gets its own slot, the last one; its repeats and marker 34 are lost.
        AssertNear(markers[32].Item1 + new Vector3(0, 0, -30), list[98]);
        AssertNear(markers[33].Item1, list[99]);
        Assert.DoesNotContain(list, v => Vector3.Distance(v, markers[34].Item1) < 1e-3f);
    }

    [Fact]
    public void Twenty_positions_hold_at_most_twenty_items_one_each_and_the_top_up_then_places_nothing()
    {
        var r = Start(Grid(20));
        r.H.Host.RunSeconds(2.1);
        // The first pass draws places at random and can meet a taken one, so a range is accepted
        // here; the top-up closes the gap during the next second.
        Assert.InRange(r.Items.Count, 10, 20);
        r.H.Host.RunSeconds(1);
        var items = r.Items;
        Assert.Equal(20, items.Count);
        Assert.Equal(20, r.Occupied);
        Assert.Equal(20, items.Select(i => i.Transform.Position).Distinct().Count());
        Assert.False(r.Spawner.response_lock);
        r.H.Host.Step(30);
        Assert.Equal(20, r.Items.Count);
    }

    /// <summary>
    /// 60 places are twice the limit, so stopping at thirty comes from the limit and not from a
    /// lack of room.
    /// </summary>
    [Fact]
    public void With_more_places_than_items_the_top_up_fills_to_exactly_thirty_and_refills_a_taken_one()
    {
        var r = Start(Grid(60));
        r.H.Host.RunSeconds(3);
        Assert.Equal(30, r.Items.Count);
        Assert.Equal(30, r.Occupied);
        var taken = r.Items[4];
        // Setting the body's position puts the player straight onto the item, but the trigger is
        // raised only when the battle runs on, hence the wait for the removal.
        r.H.Player.Get<Body>()!.Position = taken.Transform.Position;
        Assert.True(r.H.Host.RunUntil(() => taken.IsRemoved, 10), "picked up");
        // The grid ends at x 2.5 and z 16.5, so from here the player cannot collect the
        // replacement while the count is checked.
        r.H.Player.Get<Body>()!.Position = new Vector3(25f, 1f, -25f);
        r.H.Host.Step(30);
        Assert.Equal(30, r.Items.Count);
        Assert.Equal(30, r.Occupied);
        Assert.Equal(30, r.Items.Select(i => i.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void A_pass_whose_places_are_taken_spends_its_thirty_attempts_and_no_more()
    {
        var r = Start(Grid(1));
        r.H.RunPastLoading();
        Assert.Equal(1, r.Occupied);
        // Each attempt draws a template and a place (one draw each for four templates and one place), and every
        // attempt meets the taken place: 30 attempts are 60 draws.
        var random = r.H.Host.Runtime.Random;
        // A second generator set to the same state is advanced by hand, so the draws can be
        // counted without disturbing the battle's own generator. One draw more or fewer would
        // leave the two states apart.
        var expected = new GameRandom(0) { State = random.State };
        for (int i = 0; i < 60; i++) expected.NextUInt();
        r.Spawner.RandomItemResonpse();
        Assert.Equal(expected.State, random.State);
        Assert.Single(r.Items);
    }

    [Fact]
    public void The_last_template_is_never_drawn_so_the_battle_lists_every_kind_before_a_repeat()
    {
        // Four templates as they are: the fourth never lies on the ground, however many are placed.
        var drawn = new HashSet<string>();
        // One battle could miss a kind by chance, so the tags are gathered over four seeds;
        // together they must hold the first three and no other.
        for (int seed = 1; seed <= 4; seed++)
        {
            var plain = Start(Grid(60), seed: seed, asListed: true);
            plain.H.Host.RunSeconds(2.1);
            Assert.InRange(plain.Items.Count, 20, 30);
            drawn.UnionWith(plain.Items.Select(i => i.Tag));
        }
        // Order sorts the drawn tags as strings, so this comparison relies on ItemTags.All being
        // listed in that same order.
        Assert.Equal(ItemTags.All[..3], drawn.Order());

        // The battle's own list: all four kinds come before its last entry, which repeats one of them.
        var r = Start(Grid(60));
        var list = r.Spawner.item_list;
        Assert.Equal(ItemTags.All, list[..^1].Select(t => t.Tag).Distinct().Order());
        Assert.Contains(list[^1].Tag, list[..^1].Select(t => t.Tag));
        r.H.Host.RunSeconds(2.1);
        var tags = r.Items.Select(i => i.Tag).ToList();
        foreach (var tag in ItemTags.All) Assert.Contains(tag, tags);
    }

    /// <summary>
    /// The kind indexes ItemTags.All, the profile counts and the labels alike; min and max bound
    /// what a single pick-up may add.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 10, 14)]
    [InlineData(3, 2, 3)]
    public void Walking_over_an_item_adds_to_its_count_shows_it_and_frees_its_place(int kind, int min, int max)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var r = Start(Grid(30), seed: seed);
            r.H.RunPastLoading();
            var item = r.Items.FirstOrDefault(i => i.Tag == ItemTags.All[kind]);
            // A seed whose battle placed none of this kind is skipped; should too few seeds
            // remain, the count of different amounts at the end fails.
            if (item == null) continue;
            var at = item.Transform.Position;
            int before = r.H.Profile.item[kind];
            r.H.Player.Get<Body>()!.Position = at;
            Assert.True(r.H.Host.RunUntil(() => item.IsRemoved, 10), "picked up");
            int added = r.H.Profile.item[kind] - before;
            Assert.InRange(added, min, max);
            seen.Add(added);
            Assert.Equal("x" + r.H.Profile.item[kind], r.H.Gm.item_text[kind].text);
            // The freed place may take a new item at once; the one picked up is gone either way.
            Assert.True(r.Occupied <= 30);
            Assert.DoesNotContain(r.Items, i => i == item);
        }
        // Each amount in the range must have turned up over the seeds: for 10 to 14 that is 14 −
        // 10 + 1 = 5 different values, so a draw that never reaches one end of the range fails
        // here.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Other_things_walking_through_an_item_leave_it_alone()
    {
        var r = Start(Grid(5));
        r.H.RunPastLoading();
        var item = r.Items[0];
        var stranger = r.H.Scene.Create("Crate");
        stranger.Tag = BattleTags.Ground;
        // Half a unit up is the middle of the item's box, and with gravity off the crate stays
        // there, so the overlap is certain.
        stranger.Transform.Position = item.Transform.Position + new Vector3(0, 0.5f, 0);
        stranger.Add(new Body { Gravity = false });
        stranger.Add(new SphereCollider { Radius = 0.3f });
        r.H.Host.Step(5);
        Assert.False(item.IsRemoved);
        Assert.Equal(5, r.Occupied);
    }

    /// <summary>
    /// The reverse case: the right visitor and the wrong trigger. The volume stands at (20, 1, 20),
    /// far from the three places at z 4, so no real item can change the counts meanwhile.
    /// </summary>
    [Theory]
    [InlineData(Tags.Untagged)]
    [InlineData(BattleTags.Ground)]
    public void The_player_entering_a_trigger_that_is_no_item_leaves_it_and_the_counts_alone(string tag)
    {
        var r = Start(Grid(3));
        r.H.RunPastLoading();
        // A copy is needed, since the profile's array would otherwise be compared with itself.
        var items = r.H.Profile.item.ToArray();
        var volume = r.H.Scene.Create("Volume");
        volume.Tag = tag;
        volume.Transform.Position = new Vector3(20f, 1f, 20f);
        volume.Add(new BoxCollider { Size = new Vector3(3f), IsTrigger = true });
        r.H.Player.Get<Body>()!.Position = volume.Transform.Position;
        r.H.Host.Step(5);
        Assert.False(volume.IsRemoved);
        Assert.True(volume.ActiveSelf);
        Assert.Equal(items, r.H.Profile.item);
        Assert.Equal(3, r.Occupied);
    }

    /// <summary>
    /// TriggerEntered is called twice with the same collider and no step in between, so the battle
    /// has no frame in which to clear the item away. The first call must raise the count, or the
    /// equality after the second would prove nothing.
    /// </summary>
    [Fact]
    public void An_item_counts_once_even_when_touched_twice_before_it_is_gone()
    {
        var r = Start(Grid(3));
        r.H.RunPastLoading();
        var item = r.Items[0];
        int kind = Array.IndexOf(ItemTags.All, item.Tag);
        var picker = r.H.Player.Get<ItemPharming>()!;
        int before = r.H.Profile.item[kind];
        var c = item.Get<Collider>()!;
        picker.TriggerEntered(c);
        int once = r.H.Profile.item[kind];
        picker.TriggerEntered(c);
        Assert.True(once > before);
        Assert.Equal(once, r.H.Profile.item[kind]);
    }

    [Theory]
    // items left after the pick-ups of one frame → items on the ground after the next frame
    [InlineData(2, 3)]
    [InlineData(1, 3)]      // one left is enough to bring the rest back
    public void Items_taken_in_one_frame_are_replaced_while_any_is_left(int left, int after)
    {
        var r = Start(Grid(3));
        r.H.RunPastLoading();
        var picker = r.H.Player.Get<ItemPharming>()!;
        // Skip leaves the first items lying and takes the rest without a step in between, so for
        // the battle they go in the same frame. Their places are freed at once, as the count on
        // the next line shows.
        foreach (var item in r.Items.Skip(left)) picker.TriggerEntered(item.Get<Collider>()!);
        Assert.Equal(left, r.Occupied);
        r.H.Host.Step(2);
        Assert.Equal(after, r.Items.Count);
        Assert.Equal(after, r.Occupied);
    }

    /// <summary>
    /// A known place and a taken one, which together could set the top-up going, are planted by
    /// hand. With both present, response_lock is what holds it back until the first placement opens
    /// it.
    /// </summary>
    [Fact]
    public void The_top_up_waits_for_the_first_placement_even_with_a_place_already_taken()
    {
        var r = Start(Grid(3));
        r.H.Host.RunSeconds(1);
        // A place known and one taken before the markers are read: only the first placement may start filling.
        var gm = r.H.Gm;
        gm.response_position[0] = new Vector3(15f, 0.05f, 15f);
        gm.VectorListAppend(gm.responeded_item_list, new Vector3(-15f, 0.05f, -15f));
        r.H.Host.RunSeconds(0.9);
        Assert.Empty(r.Items);
        Assert.True(r.Spawner.response_lock);
        r.H.Host.RunSeconds(0.2);
        Assert.False(r.Spawner.response_lock);
        Assert.NotEmpty(r.Items);
    }

    /// <summary>
    /// The top-up works only while at least one place is taken. Taking all three before the next
    /// step brings the count to zero and nothing restarts it, whereas a single item left behind
    /// brings the others back.
    /// </summary>
    [Fact]
    public void When_every_item_is_taken_in_one_frame_no_more_come_for_the_rest_of_the_battle()
    {
        var r = Start(Grid(3));
        r.H.RunPastLoading();
        var picker = r.H.Player.Get<ItemPharming>()!;
        Assert.Equal(3, r.Items.Count);
        foreach (var item in r.Items) picker.TriggerEntered(item.Get<Collider>()!);
        Assert.Equal(0, r.Occupied);
        r.H.Host.RunSeconds(3);
        Assert.Empty(r.Items);
        Assert.Equal(0, r.Occupied);
    }
}
