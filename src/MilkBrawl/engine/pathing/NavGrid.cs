using System.Numerics;

namespace MilkBrawl.Engine.Pathing;

/// <summary>
/// The walkable surfaces of the scenery as a grid of cells, each holding up to a few nodes (one per surface height:
/// floor, ramp, raised platform). Neighbouring nodes link when the rise between them is a step at most. Nodes are
/// grouped into regions that reach one another, so unreachable goals are known without a search.
/// </summary>
internal sealed class NavGrid
{
    // Directions 0-3 are straight, 4-7 diagonal.
    internal static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public readonly float Cell;
    public readonly float MinX, MinZ;
    public readonly int Width, Depth;
    public readonly float StepHeight;

    private readonly int[] _cellFirst;   // nodes of cell i: _cellFirst[i] .. _cellFirst[i + 1] - 1, highest first
    public readonly float[] NodeY;
    public readonly int[] NodeCell;
    public readonly int[] Links;         // node * 8 + direction → node, or -1
    public readonly int[] Region;
    public readonly int RegionCount;

    public int NodeCount => NodeY.Length;

    private NavGrid(float cell, float minX, float minZ, int width, int depth, float step, List<float>[] surfaces)
    {
        Cell = cell;
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        StepHeight = step;
        _cellFirst = new int[width * depth + 1];
        int n = 0;
        for (int i = 0; i < surfaces.Length; i++)
        {
            _cellFirst[i] = n;
            n += surfaces[i]?.Count ?? 0;
        }
        _cellFirst[surfaces.Length] = n;
        NodeY = new float[n];
        NodeCell = new int[n];
        for (int i = 0; i < surfaces.Length; i++)
        {
            if (surfaces[i] == null) continue;
            int k = _cellFirst[i];
            foreach (var y in surfaces[i]) { NodeY[k] = y; NodeCell[k] = i; k++; }
        }
        Links = new int[n * 8];
        Region = new int[n];
        BuildLinks();
        RegionCount = BuildRegions();
    }

    public static NavGrid Empty(float cell) => new(cell, 0, 0, 1, 1, 0.4f, new List<float>[1]);

    /// <summary>Bakes the grid from the solid scenery of the physics world (static colliders that are not triggers).</summary>
    public static NavGrid Bake(PhysicsWorld physics, NavSettings s)
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        bool any = false;
        foreach (var c in physics.Scenery())
        {
            var b = PhysicsWorld.BoundsOf(c);
            minX = MathF.Min(minX, b.Min.X); minY = MathF.Min(minY, b.Min.Y); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxY = MathF.Max(maxY, b.Max.Y); maxZ = MathF.Max(maxZ, b.Max.Z);
            any = true;
        }
        float cell = MathF.Max(s.CellSize, 0.05f);
        if (!any) return Empty(cell);
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        if (spanX * spanZ / (cell * cell) > s.MaxCells) cell = MathF.Sqrt(spanX * spanZ / s.MaxCells);
        int width = Math.Max(1, (int)MathF.Ceiling(spanX / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(spanZ / cell));

        float cosSlope = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89f) * MathX.Deg2Rad);
        float step = MathF.Max(0.01f, s.StepHeight);
        float clearTop = MathF.Max(s.AgentHeight, step + 0.05f);
        var half = new Vector3(MathF.Max(s.AgentRadius, 0.01f), (clearTop - step) * 0.5f, MathF.Max(s.AgentRadius, 0.01f));
        float top = maxY + 1f;
        float reach = top - minY + 1f;
        var surfaces = new List<float>[width * depth];
        for (int iz = 0; iz < depth; iz++)
        {
            for (int ix = 0; ix < width; ix++)
            {
                float x = minX + (ix + 0.5f) * cell, z = minZ + (iz + 0.5f) * cell;
                var origin = new Vector3(x, top, z);
                List<float>? found = null;
                // Each ray starts just inside the surface it found, so the next one sees what lies below it.
                for (int hits = 0; hits < s.MaxLayers * 2; hits++)
                {
                    if (!physics.CastRayAtScenery(origin, -MathX.Up, reach, out var hit)) break;
                    float y = hit.Point.Y;
                    if (hit.Normal.Y >= cosSlope
                        && !physics.SceneryOverlapsBox(new Vector3(x, y + step + half.Y, z), half))
                    {
                        found ??= new List<float>(2);
                        if (found.Count == 0 || found[^1] - y > step) found.Add(y);
                        if (found.Count >= s.MaxLayers) break;
                    }
                    origin = new Vector3(x, y - 0.005f, z);
                }
                surfaces[iz * width + ix] = found!;
            }
        }
        return new NavGrid(cell, minX, minZ, width, depth, step, surfaces);
    }

    private void BuildLinks()
    {
        Array.Fill(Links, -1);
        for (int n = 0; n < NodeCount; n++)
        {
            int c = NodeCell[n];
            int cx = c % Width, cz = c / Width;
            for (int d = 0; d < 4; d++) Links[n * 8 + d] = Neighbour(n, cx + Dx[d], cz + Dz[d]);
        }
        // A diagonal needs both straight neighbours on the way, so paths never cut a corner.
        for (int n = 0; n < NodeCount; n++)
        {
            for (int d = 4; d < 8; d++)
            {
                int a = Links[n * 8 + StraightX(d)], b = Links[n * 8 + StraightZ(d)];
                if (a < 0 || b < 0) continue;
                int target = Links[a * 8 + StraightZ(d)];
                if (target >= 0 && target == Links[b * 8 + StraightX(d)]) Links[n * 8 + d] = target;
            }
        }
    }

    private static int StraightX(int d) => Dx[d] > 0 ? 0 : 1;
    private static int StraightZ(int d) => Dz[d] > 0 ? 2 : 3;

    /// <summary>The node of cell (cx, cz) within a step of node n's height, the closest in height.</summary>
    private int Neighbour(int n, int cx, int cz)
    {
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        int cell = cz * Width + cx;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int k = _cellFirst[cell]; k < _cellFirst[cell + 1]; k++)
        {
            float dy = MathF.Abs(NodeY[k] - NodeY[n]);
            if (dy <= StepHeight && dy < bestDy) { best = k; bestDy = dy; }
        }
        return best;
    }

    private int BuildRegions()
    {
        Array.Fill(Region, -1);
        int regions = 0;
        var stack = new Stack<int>();
        for (int s = 0; s < NodeCount; s++)
        {
            if (Region[s] >= 0) continue;
            Region[s] = regions;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int m = Links[n * 8 + d];
                    if (m >= 0 && Region[m] < 0) { Region[m] = regions; stack.Push(m); }
                }
            }
            regions++;
        }
        return regions;
    }

    // ---- lookups --------------------------------------------------------------------------------

    public Vector3 NodePosition(int n)
    {
        int c = NodeCell[n];
        return new Vector3(MinX + (c % Width + 0.5f) * Cell, NodeY[n], MinZ + (c / Width + 0.5f) * Cell);
    }

    public bool CellOf(Vector3 p, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((p.X - MinX) / Cell);
        cz = (int)MathF.Floor((p.Z - MinZ) / Cell);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    }

    /// <summary>The surface node a point stands on (or hovers over): the highest node not above it by more than a step; -1 if none.</summary>
    private int NodeInCell(int cell, float y)
    {
        for (int k = _cellFirst[cell]; k < _cellFirst[cell + 1]; k++)
            if (NodeY[k] <= y + StepHeight) return k;
        return -1;
    }

    /// <summary>
    /// The node under a point, or the nearest one within <paramref name="rings"/> cells; -1 if none. Nodes at the
    /// point's own height or below come first: under the high end of a ramp or beside a turned crate the nearest
    /// surface may be a rail or a crate top overhead, which a walker there cannot reach.
    /// </summary>
    public int NearestNode(Vector3 p, int rings = 3)
    {
        CellOf(p, out int cx, out int cz);
        if ((uint)cx < (uint)Width && (uint)cz < (uint)Depth)
        {
            int n = NodeInCell(cz * Width + cx, p.Y);
            if (n >= 0) return n;
        }
        int below = Nearest(p, cx, cz, rings, -1, p.Y + StepHeight);
        return below >= 0 ? below : Nearest(p, cx, cz, rings, -1, float.PositiveInfinity);
    }

    /// <summary>The node of a region nearest to a point (searching outward ring by ring); -1 if the region is empty.</summary>
    public int NearestInRegion(Vector3 p, int region)
    {
        CellOf(p, out int cx, out int cz);
        return Nearest(p, cx, cz, Math.Max(Width, Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)), region, float.PositiveInfinity);
    }

    private int Nearest(Vector3 p, int cx, int cz, int rings, int region, float maxY)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int cell = z * Width + x;
                    for (int k = _cellFirst[cell]; k < _cellFirst[cell + 1]; k++)
                    {
                        if ((region >= 0 && Region[k] != region) || NodeY[k] > maxY) continue;
                        float d = Vector3.DistanceSquared(NodePosition(k), p);
                        if (d < bestD) { bestD = d; best = k; }
                    }
                }
            }
            // Anything found on ring r is within r·√2 cells; one more ring cannot beat that by much, so stop at r + 1.
            if (best >= 0 && r > 0 && MathF.Sqrt(bestD) <= (r + 0.5f) * Cell) break;
            if (best >= 0 && r >= rings) break;
        }
        return best;
    }

    /// <summary>
    /// Whether a straight walk from <paramref name="from"/> (standing on node <paramref name="fromNode"/>) to
    /// <paramref name="to"/> stays on linked walkable cells, following the surface across heights. The node reached
    /// in the end cell comes back in <paramref name="endNode"/>.
    /// </summary>
    public bool Walkable(int fromNode, Vector3 from, Vector3 to, out int endNode)
    {
        endNode = fromNode;
        if (fromNode < 0) return false;
        int n = fromNode;
        int c = NodeCell[n];
        int cx = c % Width, cz = c / Width;
        // A point beside its node (in a cell too close to a wall) walks from the node's centre.
        if (!CellOf(from, out int ox, out int oz) || ox != cx || oz != cz) from = NodePosition(n);
        CellOf(to, out int tx, out int tz);
        float fx = (from.X - MinX) / Cell, fz = (from.Z - MinZ) / Cell;
        float dx = (to.X - MinX) / Cell - fx, dz = (to.Z - MinZ) / Cell - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tMaxX = dx != 0 ? ((sx > 0 ? cx + 1 - fx : fx - cx) / MathF.Abs(dx)) : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? ((sz > 0 ? cz + 1 - fz : fz - cz) / MathF.Abs(dz)) : float.PositiveInfinity;
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 1, dirZ = sz > 0 ? 2 : 3;
        int limit = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        for (int i = 0; i < limit && (cx != tx || cz != tz); i++)
        {
            int d;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                d = DiagonalOf(sx, sz);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                cx += sx;
                cz += sz;
            }
            else if (tMaxX < tMaxZ)
            {
                d = dirX;
                tMaxX += tDeltaX;
                cx += sx;
            }
            else
            {
                d = dirZ;
                tMaxZ += tDeltaZ;
                cz += sz;
            }
            n = Links[n * 8 + d];
            if (n < 0) return false;
        }
        endNode = n;
        return cx == tx && cz == tz;
    }

    private static int DiagonalOf(int sx, int sz) => sx > 0 ? (sz > 0 ? 4 : 5) : (sz > 0 ? 6 : 7);
}
