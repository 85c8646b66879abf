/*
 * Renders the visible models of a scene with raylib, using unit-sized meshes and one shared
 * material. Draw paints the background, sets the uniforms that hold for the whole frame, then
 * passes each model to DrawModel, which sets its colours and submits one or more meshes. Submit is
 * where placements cross from the game's space into the drawing's; the camera and the light cross
 * through Mirror. The constructor and Dispose create and free GPU objects, so both need the
 * window's graphics context to be open.
 */
using System.Numerics;
using MilkBrawl.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Color;
using RColor = Raylib_cs.Color;
using Model = MilkBrawl.Engine.Model;

namespace MilkBrawl.Desktop;

/// <summary>
/// Draws a scene's models through its current camera with one lit shader: a sun, ambient light and glow.
/// The game's world is left-handed (z forward); the drawing library is right-handed, so every placement
/// is mirrored through z on the way in (the primitives are symmetric, so nothing looks different).
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sun direction is the way the light travels, hence the minus sign. An unlit of 1 drops
    /// sun, ambient and rim light but keeps glow and fog. Fog starts 60 units from the camera and
    /// stops growing at 144, where (144 - 60) / 140 reaches the cap of 0.6; at 130 it is 0.5.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 ambient;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -sunDir), 0.0);
            float rim = pow(1.0 - max(dot(n, normalize(viewPos - fragPos)), 0.0), 3.0) * 0.15;
            vec3 lit = colDiffuse.rgb * (ambient + diff * vec3(1.0, 0.97, 0.9)) + rim + emissive;
            vec3 c = mix(lit, colDiffuse.rgb + emissive, unlit);
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - 60.0) / 140.0, 0.0, 0.6);
            finalColor = vec4(mix(c, fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private Material _material;
    /// <summary>
    /// Capsule has no entry, because DrawModel builds it from the cylinder and the sphere.
    /// </summary>
    private readonly Dictionary<Shape, Mesh> _meshes = new();
    private readonly int _locSun, _locAmbient, _locEmissive, _locView, _locUnlit, _locFog;
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// Meshes submitted by the latest Draw; a capsule counts as three.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Given in the game's space and mirrored when drawn. Keep it at unit length, since the shader
    /// does not normalise it.
    /// </summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Vector3 Ambient = new(0.42f, 0.44f, 0.5f);

    public SceneRenderer()
    {
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        _locSun = GetShaderLocation(_shader, "sunDir");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locEmissive = GetShaderLocation(_shader, "emissive");
        _locView = GetShaderLocation(_shader, "viewPos");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locFog = GetShaderLocation(_shader, "fogColor");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        // Each mesh is one unit across, so a model's scale is directly its size.
        _meshes[Shape.Box] = GenMeshCube(1, 1, 1);
        _meshes[Shape.Sphere] = GenMeshSphere(0.5f, 16, 20);
        _meshes[Shape.Cylinder] = Centered(GenMeshCylinder(0.5f, 1f, 20));
        _meshes[Shape.Cone] = Centered(GenMeshCone(0.5f, 1f, 20));
        _meshes[Shape.Plane] = GenMeshPlane(1, 1, 1, 1);
    }

    /// <summary>Moves a mesh built from y = 0 upwards so that its centre is at the origin.</summary>
    private static Mesh Centered(Mesh m)
    {
        // Positions are packed as x, y, z, so i * 3 + 1 is a corner's y. The change is made in
        // main memory and then sent to buffer 0, which holds the positions; normals are unaffected
        // by a shift.
        var v = m.Vertices;
        for (int i = 0; i < m.VertexCount; i++) v[i * 3 + 1] -= 0.5f;
        UpdateMeshBuffer(m, 0, v, m.VertexCount * 3 * sizeof(float), 0);
        return m;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws the scene from its current camera into the current target. Returns false when no camera is live.</summary>
    public bool Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        var cam = Engine.Camera.Current(scene);
        if (cam == null) return false;
        var bg = cam.Background;
        // Painted before the models so that it lies behind them.
        DrawRectangleGradientV(0, 0, width, height, ToRl(EColor.Lerp(bg, EColor.White, 0.35f)), ToRl(bg));

        var t = cam.Transform;
        var pos = t.Position;
        var camera = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        BeginMode3D(camera);
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        var sun = Mirror(SunDirection);
        SetShaderValue(_shader, _locSun, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locView, Mirror(pos), ShaderUniformDataType.Vec3);
        // Fog takes the background's colour, so distant models fade into it.
        var fog = new Vector3(bg.R, bg.G, bg.B);
        SetShaderValue(_shader, _locFog, fog, ShaderUniformDataType.Vec3);

        foreach (var m in scene.FindComponents<Model>())
        {
            if (!m.Visible || m.Color.A <= 0) continue;
            DrawModel(m);
        }
        EndMode3D();
        return true;
    }

    private void DrawModel(Model m)
    {
        var world = m.DrawMatrix;
        SetColour(m.Color, m.Emissive, m.Unlit);
        if (m.Shape == Shape.Capsule)
        {
            // A capsule of height h and diameter d: a cylinder between two half-sphere caps.
            var size = m.Size;
            // For a size of (1, 2, 1), d is 1 and body is 1: the caps sit at +0.5 and -0.5 and
            // reach exactly 1 up and down. When the height is less than d, body is 0 and the caps
            // merge into one ball of height d.
            float d = MathF.Max(size.X, size.Z);
            float body = MathF.Max(size.Y - d, 0f);
            // Leaves out m.Size, since each part brings its own scale; sharing one would stretch
            // the caps. With row vectors the leftmost matrix applies first, so parts are scaled,
            // shifted, then turned and placed.
            var unscaled = Matrix4x4.CreateFromQuaternion(m.LocalTurn) * Matrix4x4.CreateTranslation(m.Offset) * m.Transform.WorldMatrix;
            Submit(_meshes[Shape.Cylinder], Matrix4x4.CreateScale(size.X, body, size.Z) * unscaled);
            Submit(_meshes[Shape.Sphere], Matrix4x4.CreateScale(size.X, d, size.Z) * Matrix4x4.CreateTranslation(0, body / 2, 0) * unscaled);
            Submit(_meshes[Shape.Sphere], Matrix4x4.CreateScale(size.X, d, size.Z) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * unscaled);
            return;
        }
        // A shape with no mesh throws here, so a new one needs an entry in the constructor.
        Submit(_meshes[m.Shape], world);
    }

    /// <summary>
    /// Must run before Submit: the material and uniforms are shared, and keep the previous model's
    /// values until they are overwritten.
    /// </summary>
    private void SetColour(EColor c, EColor glow, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        SetShaderValue(_shader, _locEmissive, new Vector3(glow.R, glow.G, glow.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Submit(Mesh mesh, Matrix4x4 world)
    {
        // Mirroring on both sides moves a placement at (1, 2, 3) to (1, 2, -3), and the two
        // reflections cancel, so triangles keep their winding. The transpose then turns the
        // row-vector layout of System.Numerics into the column-vector one the library expects.
        var mirrored = s_mirror * world * s_mirror;
        DrawMesh(mesh, _material, Matrix4x4.Transpose(mirrored));
        DrawCalls++;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 becomes 128 and an overbright 1.2 becomes 255
    /// instead of wrapping round.
    /// </summary>
    public static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        UnloadShader(_shader);
    }
}
