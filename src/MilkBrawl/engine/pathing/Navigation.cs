using System.Numerics;

namespace MilkBrawl.Engine.Pathing;

/// <summary>
/// The scene's navigation: a walkable grid baked from the solid scenery (static colliders, several heights), paths
/// over it, and the agents that follow them. The grid is baked when first needed once the scene runs (so all of the
/// scenery has joined the physics world), or by <see cref="Bake"/> after the scenery changed. Full path searches are
/// limited per physics step; agents waiting for one keep their old path.
/// </summary>
public sealed class Navigation : SceneSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavAgent> _waiting = new();
    private NavGrid? _grid;
    private PathFinder? _finder;
    private int _searchesLeft;
    private int _nextSlot;

    public NavSettings Settings { get; } = new();

    /// <summary>Full path searches allowed per physics step (straight-line and end-point updates are free).</summary>
    public int SearchesPerStep { get; set; } = 8;

    /// <summary>Before the physics world, so agents that move their objects are stepped in the same physics step.</summary>
    public override int Order => -10;

    public bool IsBaked => _grid != null;

    /// <summary>The scene has begun its frames and steps: every object of the scene has been activated.</summary>
    internal bool Running { get; private set; }

    /// <summary>Time the last bake took, milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>Bumped by every bake; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    public int NodeCount => Grid.NodeCount;
    public int RegionCount => Grid.RegionCount;
    public float CellSize => Grid.Cell;

    /// <summary>Full searches run since the scene started (for measurements).</summary>
    public long Searches { get; private set; }

    internal NavGrid Grid
    {
        get
        {
            if (_grid == null) Bake();
            return _grid!;
        }
    }

    /// <summary>Bakes the grid from the scenery now in the physics world.</summary>
    public void Bake()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _grid = NavGrid.Bake(Scene.System<PhysicsWorld>(), Settings);
        BakeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _finder = new PathFinder(_grid);
        Version++;
        _searchesLeft = SearchesPerStep;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the path from <paramref name="from"/> (a point on or just above the ground)
    /// towards <paramref name="to"/>, the end point last. True when the path reaches <paramref name="to"/>; false when it
    /// ends at the closest reachable point instead (or, with no corners, when <paramref name="from"/> is off the grid).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var grid = Grid;
        int start = grid.NearestNode(from);
        if (start < 0) return false;
        var goal = ResolveGoal(to, grid.Region[start]);
        if (goal.Node < 0) return false;
        var foot = new Vector3(from.X, grid.NodeY[start], from.Z);
        if (grid.Walkable(start, foot, goal.Point, out int end) && end == goal.Node) corners.Add(goal.Point);
        else
        {
            _finder!.Find(start, foot, goal.Node, goal.Point, corners);
            Searches++;
        }
        return goal.Exact;
    }

    /// <summary>The region (nodes that reach one another) of the surface under a point; -1 off the grid.</summary>
    public int RegionOf(Vector3 p)
    {
        var grid = Grid;
        int n = grid.NearestNode(p);
        return n < 0 ? -1 : grid.Region[n];
    }

    /// <summary>The region with the most nodes: the scene's walkable area; every other is an island.</summary>
    public int MainRegion
    {
        get
        {
            var grid = Grid;
            if (_mainVersion == Version) return _main;
            var size = new int[Math.Max(1, grid.RegionCount)];
            foreach (int r in grid.Region)
                if ((uint)r < (uint)size.Length) size[r]++;
            _main = 0;
            for (int r = 1; r < size.Length; r++)
                if (size[r] > size[_main]) _main = r;
            _mainVersion = Version;
            return _main;
        }
    }

    private int _main, _mainVersion = -1;

    /// <summary>Every node of the grid with its region: what a check of the scenery for islands reads.</summary>
    public IEnumerable<(Vector3 Position, int Region)> Nodes()
    {
        var grid = Grid;
        for (int n = 0; n < grid.NodeCount; n++) yield return (grid.NodePosition(n), grid.Region[n]);
    }

    /// <summary>The closest point to <paramref name="to"/> that a walk from <paramref name="from"/> can reach.</summary>
    public Vector3 ClosestReachable(Vector3 from, Vector3 to)
    {
        var grid = Grid;
        int start = grid.NearestNode(from);
        if (start < 0) return from;
        var goal = ResolveGoal(to, grid.Region[start]);
        return goal.Node < 0 ? from : goal.Point;
    }

    internal readonly record struct Goal(int Node, Vector3 Point, bool Exact);

    /// <summary>Where a walk in <paramref name="region"/> towards a point ends: the point itself on its cell, or the nearest reachable node.</summary>
    internal Goal ResolveGoal(Vector3 to, int region)
    {
        var grid = Grid;
        int n = grid.NearestNode(to);
        if (n >= 0 && (region < 0 || grid.Region[n] == region))
        {
            bool onCell = grid.CellOf(to, out int cx, out int cz) && grid.NodeCell[n] == cz * grid.Width + cx;
            return new Goal(n, onCell ? new Vector3(to.X, grid.NodeY[n], to.Z) : grid.NodePosition(n), onCell);
        }
        if (region < 0) return new Goal(-1, to, false);
        n = grid.NearestInRegion(to, region);
        return new Goal(n, n >= 0 ? grid.NodePosition(n) : to, false);
    }

    /// <summary>Runs a full search if this step still allows one; otherwise the agent waits in line.</summary>
    internal bool TrySearch(NavAgent agent, int start, Vector3 from, int goal, Vector3 end, List<Vector3> corners)
    {
        if (_searchesLeft <= 0)
        {
            if (!_waiting.Contains(agent)) _waiting.Add(agent);
            return false;
        }
        _searchesLeft--;
        Searches++;
        _waiting.Remove(agent);
        return _finder!.Find(start, from, goal, end, corners);
    }

    internal void Add(NavAgent a)
    {
        if (_agents.Contains(a)) return;
        _agents.Add(a);
        a.Slot = _nextSlot++;
    }

    internal void Remove(NavAgent a)
    {
        _agents.Remove(a);
        _waiting.Remove(a);
    }

    public override void BeforeFrame() => Running = true;

    public override void PhysicsStep(float dt)
    {
        Running = true;
        _searchesLeft = SearchesPerStep;
        if (_grid == null && _agents.Count == 0) return;
        // Those that waited longest go first.
        for (int i = 0; i < _waiting.Count && _searchesLeft > 0; i++)
        {
            var a = _waiting[i];
            _waiting.RemoveAt(i--);
            a.PlanNow();
        }
        for (int i = 0; i < _agents.Count; i++) _agents[i].Advance(dt);
    }

    public override void Unload()
    {
        _agents.Clear();
        _waiting.Clear();
    }
}
