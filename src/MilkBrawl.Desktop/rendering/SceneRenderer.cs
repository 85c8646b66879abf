using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>The unit meshes everything is drawn from; spheres and cylinders come in a fine and a coarse cut.</summary>
internal enum MeshKind { Box, Sphere, SphereLow, Cylinder, CylinderLow, Cone, Plane }

/// <summary>
/// Draws a scene's models through its current camera: a sky dome, the solid models instanced by shape (one call
/// per shape, whatever the colours), blob shadows under everything that moves, then see-through models far to
/// near. On the way it poses characters (<see cref="ActorPoses"/>), bobs pick-ups (<see cref="Hover"/>) and
/// throws particles (<see cref="Particles"/>), all in the drawing only.
/// The game's world is left-handed (z forward); the drawing library is right-handed, so every placement
/// is mirrored through z on the way in (the primitives are symmetric, so nothing looks different).
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int MeshCount = 7;
    /// <summary>Below this size-to-distance ratio a sphere or cylinder is drawn from the coarse mesh.</summary>
    private const float CoarseBelow = 0.045f;

    private Shader _lit, _skyShader;
    private readonly Shader _litPlain, _litFancy, _skyPlain, _skyFancy;
    private bool _fancy;
    private Material _material;
    private Material _skyMaterial;
    /// <summary>The fixed shapes by <see cref="MeshKind"/>, then capsules of each height made as they are met.</summary>
    private readonly List<Mesh> _meshes = new();
    private readonly Dictionary<int, int> _capsules = new();
    private readonly Mesh _skyMesh;
    private LightUniforms _light;
    private int _locEdges, _locShadow;
    private int _locZenith, _locHorizon, _locBelow, _locSkySun, _locSkyGrade;
    private SunShadow? _sunShadow;
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly List<List<Matrix4x4>> _opaque = new();
    private readonly List<List<float>> _opaqueKeys = new();
    private readonly List<(float Depth, int Mesh, Matrix4x4 M)> _clear = new();
    /// <summary>The yard's round things (trees, hills, clouds), drawn after the walls so what the walls hide is never shaded.</summary>
    private readonly List<Matrix4x4>[] _yard = Enumerable.Range(0, MeshCount).Select(_ => new List<Matrix4x4>()).ToArray();
    private bool _toYard;
    private readonly List<Matrix4x4> _shadows = new();
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private readonly List<Model> _models = new();
    private Vector3 _eye;
    private Vector3 _viewForward = Vector3.UnitZ, _viewRight = Vector3.UnitX, _viewUp = MathX.Up;
    private float _viewFar = 500f, _tanHalfHigh = 0.58f, _tanHalfWide = 1f, _sideHigh = 1.2f, _sideWide = 1.4f;
    private float _pixelsPerUnit = 600f;
    private Scene? _scene;

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));
    public Vector3 SunColor = new(0.74f, 0.7f, 0.62f);
    public Vector3 SkyAmbient = new(0.42f, 0.47f, 0.57f);
    public Vector3 GroundAmbient = new(0.3f, 0.28f, 0.26f);

    /// <summary>How much the drawing does; changed between frames as the settings change.</summary>
    public GraphicsPreset Preset { get; set; } = GraphicsPreset.Low;

    internal ActorPoses Poses { get; } = new();
    internal Particles Particles { get; } = new();
    internal HitStop HitStop { get; } = new();

    /// <summary>What the last frame drawn was made of, for a frame that holds it (<see cref="HitStop"/>).</summary>
    private readonly record struct LastFrame(Scene Scene, Camera3D Camera, Vector3 Horizon, bool Dressed);
    private LastFrame? _lastFrame;

    /// <summary>How far the view was shaken off the camera in the last frame drawn.</summary>
    public Vector3 ShakeOffset { get; private set; }
    private float _flashScale = 1f;

    public SceneRenderer()
    {
        _litPlain = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litFancy = LoadShaderFromMemory(Shaders.LitVertex, Shaders.Fancy(Shaders.LitFragment));
        _skyPlain = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyFancy = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.Fancy(Shaders.SkyFragment));
        _material = LoadMaterialDefault();
        _skyMaterial = LoadMaterialDefault();
        UseShaders(false);
        _skyMesh = Meshes.Sphere(8, 12);

        AddMesh(GenMeshCube(1, 1, 1));
        AddMesh(Meshes.Sphere(10, 16));
        AddMesh(Meshes.Sphere(6, 8));
        AddMesh(Meshes.Cylinder(16));
        AddMesh(Meshes.Cylinder(8));
        AddMesh(Meshes.Cone(12));
        AddMesh(GenMeshPlane(1, 1, 1, 1));
        InitScenery();
        Poses.Attach(Particles);
    }

    /// <summary>Low draws with the plain shaders, Medium and up with the ones that shade the sun's shadows and grade.</summary>
    private void UseShaders(bool fancy)
    {
        _fancy = fancy;
        _lit = fancy ? _litFancy : _litPlain;
        // The drawing library takes the instance matrices at the model-matrix slot.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_lit, "instanceTransform");
        _light = LightUniforms.Find(_lit);
        _locEdges = GetShaderLocation(_lit, "edges");
        _locShadow = GetShaderLocation(_lit, "shadowPass");
        // The sun's depth map rides in the material's second texture slot.
        _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(_lit, "shadowMap");
        _material.Shader = _lit;
        _skyShader = fancy ? _skyFancy : _skyPlain;
        _locZenith = GetShaderLocation(_skyShader, "zenith");
        _locHorizon = GetShaderLocation(_skyShader, "horizon");
        _locBelow = GetShaderLocation(_skyShader, "below");
        _locSkySun = GetShaderLocation(_skyShader, "sunDir");
        _locSkyGrade = GetShaderLocation(_skyShader, "grade");
        _skyMaterial.Shader = _skyShader;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private int AddMesh(Mesh mesh)
    {
        _meshes.Add(mesh);
        _opaque.Add(new List<Matrix4x4>());
        _opaqueKeys.Add(new List<float>());
        return _meshes.Count - 1;
    }

    /// <summary>The capsule mesh of a height-to-width ratio (to a twentieth), fine or coarse, made on first use.</summary>
    private int CapsuleMesh(float ratio, bool coarse)
    {
        int steps = Math.Clamp((int)MathF.Round(ratio * 20f), 20, 400);
        int key = steps * 2 + (coarse ? 1 : 0);
        if (!_capsules.TryGetValue(key, out int id))
            _capsules[key] = id = AddMesh(coarse ? Meshes.Capsule(steps / 20f, 2, 8) : Meshes.Capsule(steps / 20f, 4, 14));
        return id;
    }

    /// <summary>Distance from the eye within which effects fade out, in world units.</summary>
    private const float NearFade = 1f;

    /// <summary>Times the parts of the drawing (the render bench's part mode); null in play.</summary>
    internal DrawParts? Parts { get; set; }

    /// <summary>Draws the scene from its current camera into the current target. Returns false when no camera is live.</summary>
    public bool Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        Instances = 0;
        var cam = Camera.Current(scene);
        if (cam == null) return false;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            Poses.Reset();
            Particles.Reset();
            HitStop.Reset();
            _lastFrame = null;
            ResetScenery();
            _inked.Clear();
            _characterParts.Clear();
        }
        var time = scene.Runtime.Time;
        float now = time.Now, dt = time.FrameDelta;
        // The player's comfort settings: how much of the shake and of the white flashes is drawn (the hit-stop
        // goes with the shake: both jolt the view).
        var comfort = scene.Runtime.Settings;
        _flashScale = comfort.Flashes / 10f;
        bool held = HitStop.Update(scene, time.UnscaledDelta, comfort.ScreenShake / 10f) && _lastFrame is { } last && last.Scene == scene;
        if (held)
        {
            // A held frame draws what was collected last frame, from where the view was; the poses and particles
            // still read this frame's events, so nothing the game did in the meantime is missed.
            Poses.Update(scene, now, dt);
            Particles.Update(scene, now, dt, _eye);
        }
        else
        {
            var t = ViewOf(scene, cam, now);
            var pos = t.Eye;
            Particles.Update(scene, now, dt, pos);
            CelebrateLevelUp(scene, now);
            // A paused game holds the view still.
            ShakeOffset = time.Scale > 0f ? Particles.ShakeOffset(now, t.Right, t.Up) * (comfort.ScreenShake / 10f) : Vector3.Zero;
            var eye = pos + ShakeOffset;
            _eye = eye;
            _pixelsPerUnit = height * 0.5f / MathF.Tan(t.Fov * MathF.PI / 360f);
            _viewForward = t.Forward;
            _viewRight = t.Right;
            _viewUp = t.Up;
            _viewFar = cam.Far;
            _tanHalfHigh = MathF.Tan(t.Fov * MathF.PI / 360f);
            _tanHalfWide = _tanHalfHigh * width / MathF.Max(1, height);
            _sideHigh = MathF.Sqrt(1f + _tanHalfHigh * _tanHalfHigh);
            _sideWide = MathF.Sqrt(1f + _tanHalfWide * _tanHalfWide);

            var camera3D = new Camera3D
            {
                Position = Mirror(eye),
                Target = Mirror(eye + t.Forward),
                Up = Mirror(t.Up),
                FovY = t.Fov,
                Projection = CameraProjection.Perspective,
            };
            var bg = cam.Background;
            if ((Preset >= GraphicsPreset.Medium) != _fancy) UseShaders(!_fancy);
            bool dressedNow = t.Backdrop || scene.ComponentsOf<MilkBrawl.Scenes.Arena>().Any();
            _seeThrough = cam.SeeThrough;
            Collect(scene, now, dt, dressedNow);
            _lastFrame = new LastFrame(scene, camera3D, new Vector3(bg.R, bg.G, bg.B), dressedNow);
        }
        var (_, camera, horizon, dressed) = _lastFrame!.Value;
        var sun = Mirror(SunDirection);
        Parts?.Mark("collect");
        bool sunShadow = DrawSunShadow(_eye, _viewForward, sun, dressed);
        Parts?.Mark("sun shadow");
        SetShaderValue(_lit, _light.SunShadow, sunShadow ? 1f : 0f, ShaderUniformDataType.Float);
        float grade = Preset >= GraphicsPreset.Medium ? 1f : 0f;
        SetShaderValue(_lit, _light.Grade, grade, ShaderUniformDataType.Float);
        SetShaderValue(_skyShader, _locSkyGrade, grade, ShaderUniformDataType.Float);

        // The projection is built when the 3D mode begins, so the planes go first.
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        WriteCovers(width, height);
        Parts?.Mark("covers");
        BeginMode3D(camera);

        var fogColour = Vector3.Lerp(horizon, Vector3.One, 0.25f);
        var fogRange = new Vector2(MathF.Min(55f, cam.Far * 0.3f), 160f);
        _light.SetAir(_lit, sun, SunColor, SkyAmbient, GroundAmbient, Mirror(_eye), fogColour, fogRange);

        FlushSolid();
        Parts?.Mark("shapes");
        DrawScenery(dressed, sun, _eye, fogColour, fogRange, sunShadow, grade);
        Parts?.Mark("scenery");
        SetShaderValue(_lit, _locShadow, 0f, ShaderUniformDataType.Float);
        for (int k = 0; k < _yard.Length; k++) Submit(k, _yard[k]);
        Parts?.Mark("yard");
        FlushInk();
        Parts?.Mark("ink");
        // The sky goes behind everything, after it, so only the pixels left open are shaded.
        DrawSky(_eye, horizon, sun);
        Parts?.Mark("sky");
        FlushSeeThrough();
        EndMode3D();
        Parts?.Mark("see-through");
        return true;
    }

    private float _lastLevelUpAge = float.PositiveInfinity;
    private static readonly EColor LevelUpGold = EColor.FromRgb(0xF5C542);

    /// <summary>A golden burst round the character as a level is gained (drawing only).</summary>
    private void CelebrateLevelUp(Scene scene, float now)
    {
        var fb = scene.FindSystem<MilkBrawl.Battle.BattleFeedback>();
        float age = fb?.LevelUpAge ?? float.PositiveInfinity;
        if (age < _lastLevelUpAge && scene.FindByTag(MilkBrawl.Battle.BattleTags.Player) is { } player)
        {
            var at = player.Transform.Position + MathX.Up;
            Particles.Burst(at, 36, 5.5f, 1f, 0.13f, LevelUpGold, 1.1f, 6f, now, glowing: true);
            Particles.Burst(at + MathX.Up * 0.6f, 18, 3f, 1f, 0.09f, EColor.White, 0.8f, 3f, now, glowing: true);
        }
        _lastLevelUpAge = age;
    }

    private void DrawSky(Vector3 eye, Vector3 horizon, Vector3 sun)
    {
        var zenith = Vector3.Lerp(horizon, new Vector3(0.16f, 0.42f, 0.82f), 0.75f);
        var haze = Vector3.Lerp(horizon, Vector3.One, 0.45f);
        SetShaderValue(_skyShader, _locZenith, zenith, ShaderUniformDataType.Vec3);
        SetShaderValue(_skyShader, _locHorizon, haze, ShaderUniformDataType.Vec3);
        SetShaderValue(_skyShader, _locBelow, Vector3.Lerp(haze, new Vector3(0.55f, 0.6f, 0.62f), 0.6f), ShaderUniformDataType.Vec3);
        SetShaderValue(_skyShader, _locSkySun, Mirror(SunInSky(SunDirection)), ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var m = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(Mirror(eye));
        DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(m));
        DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How high the sun's disc stands over the horizon, in radians: lower than the light comes from, so it shows when the camera faces it.</summary>
    private const float SunDiscHeight = 0.3f;

    /// <summary>
    /// Where the sun's disc is drawn: the light's own bearing, lower in the sky. The light stays high for short,
    /// readable shadows; from the ground the camera seldom looks up past the walls, and a disc where the light is
    /// would never be seen. Shadows still fall away from it.
    /// </summary>
    internal static Vector3 SunInSky(Vector3 light)
    {
        var flat = Vector3.Normalize(new Vector3(light.X, 0f, light.Z));
        return Vector3.Normalize(flat * MathF.Cos(SunDiscHeight) - MathX.Up * MathF.Sin(SunDiscHeight));
    }

    // ---- collecting -------------------------------------------------------------------------------

    private void Collect(Scene scene, float now, float dt, bool dressed)
    {
        foreach (var l in _opaque) l.Clear();
        foreach (var l in _opaqueKeys) l.Clear();
        foreach (var l in _yard) l.Clear();
        _clear.Clear();
        _shadows.Clear();
        ClearInk();

        Poses.Update(scene, now, dt);
        _models.Clear();
        foreach (var m in scene.ComponentsOf<Model>()) _models.Add(m);
        _insideNow = dressed && !_backdropNow;
        BeginSceneryCollect();
        foreach (var m in _models)
        {
            if (!m.Visible || m.Color.A <= 0f || Painted(m) || GameCues.ReplacedByFlash(m)) continue;
            var look = Poses.Resolve(m.Object, now);
            var colour = m.Color;
            var glowColour = m.Emissive;
            if (look.Flash > 0f) colour = EColor.Lerp(colour, EColor.White.WithAlpha(colour.A), look.Flash * _flashScale);
            if (_seeThrough.Count > 0) colour = colour.WithAlpha(colour.A * SeeThroughOf(m.Object));
            if (look.Glow.R + look.Glow.G + look.Glow.B > 0f)
                glowColour = new EColor(glowColour.R + look.Glow.R, glowColour.G + look.Glow.G, glowColour.B + look.Glow.B);
            if (DrawnBaked(m, look, colour)) continue;
            _inkNext = InkedPart(m);
            AddModel(m, look.Delta, colour, glowColour);
            _inkNext = false;
        }
        EndSceneryCollect(scene);
        // The yard round the battle arena (drawn only). Its boxes are baked; Low draws its round things from the coarse cuts.
        if (dressed)
        {
            _toYard = true;
            foreach (var d in ArenaDressing.Pieces)
                if (d.Mesh != MeshKind.Box) Add(Preset == GraphicsPreset.Low ? Coarser(d.Mesh) : d.Mesh, d.World, d.Colour, d.Glow, false);
            _toYard = false;
        }
        EmitGhosts(now);
        EmitParticles(now);
        CollectShadows(scene);
    }

    private IReadOnlyDictionary<SceneObject, float> _seeThrough = new Dictionary<SceneObject, float>();

    /// <summary>The share of opacity the view keeps for an object: the first of it or its parents the view fades.</summary>
    private float SeeThroughOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (_seeThrough.TryGetValue(p, out float a)) return a;
        return 1f;
    }

    /// <summary>Queues a model drawn at its placement times <paramref name="delta"/> (a drawing-only move).</summary>
    internal void AddModel(Model m, Matrix4x4 delta, EColor colour, EColor emissive)
    {
        _rimNext = !m.Unlit && CharacterPart(m);
        AddModelRimmed(m, delta, colour, emissive);
        _rimNext = false;
    }

    private bool _rimNext;
    private readonly Dictionary<Model, bool> _characterParts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a model is part of a character (anything an animation drives): those get the rim light.</summary>
    private bool CharacterPart(Model m)
    {
        if (_characterParts.TryGetValue(m, out bool b)) return b;
        for (var o = m.Object; o != null && !b; o = o.Parent)
            b = o.Get<AnimationController>() != null;
        if (_characterParts.Count > 4096) _characterParts.Clear();
        return _characterParts[m] = b;
    }

    private void AddModelRimmed(Model m, Matrix4x4 delta, EColor colour, EColor emissive)
    {
        float glow = GlowOf(colour, emissive);
        if (m.Shape == Shape.Capsule)
        {
            // A capsule of height h and diameter d: a cylinder between two round caps.
            // One mesh per height-to-width ratio, scaled to the width: round ends of the full diameter.
            var size = m.Size;
            float d = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
            var unscaled = Matrix4x4.CreateFromQuaternion(m.LocalTurn) * Matrix4x4.CreateTranslation(m.Offset) * m.Transform.WorldMatrix * delta;
            var placed = Matrix4x4.CreateScale(size.X, d, size.Z) * unscaled;
            float ratio = MathF.Max(size.Y / d, 1f);
            Add(CapsuleMesh(ratio, Coarse(Matrix4x4.CreateScale(d * ratio) * unscaled)), placed, colour, glow, m.Unlit, ratio, m.Unlit);
            return;
        }
        var world = m.DrawMatrix * delta;
        var kind = m.Shape switch
        {
            Shape.Box => MeshKind.Box,
            Shape.Sphere => Coarse(world) ? MeshKind.SphereLow : MeshKind.Sphere,
            Shape.Cylinder => Coarse(world) ? MeshKind.CylinderLow : MeshKind.Cylinder,
            Shape.Cone => MeshKind.Cone,
            _ => MeshKind.Plane,
        };
        Add(kind, world, colour, glow, m.Unlit);
    }

    private static MeshKind Coarser(MeshKind k) => k switch { MeshKind.Sphere => MeshKind.SphereLow, MeshKind.Cylinder => MeshKind.CylinderLow, _ => k };

    /// <summary>Whether a unit mesh placed so is small enough on screen for the coarse cut.</summary>
    private bool Coarse(in Matrix4x4 world)
    {
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float dist = MathF.Max(Vector3.Distance(world.Translation, _eye), 0.1f);
        return MathF.Sqrt(scale) / dist < CoarseBelow;
    }

    /// <summary>The glow as a share of the colour (the instance data has room for one number).</summary>
    private static float GlowOf(EColor colour, EColor emissive)
    {
        float e = emissive.R * 0.3f + emissive.G * 0.59f + emissive.B * 0.11f;
        if (e <= 0f) return 0f;
        float c = colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f;
        return Math.Clamp(e / MathF.Max(c, 0.08f), 0f, 9.9f);
    }

    /// <summary>Queues one primitive: its placement with the colour packed into the matrix's spare last row.</summary>
    internal void Add(MeshKind mesh, Matrix4x4 world, EColor colour, float glow, bool unlit, bool effect = false) =>
        Add((int)mesh, world, colour, glow, unlit, effect: effect || unlit);

    /// <param name="tall">How many units high the unit mesh is (a capsule's height ratio).</param>
    /// <param name="effect">An effect (unlit shapes, particles): it fades out right at the lens.</param>
    private void Add(int mesh, Matrix4x4 world, EColor colour, float glow, bool unlit, float tall = 1f, bool effect = false, bool halo = false)
    {
        float reach = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared() * tall * tall, new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        // A unit mesh fits in a sphere of radius 0.87 about its centre; what would cover less than a pixel is left out.
        float radius = 0.87f * MathF.Sqrt(reach);
        if (!InView(world.Translation, radius, out float depth)) return;
        if (depth > radius && radius / depth * _pixelsPerUnit < 0.6f) return;
        float a = Math.Clamp(colour.A, 0f, 1f);
        if (effect)
        {
            // Effects right at the lens fade out rather than fill the screen.
            float gap = Vector3.Distance(world.Translation, _eye) - radius;
            if (gap < NearFade) a *= MathF.Max(gap, 0f) / NearFade;
            if (a <= 0.01f) return;
        }
        var gpu = Matrix4x4.Transpose(s_mirror * world * s_mirror);
        float packedW = 1f + MathF.Floor(Math.Clamp(glow, 0f, 9.9f) * 100f) + MathF.Min(a, 1f) * 0.99f + (_rimNext && !halo ? 1000f : 0f);
        gpu.M41 = Math.Clamp(colour.R, 0f, 4f);
        gpu.M42 = Math.Clamp(colour.G, 0f, 4f);
        gpu.M43 = Math.Clamp(colour.B, 0f, 4f);
        gpu.M44 = unlit ? -packedW : packedW;
        if (a >= 0.995f && _toYard) _yard[mesh].Add(gpu);
        else if (a >= 0.995f)
        {
            _opaque[mesh].Add(gpu);
            // Near to far; anything as big as a floor goes last.
            _opaqueKeys[mesh].Add(Vector3.DistanceSquared(world.Translation, _eye) + (reach > 400f ? 1e9f : 0f));
            if (_inkNext && !unlit && !halo) QueueInk(mesh, world, tall);
        }
        else _clear.Add((Vector3.DistanceSquared(world.Translation, _eye), mesh, gpu));
        // High: what glows (pick-ups, splashes, blasts) gets a soft, larger shell of its own light.
        if (Preset == GraphicsPreset.High && !halo && (glow > 0.05f || unlit) && mesh != (int)MeshKind.Plane && radius < 6f)
        {
            var shell = Matrix4x4.CreateTranslation(-world.Translation) * Matrix4x4.CreateScale(1.7f) * Matrix4x4.CreateTranslation(world.Translation);
            // Always a ball, whatever the shape: a glow has no corners.
            int ball = mesh == (int)MeshKind.Box ? (int)MeshKind.Sphere : mesh;
            var size = ball == mesh ? world * shell : Matrix4x4.CreateScale(1.25f) * world * shell;
            Add(ball, size, colour.WithAlpha(a * (unlit ? 0.22f : 0.28f)), glow + 0.6f, unlit: true, tall, effect: true, halo: true);
        }
    }

    /// <summary>Whether a sphere can be seen by the camera drawn (the sides of its view, nearer than its far plane).</summary>
    private bool InView(Vector3 centre, float radius) => InView(centre, radius, out float _z);

    private bool InView(Vector3 centre, float radius, out float z)
    {
        var rel = centre - _eye;
        z = Vector3.Dot(rel, _viewForward);
        if (z < -radius || z > _viewFar + radius) return false;
        float x = MathF.Abs(Vector3.Dot(rel, _viewRight)), y = MathF.Abs(Vector3.Dot(rel, _viewUp));
        return x - z * _tanHalfWide <= radius * _sideWide && y - z * _tanHalfHigh <= radius * _sideHigh;
    }

    /// <summary>Medium and up: draws the solid instances into the sun's depth map and hands it to the lit shader.</summary>
    private bool DrawSunShadow(Vector3 eye, Vector3 forward, Vector3 sunMirrored, bool dressed)
    {
        int size = Preset switch { GraphicsPreset.High => 2048, GraphicsPreset.Medium => 1024, _ => 0 };
        if (size == 0)
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            return false;
        }
        // High reads four more points round each for soft edges (about ten centimetres of the 2048 map).
        float soft = Preset == GraphicsPreset.High ? 1.6f : 0f;
        if (_sunShadow == null || _sunShadow.Size != size || _sunShadow.Softness != soft)
        {
            _sunShadow?.Dispose();
            _sunShadow = new SunShadow(size, soft);
        }
        if (!_sunShadow.Ready) return false;
        // The square covers what is in front of the camera, where the eye looks.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var centre = eye + (flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.Zero) * (SunShadow.HalfSize * 0.6f);
        _sunShadow.Begin(Mirror(centre), sunMirrored);
        Rlgl.DisableBackfaceCulling();
        foreach (int kind in SolidOrder()) SubmitWith(kind, _opaque[kind], _sunShadow.DepthMaterial);
        DrawSceneryDepth(dressed);
        Rlgl.EnableBackfaceCulling();
        _sunShadow.End();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _sunShadow.Map;
        _light.SetSunMap(_lit, _sunShadow);
        return true;
    }

    // ---- shadows ------------------------------------------------------------------------------------

    private void CollectShadows(Scene scene)
    {
        // With the sun's depth map, things cast their own shadows; High still darkens the ground right under what
        // moves (the sky it hides there), a tight patch that goes as it leaves the floor, so feet stand on it.
        bool contact = false;
        if (Preset >= GraphicsPreset.Medium && _sunShadow is not { Ready: false })
        {
            if (Preset != GraphicsPreset.High) return;
            contact = true;
        }
        var physics = scene.FindSystem<PhysicsWorld>();
        if (physics == null) return;
        float strength = contact ? 0.75f : 1f, size = contact ? 0.6f : 1f, reach = contact ? 2.5f : 14f;
        foreach (var body in scene.ComponentsOf<Body>())
        {
            if (body.Kinematic || !body.InWorld) continue;
            float r = ShadowRadius(body.Object);
            if (r <= 0f) continue;
            var p = body.Object.Transform.Position + Poses.LiftOf(body.Object);
            AddShadow(physics, p, r, strength, size, reach);
        }
        var ghosts = Poses.Ghosts;
        for (int i = 0; i < ghosts.Count; i++) AddShadow(physics, ghosts[i].Centre, ghosts[i].Radius * 0.7f, strength, size, reach);
    }

    /// <summary>Removed enemies popping away (<see cref="ActorPoses.PopOf"/>).</summary>
    private void EmitGhosts(float now)
    {
        var ghosts = Poses.Ghosts;
        for (int i = 0; i < ghosts.Count; i++)
        {
            if (!ActorPoses.PopOf(ghosts[i], now, out var pop, out float flash)) continue;
            foreach (var m in ghosts[i].Models)
                AddModel(m, pop, EColor.Lerp(m.Color, EColor.White.WithAlpha(m.Color.A), flash * _flashScale), m.Emissive);
        }
    }

    private void EmitParticles(float now)
    {
        foreach (ref readonly var p in Particles.Live)
        {
            if (!p.At(now, out var pos, out float size)) continue;
            var colour = p.Colour;
            if (p.Flash)
            {
                // A blast's heart follows the flash setting; it is big, so it gets the fine sphere.
                colour = colour.WithAlpha(colour.A * _flashScale);
                if (colour.A <= 0.01f) continue;
            }
            Add(p.Flash ? MeshKind.Sphere : MeshKind.SphereLow,
                (p.Flat ? Matrix4x4.CreateScale(size, 0.02f, size) : Matrix4x4.CreateScale(size)) * Matrix4x4.CreateTranslation(pos),
                colour, p.Glowing ? 0.35f : 0.2f, unlit: p.Glowing, effect: true);
        }
    }

    /// <param name="darkness">A share of the blob's full darkness; <paramref name="spread"/> a share of its size; it is gone <paramref name="reach"/> above the ground.</param>
    internal void AddShadow(PhysicsWorld physics, Vector3 p, float radius, float darkness = 1f, float spread = 1f, float reach = 14f)
    {
        if (!physics.CastRayAtSceneryForView(p + new Vector3(0, 0.3f, 0), -MathX.Up, reach, out var hit)) return;
        float height = MathF.Max(0f, p.Y - hit.Point.Y);
        float strength = 0.6f * darkness * (1f - height / reach);
        if (strength <= 0.02f) return;
        float size = radius * 2.8f * spread * (1f + height * 0.08f);
        var n = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : MathX.Up;
        var turn = FromTo(MathX.Up, n);
        if (!InView(hit.Point, size)) return;
        var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(hit.Point + n * 0.025f);
        var gpu = Matrix4x4.Transpose(s_mirror * world * s_mirror);
        gpu.M41 = gpu.M42 = gpu.M43 = 0f;
        gpu.M44 = -(1f + strength * 0.99f);
        _shadows.Add(gpu);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float d = Vector3.Dot(a, b);
        if (axis.LengthSquared() < 1e-8f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    private static float ShadowRadius(SceneObject o)
    {
        if (o.Get<CapsuleCollider>() is { } c) return c.Radius;
        if (o.Get<SphereCollider>() is { } s) return MathF.Max(s.Radius, 0.12f);
        if (o.Get<BoxCollider>() is { } b) return MathF.Max(b.Size.X, b.Size.Z) * 0.5f;
        return 0f;
    }

    // ---- drawing ------------------------------------------------------------------------------------

    /// <summary>Small shapes first and the boxes after, each near to far, the big floors last: what is hidden is not shaded.</summary>
    private static readonly MeshKind[] s_solidOrder =
        [MeshKind.Sphere, MeshKind.SphereLow, MeshKind.Cylinder, MeshKind.CylinderLow, MeshKind.Cone, MeshKind.Plane, MeshKind.Box];

    private IEnumerable<int> SolidOrder()
    {
        for (int i = MeshCount; i < _meshes.Count; i++) yield return i;
        foreach (var k in s_solidOrder) yield return (int)k;
    }

    private void FlushSolid()
    {
        SetShaderValue(_lit, _locShadow, 0f, ShaderUniformDataType.Float);
        SetColour(EColor.White);
        foreach (int kind in SolidOrder())
        {
            var list = _opaque[kind];
            var keys = _opaqueKeys[kind];
            if (list.Count > 1)
            {
                var k = CollectionsMarshal.AsSpan(keys);
                var m = CollectionsMarshal.AsSpan(list);
                k.Sort(m);
            }
            SetShaderValue(_lit, _locEdges, kind == (int)MeshKind.Box ? 1f : 0f, ShaderUniformDataType.Float);
            Submit(kind, list);
        }
        SetShaderValue(_lit, _locEdges, 0f, ShaderUniformDataType.Float);
    }

    private void FlushSeeThrough()
    {
        Rlgl.DisableDepthMask();
        if (_shadows.Count > 0)
        {
            SetShaderValue(_lit, _locShadow, 1f, ShaderUniformDataType.Float);
            Submit((int)MeshKind.Plane, _shadows);
            SetShaderValue(_lit, _locShadow, 0f, ShaderUniformDataType.Float);
        }
        if (_clear.Count > 0)
        {
            // Far to near; runs of one shape go in one call (instances draw in order).
            _clear.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            var run = new List<Matrix4x4>();
            var kind = _clear[0].Mesh;
            foreach (var (_, mesh, m) in _clear)
            {
                if (mesh != kind)
                {
                    SubmitRun(kind, run);
                    kind = mesh;
                }
                run.Add(m);
            }
            SubmitRun(kind, run);
        }
        Rlgl.EnableDepthMask();
    }

    private void SubmitRun(int kind, List<Matrix4x4> run)
    {
        SetShaderValue(_lit, _locEdges, kind == (int)MeshKind.Box ? 1f : 0f, ShaderUniformDataType.Float);
        Submit(kind, run);
        run.Clear();
    }

    private void SetColour(EColor c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);

    private void Submit(int kind, List<Matrix4x4> list) => SubmitWith(kind, list, _material);

    private void SubmitWith(int kind, List<Matrix4x4> list, Material material)
    {
        int n = list.Count;
        if (n == 0) return;
        if (_upload.Length < n) _upload = new Matrix4x4[Math.Max(n, _upload.Length * 2)];
        list.CopyTo(_upload);
        fixed (Matrix4x4* p = _upload) DrawMeshInstanced(_meshes[kind], material, p, n);
        DrawCalls++;
        Instances += n;
    }

    /// <summary>The colour vision every drawn colour is remapped for (the 3D scene, the overlays, the effects).</summary>
    public static MilkBrawl.Settings.ColourVision Vision { get; set; }

    private static readonly Dictionary<EColor, EColor> s_remapped = new();
    private static MilkBrawl.Settings.ColourVision s_remappedFor;

    public static RColor ToRl(EColor c)
    {
        if (Vision != MilkBrawl.Settings.ColourVision.Off) c = Remapped(c);
        return Plain(c);
    }

    private static EColor Remapped(EColor c)
    {
        if (s_remappedFor != Vision || s_remapped.Count > 8192)
        {
            s_remapped.Clear();
            s_remappedFor = Vision;
        }
        if (!s_remapped.TryGetValue(c, out var r)) s_remapped[c] = r = MilkBrawl.Presentation.ColourVisionFilter.Remap(Vision, c);
        return r;
    }

    private static RColor Plain(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
        UnloadMesh(_skyMesh);
        _sunShadow?.Dispose();
        DisposeScenery();
        UnloadShader(_litPlain);
        UnloadShader(_litFancy);
        UnloadShader(_skyPlain);
        UnloadShader(_skyFancy);
    }
}
