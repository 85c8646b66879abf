using System.Numerics;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// The arrows on every screen: each screen's controls, and each popup a control of it opens, are walked with the
/// keys. Every arrow from every control lands on the nearest control that way (within 45° of the arrow, or level
/// with it; sideways distance counting double) or stays where it is, and every control can be reached from where
/// the focus starts. At the smallest and largest UI scale on a handheld's screen, everything each screen shows lies
/// inside the window too.
/// </summary>
[Covers("menus", "scenes", "engine/ui", "engine/controls")]
public sealed class FocusGraphTests
{
    private readonly ITestOutputHelper _output;

    public FocusGraphTests(ITestOutputHelper output) => _output = output;

    private static readonly (Key Key, Vector2 Dir)[] Arrows =
        [(Key.Up, new(0, 1)), (Key.Down, new(0, -1)), (Key.Left, new(-1, 0)), (Key.Right, new(1, 0))];

    /// <summary>Each scene and how many screens it has at the least (itself and its popups), on a screen at a UI scale.</summary>
    public static TheoryData<string, int, int, int, int> Scenes
    {
        get
        {
            var data = new TheoryData<string, int, int, int, int>();
            foreach (var (w, h, scale) in new[] { (1920, 1080, 100), (1280, 720, 80), (1280, 720, 150), (1280, 800, 150) })
            {
                data.Add(MainScene.Name, 7, w, h, scale);
                data.Add(ShopScene.Name, 6, w, h, scale);
                data.Add(MiniGameShopScene.Name, 1, w, h, scale);
                data.Add(GameScene.Name, 4, w, h, scale);
            }
            return data;
        }
    }

    private Vector2 _screen = new(1920, 1080);
    private int _uiScale = 100;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_arrow_lands_on_the_nearest_control_that_way_and_every_control_is_reachable(string sceneName, int leastScreens, int width, int height, int uiScale)
    {
        (_screen, _uiScale) = (new Vector2(width, height), uiScale);
        var host = Open(sceneName);
        int screens = Explore(ref host, sceneName, [], $"{sceneName}/{host.Scene.System<MenuFocus>().Scope!.Object.Name}");
        _output.WriteLine($"{screens} screens walked in {sceneName}");
        Assert.True(screens >= leastScreens, $"only {screens} screens walked");
    }

    /// <summary>
    /// Walks the screen reached by pressing <paramref name="path"/> (indices in each screen's reading order), then
    /// each popup one of its controls opens, two deep. Returns the number of screens walked.
    /// </summary>
    private int Explore(ref HeadlessHost host, string sceneName, List<int> path, string name, List<string>? ancestors = null)
    {
        var focus = host.Scene.System<MenuFocus>();
        var here = focus.Scope!;
        ancestors = [.. ancestors ?? [], here.Object.Name];
        var walked = WalkScope(host, focus, name);
        var shown = Shown(walked);
        int screens = 1;
        if (path.Count == 2) return screens;
        for (int i = 0; i < walked.Count; i++)
        {
            // A popup walked before may have left a fresh game behind.
            focus = host.Scene.System<MenuFocus>();
            if (host.Scene.Name != sceneName || focus.Scope != here || Shown(focus.ControlsOf(here)) != shown)
            {
                // Something left this screen (a scene, another page, a bought item): open it again the same way.
                if (Reach(sceneName, path) is not { } again) return screens;
                host = again;
                focus = host.Scene.System<MenuFocus>();
                here = focus.Scope!;
            }
            var now = focus.ControlsOf(here);
            if (Shown(now) != shown) return screens;
            var pressed = now[i];
            focus.FocusOn(pressed);
            Tap(host, Key.Enter);
            if (focus.Capturing)
            {
                // A key binding waits for a key: not a screen of its own.
                focus.CancelCapture();
                continue;
            }
            if (host.Scene.Name != sceneName || focus.Scope is not { } next || Above(next, ancestors) && next != here) continue;
            // A popup, or another page of this screen (a tab).
            if (next != here || Shown(focus.ControlsOf(here)) != shown)
                screens += Explore(ref host, sceneName, [.. path, i], $"{name}/{pressed.Name}→{next.Object.Name}", ancestors);
        }
        return screens;
    }

    private static string Shown(IEnumerable<SceneObject> controls) => string.Join(",", controls.Select(c => $"{c.Name}[{c.Tag}]"));

    // A press that closed this screen went back to one walked already.
    private static bool Above(FocusScope s, List<string> ancestors) => ancestors.Contains(s.Object.Name);

    private HeadlessHost? Reach(string sceneName, List<int> path)
    {
        var host = Open(sceneName);
        var focus = host.Scene.System<MenuFocus>();
        foreach (int i in path)
        {
            var controls = focus.ControlsOf(focus.Scope!);
            if (i >= controls.Count) return null;
            focus.FocusOn(controls[i]);
            Tap(host, Key.Enter);
        }
        return host;
    }

    /// <summary>A fresh game on that scene with plenty of gold, so a press can never be refused for want of it.</summary>
    private HeadlessHost Open(string sceneName)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: MenuHarness.Store((PrefKeys.Gold, 100_000)),
            settings: new GameSettings { UiScale = _uiScale });
        host.Runtime.Input.ScreenSize = _screen;
        host.Load(sceneName);
        host.Step(2);
        // The battle's menus are the pause menu's.
        if (sceneName == GameScene.Name) Tap(host, Key.Escape);
        Assert.NotNull(host.Scene.System<MenuFocus>().Scope);
        return host;
    }

    private static void Tap(HeadlessHost host, Key k)
    {
        host.Script.Hold(k);
        host.Step();
        host.Script.Release(k);
        host.Step();
    }

    private List<SceneObject> WalkScope(HeadlessHost host, MenuFocus focus, string screen)
    {
        var scope = focus.Scope!;
        var controls = focus.ControlsOf(scope).ToList();
        Assert.True(controls.Count > 0, $"{screen}: nothing to focus");
        var start = focus.Focused!;
        var areas = controls.ToDictionary(c => c, c => c.Get<ScreenRect>()!.ScreenArea);
        var edges = controls.ToDictionary(c => c, _ => new List<SceneObject>());
        var faults = new List<string>();
        foreach (var c in controls)
        {
            bool fader = c.Get<Fader>() != null;
            foreach (var (key, dir) in Arrows)
            {
                // Left and right move a focused slider's value instead.
                if (fader && dir.Y == 0) continue;
                focus.FocusOn(c);
                Tap(host, key);
                Assert.Same(scope, focus.Scope);
                var landed = focus.Focused!;
                var expected = Nearest(controls, areas, c, dir);
                if (landed != (expected ?? c))
                    faults.Add($"{Describe(c, areas)} {key} → {Describe(landed, areas)}, nearest that way {(expected == null ? "none" : Describe(expected, areas))}");
                if (landed != c) edges[c].Add(landed);
            }
        }
        var seen = new HashSet<SceneObject> { start };
        var queue = new Queue<SceneObject>([start]);
        while (queue.Count > 0)
            foreach (var n in edges[queue.Dequeue()])
                if (seen.Add(n)) queue.Enqueue(n);
        foreach (var c in controls)
            if (!seen.Contains(c)) faults.Add($"{Describe(c, areas)} cannot be reached from {Describe(start, areas)}");
        faults.AddRange(OffScreen(scope, _screen));
        _output.WriteLine($"{screen}: {controls.Count} controls, overlay grown {scope.Object.Get<Overlay>()?.Growth ?? Overlay(scope.Object)?.Growth:0.00}x");
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults));
        focus.FocusOn(start);
        return controls;
    }

    /// <summary>Every shown panel and text of a screen that reaches past the window's edge.</summary>
    private static IEnumerable<string> OffScreen(FocusScope scope, Vector2 screen)
    {
        var window = new Area(-0.5f, -0.5f, screen.X + 1f, screen.Y + 1f);
        foreach (var r in scope.Object.GetAllInChildren<ScreenRect>())
        {
            if (!r.Object.ActiveInHierarchy || r.Object.Get<Panel>() is null && r.Object.Get<Label>() is not { text.Length: > 0 }) continue;
            var a = r.ScreenArea;
            if (a.Width <= 0 || a.Height <= 0) continue;
            if (a.X < window.X || a.Y < window.Y || a.X + a.Width > window.X + window.Width || a.Y + a.Height > window.Y + window.Height)
                yield return $"{r.Object.Name} at ({a.X:0},{a.Y:0})-({a.X + a.Width:0},{a.Y + a.Height:0}) leaves the {screen.X}x{screen.Y} window";
        }
    }

    private static Overlay? Overlay(SceneObject o) => o.Get<Overlay>() ?? (o.Parent is { } p ? Overlay(p) : null);

    private static SceneObject? Nearest(List<SceneObject> controls, Dictionary<SceneObject, Area> areas, SceneObject from, Vector2 dir)
    {
        var here = areas[from];
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == from) continue;
            var a = areas[c];
            var d = a.Center - here.Center;
            float along = Vector2.Dot(d, dir), across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            if (along <= 1f) continue;
            bool level = dir.X != 0
                ? a.Y < here.Y + here.Height && here.Y < a.Y + a.Height
                : a.X < here.X + here.Width && here.X < a.X + a.Width;
            if (!level && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    private static string Describe(SceneObject c, Dictionary<SceneObject, Area> areas)
    {
        var a = areas[c];
        return $"{c.Name}{(c.Tag is { Length: > 0 } t ? $"[{t}]" : "")}@({a.Center.X:0},{a.Center.Y:0})";
    }
}
