using System.Globalization;
using MilkBrawl.Scenes;

namespace MilkBrawl.Desktop.Benches;

/// <summary>
/// What a frame of the shop costs with its character models: the cards page, then the upgrade screen over it,
/// each drawn with the turning models and again with only their discs, as fast as the machine can at
/// 1280x720 (or the --resolution given). The four take turns in blocks of frames, so a machine whose speed drifts
/// slows them alike. Prints the median, 95th percentile and worst frame of each.
/// </summary>
public static class MenuBench
{
    private const int WarmUpFrames = 90;
    private const int Block = 60;
    private const int Rounds = 10;

    private static readonly (string Name, bool Popup, bool Discs)[] s_parts =
    [
        ("cards, models", false, false),
        ("cards, discs", false, true),
        ("upgrade, models", true, false),
        ("upgrade, discs", true, true),
    ];

    /// <param name="parts">Also time the drawing part by part (<see cref="DrawParts"/>), which slows every frame.</param>
    public static int Run(TextWriter output, int width, int height, bool parts = false)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            output.WriteLine($"menu bench: {why}");
            return 2;
        }
        var options = new LaunchOptions { Width = width, Height = height, ResolutionGiven = true, WindowModeGiven = true };
        var frames = s_parts.Select(_ => new List<double>()).ToArray();
        var timers = s_parts.Select(_ => new DrawParts()).ToArray();
        var models = new int[s_parts.Length];
        int frame = 0, wrong = 0;
        // The shop is driven as a player would with the keys: down from the first card's buy button to its upgrade
        // button, Enter opens the upgrade screen, Escape closes it. Open is read off the focus: a popup owns it.
        var keys = new PressedKeys();
        FocusScope? page = null;
        using var host = new DesktopHost(options, GameScenes.CreateRegistry(), new MemoryPreferenceStore(), input: keys)
        {
            Unthrottled = true,
            FixedStep = true,
            FrameLimit = WarmUpFrames + Block * Rounds * s_parts.Length,
        };
        host.Measured = t =>
        {
            frame++;
            var previews = host.Ui?.Previews;
            var focus = host.Runtime.Scene?.FindSystem<MenuFocus>();
            if (previews == null || focus?.Scope == null) return;
            page ??= focus.Scope;
            bool open = focus.Scope != page;
            // The first frame of a block pays for the switch (the popup opening, say): left out.
            int part = PartAt(frame);
            if (frame > WarmUpFrames && (frame - WarmUpFrames) % Block != 1)
            {
                if (open != s_parts[part].Popup) wrong++;
                frames[part].Add(t.UpdateMs + t.DrawMs);
                models[part] += previews.Drawn;
            }
            previews.Drawn = 0;
            // Set up the next frame's part.
            int next = PartAt(frame + 1);
            if (parts && host.Renderer is { } renderer)
            {
                renderer.Parts = timers[next];
                timers[next].Counting = frame + 1 > WarmUpFrames && (frame + 1 - WarmUpFrames) % Block != 1;
            }
            previews.DiscsOnly = s_parts[next].Discs;
            if (frame == WarmUpFrames / 3) keys.Press(Key.Down);
            else if (frame > WarmUpFrames / 2 && s_parts[next].Popup != open) keys.Press(open ? Key.Escape : Key.Enter);
        };
        int code = host.Run(ShopScene.Name);
        static int PartAt(int frame) => frame <= WarmUpFrames ? 0 : (frame - WarmUpFrames - 1) / Block % s_parts.Length;
        if (code != 0 || frames.Any(f => f.Count == 0))
        {
            output.WriteLine($"menu bench: the window run ended with {code} after {frame} frames");
            return code != 0 ? code : 1;
        }
        if (wrong > 0)
        {
            output.WriteLine($"menu bench: the upgrade screen was not where the keys should have put it in {wrong} measured frames");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"menus: shop at {width}x{height}, {Rounds} blocks of {Block} frames a part, taking turns, after {WarmUpFrames} to warm up"));
        double worstP95 = 0;
        for (int i = 0; i < s_parts.Length; i++)
        {
            var ms = frames[i];
            worstP95 = Math.Max(worstP95, FrameStats.Percentile(ms, 95));
            output.WriteLine(string.Create(inv,
                $"  {s_parts[i].Name,-16} p50 {FrameStats.Percentile(ms, 50),6:F2} ms   p95 {FrameStats.Percentile(ms, 95),6:F2} ms   worst {ms.Max(),6:F2} ms   ({models[i] / (double)ms.Count:F1} models a frame)"));
        }
        output.WriteLine(string.Create(inv, $"  60 fps budget   p95 {worstP95:F2} ms against 16.7 ms: {(worstP95 <= 16.7 ? "within" : "over")}"));
        if (parts)
            for (int i = 0; i < s_parts.Length; i++)
            {
                output.WriteLine($"  {s_parts[i].Name} by part, each waited for:");
                RenderBench.WriteParts(output, timers[i], frames[i].Count);
            }
        return 0;
    }
}
