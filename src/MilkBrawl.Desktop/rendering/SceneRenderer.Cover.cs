using Raylib_cs;

namespace MilkBrawl.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Window rectangles that solid overlay panels paint over after the scene (menus' cards and bars). They go
    /// into the depth buffer first, at the nearest depth, so the scene behind them is never shaded: on a software
    /// renderer a menu's backdrop costs what it shows, not the whole window.
    /// </summary>
    internal IReadOnlyList<Rectangle>? Covers { get; set; }

    /// <summary>
    /// Below this share of the window the covers are not written: a few small panels (the battle's counters, under
    /// 1 %) save less shading than the pass costs (about 0.3 ms a frame on the software renderer).
    /// </summary>
    private const float CoverShare = 0.05f;

    /// <summary>Before the 3D mode, in the window's own pixels: depth written, no colour.</summary>
    private void WriteCovers(int width, int height)
    {
        if (Covers is not { Count: > 0 } covers) return;
        float area = 0f;
        foreach (var r in covers) area += r.Width * r.Height;
        if (area < CoverShare * width * height) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin((int)DrawMode.Quads);
        // z 0 under the window's projection (near 0, far 1) is the nearest depth there is.
        foreach (var r in covers)
        {
            Rlgl.Vertex3f(r.X, r.Y, 0f);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }
}
