using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// Places the markers of tagged owners (an enemy's level and hit-point bar) so they stay readable: a size on screen
/// kept between a minimum and a maximum whatever the distance, hidden when scenery stands between the view and the
/// owner, never overlapping (the nearer owner wins), and only for the nearest few owners. Sizes are pixels of a
/// 720-pixel-high screen and scale with the screen.
/// </summary>
public sealed class MarkerLayout
{
    public int MaxOwners = 12;
    public float MinLabelPixels = 13f, MaxLabelPixels = 22f;
    public float MinBarPixels = 38f, MaxBarPixels = 70f;
    /// <summary>Owners farther than this are left out.</summary>
    public float MaxDistance = 60f;

    private sealed class Group
    {
        public SceneObject Key = null!;
        public WorldLabel? Label;
        public WorldBar? Bar;
        public float Distance;
        public Vector3 Anchor;
    }

    private readonly Dictionary<SceneObject, Group> _byKey = new();
    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _spare = new();
    private readonly List<Area> _taken = new();

    /// <summary>The owner of a marker: its nearest ancestor with the tag, or null when it has none.</summary>
    public static SceneObject? OwnerOf(SceneObject o, string tag)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Tag == tag) return p;
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the markers to draw for owners tagged <paramref name="ownerTag"/>, nearest first.</summary>
    public void Layout(Scene scene, Camera camera, Vector2 screen, string ownerTag, List<PlacedMarker> into)
    {
        into.Clear();
        foreach (var g in _groups) _spare.Push(g);
        _groups.Clear();
        _byKey.Clear();
        _taken.Clear();
        var eye = camera.Eye;

        foreach (var bar in scene.ComponentsOf<WorldBar>())
            if (Join(bar.Object, ownerTag, eye) is { } g) g.Bar = bar;
        foreach (var label in scene.ComponentsOf<WorldLabel>())
            if (Join(label.Object, ownerTag, eye) is { } g) g.Label = label;
        _groups.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        var physics = scene.FindSystem<PhysicsWorld>();
        float unit = screen.Y / 720f;
        int shown = 0;
        foreach (var g in _groups)
        {
            if (shown >= MaxOwners) break;
            if (g.Distance > MaxDistance) break;
            if (!ScreenProjection.TryProject(camera, screen, g.Anchor, out var at, out float ppu, out _)) continue;
            // Scenery between the view and the owner hides its markers.
            var toOwner = g.Anchor - eye;
            if (physics != null && g.Distance > 0.6f && physics.CastRayAtSceneryForView(eye, toOwner, g.Distance - 0.5f, out _)) continue;

            var barSize = Vector2.Zero;
            if (g.Bar is { } bar)
            {
                float w = Math.Clamp(bar.Size.X * ppu, MinBarPixels * unit, MaxBarPixels * unit);
                barSize = new Vector2(w, MathF.Max(3f * unit, w * bar.Size.Y / MathF.Max(bar.Size.X, 1e-3f)));
            }
            float labelPx = 0f;
            Vector2 labelSize = Vector2.Zero;
            if (g.Label is { } label && !string.IsNullOrEmpty(label.text))
            {
                labelPx = Math.Clamp(label.Height * ppu, MinLabelPixels * unit, MaxLabelPixels * unit);
                labelSize = new Vector2(labelPx * 0.56f * label.Shown.Length, labelPx);
            }
            // The label sits on the bar, both centred on the owner's anchor.
            var barCentre = at;
            var labelCentre = at + new Vector2(0, barSize.Y / 2 + labelPx * 0.6f);
            var box = Union(Box(barCentre, barSize), Box(labelCentre, labelSize));
            if (Overlaps(box)) continue;
            _taken.Add(box);
            shown++;
            if (g.Bar != null) into.Add(new PlacedMarker(g.Bar, barCentre, barSize, g.Distance));
            if (labelPx > 0f) into.Add(new PlacedMarker(g.Label!, labelCentre, labelSize, g.Distance));
        }
    }

    private Group? Join(SceneObject markerObject, string tag, Vector3 eye)
    {
        if (!markerObject.ActiveInHierarchy) return null;
        var owner = OwnerOf(markerObject, tag);
        if (owner == null) return null;
        // One group per marker folder (an enemy's "Hud"); its own object when the marker sits on the owner.
        var key = markerObject.Parent ?? markerObject;
        if (!_byKey.TryGetValue(key, out var g))
        {
            g = _spare.Count > 0 ? _spare.Pop() : new Group();
            g.Key = key;
            g.Label = null;
            g.Bar = null;
            g.Anchor = key.Transform.Position;
            g.Distance = Vector3.Distance(eye, g.Anchor);
            _byKey[key] = g;
            _groups.Add(g);
        }
        return g;
    }

    private bool Overlaps(Area a)
    {
        foreach (var t in _taken)
            if (a.X < t.X + t.Width && t.X < a.X + a.Width && a.Y < t.Y + t.Height && t.Y < a.Y + a.Height) return true;
        return false;
    }

    private static Area Box(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    private static Area Union(Area a, Area b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Area(x0, y0, x1 - x0, y1 - y0);
    }
}
