using System.Numerics;
using MilkBrawl.Menus;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// A burst of confetti over a won battle's results card as it opens: two sprays from the card's top corners that
/// flutter down and fade within <see cref="Seconds"/>. Each piece is worked out from its number and the card's age
/// alone (no random source, nothing kept between frames), so it draws the same on every run and never touches the game.
/// </summary>
internal sealed class ResultsConfetti
{
    public const float Seconds = 3.2f;
    private const int Pieces = 140;
    private const float Gravity = 900f;

    private static readonly RColor[] Palette =
    [
        new(255, 210, 63, 255), new(242, 107, 29, 255), new(76, 201, 240, 255), new(123, 97, 255, 255),
        new(46, 158, 79, 255), new(232, 90, 138, 255), new(255, 255, 255, 255),
    ];

    private Scene? _scene;
    private ResultsCard? _card;

    public void Draw(Scene scene, int width, int height)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _card = scene.FindComponent<ResultsCard>();
        }
        if (_card is not { Showing: true, Won: true, card_panel.Rect: { } rect } card) return;
        float age = (float)card.ShownFor;
        if (age < 0f || age >= Seconds) return;
        var area = rect.ScreenArea;
        // In window pixels, top-left based; the sprays' sizes follow the screen's height.
        float u = height / 1080f;
        float top = height - (area.Y + area.Height);
        // Beside the medal and the portrait, so the sprays stay on screen when the card reaches the top.
        var left = new Vector2(area.X + 40 * u, top + 150 * u);
        var right = new Vector2(area.X + area.Width - 40 * u, top + 150 * u);
        float fade = Math.Clamp((Seconds - age) / 0.8f, 0f, 1f);
        for (int i = 0; i < Pieces; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            var from = side > 0 ? left : right;
            // Up and inwards, spread over a wide fan; some late, so the burst lasts.
            float angle = (25f + 55f * Hash(i, 1)) * MathF.PI / 180f;
            float speed = (350f + 600f * Hash(i, 2)) * u;
            float t = age - 0.35f * Hash(i, 3);
            if (t <= 0f) continue;
            var v = new Vector2(side * MathF.Cos(angle) * speed, -MathF.Sin(angle) * speed);
            // Air slows them: the fall settles to a flutter, swaying side to side.
            float drag = 2.2f;
            float k = (1f - MathF.Exp(-drag * t)) / drag;
            float fall = Gravity * u / drag;
            var p = from + v * k + new Vector2(0, fall * (t - k));
            p.X += MathF.Sin(t * (3f + 3f * Hash(i, 4)) + 6f * Hash(i, 5)) * 18f * u;
            if (p.Y > height + 20 || p.X < -20 || p.X > width + 20) continue;
            float w = (8f + 8f * Hash(i, 6)) * u, h = w * (0.45f + 0.3f * Hash(i, 7));
            // Turning pieces show their edge now and then.
            float turn = MathF.Abs(MathF.Cos(t * (5f + 6f * Hash(i, 8))));
            var c = Palette[(int)(Hash(i, 9) * Palette.Length) % Palette.Length];
            c.A = (byte)(255 * fade);
            DrawRectanglePro(new Raylib_cs.Rectangle(p.X, p.Y, w, MathF.Max(1.5f, h * turn)), new Vector2(w / 2, h * turn / 2), t * 240f * (Hash(i, 10) - 0.5f), c);
        }
    }

    /// <summary>A number in [0, 1) from a piece and a channel, the same every time.</summary>
    private static float Hash(int piece, int channel)
    {
        uint x = (uint)piece * 747796405u + (uint)channel * 2891336453u + 12345u;
        x ^= x >> 16;
        x *= 0x7feb352du;
        x ^= x >> 15;
        x *= 0x846ca68bu;
        x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
