/*
 * Generates vertex positions, normals and triangle indices on the CPU, then uploads them as raylib
 * meshes. Each public method fills three lists: positions and normals run in parallel, one entry
 * per corner, and the indices point into both. Faces go in through Triangle, which settles their
 * winding from the normals, so a corner's normal must be in the list before any face uses it.
 * Build comes last and copies the lists into the mesh's own buffers. Nothing is cached here: every
 * call makes a new mesh, which the caller has to unload.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// Indexed unit meshes (a sphere and cylinder of diameter 1, a cone of base 1, all 1 high and centred). Shared
/// corners are shaded once, which under a software renderer is most of what a small model costs.
/// </summary>
internal static class Meshes
{
    public static Mesh Sphere(int rings, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to slices inclusive, so the last column lies on the first and the faces below
            // need no wrap-around index.
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(d * 0.5f);
                n.Add(d);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * (slices + 1) + s, b = a + slices + 1;
                // At the poles a whole row shrinks to one point, so the triangle with two corners
                // there would have no area. The top band skips this one and the bottom band skips
                // the next.
                if (r > 0) Triangle(v, n, idx, a, b, a + 1);
                if (r < rings - 1) Triangle(v, n, idx, a + 1, b, b + 1);
            }
        return Build(v, n, idx);
    }

    /// <summary>
    /// A capsule of diameter 1 and height <paramref name="height"/> (at least 1): two half-spheres of
    /// <paramref name="rings"/> rings each, joined by a straight side.
    /// </summary>
    public static Mesh Capsule(float height, int rings, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // Moves each half-sphere away from the middle. Height 2 gives 0.5, so the shape spans y
        // from -1 to 1; below 1 it is held at 0, which leaves a plain sphere.
        float lift = MathF.Max(0f, height - 1f) * 0.5f;
        int rows = 0;
        for (int half = 0; half < 2; half++)
            for (int r = 0; r <= rings; r++, rows++)
            {
                // The upper half sweeps phi from 0 to a quarter turn, the lower from there to a
                // half turn. The cast matters, as r / rings in whole numbers would be 0 until the
                // last ring.
                float phi = MathF.PI * 0.5f * (half == 0 ? r / (float)rings : 1f + r / (float)rings);
                float y = half == 0 ? lift : -lift;
                for (int s = 0; s <= slices; s++)
                {
                    float theta = MathF.Tau * s / slices;
                    var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    v.Add(d * 0.5f + new Vector3(0, y, 0));
                    n.Add(d);
                }
            }
        // The equator is stored twice, once per half, so 4 rings give 10 rows and 9 bands. The
        // middle band joins the two equators and is the straight side.
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * (slices + 1) + s, b = a + slices + 1;
                if (r > 0) Triangle(v, n, idx, a, b, a + 1);
                if (r < rows - 2) Triangle(v, n, idx, a + 1, b, b + 1);
            }
        return Build(v, n, idx);
    }

    public static Mesh Cylinder(int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices;
            var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            v.Add(d * 0.5f + new Vector3(0, -0.5f, 0)); n.Add(d);
            v.Add(d * 0.5f + new Vector3(0, 0.5f, 0)); n.Add(d);
        }
        for (int s = 0; s < slices; s++)
        {
            // Corners alternate bottom and top: a and a + 1 are this column, a + 2 and a + 3 the
            // next.
            int a = s * 2;
            Triangle(v, n, idx, a, a + 1, a + 2);
            Triangle(v, n, idx, a + 1, a + 3, a + 2);
        }
        Cap(v, n, idx, slices, 0.5f, MilkBrawl.Engine.Maths.MathX.Up);
        Cap(v, n, idx, slices, -0.5f, -MilkBrawl.Engine.Maths.MathX.Up);
        return Build(v, n, idx);
    }

    public static Mesh Cone(int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // The side leans in by half a unit over one up: its normals tilt up by the same.
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices, tm = MathF.Tau * (s + 0.5f) / slices;
            var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            v.Add(d * 0.5f + new Vector3(0, -0.5f, 0)); n.Add(Vector3.Normalize(d + new Vector3(0, 0.5f, 0)));
            var dm = new Vector3(MathF.Cos(tm), 0, MathF.Sin(tm));
            // The tip is stored once per slice, with the normal of that slice's middle angle,
            // because a single shared tip could hold only one direction for the whole side.
            v.Add(new Vector3(0, 0.5f, 0)); n.Add(Vector3.Normalize(dm + new Vector3(0, 0.5f, 0)));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            Triangle(v, n, idx, a, a + 1, a + 2);
        }
        Cap(v, n, idx, slices, -0.5f, -MilkBrawl.Engine.Maths.MathX.Up);
        return Build(v, n, idx);
    }

    private static void Cap(List<Vector3> v, List<Vector3> n, List<int> idx, int slices, float y, Vector3 normal)
    {
        // The cap adds its own rim instead of reusing the side's, whose normals point outwards;
        // this keeps the edge sharp.
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0));
        n.Add(normal);
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices;
            v.Add(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f));
            n.Add(normal);
        }
        for (int s = 0; s < slices; s++) Triangle(v, n, idx, centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>Adds a triangle wound to face along its corners' normals (counter-clockwise seen from outside).</summary>
    private static void Triangle(List<Vector3> v, List<Vector3> n, List<int> idx, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Swapping two corners reverses the winding. Cap passes the same order for top and bottom,
        // and only the top one is turned round here.
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    private static Mesh Build(List<Vector3> v, List<Vector3> n, List<int> idx)
    {
        var mesh = new Mesh(v.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var ind = mesh.IndicesAs<ushort>();
        for (int i = 0; i < v.Count; i++)
        {
            pos[i] = v[i];
            nor[i] = n[i];
        }
        // Indices are 16-bit, so a mesh using a corner past 65535 throws here instead of wrapping
        // round to wrong corners.
        for (int i = 0; i < idx.Count; i++) ind[i] = checked((ushort)idx[i]);
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
