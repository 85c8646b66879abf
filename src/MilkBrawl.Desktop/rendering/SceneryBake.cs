using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The scenery that never moves, made into one mesh when a scene is first drawn: every box face cut into cells
/// (down to 2 m where another box is within reach and the shade bends, one cell out in the open), each
/// corner darkened by how much of the open sky around it the other boxes hide (ambient occlusion), so floors
/// darken where they meet walls and crates sit on the ground rather than float over it. Faces carry their
/// size and a position in metres on the face, for the drawn edges and the textures. Made in the game's space
/// and mirrored into the drawing's on the way out.
/// </summary>
internal static class SceneryBake
{
    /// <summary>One box of scenery: its unit-box placement, colour and surface.</summary>
    public readonly record struct Block(Matrix4x4 World, EColor Colour, Surface Surface);

    /// <summary>How far round a corner the occlusion looks, in metres.</summary>
    public const float Reach = 2.6f;
    /// <summary>The finest cut across a face, in metres: the step of the grid its corners sit on.</summary>
    public const float FineCell = 2f;
    /// <summary>
    /// The largest cell with another box within reach, in fine steps; open floor away from everything stays one
    /// cell. Cells there are cut down to the fine step only where the shade bends between the corners, so the
    /// foot of a long wall is a few long strips rather than a row of squares (on the software renderer each
    /// triangle costs the drawing thread).
    /// </summary>
    private const int NearSteps = 8;
    /// <summary>A cell near other boxes whose shade strays more than this from a straight line across it is cut finer.</summary>
    private const float Smooth = 0.05f;
    /// <summary>A face whose corners all come out within this of each other is one plain quad.</summary>
    private const float EvenWithin = 0.03f;
    /// <summary>Rays per corner, spread over the half-sphere above it: rings of four, each a quarter turn symmetric.</summary>
    private const int Rings = 4, RaysARing = 4;
    /// <summary>How open a corner inside another box counts as.</summary>
    private const float CoveredOpenness = 0.25f;

    public struct Vertex
    {
        public Vector3 Position, Normal;
        public Vector2 Uv, FaceSize;
        public float Occlusion;
        public EColor Colour;
        public Surface Surface;
    }

    public sealed class Geometry
    {
        public readonly List<Vertex> Vertices = new();
        public readonly List<int> Indices = new();
    }

    private readonly record struct Box(int Id, Matrix4x4 ToLocal, Vector3 Min, Vector3 Max);

    private static readonly Vector3[] s_rays = MakeRays();

    /// <summary>
    /// Directions about +z, denser towards it (cosine-weighted), in rings along the face's own axes and between
    /// them, so a box gets the same halo on each of its sides (a spiral leaned the shade to one side).
    /// </summary>
    private static Vector3[] MakeRays()
    {
        var r = new Vector3[Rings * RaysARing];
        for (int k = 0; k < Rings; k++)
        {
            float u = (k + 0.5f) / Rings, s = MathF.Sqrt(u);
            for (int m = 0; m < RaysARing; m++)
            {
                float a = (m + 0.5f * (k & 1)) * MathF.Tau / RaysARing;
                r[k * RaysARing + m] = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, MathF.Sqrt(1f - u));
            }
        }
        return r;
    }

    /// <summary>
    /// Cuts the blocks' faces and bakes their occlusion against <paramref name="occluders"/> (unit-box placements);
    /// <paramref name="fine"/> is the finest cut, coarser for scenery only seen from afar.
    /// </summary>
    public static Geometry Build(IReadOnlyList<Block> blocks, IReadOnlyList<Matrix4x4> occluders, float fine = FineCell)
    {
        var boxes = new List<Box>(occluders.Count);
        foreach (var o in occluders)
            if (Matrix4x4.Invert(o, out var inv)) boxes.Add(new Box(boxes.Count, inv, Bounds(o).Min, Bounds(o).Max));
        var g = new Geometry();
        // Small boxes first and the floors last, so what the near things hide of a floor is never shaded.
        var order = blocks.OrderBy(static b => SizeOf(b.World)).ToList();
        foreach (var b in order)
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                    AddFace(g, b, axis, sign, boxes, fine);
        return g;
    }

    /// <summary>How open a point is: 1 under open sky, less where nearby boxes hide the half-sphere over its normal.</summary>
    public static float OpennessAt(Vector3 p, Vector3 n, IReadOnlyList<Matrix4x4> occluders)
    {
        var boxes = new List<Box>();
        foreach (var o in occluders)
            if (Matrix4x4.Invert(o, out var inv)) boxes.Add(new Box(boxes.Count, inv, Bounds(o).Min, Bounds(o).Max));
        return Openness(p, new Rays(n), boxes);
    }

    private static float SizeOf(in Matrix4x4 w) => MathF.Max(Row(w, 0).LengthSquared(), MathF.Max(Row(w, 1).LengthSquared(), Row(w, 2).LengthSquared()));

    private static (Vector3 Min, Vector3 Max) Bounds(Matrix4x4 world)
    {
        var c = world.Translation;
        var e = new Vector3(
            (MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31)) * 0.5f,
            (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32)) * 0.5f,
            (MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33)) * 0.5f);
        return (c - e, c + e);
    }

    private static Vector3 Row(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>One face's cutting: its corners on a grid of <see cref="FineCell"/> steps, each shaded once.</summary>
    private sealed class FaceGrid
    {
        public Vector3 Centre, Across, Up, Normal;
        public float Width, Height, Plane, Near;
        public int Nu, Nv;
        public Rays Rays = null!;
        public readonly Dictionary<long, float> Open = new();
        public readonly Dictionary<long, int> Corner = new();
        public readonly List<(int I0, int J0, int I1, int J1, List<Box> Near)> Leaves = new();

        public static long Key(int i, int j) => ((long)i << 32) | (uint)j;

        public Vector3 At(float i, float j) => Centre + Across * (i / Nu - 0.5f) + Up * (j / Nv - 0.5f);

        public float OpenAt(int i, int j, List<Box> near)
        {
            long k = Key(i, j);
            if (!Open.TryGetValue(k, out float o)) Open[k] = o = Openness(At(i, j), Rays, near);
            return o;
        }
    }

    private static void AddFace(Geometry g, in Block b, int axis, int sign, List<Box> boxes, float fine)
    {
        var w = b.World;
        // The two axes across the face; on an upright face the second is the one nearest to up, so grain runs level.
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        if (MathF.Abs(Row(w, ua).Y) > MathF.Abs(Row(w, va).Y)) (ua, va) = (va, ua);
        Vector3 across = Row(w, ua), up = Row(w, va), outward = Row(w, axis);
        float width = across.Length(), height = up.Length();
        if (width < 1e-4f || height < 1e-4f || outward.LengthSquared() < 1e-10f) return;
        var normal = Vector3.Normalize(Vector3.Cross(across, up));
        if (Vector3.Dot(normal, outward * sign) < 0f) normal = -normal;
        var centre = w.Translation + outward * (0.5f * sign);

        // A face lying against another box (a crate's bottom on the floor, a tile's under it) is never seen.
        if (Covered(centre, across, up, normal, boxes)) return;
        // Under the ground nobody looks.
        if (normal.Y < -0.9f && centre.Y <= 0.01f && Bounds(w).Max.Y <= 0.02f) return;

        var f = new FaceGrid
        {
            Centre = centre, Across = across, Up = up, Normal = normal, Width = width, Height = height,
            Plane = Vector3.Dot(centre, normal),
            Rays = new Rays(normal),
            Near = fine * NearSteps,
            Nu = Math.Max(1, (int)MathF.Ceiling(width / fine - 0.01f)),
            Nv = Math.Max(1, (int)MathF.Ceiling(height / fine - 0.01f)),
        };
        // Only the boxes that reach in front of this face could shade it.
        var near = new List<Box>();
        foreach (var o in boxes)
            if (InFront(f, o)) near.Add(o);
        Cut(f, 0, 0, f.Nu, f.Nv, near);

        int first = g.Vertices.Count;
        foreach (var l in f.Leaves)
        {
            CornerOf(g, f, b, l.I0, l.J0, l.Near);
            CornerOf(g, f, b, l.I1, l.J0, l.Near);
            CornerOf(g, f, b, l.I0, l.J1, l.Near);
            CornerOf(g, f, b, l.I1, l.J1, l.Near);
        }
        float least = 1f, most = 0f;
        for (int k = first; k < g.Vertices.Count; k++)
        {
            least = MathF.Min(least, g.Vertices[k].Occlusion);
            most = MathF.Max(most, g.Vertices[k].Occlusion);
        }
        if (f.Leaves.Count > 1 && most - least <= EvenWithin)
        {
            // Evenly open all over: the four corners are enough (a part under another box may be drawn again).
            g.Vertices.RemoveRange(first, g.Vertices.Count - first);
            float even = (least + most) * 0.5f;
            foreach (var (i, j) in new[] { (0, 0), (f.Nu, 0), (0, f.Nv), (f.Nu, f.Nv) })
                g.Vertices.Add(MakeVertex(f, b, f.At(i, j), i, j, even));
            g.Indices.AddRange([first, first + 1, first + 3, first, first + 3, first + 2]);
            return;
        }
        var ring = new List<int>();
        foreach (var l in f.Leaves)
        {
            // The cell's rim with every corner a finer neighbour put on it, so no seam opens where they meet.
            ring.Clear();
            for (int i = l.I0; i < l.I1; i++) RimCorner(f, ring, i, l.J0);
            for (int j = l.J0; j < l.J1; j++) RimCorner(f, ring, l.I1, j);
            for (int i = l.I1; i > l.I0; i--) RimCorner(f, ring, i, l.J1);
            for (int j = l.J1; j > l.J0; j--) RimCorner(f, ring, l.I0, j);
            if (ring.Count == 4)
            {
                // Split along the diagonal whose ends are shaded more alike, so a dark corner stays in its own
                // half and the halo round a box's corner does not run out along the cut.
                float along02 = MathF.Abs(g.Vertices[ring[0]].Occlusion - g.Vertices[ring[2]].Occlusion);
                float along13 = MathF.Abs(g.Vertices[ring[1]].Occlusion - g.Vertices[ring[3]].Occlusion);
                if (along02 <= along13) g.Indices.AddRange([ring[0], ring[1], ring[2], ring[0], ring[2], ring[3]]);
                else g.Indices.AddRange([ring[0], ring[1], ring[3], ring[1], ring[2], ring[3]]);
                continue;
            }
            float ci = (l.I0 + l.I1) * 0.5f, cj = (l.J0 + l.J1) * 0.5f;
            var p = f.At(ci, cj);
            int mid = g.Vertices.Count;
            g.Vertices.Add(MakeVertex(f, b, p, ci, cj, Openness(p, f.Rays, l.Near)));
            for (int k = 0; k < ring.Count; k++) g.Indices.AddRange([mid, ring[k], ring[(k + 1) % ring.Count]]);
        }
    }

    /// <summary>Whether a box reaches in front of the face's plane.</summary>
    private static bool InFront(FaceGrid f, in Box o)
    {
        var c = (o.Min + o.Max) * 0.5f;
        var e = (o.Max - o.Min) * 0.5f;
        // A box wholly behind the plane (the face's own, a floor under a crate's side) cannot hide its sky.
        return Vector3.Dot(c, f.Normal) + Vector3.Dot(e, Vector3.Abs(f.Normal)) > f.Plane + 0.01f;
    }

    /// <summary>
    /// Cuts a cell of the face until it is open (nothing within reach), or no more than <see cref="NearSteps"/> fine steps a side
    /// and evenly shaded within <see cref="Smooth"/> along each side, or one fine step; a cell under another box
    /// (a floor's under a crate or a wall) is left out.
    /// </summary>
    private static void Cut(FaceGrid f, int i0, int j0, int i1, int j1, List<Box> near)
    {
        Vector3 a = f.At(i0, j0), b = f.At(i1, j0), c = f.At(i0, j1), d = f.At(i1, j1);
        Vector3 lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        var mine = new List<Box>();
        foreach (var o in near)
        {
            var gap = Vector3.Max(Vector3.Max(o.Min - hi, lo - o.Max), Vector3.Zero);
            if (gap.LengthSquared() <= Reach * Reach) mine.Add(o);
        }
        if (mine.Count == 0)
        {
            f.Leaves.Add((i0, j0, i1, j1, mine));
            return;
        }
        if (Covered((a + d) * 0.5f, (b - a) * 1.002f, (c - a) * 1.002f, f.Normal, mine)) return;
        bool cu = i1 - i0 > 1, cv = j1 - j0 > 1;
        float su = (i1 - i0) * f.Width / f.Nu, sv = (j1 - j0) * f.Height / f.Nv;
        if (su <= f.Near + 1e-3f && sv <= f.Near + 1e-3f)
        {
            // Small enough near other boxes: cut finer only across the way the shade bends at some step of the
            // fine grid (along a wall's foot, not up and down it).
            float alongU = 0f, alongV = 0f;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float o = f.OpenAt(i, j, mine);
                    if (cu) alongU = MathF.Max(alongU, Off(o, f.OpenAt(i0, j, mine), f.OpenAt(i1, j, mine), (i - i0) / (float)(i1 - i0)));
                    if (cv) alongV = MathF.Max(alongV, Off(o, f.OpenAt(i, j0, mine), f.OpenAt(i, j1, mine), (j - j0) / (float)(j1 - j0)));
                }
            cu &= alongU > Smooth;
            cv &= alongV > Smooth;
        }
        else
        {
            // Too large to be near anything: halved along its long sides first.
            cu &= su > f.Near + 1e-3f;
            cv &= sv > f.Near + 1e-3f;
        }
        if (!cu && !cv)
        {
            f.Leaves.Add((i0, j0, i1, j1, mine));
            return;
        }
        int mu = cu ? (i0 + i1) / 2 : i1, mv = cv ? (j0 + j1) / 2 : j1;
        Cut(f, i0, j0, mu, mv, mine);
        if (cu) Cut(f, mu, j0, i1, mv, mine);
        if (cv) Cut(f, i0, mv, mu, j1, mine);
        if (cu && cv) Cut(f, mu, mv, i1, j1, mine);
    }

    /// <summary>How far a shade is off the straight line between the ends, a share <paramref name="t"/> of the way: what the cell would draw.</summary>
    private static float Off(float shade, float from, float to, float t) => MathF.Abs(shade - (from + (to - from) * t));

    private static void CornerOf(Geometry g, FaceGrid f, in Block b, int i, int j, List<Box> near)
    {
        long k = FaceGrid.Key(i, j);
        if (f.Corner.ContainsKey(k)) return;
        f.Corner[k] = g.Vertices.Count;
        g.Vertices.Add(MakeVertex(f, b, f.At(i, j), i, j, f.OpenAt(i, j, near)));
    }

    private static void RimCorner(FaceGrid f, List<int> ring, int i, int j)
    {
        if (f.Corner.TryGetValue(FaceGrid.Key(i, j), out int v)) ring.Add(v);
    }

    private static Vertex MakeVertex(FaceGrid f, in Block b, Vector3 p, float i, float j, float open) => new()
    {
        Position = p,
        Normal = f.Normal,
        Uv = new Vector2(i / f.Nu * f.Width, j / f.Nv * f.Height),
        FaceSize = new Vector2(f.Width, f.Height),
        Occlusion = open,
        Colour = b.Colour,
        Surface = b.Surface,
    };

    /// <summary>Whether the face's four corners and centre all lie in (or on) one other box.</summary>
    private static bool Covered(Vector3 centre, Vector3 across, Vector3 up, Vector3 normal, List<Box> boxes)
    {
        var probe = centre + normal * 0.005f;
        foreach (var b in boxes)
        {
            if (!Inside(b, probe)) continue;
            bool all = true;
            for (int k = 0; k < 4 && all; k++)
                all = Inside(b, probe + across * ((k & 1) == 0 ? -0.499f : 0.499f) + up * ((k & 2) == 0 ? -0.499f : 0.499f));
            if (all) return true;
        }
        return false;
    }

    private static bool Inside(in Box b, Vector3 p, float margin = 1e-3f)
    {
        var l = Vector3.Transform(p, b.ToLocal);
        float edge = 0.5f + margin;
        return MathF.Abs(l.X) <= edge && MathF.Abs(l.Y) <= edge && MathF.Abs(l.Z) <= edge;
    }

    [ThreadStatic] private static List<Box>? t_close;

    /// <summary>The rays over one normal, and each box's view of them (the same for every corner of a face).</summary>
    private sealed class Rays
    {
        public readonly Vector3 Normal;
        private readonly Vector3[] _world;
        private readonly Dictionary<int, Vector3[]> _inverse = new();

        public Rays(Vector3 n)
        {
            Normal = n;
            var t1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, MilkBrawl.Engine.Maths.MathX.Up));
            var t2 = Vector3.Cross(n, t1);
            _world = new Vector3[s_rays.Length];
            for (int k = 0; k < _world.Length; k++)
            {
                var r = s_rays[k];
                _world[k] = t1 * r.X + t2 * r.Y + n * r.Z;
            }
        }

        /// <summary>One over each ray's direction in the box's own space (infinite along an axis it runs across).</summary>
        public Vector3[] InverseIn(in Box b)
        {
            if (_inverse.TryGetValue(b.Id, out var inv)) return inv;
            inv = new Vector3[_world.Length];
            for (int k = 0; k < inv.Length; k++)
            {
                var d = Vector3.TransformNormal(_world[k], b.ToLocal);
                inv[k] = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
            }
            return _inverse[b.Id] = inv;
        }

        private static float Inverse(float d) => MathF.Abs(d) < 1e-9f ? float.PositiveInfinity : 1f / d;
    }

    private static float Openness(Vector3 p, Rays rays, List<Box> candidates)
    {
        // Only the boxes within reach of this corner are tried; out in the open there are none.
        var boxes = t_close ??= new List<Box>();
        boxes.Clear();
        foreach (var b in candidates)
        {
            var gap = Vector3.Max(Vector3.Max(b.Min - p, p - b.Max), Vector3.Zero);
            if (gap.LengthSquared() <= Reach * Reach) boxes.Add(b);
        }
        if (boxes.Count == 0) return 1f;
        var origin = p + rays.Normal * 0.02f;
        // A corner under another box (a floor's under a crate) is dark, so the dark reaches out to where they meet.
        foreach (var b in boxes)
            if (Inside(b, origin, -1e-3f)) return CoveredOpenness;
        Span<float> nearest = stackalloc float[s_rays.Length];
        nearest.Fill(Reach);
        // Box by box, so each box takes the corner into its own space once for all the rays.
        foreach (var b in boxes)
        {
            var o = Vector3.Transform(origin, b.ToLocal);
            // A box a hair smaller than it is: a corner on one of its faces (a floor's where a crate stands) is then
            // outside it whichever way the rounding went, and a ray along that face misses, on every side alike.
            if (MathF.Abs(o.X) < Half && MathF.Abs(o.Y) < Half && MathF.Abs(o.Z) < Half) continue;
            var inv = rays.InverseIn(b);
            for (int k = 0; k < inv.Length; k++)
            {
                // Where the ray enters the box, if before the nearest so far. Placements are affine, so the ray's
                // length scales alike: the distance stays in world metres.
                float enter = 0f, leave = nearest[k];
                if (Slab(o.X, inv[k].X, ref enter, ref leave) && Slab(o.Y, inv[k].Y, ref enter, ref leave)
                    && Slab(o.Z, inv[k].Z, ref enter, ref leave) && enter < nearest[k])
                    nearest[k] = enter;
            }
        }
        float hidden = 0f;
        foreach (float t in nearest)
            if (t < Reach) hidden += 1f - t / Reach;
        return 1f - hidden / s_rays.Length;
    }

    private const float Half = 0.5f - 1e-3f;

    private static bool Slab(float oc, float inv, ref float enter, ref float leave)
    {
        if (float.IsPositiveInfinity(inv)) return oc >= -Half && oc <= Half;
        float a = (-Half - oc) * inv, c = (Half - oc) * inv;
        if (a > c) (a, c) = (c, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, c);
        return enter <= leave;
    }

    /// <summary>Uploads the geometry mirrored into the drawing's space, in meshes of at most 65535 corners.</summary>
    public static List<Mesh> Upload(Geometry g)
    {
        var meshes = new List<Mesh>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            if (verts.Count + 3 > 65535)
            {
                meshes.Add(UploadPart(g, verts, tris));
                map.Clear();
                verts.Clear();
                tris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = g.Indices[i + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    map[src] = dst = verts.Count;
                    verts.Add(src);
                }
                tris.Add(dst);
            }
        }
        if (tris.Count > 0) meshes.Add(UploadPart(g, verts, tris));
        return meshes;
    }

    private static Mesh UploadPart(Geometry g, List<int> verts, List<int> tris)
    {
        var mesh = new Mesh(verts.Count, tris.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var size = mesh.TexCoords2As<Vector2>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var tan = mesh.TangentsAs<Vector4>();
        var ind = mesh.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            var v = g.Vertices[verts[i]];
            pos[i] = SceneRenderer.Mirror(v.Position);
            nor[i] = SceneRenderer.Mirror(v.Normal);
            uv[i] = v.Uv;
            size[i] = v.FaceSize;
            var c = SceneRenderer.ToRl(v.Colour.WithAlpha(1f));
            col[i] = new Raylib_cs.Color(c.R, c.G, c.B, (byte)Math.Clamp((int)(v.Occlusion * 255f + 0.5f), 0, 255));
            tan[i] = new Vector4((float)v.Surface, 0f, 0f, 0f);
        }
        // Mirroring turns the winding over: each triangle is wound again to face along its normal.
        for (int i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nor[a]) < 0f) (b, c) = (c, b);
            ind[i] = (ushort)a;
            ind[i + 1] = (ushort)b;
            ind[i + 2] = (ushort)c;
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
