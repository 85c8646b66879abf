using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// Paints the sound captions (<see cref="Captions"/>) in the lower middle of the screen, newest at the bottom, white
/// on a dark band so they read over any scene, fading out in their last half second. Only reads.
/// </summary>
internal sealed class CaptionOverlay
{
    private static readonly RColor Band = new(10, 14, 24, 200);
    private readonly FontBank _fonts;

    public CaptionOverlay(FontBank fonts) => _fonts = fonts;

    /// <param name="uiScale">The player's UI scale (1 as designed): captions grow and shrink with the HUD.</param>
    public void Draw(Captions captions, int width, int height, float uiScale = 1f)
    {
        var lines = captions.Lines;
        if (lines.Count == 0) return;
        // At least 18 px tall however small the window, larger with it and with the UI scale.
        float px = MathF.Max(18f, MathF.Round(height / 720f * 24f * uiScale));
        float gap = MathF.Round(px * 0.35f);
        float y = height * 0.9f;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var c = lines[i];
            float fade = Math.Clamp((Captions.Seconds - c.Age) / 0.5f, 0f, 1f);
            _fonts.Glyphs.Add(c.Text);
            var font = _fonts.For(px);
            var size = MeasureTextEx(font, c.Text, px, 0);
            // A long line at a large scale still fits across the screen, band included.
            float room = width - gap * 4f;
            float linePx = px;
            if (size.X > room && size.X > 0)
            {
                linePx = MathF.Max(18f, MathF.Floor(px * room / size.X));
                font = _fonts.For(linePx);
                size = MeasureTextEx(font, c.Text, linePx, 0);
            }
            var pos = new Vector2(MathF.Round(width / 2f - size.X / 2f), MathF.Round(y - size.Y));
            DrawRectangleRounded(new Raylib_cs.Rectangle(pos.X - gap * 1.5f, pos.Y - gap / 2f, size.X + gap * 3f, size.Y + gap), 0.4f, 6,
                Band with { A = (byte)(Band.A * fade) });
            DrawTextEx(font, c.Text, pos, linePx, 0, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)));
            y -= size.Y + gap * 1.6f;
        }
    }
}
