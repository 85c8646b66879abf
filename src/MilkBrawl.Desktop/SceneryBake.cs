using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Color;

namespace MilkBrawl.Desktop;

/// <summary>What a baked surface is made of, which picks its texture (Medium and up).</summary>
internal enum Surface : byte { Plain, Wood, Concrete, Grass }

/// <summary>
/// The scenery that never moves, made into one mesh when a scene is first drawn: every box face cut into a grid,
/// each corner darkened by how much of the open sky around it the other boxes hide (ambient occlusion), so
/// floors darken where they meet walls and crates sit on the ground rather than float over it. Faces carry their
/// size and a position in metres on the face, for the drawn edges and the textures. Made in the game's space
/// and mirrored into the drawing's on the way out.
/// </summary>
internal static class SceneryBake
{
    /// <summary>One box of scenery: its unit-box placement, colour and surface.</summary>
    public readonly record struct Block(Matrix4x4 World, EColor Colour, Surface Surface);

    /// <summary>How far round a corner the occlusion looks, in metres.</summary>
    public const float Reach = 2.6f;
    /// <summary>The grid step across a face, in metres, and the most cells along one side.</summary>
    private const float Cell = 2f;
    private const int MostCells = 16;
    /// <summary>A face whose corners all come out within this of each other is one plain quad.</summary>
    private const float EvenWithin = 0.03f;
    /// <summary>Rays per corner, spread over the half-sphere above it.</summary>
    private const int Rays = 14;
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

    private readonly record struct Box(Matrix4x4 ToLocal, Vector3 Min, Vector3 Max);

    private static readonly Vector3[] s_rays = MakeRays();

    /// <summary>Directions about +z, denser towards it (cosine-weighted), in a fixed spiral.</summary>
    private static Vector3[] MakeRays()
    {
        var r = new Vector3[Rays];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < Rays; i++)
        {
            float u = (i + 0.5f) / Rays;
            float s = MathF.Sqrt(u), a = i * golden;
            r[i] = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, MathF.Sqrt(1f - u));
        }
        return r;
    }

    /// <summary>Cuts the blocks' faces and bakes their occlusion against <paramref name="occluders"/> (unit-box placements).</summary>
    public static Geometry Build(IReadOnlyList<Block> blocks, IReadOnlyList<Matrix4x4> occluders)
    {
        var boxes = new List<Box>(occluders.Count);
        foreach (var o in occluders)
            if (Matrix4x4.Invert(o, out var inv)) boxes.Add(new Box(inv, Bounds(o).Min, Bounds(o).Max));
        var near = new List<Box>();
        var g = new Geometry();
        // Small boxes first and the floors last, so what the near things hide of a floor is never shaded.
        var order = blocks.OrderBy(static b => SizeOf(b.World)).ToList();
        foreach (var b in order)
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                    AddFace(g, b, axis, sign, boxes, near);
        return g;
    }

    /// <summary>How open a point is: 1 under open sky, less where nearby boxes hide the half-sphere over its normal.</summary>
    public static float OpennessAt(Vector3 p, Vector3 n, IReadOnlyList<Matrix4x4> occluders)
    {
        var boxes = new List<Box>();
        foreach (var o in occluders)
            if (Matrix4x4.Invert(o, out var inv)) boxes.Add(new Box(inv, Bounds(o).Min, Bounds(o).Max));
        return Openness(p, n, boxes);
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

    private static void AddFace(Geometry g, in Block b, int axis, int sign, List<Box> boxes, List<Box> near)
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
        int nu = Math.Clamp((int)MathF.Ceiling(width / Cell), 1, MostCells), nv = Math.Clamp((int)MathF.Ceiling(height / Cell), 1, MostCells);

        // Only the boxes that could shade this face are tried.
        var spread = (Vector3.Abs(across) + Vector3.Abs(up)) * 0.5f + new Vector3(Reach);
        Vector3 lo = centre - spread, hi = centre + spread;
        near.Clear();
        foreach (var o in boxes)
            if (o.Max.X >= lo.X && o.Min.X <= hi.X && o.Max.Y >= lo.Y && o.Min.Y <= hi.Y && o.Max.Z >= lo.Z && o.Min.Z <= hi.Z)
                near.Add(o);

        // A face lying against another box (a crate's bottom on the floor, a tile's under it) is never seen.
        if (Covered(centre, across, up, normal, boxes)) return;
        // Under the ground nobody looks.
        if (normal.Y < -0.9f && centre.Y <= 0.01f && Bounds(w).Max.Y <= 0.02f) return;

        int first = g.Vertices.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float fu = i / (float)nu, fv = j / (float)nv;
                var p = centre + across * (fu - 0.5f) + up * (fv - 0.5f);
                g.Vertices.Add(new Vertex
                {
                    Position = p,
                    Normal = normal,
                    Uv = new Vector2(fu * width, fv * height),
                    FaceSize = new Vector2(width, height),
                    Occlusion = Openness(p, normal, near),
                    Colour = b.Colour,
                    Surface = b.Surface,
                });
            }
        float least = 1f, most = 0f;
        for (int k = first; k < g.Vertices.Count; k++)
        {
            least = MathF.Min(least, g.Vertices[k].Occlusion);
            most = MathF.Max(most, g.Vertices[k].Occlusion);
        }
        if (most - least <= EvenWithin && (nu > 1 || nv > 1))
        {
            // Evenly open all over: the four corners are enough.
            var corners = new[] { g.Vertices[first], g.Vertices[first + nu], g.Vertices[first + nv * (nu + 1)], g.Vertices[first + nv * (nu + 1) + nu] };
            g.Vertices.RemoveRange(first, g.Vertices.Count - first);
            foreach (var c in corners) g.Vertices.Add(c with { Occlusion = (least + most) * 0.5f });
            nu = nv = 1;
        }
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = first + j * (nu + 1) + i, c = a + nu + 1;
                g.Indices.AddRange([a, a + 1, c + 1, a, c + 1, c]);
            }
    }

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

    private static float Openness(Vector3 p, Vector3 n, List<Box> candidates)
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
        var t1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, MilkBrawl.Engine.MathX.Up));
        var t2 = Vector3.Cross(n, t1);
        var origin = p + n * 0.02f;
        // A corner under another box (a floor's under a crate) is dark, so the dark reaches out to where they meet.
        foreach (var b in boxes)
            if (Inside(b, origin, -1e-3f)) return CoveredOpenness;
        float hidden = 0f;
        foreach (var r in s_rays)
        {
            var d = t1 * r.X + t2 * r.Y + n * r.Z;
            float nearest = Reach;
            foreach (var b in boxes)
                if (Hit(b, origin, d, nearest, out float t)) nearest = t;
            if (nearest < Reach) hidden += 1f - nearest / Reach;
        }
        return 1f - hidden / s_rays.Length;
    }

    /// <summary>Where a ray first enters a box, if within <paramref name="limit"/>; a ray that starts inside does not count.</summary>
    private static bool Hit(in Box b, Vector3 origin, Vector3 dir, float limit, out float t)
    {
        t = 0f;
        var o = Vector3.Transform(origin, b.ToLocal);
        var d = Vector3.TransformNormal(dir, b.ToLocal);
        const float half = 0.5f;
        if (MathF.Abs(o.X) < half - 1e-3f && MathF.Abs(o.Y) < half - 1e-3f && MathF.Abs(o.Z) < half - 1e-3f) return false;
        // Placements are affine, so the ray's length along it scales alike: t stays in world metres.
        float enter = 0f, leave = limit;
        for (int k = 0; k < 3; k++)
        {
            float oc = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dc = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            if (MathF.Abs(dc) < 1e-9f)
            {
                if (oc < -half || oc > half) return false;
                continue;
            }
            float a = (-half - oc) / dc, c = (half - oc) / dc;
            if (a > c) (a, c) = (c, a);
            enter = MathF.Max(enter, a);
            leave = MathF.Min(leave, c);
            if (enter > leave) return false;
        }
        t = enter;
        return enter < limit;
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
