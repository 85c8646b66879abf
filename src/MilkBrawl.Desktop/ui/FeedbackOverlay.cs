using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// Paints the battle's <see cref="BattleFeedback"/>: under the HUD the red edges, the low-health vignette, the
/// level-up glow, the damage numbers and the hit marker around (never on) the crosshair; over the HUD the "+EXP" and
/// "+G" popups at their counters and the level-up line. Also plays the marker's tick and the heartbeat. Only reads.
/// </summary>
internal sealed class FeedbackOverlay
{
    private static readonly RColor Hurt = new(220, 30, 30, 255);
    private static readonly RColor Low = new(120, 0, 10, 255);
    private static readonly RColor GoldTint = new(245, 197, 66, 255);
    private static readonly RColor ExpColour = new(127, 214, 181, 255);
    private static readonly RColor Shadow = new(0, 0, 0, 170);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly FontBank _fonts;
    private readonly DesktopAudio? _audio;
    private float _nextBeat;
    private float _lastMarkerAge = float.PositiveInfinity;

    public FeedbackOverlay(FontBank fonts, DesktopAudio? audio)
    {
        _fonts = fonts;
        _audio = audio;
    }

    private static bool Playing(Scene scene, out BattleFeedback fb)
    {
        fb = scene.FindSystem<BattleFeedback>()!;
        // While paused (the menu is up) nothing of it shows.
        return fb != null && scene.Runtime.Time.Scale > 0f && Camera.Current(scene)?.Object.Parent is { Tag: BattleTags.Player };
    }

    /// <summary>The enemies' markers the frame's layout kept, for the HUD to draw; null when no battle is being played.</summary>
    public IReadOnlyList<PlacedMarker>? Markers { get; private set; }

    public void DrawUnderUi(Scene scene, int width, int height)
    {
        Markers = null;
        if (!Playing(scene, out var fb)) return;
        float u = height / 720f;
        Sounds(scene, fb);

        DrawEdges(fb, width, height);
        if (fb.LevelUpShowing)
        {
            float k = 1f - fb.LevelUpAge / BattleFeedback.LEVEL_UP_SECONDS;
            DrawRectangle(0, 0, width, height, GoldTint with { A = (byte)(70 * k * k * scene.Runtime.Settings.Flashes / 10f) });
        }

        var cam = Camera.Current(scene)!;
        var screen = new Vector2(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        // One layout for the frame's texts: the numbers drawn here, the popups and the level-up over the HUD.
        _layout.Layout(scene, cam, screen, _placed);
        Markers = _layout.Markers;
        foreach (var p in _placed)
        {
            if (p.Kind != CombatTextKind.Damage) continue;
            var n = fb.Numbers[p.Index];
            float t = n.Age / BattleFeedback.NUMBER_SECONDS;
            byte a = (byte)(255 * Math.Clamp((1f - t) / 0.4f, 0f, 1f));
            var colour = n.Kill ? new RColor((byte)255, (byte)214, (byte)80, a) : new RColor((byte)255, (byte)255, (byte)255, a);
            Text(p.Text, new Vector2(p.Centre.X, height - p.Centre.Y), p.Px, colour, a, outline: true);
        }

        if (fb.MarkerShowing) DrawMarker(fb, centre, u);
        if (BattleView.Of(scene) is { } view) DrawCoolDown(scene, view, centre, u);
    }

    private bool _wasHeld;
    private double _refusedAt = double.NegativeInfinity;
    private const double RefusedSeconds = 0.3;

    /// <summary>
    /// The wait between throws as a ring round the crosshair that closes as the weapon gets ready; a throw pressed
    /// while it runs makes the ring flash with a soft click instead of nothing happening.
    /// </summary>
    private void DrawCoolDown(Scene scene, IBattleView view, Vector2 centre, float u)
    {
        float left = view.CoolDown;
        bool held = view.ThrowHeld;
        double now = GetTime();
        if (held && !_wasHeld && left > 0f)
        {
            _refusedAt = now;
            _audio?.PlayFlat(Scenes.Sounds.Click, scene.Runtime.Audio.Volume * 0.45f);
        }
        _wasHeld = held;
        float flash = (float)Math.Clamp(1.0 - (now - _refusedAt) / RefusedSeconds, 0.0, 1.0);
        if (left <= 0f && flash <= 0f) return;
        float inner = (20f + 3f * flash) * u, outer = inner + MathF.Max(2f, (2.5f + 1.5f * flash) * u);
        byte a = (byte)(90 + 150 * flash);
        // What is still to wait, from the top, clockwise.
        if (left > 0f) DrawRing(centre, inner, outer, -90f, -90f + 360f * left, 32, new RColor((byte)255, (byte)255, (byte)255, a));
        if (flash > 0f) DrawRing(centre, inner - u, outer + u, 0f, 360f, 40, new RColor((byte)255, (byte)120, (byte)90, (byte)(160 * flash)));
    }

    public void DrawOverUi(Scene scene, int width, int height)
    {
        if (!Playing(scene, out var fb)) return;
        foreach (var p in _placed)
        {
            if (p.Kind is not (CombatTextKind.Exp or CombatTextKind.Gold)) continue;
            float t = fb.Popups[p.Index].Age / BattleFeedback.POPUP_SECONDS;
            byte alpha = (byte)(255 * Math.Clamp((1f - t) / 0.35f, 0f, 1f));
            var colour = p.Kind == CombatTextKind.Exp ? ExpColour with { A = alpha } : GoldTint with { A = alpha };
            Text(p.Text, new Vector2(p.Centre.X, height - p.Centre.Y), p.Px, colour, alpha, outline: true);
        }
        if (!fb.LevelUpShowing) return;
        float k = fb.LevelUpAge / BattleFeedback.LEVEL_UP_SECONDS;
        byte la = (byte)(255 * Math.Clamp((1f - k) / 0.3f, 0f, 1f));
        foreach (var p in _placed)
        {
            // The level-up in the player's language, large, with the new level under it; the layout keeps it off the
            // result banner.
            if (p.Kind == CombatTextKind.LevelUp) Text(p.Text, new Vector2(p.Centre.X, height - p.Centre.Y), p.Px, GoldTint with { A = la }, la, outline: true);
            else if (p.Kind == CombatTextKind.LevelUpLevel)
                Text(p.Text, new Vector2(p.Centre.X, height - p.Centre.Y), p.Px, new RColor((byte)255, (byte)255, (byte)255, la), la, outline: true);
        }
    }

    private void Sounds(Scene scene, BattleFeedback fb)
    {
        if (_audio == null) return;
        float volume = scene.Runtime.Audio.Volume;
        if (fb.MarkerAge < _lastMarkerAge) _audio.PlayFlat(fb.MarkerKill ? Scenes.Sounds.KillMark : Scenes.Sounds.HitMark, volume * 0.8f);
        _lastMarkerAge = fb.MarkerAge;
        float now = scene.Runtime.Time.Now;
        if (fb.LowHealth <= 0f) _nextBeat = 0f;
        else if (now >= _nextBeat)
        {
            _audio.PlayFlat(Scenes.Sounds.Heartbeat, volume * (0.5f + 0.5f * fb.LowHealth));
            // The heart races as the hit points run out.
            _nextBeat = now + 0.95f - 0.35f * fb.LowHealth;
        }
    }

    private static void DrawEdges(BattleFeedback fb, int width, int height)
    {
        int side = (int)(width * 0.14f), band = (int)(height * 0.18f);
        var clear = Hurt with { A = 0 };
        if (fb.EdgeLeft > 0f) DrawRectangleGradientH(0, 0, side, height, Hurt with { A = (byte)(200 * fb.EdgeLeft) }, clear);
        if (fb.EdgeRight > 0f) DrawRectangleGradientH(width - side, 0, side, height, clear, Hurt with { A = (byte)(200 * fb.EdgeRight) });
        if (fb.EdgeFront > 0f) DrawRectangleGradientV(0, 0, width, band, Hurt with { A = (byte)(200 * fb.EdgeFront) }, clear);
        if (fb.EdgeBack > 0f) DrawRectangleGradientV(0, height - band, width, band, clear, Hurt with { A = (byte)(200 * fb.EdgeBack) });
        // Not by the red alone: an arrowhead round the crosshair, where the eye is and clear of the HUD, points the
        // way the hit came from.
        float u = MathF.Min(width, height) * 0.03f, reach = MathF.Min(width, height) * 0.17f;
        var mid = new Vector2(width * 0.5f, height * 0.5f);
        Arrow(fb.EdgeLeft, mid + new Vector2(-reach, 0), new Vector2(-1, 0), u);
        Arrow(fb.EdgeRight, mid + new Vector2(reach, 0), new Vector2(1, 0), u);
        Arrow(fb.EdgeFront, mid + new Vector2(0, -reach), new Vector2(0, -1), u);
        Arrow(fb.EdgeBack, mid + new Vector2(0, reach), new Vector2(0, 1), u);
        if (fb.LowHealth > 0f)
        {
            // A slow pulse with the heartbeat.
            float beat = 0.75f + 0.25f * MathF.Abs(MathF.Sin((float)GetTime() * 3.4f));
            byte a = (byte)(170 * fb.LowHealth * beat);
            var dark = Low with { A = a };
            var none = Low with { A = 0 };
            int s = (int)(width * 0.2f), b = (int)(height * 0.24f);
            DrawRectangleGradientH(0, 0, s, height, dark, none);
            DrawRectangleGradientH(width - s, 0, s, height, none, dark);
            DrawRectangleGradientV(0, 0, width, b, dark, none);
            DrawRectangleGradientV(0, height - b, width, b, none, dark);
        }
    }

    /// <summary>A white arrowhead with a dark rim, its tip toward <paramref name="dir"/>, as strong as the edge's glow.</summary>
    private static void Arrow(float strength, Vector2 centre, Vector2 dir, float u)
    {
        if (strength <= 0f) return;
        var side = new Vector2(-dir.Y, dir.X);
        byte a = (byte)(230 * Math.Clamp(strength, 0f, 1f));
        void Tri(float s, RColor c)
        {
            var tip = centre + dir * u * s;
            var l = centre - dir * u * 0.6f * s + side * u * s;
            var r = centre - dir * u * 0.6f * s - side * u * s;
            // Either winding: the one the drawing culls is skipped by drawing both.
            DrawTriangle(tip, l, r, c);
            DrawTriangle(tip, r, l, c);
        }
        Tri(1.35f, new RColor((byte)20, (byte)10, (byte)10, a));
        Tri(1f, new RColor((byte)255, (byte)255, (byte)255, a));
    }

    /// <summary>Four short strokes on the diagonals around the crosshair; a kill's are longer and red.</summary>
    private static void DrawMarker(BattleFeedback fb, Vector2 centre, float u)
    {
        float life = fb.MarkerKill ? BattleFeedback.KILL_MARKER_SECONDS : BattleFeedback.HIT_MARKER_SECONDS;
        float t = fb.MarkerAge / life;
        byte a = (byte)(255 * Math.Clamp(1f - t * t, 0f, 1f));
        var colour = fb.MarkerKill ? new RColor((byte)255, (byte)70, (byte)60, a) : new RColor((byte)255, (byte)255, (byte)255, a);
        float inner = (fb.MarkerKill ? 12f : 11f) * u + 4f * u * t, outer = inner + (fb.MarkerKill ? 13f : 8f) * u;
        float thick = MathF.Max(2f, (fb.MarkerKill ? 3f : 2.2f) * u);
        foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var d = Vector2.Normalize(new Vector2(dx, dy));
            DrawLineEx(centre + d * inner, centre + d * outer, thick + 2f, new RColor((byte)0, (byte)0, (byte)0, (byte)(a / 2)));
            DrawLineEx(centre + d * inner, centre + d * outer, thick, colour);
        }
    }

    private readonly CombatTextLayout _layout = new();
    private readonly List<PlacedCombatText> _placed = new();

    /// <param name="outline">A dark ring all round instead of a drop shadow: it reads over blasts and bright sky.</param>
    private void Text(string text, Vector2 centre, float px, RColor colour, byte alpha, bool outline = false)
    {
        _fonts.Glyphs.Add(text);
        var font = _fonts.For(px);
        var size = MeasureTextEx(font, text, px, 0);
        var pos = new Vector2(MathF.Round(centre.X - size.X / 2), MathF.Round(centre.Y - size.Y / 2));
        float off = MathF.Max(1f, MathF.Round(px / 16f));
        var dark = Shadow with { A = (byte)(Shadow.A * alpha / 255) };
        if (outline)
        {
            foreach (var (dx, dy) in s_ring) DrawTextEx(font, text, pos + new Vector2(dx * off, dy * off), px, 0, dark);
        }
        else DrawTextEx(font, text, pos + new Vector2(off, off), px, 0, dark);
        DrawTextEx(font, text, pos, px, 0, colour);
    }

    private static readonly (float, float)[] s_ring = { (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1) };
}
