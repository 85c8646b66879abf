using System.Numerics;
using MilkBrawl.Battle;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// What helps the player aim, drawn over the scene while looking through a character's own camera: a crosshair in
/// the middle of the screen and, while the game runs, the path the selected weapon would fly from the hand.
/// </summary>
internal sealed class AimOverlay
{
    private static readonly RColor Ink = new(255, 255, 255, 230);
    private static readonly RColor Edge = new(20, 24, 36, 150);

    public void Draw(Scene scene, SceneRenderer renderer, int width, int height)
    {
        var cam = Camera.Current(scene);
        if (cam?.Object.Parent is not { Tag: BattleTags.Player } player) return;
        if (scene.Runtime.Time.Scale <= 0f) return;

        // A lobbed banana always shows its arc; the milk only while the throw is held down.
        if (BattleView.Of(scene) is { } battle && (!battle.MilkUp || battle.ThrowHeld) && battle.AimPath() is { Count: > 1 } path)
            DrawPath(cam, path, width, height);

        int cx = width / 2, cy = height / 2;
        float u = MathF.Max(1f, height / 720f);
        int gap = (int)(6 * u), len = (int)(9 * u), th = Math.Max(2, (int)(2 * u));
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            int x0 = cx + dx * gap, y0 = cy + dy * gap;
            int w = dx != 0 ? len : th, h = dy != 0 ? len : th;
            int x = dx < 0 ? x0 - len : dx > 0 ? x0 : cx - th / 2;
            int y = dy < 0 ? y0 - len : dy > 0 ? y0 : cy - th / 2;
            DrawRectangle(x - 1, y - 1, w + 2, h + 2, Edge);
            DrawRectangle(x, y, w, h, Ink);
        }
        DrawCircle(cx, cy, 1.6f * u, Ink);
    }

    /// <summary>Dots a little apart along the path, fainter as it goes, and a ring where it comes down.</summary>
    private static void DrawPath(Camera cam, IReadOnlyList<Vector3> path, int width, int height)
    {
        const float Spacing = 0.9f;
        var screen = new Vector2(width, height);
        float length = 0f, next = Spacing;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        float walked = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            walked += Vector3.Distance(path[i - 1], path[i]);
            if (walked < next) continue;
            next += Spacing;
            if (!ScreenProjection.TryProject(cam, screen, path[i], out var p, out float ppu, out float _d)) continue;
            float k = 1f - walked / MathF.Max(length, 1e-3f);
            float r = Math.Clamp(0.06f * ppu, 1.5f, 6f);
            byte a = (byte)(90 + 140 * k);
            var at = new Vector2(p.X, height - p.Y);
            DrawCircleV(at, r + 1.2f, new RColor((byte)20, (byte)24, (byte)36, (byte)(a / 2)));
            DrawCircleV(at, r, new RColor((byte)255, (byte)255, (byte)255, a));
        }
        var end = path[^1];
        if (ScreenProjection.TryProject(cam, screen, end, out var q, out float s, out float _e))
        {
            // A ring flat on the ground, about a blast's heart across.
            float rx = Math.Clamp(0.8f * s, 6f, 60f);
            var c = new Vector2(q.X, height - q.Y);
            DrawEllipse((int)c.X, (int)c.Y, rx, rx * 0.4f, new RColor(255, 236, 140, 60));
            DrawEllipseLines((int)c.X, (int)c.Y, rx, rx * 0.4f, new RColor(255, 236, 140, 240));
            DrawEllipseLines((int)c.X, (int)c.Y, rx - 1f, rx * 0.4f - 1f, new RColor(255, 236, 140, 200));
        }
    }
}
