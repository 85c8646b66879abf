using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The scenery that stays put, drawn from a baked mesh (<see cref="SceneryBake"/>) instead of one instance a box:
/// solid, lit boxes with no body above them, there when the scene is first drawn or still for a second after.
/// One that moves, changes colour or goes away is drawn as an instance again from then on, and the rest baked
/// anew; so what the game does to its scenery always shows, and only the look of the still parts is baked.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Frames a new still box waits before it joins the bake (so a box set up over a few frames is baked once).</summary>
    private const int SettleFrames = 60;

    private Shader _sceneryPlain, _scenery;
    // Made on first use: Low never needs them, and a start that compiles less opens sooner.
    private Shader? _sceneryFancy, _sceneryDepth;
    private Material _sceneryMaterial, _sceneryDepthMaterial;
    private SurfaceTextures? _surfaces;
    /// <summary>Where floors are earth and where grass; every preset reads it.</summary>
    private Texture2D _ground;
    private LightUniforms _sceneryLight;

    private readonly record struct BakedBox(Matrix4x4 World, EColor Colour);

    private readonly Dictionary<Model, BakedBox> _baked = new();
    private readonly HashSet<Model> _restless = new();
    private readonly Dictionary<Model, bool> _bodiless = new();
    private readonly List<Model> _waiting = new();
    private readonly List<Mesh> _bakedMeshes = new();
    private List<Mesh>? _dressingMeshes, _dressingFar, _insideMeshes;
    private List<(Mesh Mesh, Vector3 Centre)>? _tuftMeshes;
    /// <summary>The tufts are baked in square patches this wide, and a patch is drawn only when in view and near.</summary>
    private const float TuftPatch = 20f, TuftsWithin = 45f;
    /// <summary>Whether the arena's floor and walls are dressed this frame; its checker of tiles then gives way to the patches.</summary>
    private bool _insideNow;
    private int _bakedSeen, _waitingBefore, _settled;
    /// <summary>The finest cut of the bake drawn now; a change of preset bakes again.</summary>
    private float _bakedCell;
    private bool _bakedOnce, _bakeNow;

    /// <summary>Times the scenery was baked in the current scene (for the benches and tests).</summary>
    public int SceneryBakes { get; private set; }

    /// <summary>Triangles in the scene's baked scenery.</summary>
    public int BakedTriangles { get; private set; }

    private void InitScenery()
    {
        _sceneryPlain = LoadShaderFromMemory(SceneryShaders.Vertex, SceneryShaders.Fragment);
        _sceneryMaterial = LoadMaterialDefault();
        _sceneryDepthMaterial = LoadMaterialDefault();
        _ground = SurfaceTextures.UploadGround();
        UseSceneryShader(false);
    }

    private void UseSceneryShader(bool fancy)
    {
        if (fancy)
        {
            _sceneryFancy ??= LoadShaderFromMemory(SceneryShaders.Vertex, Shaders.Fancy(SceneryShaders.Fragment));
            _surfaces ??= new SurfaceTextures();
        }
        _scenery = fancy ? _sceneryFancy!.Value : _sceneryPlain;
        _sceneryLight = LightUniforms.Find(_scenery);
        // The textures ride in the material's spare slots; the sun's depth map in the same one as for the shapes.
        _scenery.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(_scenery, "woodTex");
        _scenery.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(_scenery, "shadowMap");
        _scenery.Locs[(int)ShaderLocationIndex.MapNormal] = GetShaderLocation(_scenery, "concreteTex");
        _scenery.Locs[(int)ShaderLocationIndex.MapRoughness] = GetShaderLocation(_scenery, "grassTex");
        _scenery.Locs[(int)ShaderLocationIndex.MapOcclusion] = GetShaderLocation(_scenery, "groundTex");
        _sceneryMaterial.Shader = _scenery;
        _sceneryMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = _ground;
        if (_surfaces != null)
        {
            _sceneryMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _surfaces.Wood;
            _sceneryMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaces.Concrete;
            _sceneryMaterial.Maps[(int)MaterialMapIndex.Roughness].Texture = _surfaces.Grass;
        }
    }

    private void ResetScenery()
    {
        foreach (var m in _bakedMeshes) UnloadMesh(m);
        _bakedMeshes.Clear();
        _baked.Clear();
        _restless.Clear();
        _bodiless.Clear();
        _waiting.Clear();
        _bakedOnce = false;
        _bakeNow = false;
        _settled = 0;
        _waitingBefore = 0;
        SceneryBakes = 0;
    }

    private void BeginSceneryCollect()
    {
        _bakedSeen = 0;
        _waiting.Clear();
    }

    /// <summary>A floor tile of the arena's checker, left undrawn while the floor is painted over (drawing only).</summary>
    private bool Painted(Model m) => _insideNow && m.Object.Name == "Tile" && m.Object.Parent is { Name: "FloorTiles" };

    /// <summary>Whether the model is drawn by the baked mesh this frame; otherwise the caller queues it as an instance.</summary>
    private bool DrawnBaked(Model m, in DrawLook look, EColor colour)
    {
        if (m.Shape != Shape.Box) return false;
        bool still = !m.Unlit && colour.A >= 0.995f && m.Emissive.R + m.Emissive.G + m.Emissive.B <= 0f
                     && !look.Moved && look.Flash <= 0f && look.Glow.R + look.Glow.G + look.Glow.B <= 0f && Bodiless(m);
        if (_baked.TryGetValue(m, out var was))
        {
            if (still && was.Colour == colour && was.World == m.DrawMatrix)
            {
                _bakedSeen++;
                return true;
            }
            // It moved or changed: an instance from now on, and the rest baked again before this frame is drawn.
            _restless.Add(m);
            _bakeNow = true;
            return false;
        }
        if (still && !_restless.Contains(m)) _waiting.Add(m);
        return false;
    }

    private bool Bodiless(Model m)
    {
        if (_bodiless.TryGetValue(m, out bool b)) return b;
        b = true;
        for (var o = m.Object; o != null; o = o.Parent)
            if (o.Get<Body>() != null) { b = false; break; }
        return _bodiless[m] = b;
    }

    /// <summary>After collecting: bakes at once the first time and when a baked box changed, and when new still boxes have settled.</summary>
    private void EndSceneryCollect(Scene scene)
    {
        // A baked box that went away (removed or hidden) is not met at all this frame.
        if (_bakedSeen < _baked.Count) _bakeNow = true;
        if (_bakedOnce && _bakedCell != SceneryCell) _bakeNow = true;
        if (_waiting.Count > 0)
        {
            _settled = _waiting.Count == _waitingBefore ? _settled + 1 : 0;
            _waitingBefore = _waiting.Count;
            if (!_bakedOnce || _settled >= SettleFrames) _bakeNow = true;
        }
        else _settled = _waitingBefore = 0;
        if (!_bakeNow) return;
        _bakeNow = false;
        _bakedOnce = true;
        Bake(scene);
    }

    private void Bake(Scene scene)
    {
        var keep = new List<Model>();
        foreach (var (m, _) in _baked)
            if (!_restless.Contains(m) && m.Visible && !Painted(m) && ReferenceEquals(m.Object.Scene, scene)) keep.Add(m);
        keep.AddRange(_waiting);
        _baked.Clear();
        var blocks = new List<SceneryBake.Block>(keep.Count);
        var occluders = new List<Matrix4x4>(keep.Count);
        foreach (var m in keep)
        {
            var world = m.DrawMatrix;
            _baked[m] = new BakedBox(world, m.Color);
            blocks.Add(new SceneryBake.Block(world, m.Color, SurfaceOf(m)));
            occluders.Add(world);
        }
        // Round things that stay put shade the boxes round them too, as the boxes that hold them.
        foreach (var m in _models)
            if (m.Shape == Shape.Cylinder && m.Visible && !m.Unlit && Bodiless(m)) occluders.Add(m.DrawMatrix);
        foreach (var mesh in _bakedMeshes) UnloadMesh(mesh);
        _bakedMeshes.Clear();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _bakedCell = SceneryCell;
        var geometry = SceneryBake.Build(blocks, occluders, _bakedCell);
        _bakedMeshes.AddRange(SceneryBake.Upload(geometry));
        BakedTriangles = geometry.Indices.Count / 3;
        // What was queued as an instance this frame for a box now baked is taken back out.
        _opaque[(int)MeshKind.Box].Clear();
        _opaqueKeys[(int)MeshKind.Box].Clear();
        RequeueUnbakedBoxes();
        SceneryBakes++;
        DevLog.Write($"scenery baked: {keep.Count} boxes, {geometry.Vertices.Count} corners, {BakedTriangles} triangles, {_restless.Count} moving, {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>After a bake in the middle of collecting, the boxes still drawn as instances are queued again.</summary>
    private void RequeueUnbakedBoxes()
    {
        var now = _scene?.Runtime.Time.Now ?? 0f;
        foreach (var m in _models)
        {
            if (m.Shape != Shape.Box || !m.Visible || m.Color.A <= 0f || _baked.ContainsKey(m) || Painted(m)) continue;
            var look = Poses.Resolve(m.Object, now);
            var colour = m.Color;
            var glowColour = m.Emissive;
            if (look.Flash > 0f) colour = EColor.Lerp(colour, EColor.White.WithAlpha(colour.A), look.Flash * _flashScale);
            if (look.Glow.R + look.Glow.G + look.Glow.B > 0f)
                glowColour = new EColor(glowColour.R + look.Glow.R, glowColour.G + look.Glow.G, glowColour.B + look.Glow.B);
            if (colour.A >= 0.995f) AddModel(m, look.Delta, colour, glowColour);
        }
    }

    /// <summary>
    /// The finest cut of the arena's bake: twice as coarse at Low (1.7k triangles against 4.2k), where the software
    /// renderer's drawing thread pays for every triangle; the shade round a crate spreads a little wider there.
    /// </summary>
    private float SceneryCell => Preset == GraphicsPreset.Low ? SceneryBake.FineCell * 2f : SceneryBake.FineCell;

    /// <summary>What a box of the game's scenery is made of, read from its name and its parents'.</summary>
    private static Surface SurfaceOf(Model m)
    {
        for (var o = m.Object; o != null; o = o.Parent)
        {
            string n = o.Name;
            if (n.Contains("Crate", StringComparison.Ordinal)) return Surface.Wood;
            if (n == "Floor" && o == m.Object && o.Parent is { Name: MilkBrawl.Scenes.GameScene.ArenaName }) return Surface.Ground;
            if (n.Contains("Floor", StringComparison.Ordinal) || n == "Tile") return Surface.Grass;
            // The perimeter walls are planked (posts and rails are painted on their faces when dressed).
            if (n == "Wall" && o == m.Object) return Surface.Wood;
            if (n is "Wall" or "Cover" || n.Contains("Pillar", StringComparison.Ordinal) || n.Contains("Platform", StringComparison.Ordinal)
                || n.EndsWith("Ramp", StringComparison.Ordinal))
                return o == m.Object ? Surface.Concrete : Surface.Plain;
            if (o == m.Object && n is "Trim" or "Top" or "Rail" or "Cap" or "Band" or "Roof") return Surface.Plain;
        }
        // A wide green top reads as a lawn wherever it is.
        var c = m.Color;
        var s = m.Size;
        return c.G > c.R && c.G > c.B && s.X > 6f && s.Z > 6f ? Surface.Grass : Surface.Plain;
    }

    /// <summary>
    /// The yard's boxes, baked once: drawn round the battle arena, and behind the menus. At Low the yard is baked in
    /// cells four times as large: from inside the walls only what rises over them shows, behind a menu it is seen
    /// from far above, and the software renderer pays for every corner even where the walls or the cards hide it.
    /// </summary>
    private IReadOnlyList<Mesh> DressingMeshes()
    {
        bool far = Preset == GraphicsPreset.Low;
        if ((far ? _dressingFar : _dressingMeshes) is { } baked) return baked;
        var blocks = new List<SceneryBake.Block>();
        var occluders = new List<Matrix4x4>();
        foreach (var d in ArenaDressing.Pieces)
        {
            if (d.Mesh == MeshKind.Box) blocks.Add(new SceneryBake.Block(d.World, d.Colour, d.Surface));
            if (d.Mesh is MeshKind.Box or MeshKind.Cylinder) occluders.Add(d.World);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Only seen from outside the arena's walls, and many more boxes: cut twice as coarse as the arena.
        var geometry = SceneryBake.Build(blocks, occluders, SceneryBake.FineCell * (far ? 8f : 2f));
        DevLog.Write($"yard baked{(far ? " for afar" : "")}: {blocks.Count} boxes, {geometry.Vertices.Count} corners, {geometry.Indices.Count / 3} triangles, {clock.ElapsedMilliseconds} ms");
        var meshes = SceneryBake.Upload(geometry);
        if (far) _dressingFar = meshes;
        else _dressingMeshes = meshes;
        return meshes;
    }

    /// <summary>The paint, patches and posts on the arena's own floor and walls, baked once.</summary>
    private IReadOnlyList<Mesh> InsideMeshes()
    {
        if (_insideMeshes != null) return _insideMeshes;
        var blocks = ArenaDressing.Inside.Select(d => new SceneryBake.Block(d.World, d.Colour, d.Surface)).ToList();
        // They shade nothing: flat on the floor or flush with a wall.
        var geometry = SceneryBake.Build(blocks, [], SceneryBake.FineCell * 2f);
        DevLog.Write($"arena painted: {blocks.Count} boxes, {geometry.Indices.Count / 3} triangles");
        return _insideMeshes = SceneryBake.Upload(geometry);
    }

    /// <summary>
    /// High: the grass tufts on the arena's floor, baked once in patches (they shade nothing and cast no shadow).
    /// Far off a blade is less than a pixel, so only the patches near the eye and in view are drawn.
    /// </summary>
    private List<(Mesh Mesh, Vector3 Centre)> TuftMeshes()
    {
        if (_tuftMeshes != null) return _tuftMeshes;
        _tuftMeshes = new();
        int triangles = 0;
        foreach (var patch in ArenaDressing.Tufts.GroupBy(d => (MathF.Floor(d.World.Translation.X / TuftPatch), MathF.Floor(d.World.Translation.Z / TuftPatch))))
        {
            var blocks = patch.Select(d => new SceneryBake.Block(d.World, d.Colour, Surface.Plain)).ToList();
            var geometry = SceneryBake.Build(blocks, [], SceneryBake.FineCell * 2f);
            triangles += geometry.Indices.Count / 3;
            var centre = new Vector3((patch.Key.Item1 + 0.5f) * TuftPatch, 0.2f, (patch.Key.Item2 + 0.5f) * TuftPatch);
            foreach (var mesh in SceneryBake.Upload(geometry)) _tuftMeshes.Add((mesh, centre));
        }
        DevLog.Write($"grass tufts: {ArenaDressing.Tufts.Count} blades, {triangles} triangles in {_tuftMeshes.Count} patches");
        return _tuftMeshes;
    }

    private void DrawTufts()
    {
        foreach (var (mesh, centre) in TuftMeshes())
            if (Vector3.Distance(centre, _eye) < TuftsWithin + TuftPatch * 0.71f && InView(centre, TuftPatch * 0.71f))
                DrawBakedMesh(mesh, _sceneryMaterial);
    }

    private void DrawScenery(bool dressing, Vector3 sun, Vector3 eye, Vector3 fogColour, Vector2 fogRange, bool sunShadow, float grade)
    {
        if (_bakedMeshes.Count == 0 && !dressing && !_backdropNow) return;
        if ((_sceneryFancy is { } f && _scenery.Id == f.Id) != _fancy) UseSceneryShader(_fancy);
        _sceneryLight.SetAir(_scenery, sun, SunColor, SkyAmbient, GroundAmbient, Mirror(eye), fogColour, fogRange);
        if (_fancy)
        {
            SetShaderValue(_scenery, _sceneryLight.SunShadow, sunShadow ? 1f : 0f, ShaderUniformDataType.Float);
            SetShaderValue(_scenery, _sceneryLight.Grade, grade, ShaderUniformDataType.Float);
            if (sunShadow && _sunShadow != null)
            {
                _sceneryLight.SetSunMap(_scenery, _sunShadow);
            }
        }
        _sceneryMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = sunShadow && _sunShadow != null ? _sunShadow.Map : default;
        foreach (var mesh in _bakedMeshes) DrawBakedMesh(mesh, _sceneryMaterial);
        if (dressing)
            foreach (var mesh in DressingMeshes()) DrawBakedMesh(mesh, _sceneryMaterial);
        if (_insideNow)
            foreach (var mesh in InsideMeshes()) DrawBakedMesh(mesh, _sceneryMaterial);
        if (_insideNow && Preset == GraphicsPreset.High) DrawTufts();
        if (_backdropNow)
            foreach (var mesh in BackdropMeshes()) DrawBakedMesh(mesh, _sceneryMaterial);
    }

    /// <summary>The baked meshes into the sun's depth map (between its Begin and End).</summary>
    private void DrawSceneryDepth(bool dressing)
    {
        if (_sceneryDepth == null)
        {
            _sceneryDepth = LoadShaderFromMemory(SceneryShaders.Vertex, SceneryShaders.DepthFragment);
            _sceneryDepthMaterial.Shader = _sceneryDepth.Value;
        }
        foreach (var mesh in _bakedMeshes) DrawBakedMesh(mesh, _sceneryDepthMaterial);
        if (dressing)
            foreach (var mesh in DressingMeshes()) DrawBakedMesh(mesh, _sceneryDepthMaterial);
        if (_insideNow)
            foreach (var mesh in InsideMeshes()) DrawBakedMesh(mesh, _sceneryDepthMaterial);
        if (_backdropNow)
            foreach (var mesh in BackdropMeshes()) DrawBakedMesh(mesh, _sceneryDepthMaterial);
    }

    private void DrawBakedMesh(Mesh mesh, Material material)
    {
        DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCalls++;
    }

    private void DisposeScenery()
    {
        foreach (var m in _bakedMeshes) UnloadMesh(m);
        if (_dressingMeshes != null)
            foreach (var m in _dressingMeshes) UnloadMesh(m);
        if (_dressingFar != null)
            foreach (var m in _dressingFar) UnloadMesh(m);
        if (_insideMeshes != null)
            foreach (var m in _insideMeshes) UnloadMesh(m);
        if (_tuftMeshes != null)
            foreach (var (m, _) in _tuftMeshes) UnloadMesh(m);
        if (_backdropMeshes != null)
            foreach (var m in _backdropMeshes) UnloadMesh(m);
        _surfaces?.Dispose();
        UnloadTexture(_ground);
        UnloadShader(_sceneryPlain);
        if (_sceneryFancy is { } fancy) UnloadShader(fancy);
        if (_sceneryDepth is { } depth) UnloadShader(depth);
    }
}
