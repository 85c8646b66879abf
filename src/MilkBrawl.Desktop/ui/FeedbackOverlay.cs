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

    public void DrawUnderUi(Scene scene, int width, int height)
    {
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
        foreach (var n in fb.Numbers)
        {
            float t = n.Age / BattleFeedback.NUMBER_SECONDS;
            var world = n.Position + new Vector3(0, 0.9f * t, 0) + cam.Transform.Right * (n.Drift * (0.4f + t));
            if (!ScreenProjection.TryProject(cam, screen, world, out var p, out float _ppu, out float dist)) continue;
            var at = new Vector2(p.X, height - p.Y);
            // Never over the crosshair: pushed out of a small ring around it.
            var off = at - centre;
            float keep = 46f * u;
            if (off.Length() < keep) at = centre + (off.LengthSquared() > 1e-4f ? Vector2.Normalize(off) : new Vector2(0, -1)) * keep;
            float px = (n.Kill ? 34f : 26f) * u * Math.Clamp(14f / MathF.Max(dist, 1f), 0.7f, 1.25f);
            byte a = (byte)(255 * Math.Clamp((1f - t) / 0.4f, 0f, 1f));
            var colour = n.Kill ? new RColor((byte)255, (byte)214, (byte)80, a) : new RColor((byte)255, (byte)255, (byte)255, a);
            Text(n.Amount.ToString(Inv), at, px, colour, a);
        }

        if (fb.MarkerShowing) DrawMarker(fb, centre, u);
    }

    public void DrawOverUi(Scene scene, int width, int height)
    {
        if (!Playing(scene, out var fb)) return;
        float u = height / 720f;
        if (BattleView.Of(scene) is { } battle)
        {
            int expRow = 0, goldRow = 0;
            foreach (var p in fb.Popups)
            {
                if (battle.CounterArea(p.Kind) is not { } a) continue;
                // Just outside the status block, level with its counter.
                float right = a.X + a.Width;
                int row = p.Kind == CounterKind.Exp ? expRow++ : goldRow++;
                float t = p.Age / BattleFeedback.POPUP_SECONDS;
                // Pops beside the counter, rises a little and fades; several stack downwards.
                float x = right + 58f * u;
                float y = height - (a.Y + a.Height / 2) + (row * 22f - 10f * t) * u;
                float pop = t < 0.12f ? 0.8f + 0.2f * t / 0.12f + 0.3f * (1f - t / 0.12f) : 1f;
                byte alpha = (byte)(255 * Math.Clamp((1f - t) / 0.35f, 0f, 1f));
                var colour = p.Kind == CounterKind.Exp ? ExpColour with { A = alpha } : GoldTint with { A = alpha };
                string text = p.Kind == CounterKind.Exp ? "+" + p.Amount.ToString(Inv) + " EXP" : "+" + p.Amount.ToString(Inv) + " G";
                Text(text, new Vector2(x, y), 24f * u * pop, colour, alpha);
            }
        }
        if (fb.LevelUpShowing)
        {
            float t = fb.LevelUpAge / BattleFeedback.LEVEL_UP_SECONDS;
            float grow = t < 0.15f ? 0.7f + 2f * t : 1f;
            byte a = (byte)(255 * Math.Clamp((1f - t) / 0.3f, 0f, 1f));
            Text("LEVEL UP!  Lv " + fb.LevelUpLevel.ToString(Inv), new Vector2(width / 2f, height * 0.3f), 52f * u * grow, GoldTint with { A = a }, a);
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

    private void Text(string text, Vector2 centre, float px, RColor colour, byte alpha)
    {
        _fonts.Glyphs.Add(text);
        var font = _fonts.For(px);
        var size = MeasureTextEx(font, text, px, 0);
        var pos = new Vector2(MathF.Round(centre.X - size.X / 2), MathF.Round(centre.Y - size.Y / 2));
        float off = MathF.Max(1f, MathF.Round(px / 16f));
        DrawTextEx(font, text, pos + new Vector2(off, off), px, 0, Shadow with { A = (byte)(Shadow.A * alpha / 255) });
        DrawTextEx(font, text, pos, px, 0, colour);
    }
}
