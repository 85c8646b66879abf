/*
 * Opens the settings screen from the main scene by keyboard focus and Enter, as a player would,
 * then collects the screen areas of its active buttons and checks that no pair overlaps. It runs
 * once per language.
 */
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>No two buttons of a screen lie on top of each other, in either language.</summary>
[Covers("scenes", "menus", "engine/ui")]
public class ButtonLayoutTests
{
    /// <summary>
    /// Inactive buttons are left out, since two that are not shown together may share a place.
    /// </summary>
    private static List<(string Name, Area Area)> Buttons(SceneObject root) =>
        root.Subtree().Where(o => o.ActiveInHierarchy && o.Get<TapButton>() != null && o.Get<ScreenRect>() != null)
            .Select(o => (o.Name, o.Get<ScreenRect>()!.ScreenArea)).ToList();

    /// <summary>
    /// Strict comparisons let touching edges pass: spans 0–10 and 10–20 do not overlap, 0–10 and
    /// 9–20 do.
    /// </summary>
    private static bool Overlap(Area a, Area b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(Language.Korean)]
    [InlineData(Language.English)]
    public void The_settings_screen_s_buttons_do_not_overlap(Language language)
    {
        var pad = new ScriptedDevice();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, input: pad, language: language);
        host.Load(MainScene.Name);
        host.Step();
        host.Scene.System<MenuFocus>().FocusOn(host.Scene.FindByName(SettingsScreen.OpenButtonName)!);
        pad.Hold("Enter");
        host.Step();
        pad.Release("Enter");
        host.Step();
        var screen = host.Scene.FindByName(SettingsScreen.Name)!;
        Assert.True(screen.ActiveInHierarchy);
        var buttons = Buttons(screen);
        // Two known names prove the list was really filled; an empty one would pass the pair check
        // below.
        Assert.Contains(buttons, b => b.Name == "DefaultsButton");
        Assert.Contains(buttons, b => b.Name == SettingsScreen.BackButtonName);
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Area, buttons[j].Area), $"{buttons[i].Name} {buttons[i].Area} overlaps {buttons[j].Name} {buttons[j].Area}");
    }
}
