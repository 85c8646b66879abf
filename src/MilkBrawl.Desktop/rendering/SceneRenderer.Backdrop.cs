using System.Numerics;
using Raylib_cs;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// Behind a menu that has nothing of its own in 3D (only panels over a sky), the yard is drawn seen from
/// above, the camera slowly circling it: a toy arena of crates and walls with the dairy yard round it.
/// Drawing only; the menu's own camera and scene are left as they are.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>The view drawn: the scene camera's, or the backdrop's circling one.</summary>
    private readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float Fov, bool Backdrop);

    private const float BackdropTurn = 0.035f, BackdropRadius = 105f, BackdropHeight = 42f;
    private List<Mesh>? _backdropMeshes;
    private bool _backdropNow;

    private View ViewOf(Scene scene, Camera cam, float now)
    {
        _backdropNow = !HasModels(scene);
        if (!_backdropNow)
        {
            var turn = cam.ViewRotation;
            return new View(cam.Eye, Vector3.Transform(Vector3.UnitZ, turn), Vector3.Transform(Vector3.UnitX, turn),
                Vector3.Transform(MathX.Up, turn), cam.FieldOfView, false);
        }
        // The unscaled clock, not the game's: a menu's clock may stand still. (A screenshot's fixed step then
        // gives the same picture every run.)
        float a = (float)scene.Runtime.Time.RealNow * BackdropTurn + 0.6f;
        var eye = new Vector3(MathF.Cos(a) * BackdropRadius, BackdropHeight, MathF.Sin(a) * BackdropRadius);
        var forward = Vector3.Normalize(new Vector3(0, 10f, 0) - eye);
        var right = Vector3.Normalize(Vector3.Cross(MathX.Up, forward));
        return new View(eye, forward, right, Vector3.Cross(forward, right), 50f, true);
    }

    private static bool HasModels(Scene scene)
    {
        foreach (var m in scene.ComponentsOf<Model>())
            if (m.Visible) return true;
        return false;
    }

    private static readonly EColor ToyFloor = EColor.FromRgb(0xA9CF86), ToyWall = EColor.FromRgb(0xF4F1DE);
    private static readonly EColor ToyTrim = EColor.FromRgb(0x4A90D9), ToyCrate = EColor.FromRgb(0xC68B59), ToyCrateDark = EColor.FromRgb(0xA86F43);

    /// <summary>The toy arena in the middle of the yard, baked once.</summary>
    private IReadOnlyList<Mesh> BackdropMeshes()
    {
        if (_backdropMeshes != null) return _backdropMeshes;
        var blocks = new List<SceneryBake.Block>();
        static Matrix4x4 Box(Vector3 c, Vector3 s, float turn = 0f) => Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(c);
        blocks.Add(new(Box(new Vector3(0, -0.5f, 0), new Vector3(80f, 1f, 80f)), ToyFloor, Surface.Ground));
        for (int i = 0; i < 4; i++)
        {
            bool ns = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            var c = ns ? new Vector3(0, 2f, sign * 40.5f) : new Vector3(sign * 40.5f, 2f, 0);
            var size = ns ? new Vector3(82f, 4f, 1f) : new Vector3(1f, 4f, 80f);
            blocks.Add(new(Box(c, size), ToyWall, Surface.Concrete));
            blocks.Add(new(Box(c + new Vector3(0, 1.8f, 0), size + new Vector3(0.1f, -3.65f, 0.1f)), ToyTrim, Surface.Plain));
        }
        (float X, float Z, int Stack, float Turn)[] crates =
            [(18, 16, 2, 0.2f), (20, 18.5f, 1, 0.6f), (-18, -16, 2, -0.3f), (-26, 2, 1, 0f), (26, -2, 1, 0.8f), (6, 22, 1, 0.3f), (-6, -24, 1, 0.5f), (32, 30, 2, 0f), (-14, 30, 1, 0.7f)];
        foreach (var (x, z, stack, turn) in crates)
            for (int k = 0; k < stack; k++)
                blocks.Add(new(Box(new Vector3(x, 1f + 2f * k, z), new Vector3(2f), turn + 0.35f * k), k % 2 == 0 ? ToyCrate : ToyCrateDark, Surface.Wood));
        foreach (var (x, z) in new[] { (-24f, 24f), (24f, -24f) })
        {
            blocks.Add(new(Box(new Vector3(x, 1.5f, z), new Vector3(16f, 3f, 16f)), EColor.FromRgb(0x9DB4C0), Surface.Concrete));
            blocks.Add(new(Box(new Vector3(x, 3.1f, z), new Vector3(16.2f, 0.2f, 16.2f)), EColor.FromRgb(0x86A6B8), Surface.Plain));
        }
        var occluders = blocks.Select(b => b.World).ToList();
        return _backdropMeshes = SceneryBake.Upload(SceneryBake.Build(blocks, occluders));
    }
}
