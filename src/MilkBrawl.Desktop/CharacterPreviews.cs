using System.Numerics;
using MilkBrawl.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop;

/// <summary>
/// Paints model pictures (<see cref="Pictures.Model"/>): the named template's own models, as the battle draws
/// them, lit and slowly turning, drawn into a texture of their own and laid on a soft disc of the panel's colour.
/// The texture is drawn at one and a half times the panel's size and scaled down, which smooths the edges; each is
/// drawn again every other frame, half of them on each (a turn of under a degree between), which halves their cost.
/// </summary>
internal sealed class CharacterPreviews : IDisposable
{
    private const float FieldOfView = 28f;
    /// <summary>Radians a second; one turn in about twelve seconds.</summary>
    private const float TurnSpeed = 0.5f;
    private const float StartYaw = 0.45f;
    private const int MaxSize = 1024;

    private readonly SceneRenderer _renderer;
    private const float Supersample = 1.5f;

    /// <summary>One texture per panel: a character may show in two panels of different sizes at once.</summary>
    private readonly Dictionary<Panel, (RenderTexture2D Target, int Slot, long Drawn)> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private Scene? _scene;

    public CharacterPreviews(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Models drawn into textures since the count was last taken (for the menu bench).</summary>
    public int Drawn { get; set; }

    /// <summary>Only the discs, no models: what the menu bench measures the models against.</summary>
    public bool DiscsOnly { get; set; }

    /// <summary>Draws the panel when its picture is a model picture; false leaves it to the caller.</summary>
    public bool TryDraw(Scene scene, Panel panel, Rectangle r, RColor colour)
    {
        if (Pictures.ModelOf(panel.Picture) is not { } name) return false;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float side = MathF.Min(r.Width, r.Height);
        // A pale disc of the character's colour with a deeper middle, so white and dark characters both stand out.
        var pale = Mix(colour, new RColor(255, 255, 255, (int)colour.A), 0.55f);
        var deep = Mix(colour, new RColor(29, 53, 87, (int)colour.A), 0.25f);
        DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, pale);
        DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.36f, r.Height * 0.36f, Mix(pale, deep, 0.35f));
        if (DiscsOnly || Template(scene, name) is not { } template || side < 8f) return true;

        int size = Math.Clamp((int)MathF.Ceiling(side * Supersample), 32, MaxSize);
        var (target, fresh) = Target(panel, size);
        var entry = _targets[panel];
        long frame = scene.Runtime.Time.FrameCount;
        if (fresh || (frame + entry.Slot) % 2 == 0 && entry.Drawn != frame)
        {
            Render(scene, template, target, size);
            _targets[panel] = entry with { Drawn = frame };
        }

        var source = new Rectangle(0, 0, size, -size);
        var dest = new Rectangle(centre.X - side / 2, centre.Y - side / 2, side, side);
        DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, new RColor(255, 255, 255, (int)colour.A));
        return true;
    }

    private void Render(Scene scene, SceneObject template, RenderTexture2D target, int size)
    {
        float h = template.Get<CapsuleCollider>()?.Height ?? 1.8f;
        float yaw = StartYaw + (float)scene.Runtime.Time.RealNow * TurnSpeed;
        var place = Matrix4x4.CreateRotationY(yaw);
        // Framed so the tallest hat fits: about 1.4 heights top to bottom, seen from a little above.
        float distance = 0.7f * h / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var look = new Vector3(0, 0.54f * h, 0);
        var eye = look + new Vector3(0, 0.12f * distance, distance);

        BeginTextureMode(target);
        ClearBackground(new RColor(0, 0, 0, 0));
        _renderer.DrawModelsAlone(template, place, eye, look, FieldOfView, 1f, size);
        EndTextureMode();
        Drawn++;
    }

    private SceneObject? Template(Scene scene, string name)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _templates.Clear();
            Dispose();
        }
        if (!_templates.TryGetValue(name, out var found))
        {
            found = null;
            foreach (var t in scene.Templates)
                if (t.Name == name) { found = t; break; }
            _templates[name] = found;
        }
        return found;
    }

    /// <summary>The texture of a picture at a size, and whether it was just made (so holds nothing yet).</summary>
    private (RenderTexture2D Target, bool Fresh) Target(Panel panel, int size)
    {
        int slot = _targets.Count;
        if (_targets.TryGetValue(panel, out var had))
        {
            if (had.Target.Texture.Width == size) return (had.Target, false);
            UnloadRenderTexture(had.Target);
            slot = had.Slot;
        }
        var rt = LoadRenderTexture(size, size);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[panel] = (rt, slot, -1);
        return (rt, true);
    }

    private static RColor Mix(RColor a, RColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    public void Dispose()
    {
        foreach (var t in _targets.Values) UnloadRenderTexture(t.Target);
        _targets.Clear();
    }
}
