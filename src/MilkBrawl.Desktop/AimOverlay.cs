using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Engine;
using MilkBrawl.Player;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop;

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
        var cam = Engine.Camera.Current(scene);
        if (cam?.Object.Parent is not { Tag: BattleTags.Player } player) return;
        if (scene.Runtime.Time.Scale <= 0f) return;

        if (player.Get<PlayerAttack>() is { } weapons && Aiming(scene, weapons) && ThrowPreview.Path(weapons) is { Count: > 1 } path)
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

    /// <summary>A lobbed banana always shows its arc; the milk only while the throw is held down.</summary>
    private static bool Aiming(Scene scene, PlayerAttack weapons)
    {
        if (!weapons.Default_Bullet) return true;
        if (scene.Runtime.Input.Button(Engine.Input.Fire1)) return true;
        return scene.FindComponent<AttackButton>() is { press: true };
    }

    /// <summary>Dots along the path, smaller and fainter as it goes, and a ring where it comes down.</summary>
    private static void DrawPath(Engine.Camera cam, IReadOnlyList<Vector3> path, int width, int height)
    {
        var screen = new Vector2(width, height);
        for (int i = 1; i < path.Count; i++)
        {
            if (!ScreenProjection.TryProject(cam, screen, path[i], out var p, out float ppu, out float _)) continue;
            float k = 1f - i / (float)path.Count;
            float r = Math.Clamp(0.07f * ppu, 1.5f, 7f);
            byte a = (byte)(80 + 150 * k);
            DrawCircleV(new Vector2(p.X, height - p.Y), r + 1f, new RColor((byte)20, (byte)24, (byte)36, (byte)(a / 2)));
            DrawCircleV(new Vector2(p.X, height - p.Y), r, new RColor((byte)255, (byte)255, (byte)255, a));
        }
        var end = path[^1];
        if (ScreenProjection.TryProject(cam, screen, end, out var q, out float s, out float _))
        {
            float r = Math.Clamp(0.45f * s, 4f, 40f);
            DrawEllipseLines((int)q.X, (int)(height - q.Y), r, r * 0.45f, new RColor(255, 236, 140, 230));
        }
    }
}
