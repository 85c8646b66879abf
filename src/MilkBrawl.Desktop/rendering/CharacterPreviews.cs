using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// Paints model pictures (<see cref="Pictures.Model"/>): the named template's own models, as the battle draws
/// them, lit and slowly turning, drawn into a texture of their own and laid on a soft disc of the panel's colour.
/// The texture is drawn at one and a half times the panel's size and scaled down, which smooths the edges. A new
/// picture is drawn at once; after that a frame draws again only the <see cref="RedrawsPerFrame"/> picture that has
/// fallen furthest behind its turn, counted in pixels (the angle since its last drawing times its size), so the cost
/// stays that of one model however many cards show, and a large portrait turns in finer steps than a small card.
/// </summary>
internal sealed class CharacterPreviews : IDisposable
{
    private const float FieldOfView = 28f;
    /// <summary>Radians a second; one turn in about twelve seconds.</summary>
    private const float TurnSpeed = 0.5f;
    private const float StartYaw = 0.45f;
    private const int MaxSize = 1024;

    /// <summary>Pictures already showing that one frame draws again.</summary>
    public const int RedrawsPerFrame = 1;

    private readonly SceneRenderer _renderer;
    private const float Supersample = 1.5f;

    /// <summary>One texture per panel: a character may show in two panels of different sizes at once.</summary>
    private readonly Dictionary<Panel, Picture> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>The pictures this frame draws again: of those shown last frame, those furthest behind.</summary>
    private readonly HashSet<Panel> _due = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _shown = new();
    private long _frame = -1;
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private Scene? _scene;

    public CharacterPreviews(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Models drawn into textures since the count was last taken (for the menu bench).</summary>
    public int Drawn { get; set; }

    /// <summary>Only the discs, no models: what the menu bench measures the models against.</summary>
    public bool DiscsOnly { get; set; }

    /// <summary>
    /// Draws again, before the frame's own drawing begins, the panel's picture when it is new or its turn has come.
    /// Drawing into a texture in the middle of a frame makes a software renderer finish all that frame's work so
    /// far first, so the pictures are drawn while the window's frame is still empty.
    /// </summary>
    public void Refresh(Scene scene, Panel panel, Rectangle r)
    {
        if (DiscsOnly || Pictures.ModelOf(panel.Picture) is not { } name || Template(scene, name) is not { } template) return;
        float side = MathF.Min(r.Width, r.Height);
        if (side < 8f) return;
        int size = SizeFor(side);
        long frame = scene.Runtime.Time.FrameCount;
        if (frame != _frame) ChooseDue(frame, scene.Runtime.Time.RealNow);
        var (picture, fresh) = Target(panel, size);
        picture.Seen = frame;
        if (fresh || _due.Remove(panel))
        {
            Render(scene, template, picture.Target, size);
            picture.DrawnAt = scene.Runtime.Time.RealNow;
        }
    }

    private static int SizeFor(float side) => Math.Clamp((int)MathF.Ceiling(side * Supersample), 32, MaxSize);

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
        if (DiscsOnly || Template(scene, name) is null || side < 8f) return true;

        int size = SizeFor(side);
        // Not refreshed before the frame (a panel that moved since, say): drawn now.
        if (!_targets.TryGetValue(panel, out var picture) || picture.Seen != scene.Runtime.Time.FrameCount || picture.Target.Texture.Width != size)
        {
            Refresh(scene, panel, r);
            picture = _targets[panel];
        }
        var target = picture.Target;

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

    /// <summary>At the first picture of a frame: which of those shown in the frame before are drawn again in this one.</summary>
    private void ChooseDue(long frame, double now)
    {
        _due.Clear();
        _shown.Clear();
        foreach (var p in _targets.Values)
            if (p.Seen == _frame) _shown.Add(p);
        _shown.Sort((a, b) => Behind(b, now).CompareTo(Behind(a, now)));
        for (int i = 0; i < _shown.Count && i < RedrawsPerFrame; i++) _due.Add(_shown[i].Panel);
        _frame = frame;
    }

    private static double Behind(Picture p, double now) => (now - p.DrawnAt) * p.Target.Texture.Width;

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

    /// <summary>The picture of a panel at a size, and whether its texture was just made (so holds nothing yet).</summary>
    private (Picture Picture, bool Fresh) Target(Panel panel, int size)
    {
        if (_targets.TryGetValue(panel, out var had))
        {
            if (had.Target.Texture.Width == size) return (had, false);
            UnloadRenderTexture(had.Target);
        }
        var rt = LoadRenderTexture(size, size);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var made = new Picture(panel, rt);
        _targets[panel] = made;
        return (made, true);
    }

    private sealed class Picture(Panel panel, RenderTexture2D target)
    {
        public readonly Panel Panel = panel;
        public readonly RenderTexture2D Target = target;
        /// <summary>Real time of its last drawing, and the frame it last showed in.</summary>
        public double DrawnAt;
        public long Seen = -1;
    }

    private static RColor Mix(RColor a, RColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    public void Dispose()
    {
        foreach (var t in _targets.Values) UnloadRenderTexture(t.Target);
        _targets.Clear();
        _due.Clear();
    }
}
