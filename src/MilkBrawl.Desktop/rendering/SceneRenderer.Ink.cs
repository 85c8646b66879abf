using System.Numerics;
using Raylib_cs;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// Ink outlines round the characters, Medium and up: every solid part is drawn once more a little larger, inside
/// out and in near black, so only its rim shows past the part itself. Parts smaller than an eye are left bare.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>The ink's width on screen, in pixels, and the most and least it may be in metres (near and far).</summary>
    public const float InkPixels = 2.2f, InkMost = 0.06f, InkLeast = 0.008f;
    private const float SmallestInked = 0.1f;
    private static readonly EColor Ink = EColor.FromRgb(0x1A1620);

    private readonly List<List<Matrix4x4>> _ink = new();
    private readonly Dictionary<Model, bool> _inked = new();
    private bool _inkNext;

    /// <summary>Whether this frame draws outlines (what the preset can afford).</summary>
    private bool Inking => Preset >= GraphicsPreset.Medium;

    private void ClearInk()
    {
        foreach (var l in _ink) l.Clear();
    }

    /// <summary>Whether a model is part of a character (anything an animation drives).</summary>
    private bool InkedPart(Model m)
    {
        if (!Inking || m.Unlit) return false;
        if (_inked.TryGetValue(m, out bool b)) return b;
        b = false;
        for (var o = m.Object; o != null && !b; o = o.Parent)
            b = o.Get<AnimationController>() != null;
        var s = m.Size;
        if (MathF.Min(s.X, MathF.Min(s.Y, s.Z)) < SmallestInked) b = false;
        return _inked[m] = b;
    }

    /// <summary>Queues the outline of a solid instance just queued (<see cref="_inkNext"/> says it is a character's).</summary>
    private void QueueInk(int mesh, in Matrix4x4 world, float tall)
    {
        while (_ink.Count <= mesh) _ink.Add(new List<Matrix4x4>());
        float width = Math.Clamp(InkPixels * Vector3.Distance(world.Translation, _eye) / _pixelsPerUnit, InkLeast, InkMost);
        var grown = Grown(world, width, tall);
        var gpu = Matrix4x4.Transpose(s_mirror * grown * s_mirror);
        gpu.M41 = Ink.R;
        gpu.M42 = Ink.G;
        gpu.M43 = Ink.B;
        // Unlit and fully opaque (see the packing in Add).
        gpu.M44 = -(1f + 0.99f);
        _ink[mesh].Add(gpu);
    }

    /// <summary>
    /// The placement grown by the ink's width on every side, whatever the part's size along each axis;
    /// <paramref name="tall"/> is how many units high the unit mesh is (a capsule's).
    /// </summary>
    internal static Matrix4x4 Grown(in Matrix4x4 world, float width, float tall = 1f)
    {
        float Grow(Vector3 axis, float units = 1f)
        {
            float len = axis.Length() * units;
            return len > 1e-5f ? 1f + 2f * width / len : 1f;
        }
        var k = new Vector3(
            Grow(new Vector3(world.M11, world.M12, world.M13)),
            Grow(new Vector3(world.M21, world.M22, world.M23), tall),
            Grow(new Vector3(world.M31, world.M32, world.M33)));
        return Matrix4x4.CreateScale(k) * world;
    }

    /// <summary>The outlines, inside out: the front faces are culled so the grown part only shows round the real one.</summary>
    private void FlushInk()
    {
        bool any = false;
        foreach (var l in _ink) any |= l.Count > 0;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        SetShaderValueEdges(0f);
        for (int kind = 0; kind < _ink.Count; kind++) Submit(kind, _ink[kind]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    private void SetShaderValueEdges(float on) => Raylib.SetShaderValue(_lit, _locEdges, on, ShaderUniformDataType.Float);
}
