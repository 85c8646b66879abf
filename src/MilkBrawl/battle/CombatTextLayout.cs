using System.Globalization;
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// One screen layout for every text over the battle, so none lands on another: the level-up lines first (under the
/// result banner while it shows), the enemies' levels and bars (as <see cref="MarkerLayout"/> keeps them apart; one
/// under the level-up is left out), the "+EXP" and "+G" popups beside their counters, then the damage numbers, newest first, each moved off what is
/// already placed (up, then aside) or left out when there is no room. A box is measured generously, wider than the
/// drawn font, so drawn texts keep apart too. Drawing only: it reads the feedback and the view.
/// </summary>
public sealed class CombatTextLayout
{
    /// <summary>Width of a character, as a share of the text size: more than the game's font gives digits and capitals.</summary>
    public const float CHAR_WIDTH = 0.62f;
    /// <summary>Pixels at 720 high that no number covers around the crosshair.</summary>
    public const float CROSSHAIR_RING = 46f;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly MarkerLayout _markers = new();
    private readonly List<PlacedMarker> _placedMarkers = new();
    private readonly List<PlacedMarker> _allMarkers = new();
    private readonly List<Area> _taken = new();
    private readonly List<int> _order = new();
    private readonly Dictionary<int, string> _numberTexts = new();

    /// <summary>The enemies' markers of the last layout that are drawn, nearest first.</summary>
    public IReadOnlyList<PlacedMarker> Markers => _placedMarkers;

    /// <summary>Width of a Hangul syllable (or any other wide letter), as a share of the text size.</summary>
    public const float WIDE_CHAR_WIDTH = 1.02f;

    /// <summary>The size of a one-line text's box.</summary>
    public static Vector2 TextBox(string text, float px)
    {
        float ems = 0.3f;
        foreach (char c in text) ems += c < 0x2E80 ? CHAR_WIDTH : WIDE_CHAR_WIDTH;
        return new Vector2(ems * px, 1.15f * px);
    }

    /// <summary>"+1,200 EXP", "+35 G": the thousands separated as the game shows money.</summary>
    public static string PopupText(CounterPopup p) =>
        "+" + (p.Amount == 0 ? "0" : Utils.GetThousandCommaText(p.Amount)) + (p.Kind == CounterKind.Exp ? " EXP" : " G");

    /// <summary>The level-up lines' sizes and where the big one sits, in pixels with the origin bottom-left.</summary>
    public static (float Big, float Small, float Y) LevelUpPlace(BattleFeedback fb, IBattleView? view, Vector2 screen)
    {
        float u = screen.Y / 720f;
        float t = fb.LevelUpAge / BattleFeedback.LEVEL_UP_SECONDS;
        float grow = t < 0.12f ? 0.6f + 0.4f * t / 0.12f + 0.35f * MathF.Sin(t / 0.12f * MathF.PI) : 1f;
        float big = 76f * u * grow, small = 34f * u;
        // A third of the way down; under the result banner while that shows.
        float y = screen.Y * 0.7f;
        if (view?.ResultArea is { } banner) y = banner.Y - 16f * u - big / 2f;
        return (big, small, y);
    }

    /// <summary>How far under the level-up line's middle the new level's middle sits.</summary>
    public static float LevelGap(float big, float small) => 0.6f * big + 0.62f * small;

    /// <summary>Lays out this frame's combat texts for a view and a screen size into <paramref name="into"/> (cleared first).</summary>
    public void Layout(Scene scene, Camera camera, Vector2 screen, List<PlacedCombatText> into)
    {
        into.Clear();
        _taken.Clear();
        _placedMarkers.Clear();
        var fb = scene.FindSystem<BattleFeedback>();
        var texts = scene.Runtime.Texts;
        float u = screen.Y / 720f;

        var view = BattleView.Of(scene);

        if (fb is { LevelUpShowing: true })
        {
            var (big, small, y) = LevelUpPlace(fb, view, screen);
            string title = texts[FeelTexts.LevelUp];
            string level = texts.Format(FeelTexts.LevelUpLevel, fb.LevelUpLevel.ToString(Inv));
            Take(into, new PlacedCombatText(CombatTextKind.LevelUp, 0, new Vector2(screen.X / 2, y), TextBox(title, big), big, title));
            Take(into, new PlacedCombatText(CombatTextKind.LevelUpLevel, 0, new Vector2(screen.X / 2, y - LevelGap(big, small)),
                TextBox(level, small), small, level));
        }

        // The markers keep apart among themselves; one under the level-up lines gives way this frame.
        _markers.Layout(scene, camera, screen, BattleTags.Enemy, _allMarkers);
        foreach (var m in _allMarkers)
        {
            var placed = new PlacedCombatText(CombatTextKind.Marker, _placedMarkers.Count, m.Centre, m.Size, m.Size.Y,
                m.Marker is WorldLabel l ? l.text : "");
            if (!Free(placed.Box)) continue;
            _placedMarkers.Add(m);
            Take(into, placed);
        }
        if (fb == null) return;

        if (view != null)
        {
            int expRow = 0, goldRow = 0;
            for (int i = 0; i < fb.Popups.Count; i++)
            {
                var p = fb.Popups[i];
                if (view.CounterArea(p.Kind) is not { } a) continue;
                float t = p.Age / BattleFeedback.POPUP_SECONDS;
                float pop = t < 0.12f ? 0.8f + 0.2f * t / 0.12f + 0.3f * (1f - t / 0.12f) : 1f;
                float px = 24f * u * pop;
                string text = PopupText(p);
                var size = TextBox(text, px);
                // Beside the counter, just outside the status block, rising a little; a row further down when taken.
                float left = a.X + a.Width + 12f * u;
                for (int tries = 0; tries < 4; tries++)
                {
                    int row = p.Kind == CounterKind.Exp ? expRow++ : goldRow++;
                    var centre = new Vector2(left + size.X / 2, a.Y + a.Height / 2 - (row * 26f - 10f * t) * u);
                    var placed = new PlacedCombatText(p.Kind == CounterKind.Exp ? CombatTextKind.Exp : CombatTextKind.Gold, i, centre, size, px, text);
                    if (Free(placed.Box)) { Take(into, placed); break; }
                }
            }
        }

        // Newest numbers first: they matter most and keep their spot; older ones make way or go.
        _order.Clear();
        for (int i = 0; i < fb.Numbers.Count; i++) _order.Add(i);
        _order.Sort((a, b) => fb.Numbers[a].Age.CompareTo(fb.Numbers[b].Age));
        var right = Vector3.Transform(Vector3.UnitX, camera.ViewRotation);
        var middle = screen / 2f;
        foreach (int i in _order)
        {
            var n = fb.Numbers[i];
            float t = n.Age / BattleFeedback.NUMBER_SECONDS;
            var world = n.Position + new Vector3(0, 0.9f * t, 0) + right * (n.Drift * (0.4f + t));
            if (!ScreenProjection.TryProject(camera, screen, world, out var at, out _, out float dist)) continue;
            var off = at - middle;
            float keep = CROSSHAIR_RING * u;
            if (off.Length() < keep) at = middle + (off.LengthSquared() > 1e-4f ? Vector2.Normalize(off) : new Vector2(0, 1)) * keep;
            float px = (n.Kill ? 34f : 26f) * u * Math.Clamp(14f / MathF.Max(dist, 1f), 0.7f, 1.25f);
            string text = NumberText(n.Amount);
            var size = TextBox(text, px);
            foreach (var step in s_steps)
            {
                var centre = at + new Vector2(step.X * size.X, step.Y * size.Y);
                var placed = new PlacedCombatText(CombatTextKind.Damage, i, centre, size, px, text);
                var box = placed.Box;
                if (box.X + box.Width < 0 || box.X > screen.X || box.Y + box.Height < 0 || box.Y > screen.Y) break;
                if (!Free(box)) continue;
                Take(into, placed);
                break;
            }
        }
    }

    // Where a number tries to go, in its own widths and heights: its spot, then up, then aside, then higher.
    private static readonly Vector2[] s_steps =
    {
        new(0, 0), new(0, 1.1f), new(0, 2.2f), new(1.1f, 0.5f), new(-1.1f, 0.5f), new(1.1f, 1.6f), new(-1.1f, 1.6f), new(0, 3.3f),
    };

    private string NumberText(int amount)
    {
        if (!_numberTexts.TryGetValue(amount, out var s)) _numberTexts[amount] = s = Utils.GetThousandCommaText(amount);
        return s;
    }

    private bool Free(Area a)
    {
        foreach (var t in _taken)
            if (a.X < t.X + t.Width && t.X < a.X + a.Width && a.Y < t.Y + t.Height && t.Y < a.Y + a.Height) return false;
        return true;
    }

    private void Take(List<PlacedCombatText> into, in PlacedCombatText placed)
    {
        into.Add(placed);
        _taken.Add(placed.Box);
    }
}
