using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The sun's depth map over the part of the arena in view: the solid instances are drawn once more from the sun,
/// depth only, and the lit shader compares against it. Everything here is in the drawing's (mirrored) space.
/// </summary>
internal sealed unsafe class SunShadow : IDisposable
{
    /// <summary>Half the width of the square the map covers, in world units.</summary>
    public const float HalfSize = 34f;
    private const float Depth = 160f;

    private readonly uint _fbo;
    public readonly int Size;
    public Texture2D Map { get; }
    public Shader DepthShader { get; }
    public Material DepthMaterial;

    /// <summary>World (drawing space) to the map's clip space, in the drawing library's row order.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    private Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>How far round a point the map is read for a soft edge, in texels (0: once, the hard edge).</summary>
    public readonly float Softness;

    public SunShadow(int size, float softness = 0f)
    {
        Size = size;
        Softness = softness;
        DepthShader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.DepthFragment);
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(DepthShader, "instanceTransform");
        DepthMaterial = LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;
        _fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(_fbo);
        Map = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Whether the depth target could be made (some drivers take no depth textures).</summary>
    public bool Ready { get; }

    /// <summary>Starts drawing depth from the sun about <paramref name="centre"/>; every draw until <see cref="End"/> goes to the map.</summary>
    public void Begin(Vector3 centre, Vector3 sunDir)
    {
        Rlgl.DrawRenderBatchActive();
        // Moved in whole texels across the sun's view, so the edges of shadows hold still as the camera moves.
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(sunDir, up));
        var top = Vector3.Cross(side, sunDir);
        float texel = HalfSize * 2f / Size;
        float a = MathF.Round(Vector3.Dot(centre, side) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, top) / texel) * texel;
        float c = Vector3.Dot(centre, sunDir);
        var snapped = side * a + top * b + sunDir * c;
        var view = Raymath.MatrixLookAt(snapped - sunDir * (Depth * 0.5f), snapped, up);
        var proj = Raymath.MatrixOrtho(-HalfSize, HalfSize, -HalfSize, HalfSize, 0.5f, Depth);
        LightViewProjection = Raymath.MatrixMultiply(view, proj);
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        // The screen's own matrices come back, or what is drawn over the scene would be seen from the sun.
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(Map.Id);
        UnloadShader(DepthShader);
    }
}
