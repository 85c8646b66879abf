using System.Numerics;

namespace MilkBrawl.Engine.Pathing;

/// <summary>
/// A* over a <see cref="NavGrid"/>, then string pulling: the node path is cut down to the corners where a straight
/// walk would leave the walkable cells. Scratch arrays are kept between searches (one search at a time, game thread).
/// </summary>
internal sealed class PathFinder
{
    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;     // search number in which the node was reached
    private readonly int[] _closed;   // search number in which the node was settled
    private int _search;
    private (float F, int Node)[] _heap = new (float, int)[256];
    private int _heapCount;
    private readonly List<int> _nodes = new();

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.NodeCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>Nodes expanded by the last search (for measurements).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Corners from <paramref name="from"/> (on node <paramref name="start"/>) to <paramref name="end"/> (on node
    /// <paramref name="goal"/>, same region), the end point last. False when no path exists.
    /// </summary>
    public bool Find(int start, Vector3 from, int goal, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (start < 0 || goal < 0 || _grid.Region[start] != _grid.Region[goal]) return false;
        if (!Search(start, goal)) return false;
        _nodes.Clear();
        for (int n = goal; n != start; n = _parent[n]) _nodes.Add(n);
        _nodes.Add(start);
        _nodes.Reverse();
        Pull(from, end, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        var grid = _grid;
        var goalPos = grid.NodePosition(goal);
        float cell = grid.Cell;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = start;
        _seen[start] = _search;
        Push(Heuristic(grid.NodePosition(start), goalPos), start);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == _search) continue;
            _closed[n] = _search;
            expanded++;
            if (n == goal)
            {
                LastExpanded = expanded;
                return true;
            }
            var p = grid.NodePosition(n);
            float gn = _g[n];
            for (int d = 0; d < 8; d++)
            {
                int m = grid.Links[n * 8 + d];
                if (m < 0 || _closed[m] == _search) continue;
                float dy = grid.NodeY[m] - grid.NodeY[n];
                float flat = d < 4 ? cell : cell * 1.41421356f;
                float g = gn + MathF.Sqrt(flat * flat + dy * dy);
                if (_seen[m] == _search && g >= _g[m]) continue;
                _seen[m] = _search;
                _g[m] = g;
                _parent[m] = n;
                Push(g + Heuristic(grid.NodePosition(m), goalPos), m);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    // Octile distance on the ground plane: never more than the true cost; slightly inflated to break ties toward the goal.
    private static float Heuristic(Vector3 a, Vector3 b)
    {
        float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
        float lo = MathF.Min(dx, dz), hi = MathF.Max(dx, dz);
        return (hi + 0.41421356f * lo) * 1.0001f;
    }

    /// <summary>Keeps only the nodes where the straight walk from the last corner would be blocked.</summary>
    private void Pull(Vector3 from, Vector3 end, List<Vector3> corners)
    {
        var grid = _grid;
        int anchorNode = _nodes[0];
        var anchor = from;
        for (int i = 1; i < _nodes.Count; i++)
        {
            var target = i == _nodes.Count - 1 ? end : grid.NodePosition(_nodes[i]);
            if (grid.Walkable(anchorNode, anchor, target, out _)) continue;
            // The previous node was the last one in sight: it becomes a corner.
            anchorNode = _nodes[i - 1];
            anchor = grid.NodePosition(anchorNode);
            corners.Add(anchor);
        }
        corners.Add(end);
    }

    private void Push(float f, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].F <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, node);
    }

    private int Pop()
    {
        int top = _heap[0].Node;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[c].F >= last.F) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}
