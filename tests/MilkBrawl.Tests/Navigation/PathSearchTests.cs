/*
 * Runs the engine's path finder and a plain A* search over the same baked arena grid and demands
 * the same result for random pairs of nodes. PlainSearch is the yardstick: Search fills in a
 * parent for each node it reaches, and Find walks those parents back from the goal and drops the
 * nodes that can be skipped in a straight walk. The order in which its heap returns equal costs
 * decides between equally long routes, so changing a comparison there can change the expected
 * corners.
 */
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Navigation;

/// <summary>
/// The search keeps its link lengths and node places worked out ahead; on the battle arena it must still find
/// exactly the paths a plain search finds, figure for figure, or seeded battles would walk other lines.
/// </summary>
[Covers("scenes", "engine/maths", "engine/objects", "engine/pathing")]
public class PathSearchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_the_arena_the_search_finds_the_very_corners_of_a_plain_search(int seed)
    {
        var host = Start(s => GameScene.BuildArena(s, out _));
        var grid = host.Scene.System<MilkBrawl.Engine.Pathing.Navigation>().Grid;
        // One finder and one plain search serve all 150 pairs, so anything left over from an
        // earlier search would show up as a difference.
        var finder = new PathFinder(grid);
        var plain = new PlainSearch(grid);
        var random = new Random(seed);
        var corners = new List<Vector3>();
        var expected = new List<Vector3>();
        int found = 0;
        for (int i = 0; i < 150; i++)
        {
            int start = random.Next(grid.NodeCount), goal = random.Next(grid.NodeCount);
            // Both ends are moved off their node's centre, so the real end points must be used and
            // not the node positions.
            var from = grid.NodePosition(start) + new Vector3(0.1f, 0, -0.05f);
            var end = grid.NodePosition(goal) + new Vector3(-0.07f, 0, 0.12f);
            bool ok = finder.Find(start, from, goal, end, corners);
            Assert.Equal(plain.Find(start, from, goal, end, expected), ok);
            // Compared without a tolerance: even a difference in the last bit of a coordinate
            // fails.
            Assert.Equal(expected, corners);
            if (ok) found++;
        }
        // Most pairs on the arena's floor reach each other: the comparison is about real paths, not refusals.
        Assert.True(found > 100, $"{found} of 150 pairs had a path");
    }

    /// <summary>The search as first written: positions and link lengths worked out as it goes, one array of pairs for its heap.</summary>
    private sealed class PlainSearch(NavGrid grid)
    {
        /// <summary>
        /// Costs and parents are not cleared between searches. An entry counts only while its node
        /// is in _seen, which Search empties first.
        /// </summary>
        private readonly float[] _g = new float[grid.NodeCount];
        private readonly int[] _parent = new int[grid.NodeCount];
        private readonly HashSet<int> _seen = new();
        private readonly HashSet<int> _closed = new();
        private (float F, int Node)[] _heap = new (float, int)[256];
        private int _count;

        public bool Find(int start, Vector3 from, int goal, Vector3 end, List<Vector3> corners)
        {
            corners.Clear();
            // Nodes in different regions cannot reach each other, so the search is skipped. The
            // corners are already cleared, so a refusal leaves an empty list.
            if (grid.Region[start] != grid.Region[goal] || !Search(start, goal)) return false;
            var nodes = new List<int>();
            // Parents lead from the goal back to the start, hence the reversal. If start and goal
            // are the same node, the list holds one node and the only corner is the end.
            for (int n = goal; n != start; n = _parent[n]) nodes.Add(n);
            nodes.Add(start);
            nodes.Reverse();
            int anchorNode = nodes[0];
            var anchor = from;
            for (int i = 1; i < nodes.Count; i++)
            {
                var target = i == nodes.Count - 1 ? end : grid.NodePosition(nodes[i]);
                // While the target can be walked to straight from the anchor, the nodes between
                // are dropped. When it cannot, the node before it becomes a corner and the new
                // anchor. With nodes A, B, C, D, where C is in reach of A but D is not, the
                // corners are C and the end.
                if (grid.Walkable(anchorNode, anchor, target, out _)) continue;
                anchorNode = nodes[i - 1];
                anchor = grid.NodePosition(anchorNode);
                corners.Add(anchor);
            }
            corners.Add(end);
            return true;
        }

        private bool Search(int start, int goal)
        {
            _seen.Clear();
            _closed.Clear();
            _count = 0;
            var goalPos = grid.NodePosition(goal);
            _g[start] = 0;
            _parent[start] = start;
            _seen.Add(start);
            Push(Estimate(grid.NodePosition(start), goalPos), start);
            while (_count > 0)
            {
                int n = Pop();
                // A node is pushed again when a cheaper way to it is found, and its older entry
                // stays in the heap. The first pop closes the node and later ones are skipped.
                if (!_closed.Add(n)) continue;
                if (n == goal) return true;
                for (int d = 0; d < 8; d++)
                {
                    // Each node has eight link slots: the first four go straight, the rest
                    // diagonally, and a negative entry means no link.
                    int m = grid.Links[n * 8 + d];
                    if (m < 0 || _closed.Contains(m)) continue;
                    float dy = grid.NodeY[m] - grid.NodeY[n];
                    float flat = d < 4 ? grid.Cell : grid.Cell * 1.41421356f;
                    float g = _g[n] + MathF.Sqrt(flat * flat + dy * dy);
                    // A way of equal cost does not replace the first one found, which helps to
                    // settle which of two equal routes wins.
                    if (_seen.Contains(m) && g >= _g[m]) continue;
                    _seen.Add(m);
                    _g[m] = g;
                    _parent[m] = n;
                    Push(g + Estimate(grid.NodePosition(m), goalPos), m);
                }
            }
            return false;
        }

        private static float Estimate(Vector3 a, Vector3 b)
        {
            float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
            // The length of a way in straight and diagonal moves: 3 across and 1 along gives
            // 3.414. The factor lifts it slightly, which favours nodes nearer the goal among
            // near-equal ones.
            return (MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz)) * 1.0001f;
        }

        private void Push(float f, int node)
        {
            if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
            int i = _count++;
            // Parents move down only if strictly greater, so an entry of equal cost stays below
            // those already there.
            while (i > 0 && _heap[(i - 1) >> 1].F > f)
            {
                _heap[i] = _heap[(i - 1) >> 1];
                i = (i - 1) >> 1;
            }
            _heap[i] = (f, node);
        }

        private int Pop()
        {
            int top = _heap[0].Node;
            // Needs a heap that is not empty, which Search checks. The last entry is taken off and
            // sinks from the root until no child is smaller.
            var last = _heap[--_count];
            int i = 0;
            while (2 * i + 1 < _count)
            {
                int l = 2 * i + 1, r = l + 1;
                int c = r < _count && _heap[r].F < _heap[l].F ? r : l;
                if (_heap[c].F >= last.F) break;
                _heap[i] = _heap[c];
                i = c;
            }
            if (_count > 0) _heap[i] = last;
            return top;
        }
    }
}
