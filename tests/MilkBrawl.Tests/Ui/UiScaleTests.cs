using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Ui;

/// <summary>
/// The UI scale: read from the settings file within its range, turned into an overlay's pixels per unit no larger
/// than keeps its layout whole, and on the real battle screen at handheld sizes every piece inside the window with
/// none on another, while the battle itself is the same at any scale.
/// </summary>
[Covers("settings", "engine/ui", "scenes", "battle", "engine/loop")]
public sealed class UiScaleTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("", 100, false)]                 // a file from before the setting
    [InlineData("ui_scale=120\n", 120, false)]
    [InlineData("ui_scale=125\n", 125, false)]
    [InlineData("ui_scale=200\n", 150, false)]   // out of range: the nearest end
    [InlineData("ui_scale=-5\n", 80, false)]
    [InlineData("ui_scale=big\n", 100, true)]    // garbage: as designed, with a note
    [InlineData("ui_scale=12.5\n", 100, true)]
    [InlineData("ui_scale=\n", 100, true)]
    public void The_ui_scale_line_is_a_percentage_from_80_to_150_or_as_designed(string text, int scale, bool noted)
    {
        var notes = new List<string>();
        var s = GameSettings.Parse(text, notes);
        Assert.Equal(scale, s.UiScale);
        Assert.Equal(noted, notes.Count == 1);
        Assert.Equal(s, GameSettings.Parse(s.Format()));
    }

    [Theory]
    [InlineData(1280, 720, 1.0f, 1920, 1080, 1.0f)]
    [InlineData(1280, 720, 0.8f, 1920, 1080, 0.8f)]   // smaller always fits
    [InlineData(1280, 720, 1.5f, 1920, 1080, 1.0f)]   // a layout made to fill the screen cannot grow
    [InlineData(1280, 720, 1.5f, 1280, 720, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1640, 920, 1.1707f)] // as far as the least size still fits
    [InlineData(1280, 800, 1.5f, 1000, 1000, 1.2f)]   // the height limits it here
    [InlineData(1280, 720, 1.5f, 3000, 3000, 1.0f)]   // never below as designed
    public void A_larger_ui_scale_grows_an_overlay_only_while_its_least_size_fits(int w, int h, float ui, float leastW, float leastH, float growth)
    {
        var reference = new Vector2(1920, 1080);
        float plain = Overlay.ScaleFor(OverlayScaling.Fit, reference, new Vector2(w, h));
        float scaled = Overlay.ScaleFor(OverlayScaling.Fit, reference, new Vector2(w, h), ui, new Vector2(leastW, leastH));
        Assert.Equal(growth, scaled / plain, 3);
    }

    /// <summary>A screen, a UI scale, and the least the battle screen grows at it (the practice screen's top row has no room to).</summary>
    public static TheoryData<string, int, int, int, float> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int, int, float>();
            foreach (var (w, h) in new[] { (1280, 720), (1280, 800) })
            {
                data.Add(GameScene.Name, w, h, 80, 0.8f);
                data.Add(GameScene.Name, w, h, 150, 1.1f);
                data.Add(ShootingScene.Name, w, h, 80, 0.8f);
                data.Add(ShootingScene.Name, w, h, 150, 1f);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_battle_screen_at_any_ui_scale_stays_inside_the_window_with_no_piece_on_another(string sceneName, int w, int h, int scale, float least)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, prefs: new MemoryPreferenceStore(), language: Language.English,
            settings: new GameSettings { UiScale = scale });
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        host.Load(sceneName);
        var gm = GameManager.instance;
        Assert.True(host.RunUntil(() => gm.game_ui_folder.ActiveSelf, 900));
        host.RunSeconds(1);
        var hud = host.Scene.FindByName(GameScene.HudName)!;
        var overlay = host.Scene.FindByName(GameScene.CanvasName)!.Get<Overlay>()!;
        output.WriteLine($"{sceneName} {w}x{h} at {scale} %: grown {overlay.Growth:0.00}x");
        // Smaller is always as asked; larger as far as the pieces stay apart.
        if (scale < 100) Assert.Equal(scale / 100f, overlay.Growth, 3);
        else Assert.InRange(overlay.Growth, least, scale / 100f);

        var faults = new List<string>();
        var window = new Area(-0.5f, -0.5f, w + 1f, h + 1f);
        var pieces = new List<(string Name, Area Area, bool Message)>();
        foreach (var piece in Pieces(hud))
        {
            var a = piece.Get<ScreenRect>()!.ScreenArea;
            pieces.Add((piece.Name, a, Message(piece)));
            foreach (var r in piece.GetAllInChildren<ScreenRect>().Prepend(piece.Get<ScreenRect>()!))
            {
                if (!r.Object.ActiveInHierarchy || r.Object.Get<Panel>() is null && r.Object.Get<Label>() is not { text.Length: > 0 }) continue;
                if (!Inside(r.ScreenArea, window)) faults.Add($"{r.Object.Name} {Show(r.ScreenArea)} leaves the window");
            }
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (!pieces[i].Message && !pieces[j].Message && Overlap(pieces[i].Area, pieces[j].Area))
                    faults.Add($"{pieces[i].Name} {Show(pieces[i].Area)} lies on {pieces[j].Name} {Show(pieces[j].Area)}");
        Assert.True(pieces.Count >= 6, $"only {pieces.Count} pieces shown");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_ui_scale_changes_nothing_of_the_battle()
    {
        List<string> Play(int scale)
        {
            var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 4, prefs: new MemoryPreferenceStore(), input: new MilkBrawl.DevTools.Autopilot(),
                settings: new GameSettings { UiScale = scale });
            host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
            host.Load(GameScene.Name);
            Assert.True(host.RunUntil(() => GameManager.instance.game_ui_folder.ActiveSelf, 600));
            var hashes = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                host.RunSeconds(0.5);
                hashes.Add(MilkBrawl.Engine.Replays.StateHash.Text(MilkBrawl.Engine.Replays.StateHash.Of(host.Runtime)));
            }
            float growth = host.Scene.FindByName(GameScene.CanvasName)!.Get<Overlay>()!.Growth;
            Assert.True(scale < 100 ? growth < 0.81f : growth > 1.1f, $"grown {growth}x at {scale} %");
            return hashes;
        }
        Assert.Equal(Play(80), Play(150));
    }

    /// <summary>The HUD's shown blocks: each child of its root with a rectangle of its own (not one stretched over it all).</summary>
    private static IEnumerable<SceneObject> Pieces(SceneObject root)
    {
        foreach (var c in root.Children)
        {
            if (!c.ActiveInHierarchy || c.Get<ScreenRect>() is not { } r || c.Get<Panel>() is null && c.Get<Label>() is { text.Length: 0 }) continue;
            if (r.AnchorMin != r.AnchorMax)
            {
                // A folder over the whole screen (the practice screen's): its own blocks count.
                foreach (var inner in Pieces(c)) yield return inner;
                continue;
            }
            if (r.ScreenArea.Width > 0 && r.ScreenArea.Height > 0) yield return c;
        }
    }

    /// <summary>
    /// The messages in the middle (the countdown, the result banner) are laid over the play on purpose; the blocks
    /// round the edges must keep clear of each other.
    /// </summary>
    private static bool Message(SceneObject piece) => piece.Get<ScreenRect>()!.Anchor == Anchors.Center;

    private static bool Inside(Area a, Area window) =>
        a.Width <= 0 || a.Height <= 0 || a.X >= window.X && a.Y >= window.Y && a.X + a.Width <= window.X + window.Width && a.Y + a.Height <= window.Y + window.Height;

    private static bool Overlap(Area a, Area b) => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Show(Area a) => $"({a.X:0},{a.Y:0})-({a.X + a.Width:0},{a.Y + a.Height:0})";
}
