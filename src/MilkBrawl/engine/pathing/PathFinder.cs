using System.Numerics;

namespace MilkBrawl.Engine.Pathing;

/// <summary>
/// A* over a <see cref="NavGrid"/>, then string pulling: the node path is cut down to the corners where a straight
/// walk would leave the walkable cells. Scratch arrays are kept between searches (one search at a time, game thread).
/// </summary>
internal sealed class PathFinder
{
    private readonly NavGrid _grid;
    // What a search reads and writes of a node, side by side: a search touches thousands of nodes, each once or twice.
    private struct NodeState
    {
        public float G;
        public int Parent;
        public int Seen;    // search number in which the node was reached
        public int Closed;  // search number in which the node was settled
        // The node's place on the ground plane, worked out once per grid with the very expression a search used
        // to evaluate each time, so every figure is the same.
        public float X, Z;
    }

    private readonly NodeState[] _state;
    private int _search;
    private readonly float[] _cost;      // node * 8 + direction → length of that link, worked out once likewise
    // The open list: a binary heap of (estimate, node), its two halves side by side.
    private float[] _heapF = new float[256];
    private int[] _heapNode = new int[256];
    private int _heapCount;
    private readonly List<int> _nodes = new();

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.NodeCount;
        _state = new NodeState[n];
        _cost = new float[n * 8];
        float cell = grid.Cell;
        for (int i = 0; i < n; i++)
        {
            var p = grid.NodePosition(i);
            _state[i].X = p.X;
            _state[i].Z = p.Z;
            for (int d = 0; d < 8; d++)
            {
                int m = grid.Links[i * 8 + d];
                if (m < 0) continue;
                float dy = grid.NodeY[m] - grid.NodeY[i];
                float flat = d < 4 ? cell : cell * 1.41421356f;
                _cost[i * 8 + d] = MathF.Sqrt(flat * flat + dy * dy);
            }
        }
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
        for (int n = goal; n != start; n = _state[n].Parent) _nodes.Add(n);
        _nodes.Add(start);
        _nodes.Reverse();
        Pull(from, end, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        var state = _state;
        if (++_search == int.MaxValue)
        {
            for (int i = 0; i < state.Length; i++) state[i].Seen = state[i].Closed = 0;
            _search = 1;
        }
        int search = _search;
        var links = _grid.Links;
        var cost = _cost;
        float goalX = state[goal].X, goalZ = state[goal].Z;
        _heapCount = 0;
        state[start].G = 0;
        state[start].Parent = start;
        state[start].Seen = search;
        Push(Heuristic(state[start].X, state[start].Z, goalX, goalZ), start);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (state[n].Closed == search) continue;
            state[n].Closed = search;
            expanded++;
            if (n == goal)
            {
                LastExpanded = expanded;
                return true;
            }
            float gn = state[n].G;
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m < 0) continue;
                ref var sm = ref state[m];
                if (sm.Closed == search) continue;
                float g = gn + cost[n * 8 + d];
                if (sm.Seen == search && g >= sm.G) continue;
                sm.Seen = search;
                sm.G = g;
                sm.Parent = n;
                Push(g + Heuristic(sm.X, sm.Z, goalX, goalZ), m);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    // Octile distance on the ground plane: never more than the true cost; slightly inflated to break ties toward the goal.
    private static float Heuristic(float ax, float az, float bx, float bz)
    {
        float dx = MathF.Abs(ax - bx), dz = MathF.Abs(az - bz);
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
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
        }
        var fs = _heapF;
        var nodes = _heapNode;
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (fs[parent] <= f) break;
            fs[i] = fs[parent];
            nodes[i] = nodes[parent];
            i = parent;
        }
        fs[i] = f;
        nodes[i] = node;
    }

    private int Pop()
    {
        var fs = _heapF;
        var nodes = _heapNode;
        int top = nodes[0];
        int count = --_heapCount;
        float lastF = fs[count];
        int lastNode = nodes[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int c = r < count && fs[r] < fs[l] ? r : l;
            if (fs[c] >= lastF) break;
            fs[i] = fs[c];
            nodes[i] = nodes[c];
            i = c;
        }
        if (count > 0)
        {
            fs[i] = lastF;
            nodes[i] = lastNode;
        }
        return top;
    }
}
