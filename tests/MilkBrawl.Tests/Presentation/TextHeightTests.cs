using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>Every text of every scene, laid out at handheld size, as tall as the window would draw it.</summary>
[Covers("scenes", "menus", "engine/ui", "engine/loop", "engine/objects")]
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
            var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, prefs: new MemoryPreferenceStore(), language: Language.English);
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
                host.Script.Hold(Key.Escape);
                host.Step();
                host.Script.Release(Key.Escape);
                host.Step(2);
                Collect(host, name + " paused", sizes);
            }
        }
        Assert.Contains(sizes, s => s.Where.StartsWith("Game: ", StringComparison.Ordinal) && s.Where.Contains(GameScene.HelpName, StringComparison.Ordinal));
        Assert.Contains(sizes, s => s.Where.StartsWith("Game paused: ", StringComparison.Ordinal));
        var smallest = sizes.OrderBy(s => s.Px).ToList();
        foreach (var (px, where) in smallest.Take(12)) output.WriteLine($"{px,6:F1} px  {where}");
        Assert.True(smallest[0].Px >= 12f, $"{smallest[0].Px:F1} px: {smallest[0].Where}");
    }

    private static void Collect(HeadlessHost host, string where, List<(float, string)> into)
    {
        host.Step();
        foreach (var l in host.Scene.ComponentsOf<Label>())
        {
            if (!l.Object.ActiveInHierarchy || string.IsNullOrEmpty(l.text) || l.Color.A <= 0 || l.Rect is not { } rect) continue;
            into.Add((l.FontSize * rect.ScreenScale, $"{where}: {Path(l.Object)} \"{l.text}\""));
        }
    }

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
