using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = MilkBrawl.Engine.Maths.Color;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// Draws what sits on top of the 3D scene: labels and bars over world objects, then every overlay's panels
/// and labels in hierarchy order, then the texts shown this frame. Layout and hit testing live in the
/// library; this only paints. Screen positions from the library are bottom-left based and flipped here.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontBank _fonts;
    private readonly List<ScreenElement> _elements = new();
    private readonly List<(float Distance, Component Marker)> _markers = new();
    private readonly HashSet<string> _unknownPictures = new();
    private int _height;
    private Scene? _scanned;

    public UiRenderer(string? fontPath = null) => _fonts = new FontBank(fontPath ?? FontBank.DefaultPath);

    public FontBank Fonts => _fonts;

    /// <summary>Paints model pictures (characters in the shop); without it they draw as plain rectangles.</summary>
    internal CharacterPreviews? Previews { get; set; }

    private Scene? _drawing;
    private readonly ButtonMotion _motion = new();

    private readonly List<Rectangle> _covers = new();
    /// <summary>For each cover, the index in the draw list of the panel that paints it.</summary>
    private readonly List<int> _coverFrom = new();
    /// <summary>Elements wholly under a solid panel painted after them: not drawn (a popup's page, say).</summary>
    private readonly List<bool> _hidden = new();
    private Scene? _prepared;

    /// <summary>
    /// Window rectangles the overlays paint over solidly this frame (after <see cref="Prepare"/>): the 3D scene
    /// under them cannot show, so it need not be shaded there.
    /// </summary>
    internal IReadOnlyList<Rectangle> Covers => _covers;

    /// <summary>Lays the overlays out for this frame, before the scene is drawn, so <see cref="Covers"/> is known.</summary>
    public void Prepare(Scene scene, int width, int height)
    {
        _height = height;
        _drawing = scene;
        var controls = scene.Controls();
        controls.Layout();
        controls.RunScreenDraw();
        controls.CollectDrawList(_elements);
        CollectGlyphs(scene, controls);
        _motion.Update(scene, GetFrameTime());
        CollectCovers();
        FindHidden();
        if (Previews != null)
            for (int i = 0; i < _elements.Count; i++)
                if (!_hidden[i] && _elements[i] is Panel p && Pictures.ModelOf(p.Picture) != null && DrawnRect(p, out var shown) is { } r && shown.A > 0)
                    Previews.Refresh(scene, p, r);
        _prepared = scene;
    }

    /// <summary>
    /// Draws overlays laid out for another screen size (a replay recorded in another window) scaled to fit this one,
    /// centred, their shape kept.
    /// </summary>
    public void DrawScaled(Scene scene, int layoutWidth, int layoutHeight, int width, int height)
    {
        _zoom = MathF.Min(width / (float)layoutWidth, height / (float)layoutHeight);
        _offset = new Vector2((width - layoutWidth * _zoom) / 2, (height - layoutHeight * _zoom) / 2);
        BeginMode2D(new Camera2D { Offset = _offset, Target = Vector2.Zero, Rotation = 0, Zoom = _zoom });
        try
        {
            Draw(scene, layoutWidth, layoutHeight);
        }
        finally
        {
            EndMode2D();
            _zoom = 1;
            _offset = Vector2.Zero;
        }
    }

    private float _zoom = 1;
    private Vector2 _offset;

    /// <summary>Clips to a rectangle of the overlay's own pixels (the scissor works in the window's).</summary>
    private void Clip(float x, float y, float w, float h) =>
        BeginScissorMode((int)MathF.Floor(_offset.X + x * _zoom), (int)MathF.Floor(_offset.Y + y * _zoom), (int)MathF.Ceiling(w * _zoom), (int)MathF.Ceiling(h * _zoom));

    public void Draw(Scene scene, int width, int height)
    {
        if (!ReferenceEquals(_prepared, scene) || _height != height) Prepare(scene, width, height);
        _prepared = null;
        var controls = scene.Controls();

        DrawWorldMarkers(scene, new Vector2(width, height));
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_hidden[i]) continue;
            if (_elements[i] is Panel p) DrawPanel(p);
            else if (_elements[i] is Label l) DrawLabel(l);
        }
        DrawFocusRing(scene);
        bool hostDrawn = HostLine == null;
        foreach (var t in controls.Texts)
        {
            float end = DrawScreenText(t);
            if (hostDrawn) continue;
            // The window's own line goes just after the game's frame-time line, in the same font and size.
            DrawBackedLine(HostLine!, new Vector2(end + t.Height * 0.6f, t.Area.Y), t.Height, t.Color);
            hostDrawn = true;
        }
        if (!hostDrawn) DrawBackedLine(HostLine!, new Vector2(0, 0), MathF.Max(14f, height * 0.04f), EColor.White);
    }

    /// <summary>The window's own line (frames a second, milliseconds, draw calls), shown with the frame-time line; null: none.</summary>
    public string? HostLine { get; set; }

    /// <summary>Behind an immediate-mode line: a dark band, so it reads over the HUD and the sky.</summary>
    private static readonly RColor LineBacking = new(0, 0, 0, 150);

    private void DrawBackedLine(string text, Vector2 topLeft, float px, EColor colour)
    {
        var font = _fonts.For(px);
        var size = MeasureTextEx(font, text, px, 0);
        float pad = MathF.Max(2f, px * 0.15f);
        DrawRectangleRec(new Rectangle(topLeft.X, topLeft.Y, size.X + 2 * pad, size.Y), LineBacking);
        DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X + pad), MathF.Round(topLeft.Y)), px, 0, SceneRenderer.ToRl(colour));
    }

    private void CollectGlyphs(Scene scene, ScreenControls controls)
    {
        var g = _fonts.Glyphs;
        if (!ReferenceEquals(scene, _scanned))
        {
            // Every text the new scene already holds, hidden popups and templates too, so showing them later
            // does not stall a frame on a font reload.
            _scanned = scene;
            foreach (var root in scene.Roots.Concat(scene.Templates))
                foreach (var o in root.Subtree())
                    foreach (var c in o.Components)
                        g.Add(c switch { Label l => l.text, WorldLabel w => w.Shown, _ => null });
            // And every text of the language: those a scene writes into its labels later (the controls help,
            // the clock's units) then need no reload in the middle of play either.
            foreach (var text in StringTable.For(scene.Runtime.Language).Values) g.Add(text);
        }
        // A size not yet used is loaded ahead, one a frame, in the first frames of the first scene.
        else _fonts.LoadUnused();
        foreach (var e in _elements)
            if (e is Label l) g.Add(l.text);
        foreach (var w in scene.ComponentsOf<WorldLabel>()) g.Add(w.Shown);
        foreach (var t in controls.Texts) g.Add(t.Text);
    }

    /// <summary>
    /// The solid part of every opaque plain or rounded panel, as it will be drawn (a button's swell included),
    /// a pixel in from its edges; a rounded one as the cross its corners leave whole.
    /// </summary>
    private void CollectCovers()
    {
        _covers.Clear();
        _coverFrom.Clear();
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i] is not Panel p || p.Fill != FillMethod.None || p.Picture is not (null or Pictures.Rounded)) continue;
            if (DrawnRect(p, out var c) is not { } r || c.A < 255) continue;
            float inset = p.Picture == Pictures.Rounded ? RoundedRadius(r) : 0f;
            AddCover(i, r, inset + 1f, 1f);
            if (inset > 0f) AddCover(i, r, 1f, inset + 1f);
        }
    }

    private void AddCover(int from, Rectangle r, float inX, float inY)
    {
        if (r.Width - 2 * inX < 8f || r.Height - 2 * inY < 8f) return;
        _covers.Add(new Rectangle(r.X + inX, r.Y + inY, r.Width - 2 * inX, r.Height - 2 * inY));
        _coverFrom.Add(from);
    }

    /// <summary>Marks the elements a solid panel later in the list paints over whole: drawing them would only be painted over.</summary>
    private void FindHidden()
    {
        _hidden.Clear();
        // Covers come in list order: nothing from the last one's panel on can be under one, so is not measured.
        int last = _coverFrom.Count > 0 ? _coverFrom[^1] : 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            bool hidden = false;
            if (i < last && Bounds(_elements[i]) is { } b)
                for (int k = 0; k < _covers.Count && !hidden; k++)
                    hidden = _coverFrom[k] > i && Inside(b, _covers[k]);
            _hidden.Add(hidden);
        }
    }

    private static bool Inside(Rectangle a, Rectangle cover) =>
        a.X >= cover.X && a.Y >= cover.Y && a.X + a.Width <= cover.X + cover.Width && a.Y + a.Height <= cover.Y + cover.Height;

    /// <summary>The window pixels an element can paint this frame, a little generously; null when it paints none or cannot be told.</summary>
    private Rectangle? Bounds(ScreenElement e)
    {
        if (e is Panel p)
        {
            if (DrawnRect(p, out var unusedColour) is not { } r) return null;
            // A square picture's radial fill reaches past its rectangle only where the scissor cuts it back.
            return Grow(r, 1f);
        }
        if (e is Label l && TextPlace(l) is { } place)
        {
            var font = _fonts.For(place.Px);
            var (pos, size) = TextBox(font, l.text, place.Area, place.Px, l.Align);
            float shadow = l.Shadow.A > 0 ? ShadowOffset(place.Px) : 0f;
            return Grow(new Rectangle(pos.X, pos.Y, size.X + shadow, size.Y + shadow), 2f);
        }
        return null;
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private const float Roundness = 0.35f;

    private static float RoundedRadius(Rectangle r) => MathF.Min(r.Width, r.Height) * Roundness / 2f;

    // ---- world markers --------------------------------------------------------------------------------

    /// <summary>The enemies' markers as the battle's one text layout kept them this frame; null: laid out here.</summary>
    public IReadOnlyList<PlacedMarker>? LaidOutMarkers { get; set; }

    private readonly MarkerLayout _enemyMarkers = new();
    private readonly List<PlacedMarker> _placed = new();

    private void DrawWorldMarkers(Scene scene, Vector2 screen)
    {
        var cam = Camera.Current(scene);
        if (cam == null) return;
        // Enemies' levels and bars: kept readable by the layout, far ones first so near ones cover them.
        IReadOnlyList<PlacedMarker> placed = _placed;
        if (LaidOutMarkers != null) placed = LaidOutMarkers;
        else _enemyMarkers.Layout(scene, cam, screen, Battle.BattleTags.Enemy, _placed);
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var pm = placed[i];
            var c = Flip(pm.Centre);
            if (pm.Marker is WorldBar wb)
            {
                var back = new Rectangle(c.X - pm.Size.X / 2, c.Y - pm.Size.Y / 2, pm.Size.X, pm.Size.Y);
                if (wb.BackColor.A > 0) DrawRectangleRec(back, SceneRenderer.ToRl(wb.BackColor));
                DrawRectangleRec(back with { Width = pm.Size.X * wb.Share }, SceneRenderer.ToRl(wb.Color));
            }
            else if (pm.Marker is WorldLabel wl) DrawOutlined(wl.Shown, c, pm.Size.Y, wl.Color);
        }
        _markers.Clear();
        foreach (var b in scene.ComponentsOf<WorldBar>())
            if (MarkerLayout.OwnerOf(b.Object, Battle.BattleTags.Enemy) == null) _markers.Add((Vector3.Distance(b.Anchor, cam.Eye), b));
        foreach (var l in scene.ComponentsOf<WorldLabel>())
            if (MarkerLayout.OwnerOf(l.Object, Battle.BattleTags.Enemy) == null) _markers.Add((Vector3.Distance(l.Anchor, cam.Eye), l));
        if (_markers.Count == 0) return;
        // Far ones first, so near ones cover them.
        _markers.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, m) in _markers)
        {
            if (m is WorldBar bar) DrawWorldBar(cam, screen, bar);
            else if (m is WorldLabel label) DrawWorldLabel(cam, screen, label);
        }
    }

    private void DrawWorldBar(Camera cam, Vector2 screen, WorldBar bar)
    {
        if (!ScreenProjection.TryProject(cam, screen, bar.Anchor, out var p, out var ppu, out var dist) || dist > bar.MaxDistance) return;
        float w = bar.Size.X * ppu, h = MathF.Max(bar.Size.Y * ppu, 2f);
        if (w < 2f) return;
        var centre = Flip(p);
        var back = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        if (bar.BackColor.A > 0) DrawRectangleRec(back, SceneRenderer.ToRl(bar.BackColor));
        DrawRectangleRec(back with { Width = w * bar.Share }, SceneRenderer.ToRl(bar.Color));
    }

    private void DrawWorldLabel(Camera cam, Vector2 screen, WorldLabel label)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        if (!ScreenProjection.TryProject(cam, screen, label.Anchor, out var p, out var ppu, out var dist) || dist > label.MaxDistance) return;
        float px = label.Height * ppu;
        if (px < 6f) return;
        var centre = Flip(p);
        var area = new Rectangle(centre.X - 1, centre.Y - 1, 2, 2);
        DrawTextIn(label.Shown, area, px, label.Color, label.Shadow, TextAlign.MiddleCenter);
    }

    // ---- overlay elements -----------------------------------------------------------------------------

    private Vector2 Flip(Vector2 bottomLeft) => new(bottomLeft.X, _height - bottomLeft.Y);

    private Rectangle ToWindow(Area a) => new(a.X, _height - (a.Y + a.Height), a.Width, a.Height);

    /// <summary>A bright double outline around the control the keyboard or gamepad will press.</summary>
    private void DrawFocusRing(Scene scene)
    {
        if (scene.FindSystem<MenuFocus>() is not { RingVisible: true, Focused: { } focused } || focused.Get<ScreenRect>() is not { } rect) return;
        var r = ToWindow(rect.ScreenArea);
        float pad = Math.Clamp(r.Height * 0.08f, 4f, 10f);
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float thick = Math.Clamp(r.Height * 0.06f, 3f, 6f);
        float round = Math.Clamp(24f / MathF.Min(outer.Width, outer.Height), 0.05f, 0.5f);
        DrawRectangleRoundedLinesEx(outer, round, 8, thick, new RColor(255, 214, 10, 255));
        var inner = new Rectangle(outer.X + thick, outer.Y + thick, outer.Width - 2 * thick, outer.Height - 2 * thick);
        DrawRectangleRoundedLinesEx(inner, round, 8, MathF.Max(1.5f, thick / 2), new RColor(29, 53, 87, 255));
    }

    /// <summary>Where and in what colour a panel is drawn this frame (a button's swell and light included); null when it is not.</summary>
    private Rectangle? DrawnRect(Panel p, out RColor c)
    {
        c = default;
        var colour = p.ShownColor;
        if (colour.A <= 0 || p.Rect is not { } rect) return null;
        var r = ToWindow(rect.ScreenArea);
        if (r.Width <= 0 || r.Height <= 0) return null;
        c = SceneRenderer.ToRl(colour);
        _motion.Apply(p, ref r, ref c, ToWindow);
        return r;
    }

    private void DrawPanel(Panel p)
    {
        if (DrawnRect(p, out var c) is not { } r) return;
        if (Previews != null && _drawing != null && Previews.TryDraw(_drawing, p, r, c)) return;
        if (p.Picture != null && p.Picture is not (Pictures.Circle or Pictures.Ring or Pictures.Rounded or Pictures.Banana or Pictures.Drop or Pictures.Medal) && _unknownPictures.Add(p.Picture))
            DevLog.Warn($"no picture named \"{p.Picture}\"; {p.Object.Name} draws as a plain rectangle");

        switch (p.Fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
            {
                float a = p.FillAmount;
                if (a <= 0) return;
                var clip = r;
                if (p.Fill == FillMethod.Horizontal)
                {
                    clip.Width = r.Width * a;
                    if (p.FillReversed) clip.X = r.X + r.Width - clip.Width;
                }
                else
                {
                    clip.Height = r.Height * a;
                    // Up from the bottom edge; reversed, down from the top.
                    if (!p.FillReversed) clip.Y = r.Y + r.Height - clip.Height;
                }
                Clip(clip.X, clip.Y, clip.Width, clip.Height);
                DrawShape(p.Picture, r, c);
                EndScissorMode();
                return;
            }
            case FillMethod.Radial:
            {
                float a = p.FillAmount;
                if (a <= 0) return;
                if (a >= 1)
                {
                    DrawShape(p.Picture, r, c);
                    return;
                }
                bool round = p.Picture is Pictures.Circle or Pictures.Ring;
                // A pie wide enough to reach the corners, cut to the rectangle for square pictures.
                float grow = round ? 1f : 1.5f;
                if (!round)
                {
                    Clip((int)r.X, (int)r.Y, r.Width, r.Height);
                }
                FillPie(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2 * grow, r.Height / 2 * grow, a, p.FillReversed, c);
                if (!round) EndScissorMode();
                return;
            }
            default:
                DrawShape(p.Picture, r, c);
                return;
        }
    }

    private static void DrawShape(string? picture, Rectangle r, RColor c)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (picture)
        {
            case Pictures.Circle:
                FillPie(centre, r.Width / 2, r.Height / 2, 1f, false, c);
                break;
            case Pictures.Ring:
            {
                float t = MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.06f);
                float rad = MathF.Min(r.Width, r.Height) / 2;
                DrawRing(centre, rad - t, rad, 0, 360, 48, c);
                break;
            }
            case Pictures.Rounded:
                DrawRectangleRounded(r, Roundness, 8, c);
                break;
            case Pictures.Medal:
                MedalPicture.Draw(r, c);
                break;
            case Pictures.Banana:
            {
                // An arc under a centre above the picture; screen angles run clockwise from the right.
                float outer = MathF.Min(r.Width * 0.55f, r.Height * 1.05f);
                float inner = outer * 0.62f;
                var pivot = new Vector2(centre.X, r.Y + r.Height - outer);
                DrawRing(pivot, inner, outer, 25f, 155f, 24, c);
                float mid = (inner + outer) / 2, dot = (outer - inner) * 0.32f;
                var tip = new RColor((byte)(c.R * 0.35f), (byte)(c.G * 0.3f), (byte)(c.B * 0.2f), c.A);
                foreach (float deg in new[] { 25f, 155f })
                {
                    float a = deg * MathF.PI / 180f;
                    DrawCircleV(pivot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid, dot, tip);
                }
                break;
            }
            case Pictures.Drop:
            {
                float rad = MathF.Min(r.Width / 2, r.Height / 3);
                var ball = new Vector2(centre.X, r.Y + r.Height - rad);
                var top = new Vector2(centre.X, r.Y);
                // Tangents from the point to the round part.
                float d = ball.Y - top.Y;
                float s = rad / MathF.Max(d, rad + 1e-3f), k = MathF.Sqrt(MathF.Max(0f, 1f - s * s));
                var left = ball + new Vector2(-rad * k, -rad * s);
                var right = ball + new Vector2(rad * k, -rad * s);
                DrawCircleV(ball, rad, c);
                DrawTriangle(top, left, right, c);
                break;
            }
            default:
                DrawRectangleRec(r, c);
                break;
        }
    }

    /// <summary>An elliptical pie from twelve o'clock, clockwise on screen (counter-clockwise when reversed).</summary>
    private static void FillPie(Vector2 centre, float rx, float ry, float share, bool reversed, RColor c)
    {
        int segments = Math.Max(3, (int)MathF.Ceiling(64 * share));
        float sweep = share * MathF.Tau;
        Vector2 Point(int i)
        {
            float ang = sweep * i / segments;
            float sx = MathF.Sin(ang) * (reversed ? -1 : 1);
            return new Vector2(centre.X + sx * rx, centre.Y - MathF.Cos(ang) * ry);
        }
        var prev = Point(0);
        for (int i = 1; i <= segments; i++)
        {
            var next = Point(i);
            // Triangles must wind counter-clockwise on screen to be drawn.
            if (reversed) DrawTriangle(centre, prev, next, c);
            else DrawTriangle(centre, next, prev, c);
            prev = next;
        }
    }

    private void DrawLabel(Label l)
    {
        if (TextPlace(l) is { } place) DrawTextIn(l.text, place.Area, place.Px, l.Color, l.Shadow, l.Align);
    }

    /// <summary>Where a label's text goes and at what size this frame (a button's swell included); null when it shows none.</summary>
    private (Rectangle Area, float Px)? TextPlace(Label l)
    {
        if (string.IsNullOrEmpty(l.text) || l.Color.A <= 0 || l.Rect is not { } rect) return null;
        float px = l.FontSize * rect.ScreenScale;
        if (px < 1f) return null;
        var r = ToWindow(rect.ScreenArea);
        var unused = default(RColor);
        px *= _motion.Apply(l, ref r, ref unused, ToWindow);
        return (r, px);
    }

    /// <summary>Draws a line of immediate-mode text on its backing; returns where it ends on the right, in pixels.</summary>
    private float DrawScreenText(ScreenText t)
    {
        var font = _fonts.For(t.Height);
        var (pos, size) = TextBox(font, t.Text, new Rectangle(t.Area.X, t.Area.Y, t.Area.Width, t.Area.Height), t.Height, t.Align);
        float pad = MathF.Max(2f, t.Height * 0.15f);
        DrawRectangleRec(new Rectangle(pos.X - pad, pos.Y, size.X + 2 * pad, size.Y), LineBacking);
        DrawTextEx(font, t.Text, pos, t.Height, 0, SceneRenderer.ToRl(t.Color));
        return pos.X + size.X + pad;
    }

    /// <summary>Draws text aligned inside a window rectangle (origin top-left).</summary>
    private void DrawTextIn(string text, Rectangle area, float px, EColor colour, EColor shadow, TextAlign align)
    {
        var font = _fonts.For(px);
        if (ButtonGlyphs.Within(text))
        {
            DrawWithButtons(font, text, area, px, colour, shadow, align);
            return;
        }
        var (pos, _) = TextBox(font, text, area, px, align);
        if (shadow.A > 0)
        {
            float off = ShadowOffset(px);
            DrawTextEx(font, text, pos + new Vector2(off, off), px, 0, SceneRenderer.ToRl(shadow));
        }
        DrawTextEx(font, text, pos, px, 0, SceneRenderer.ToRl(colour));
    }

    /// <summary>A line holding button pictures: the text runs from the font, each picture drawn in its place.</summary>
    internal static void DrawWithButtons(Font font, string text, Rectangle area, float px, EColor colour, EColor shadow, TextAlign align)
    {
        float width = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && ButtonGlyphs.ControlOf(text[i]) is null) continue;
            if (i > start) width += MeasureTextEx(font, text[start..i], px, 0).X;
            if (i < text.Length) width += ButtonGlyphPicture.Width(ButtonGlyphs.ControlOf(text[i])!, px);
            start = i + 1;
        }
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch { 0 => area.X, 1 => area.X + (area.Width - width) / 2, _ => area.X + area.Width - width };
        float y = row switch { 0 => area.Y, 1 => area.Y + (area.Height - px) / 2, _ => area.Y + area.Height - px };
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        var rl = SceneRenderer.ToRl(colour);
        start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && ButtonGlyphs.ControlOf(text[i]) is null) continue;
            if (i > start)
            {
                var run = text[start..i];
                if (shadow.A > 0)
                {
                    float off = ShadowOffset(px);
                    DrawTextEx(font, run, pos + new Vector2(off, off), px, 0, SceneRenderer.ToRl(shadow));
                }
                DrawTextEx(font, run, pos, px, 0, rl);
                pos.X += MeasureTextEx(font, run, px, 0).X;
            }
            if (i < text.Length)
            {
                var control = ButtonGlyphs.ControlOf(text[i])!;
                ButtonGlyphPicture.Draw(control, pos, px, rl, font);
                pos.X += ButtonGlyphPicture.Width(control, px);
            }
            start = i + 1;
        }
    }

    /// <summary>
    /// An enemy's level: its colour lifted towards white inside a dark ring, so it reads against the sky and the
    /// arena alike.
    /// </summary>
    private void DrawOutlined(string text, Vector2 centre, float px, EColor colour)
    {
        var font = _fonts.For(px);
        var size = MeasureTextEx(font, text, px, 0);
        var pos = new Vector2(MathF.Round(centre.X - size.X / 2), MathF.Round(centre.Y - size.Y / 2));
        float off = MathF.Max(1f, MathF.Round(px / 14f));
        var ring = new RColor((byte)0, (byte)0, (byte)0, (byte)(200 * Math.Clamp(colour.A, 0f, 1f)));
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) DrawTextEx(font, text, pos + new Vector2(dx * off, dy * off), px, 0, ring);
        DrawTextEx(font, text, pos, px, 0, SceneRenderer.ToRl(EColor.Lerp(colour, EColor.White.WithAlpha(colour.A), 0.55f)));
    }

    private static float ShadowOffset(float px) => MathF.Max(1f, MathF.Round(px / 18f));

    /// <summary>Where text aligned inside a window rectangle starts (whole pixels), and its size.</summary>
    private static (Vector2 Pos, Vector2 Size) TextBox(Font font, string text, Rectangle area, float px, TextAlign align)
    {
        var size = MeasureTextEx(font, text, px, 0);
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch
        {
            0 => area.X,
            1 => area.X + (area.Width - size.X) / 2,
            _ => area.X + area.Width - size.X,
        };
        float y = row switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - size.Y) / 2,
            _ => area.Y + area.Height - size.Y,
        };
        return (new Vector2(MathF.Round(x), MathF.Round(y)), size);
    }

    public void Dispose()
    {
        Previews?.Dispose();
        _fonts.Dispose();
    }
}
