/*
 * Gathers the drawn height of the visible texts in the game's scenes and popups into one list,
 * then fails if the smallest is under 12 pixels. The main test loads each scene in a fresh host,
 * and Popups finds dialogs by pressing the menu controls one after another. The results card and
 * the language question are brought up separately. Collect does the measuring for all of them and
 * labels each entry with its screen and object path; the later checks search those labels to prove
 * that the expected popups were reached.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Menus;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>
/// Every text of every scene, and of every popup a press opens there (the shop's dialogs, both settings pages, the
/// results card, the language question), laid out at handheld size, as tall as the window would draw it.
/// </summary>
[Covers("scenes", "menus", "battle", "profile", "engine/ui", "engine/loop", "engine/objects")]
public sealed class TextHeightTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    public void Every_laid_out_text_of_every_scene_is_drawn_at_least_this_tall(int w, int h)
    {
        var sizes = new List<(float Px, string Where)>();
        foreach (var name in new[] { SceneNames.Main, SceneNames.Shop, SceneNames.MiniGameShop, SceneNames.Game, SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping })
        {
            // A new host and an empty store per scene, so nothing saved in one scene changes what
            // the next one shows.
            var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, prefs: new MemoryPreferenceStore(), language: Language.English);
            // Set before the scene loads, so it is laid out for this window from the start.
            host.Runtime.Input.ScreenSize = new Vector2(w, h);
            host.Load(name);
            host.RunSeconds(1);
            Collect(host, name, sizes);
            if (GameManager.instance is { } gm && host.Scene.Name == name && name is SceneNames.Game or SceneNames.Training)
            {
                // The battle's HUD with the controls help, then its pause menu.
                Assert.True(host.RunUntil(() => gm.game_ui_folder.ActiveSelf, 900));
                host.RunSeconds(1);
                Collect(host, name, sizes);
                // The key is held for one step and then let go, so the game sees a single press;
                // the two steps after it let the pause menu come up before it is measured.
                host.Script.Hold(Key.Escape);
                host.Step();
                host.Script.Release(Key.Escape);
                host.Step(2);
                Collect(host, name + " paused", sizes);
            }
        }
        foreach (var name in new[] { SceneNames.Main, SceneNames.Shop, SceneNames.MiniGameShop })
            Popups(name, w, h, sizes);
        // The results card after a battle, and the language question of a first start.
        var after = Host(w, h);
        after.Load(SceneNames.Main);
        after.Step(2);
        // Shown directly with made-up numbers, which spares playing a battle to its end.
        after.Scene.FindComponents<ResultsCard>()[0].Show(new BattleReport { Result = "cleared", DurationSeconds = 300, Kills = 40, ExpGained = 500, GoldGained = 900, SpGained = 20 });
        after.Step(30);
        Collect(after, "Main results", sizes, after.Scene.FindByName(MainScene.ResultsPopupName));
        // Given askLanguage in place of a set language, which makes the question appear on the
        // main scene.
        var asked = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, prefs: new MemoryPreferenceStore(), askLanguage: Language.English);
        asked.Runtime.Input.ScreenSize = new Vector2(w, h);
        asked.Load(SceneNames.Main);
        asked.Step(2);
        Collect(asked, "Main language question", sizes, asked.Scene.FindByName(MainScene.LanguagePopupName));

        // Without these checks a popup that no longer opens would drop out of the list unnoticed
        // and the height check would still pass.
        foreach (var popup in new[] { SettingsScreen.Name, MoreSettingsScreen.Name, MainScene.ResultsPopupName, MainScene.LanguagePopupName, "UpgradePopup", "SpResetPopup" })
            Assert.Contains(sizes, s => s.Where.Contains("/" + popup + "/", StringComparison.Ordinal));
        Assert.Contains(sizes, s => s.Where.StartsWith("Game: ", StringComparison.Ordinal) && s.Where.Contains(GameScene.HelpName, StringComparison.Ordinal));
        Assert.Contains(sizes, s => s.Where.StartsWith("Game paused: ", StringComparison.Ordinal));
        var smallest = sizes.OrderBy(s => s.Px).ToList();
        // The same text can be collected more than once under one label, so repeats are dropped
        // before the 16 smallest are printed.
        foreach (var (px, where) in smallest.DistinctBy(s => s.Where).Take(16)) output.WriteLine($"{px,6:F1} px  {where}");
        output.WriteLine("The smallest of each screen:");
        // The list is already sorted by height and grouping keeps that order, so the first entry
        // of each group is its smallest.
        foreach (var g in smallest.GroupBy(s => s.Where[..s.Where.IndexOf(": ", StringComparison.Ordinal)]))
            output.WriteLine($"{g.First().Px,6:F1} px  {g.First().Where}");
        // One entry is enough to decide, as the list is sorted: a font size of 20 at a screen
        // scale of 0.6 gives 12 px and just passes, at 0.5 it gives 10 px and fails.
        Assert.True(smallest[0].Px >= 12f, $"{smallest[0].Px:F1} px: {smallest[0].Where}");
    }

    /// <summary>
    /// Unlike the hosts with an empty store, this one begins with 100,000 gold in its profile.
    /// </summary>
    private static HeadlessHost Host(int w, int h)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, prefs: MenuHarness.Store((PrefKeys.Gold, 100_000)), language: Language.English);
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        return host;
    }

    /// <summary>Each popup a control of the scene's first screen opens, and each one a control of that popup opens.</summary>
    private static void Popups(string scene, int w, int h, List<(float, string)> into)
    {
        // The path holds the indices of the controls to press, in order, from the scene's first
        // screen: [] is that screen, [2] is what its third control opens. Indices are used because
        // control objects belong to one host and mean nothing in the next.
        void Walk(List<int> path)
        {
            var host = Host(w, h);
            host.Load(scene);
            host.Step(2);
            var focus = host.Scene.System<MenuFocus>();
            foreach (int i in path)
            {
                focus.FocusOn(focus.ControlsOf(focus.Scope!)[i]);
                Tap(host, Key.Enter);
            }
            var here = focus.Scope!;
            int count = focus.ControlsOf(here).Count;
            for (int i = 0; i < count; i++)
            {
                // The last press changed the scene or the focus scope, so the remaining controls
                // can't be reached from here. A new host replays the path to get back, and the
                // scope is read again since it is a new object.
                if (host.Scene.Name != scene || focus.Scope != here)
                {
                    host = Host(w, h);
                    host.Load(scene);
                    host.Step(2);
                    focus = host.Scene.System<MenuFocus>();
                    foreach (int p in path)
                    {
                        focus.FocusOn(focus.ControlsOf(focus.Scope!)[p]);
                        Tap(host, Key.Enter);
                    }
                    here = focus.Scope!;
                }
                var controls = focus.ControlsOf(here);
                // The count was taken on the first visit; a screen that now offers fewer controls
                // ends the walk instead of indexing past the end.
                if (i >= controls.Count) break;
                var pressed = controls[i];
                focus.FocusOn(pressed);
                Tap(host, Key.Enter);
                // The control has begun to capture input, which would swallow the next key, so the
                // capture is called off and the walk goes on.
                if (focus.Capturing) { focus.CancelCapture(); continue; }
                // Not a popup: the press left the scene, left no scope, stayed on the same screen,
                // or led to a scope that is a whole overlay.
                if (host.Scene.Name != scene || focus.Scope is not { } next || next == here || next.Object.Get<Overlay>() != null) continue;
                Collect(host, $"{scene} {pressed.Name}", into, next.Object);
                // Goes one level down only, from the first screen into its popups, which also
                // keeps popups that open each other from looping forever.
                if (path.Count == 0) Walk([i]);
            }
        }
        Walk([]);
    }

    /// <summary>
    /// A whole press takes two steps, one with the key down and one with it up, so a following tap
    /// of the same key counts as new.
    /// </summary>
    private static void Tap(HeadlessHost host, Key k)
    {
        host.Script.Hold(k);
        host.Step();
        host.Script.Release(k);
        host.Step();
    }

    /// <param name="within">Only the texts under it (a popup); null for the whole scene.</param>
    private static void Collect(HeadlessHost host, string where, List<(float, string)> into, SceneObject? within = null)
    {
        host.Step();
        // A popup that failed to open would otherwise add no texts and go unnoticed.
        Assert.True(within == null || within.ActiveInHierarchy, $"{where}: not shown");
        foreach (var l in host.Scene.ComponentsOf<Label>())
        {
            if (within != null && !Under(l.Object, within)) continue;
            // Skips what the player can't see: hidden, empty or fully transparent labels, and
            // those with no rectangle.
            if (!l.Object.ActiveInHierarchy || string.IsNullOrEmpty(l.text) || l.Color.A <= 0 || l.Rect is not { } rect) continue;
            // Font size is in layout units; the rectangle's screen scale turns it into window
            // pixels.
            into.Add((l.FontSize * rect.ScreenScale, $"{where}: {Path(l.Object)} \"{l.text}\""));
        }
    }

    /// <summary>
    /// Counts the root itself as under it, and climbs the parents until there are none left.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root) => o == root || o.Parent is { } p && Under(p, root);

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
