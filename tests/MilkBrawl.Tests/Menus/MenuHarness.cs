using System.Numerics;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.Tests.Menus;

/// <summary>
/// Runs the real menu scenes headless. The scenes they lead to are stand-ins here, so a click that loads
/// one can be seen without building a battle.
/// </summary>
internal static class MenuHarness
{
    public static SceneRegistry Registry()
    {
        var r = new SceneRegistry();
        r.Register(MainScene.Name, MainScene.Build);
        r.Register(ShopScene.Name, ShopScene.Build);
        r.Register(SceneNames.Game, scene => scene.Create("Database").Add(new PrefsDatabase()));
        r.Register(SceneNames.MiniGameShop, scene => scene.Create("Database").Add(new PrefsDatabase()));
        return r;
    }

    public static HeadlessHost Host(IPreferenceStore? store = null, bool isMobile = false) =>
        new(Registry(), prefs: store ?? new MemoryPreferenceStore(), isMobile: isMobile);

    /// <summary>Loads a scene and runs its first frame, so every page shows the profile.</summary>
    public static Scene Open(HeadlessHost host, string scene)
    {
        var s = host.Load(scene);
        host.Step();
        return s;
    }

    public static MemoryPreferenceStore Store(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    public static PrefsDatabase Db => PrefsDatabase.instance;

    /// <summary>The active object of that name, whose tag is given when several share the name.</summary>
    public static SceneObject Find(Scene scene, string name, string? tag = null)
    {
        var found = tag == null
            ? scene.FindByName(name)
            : scene.FindAllByTag(tag).FirstOrDefault(o => o.Name == name);
        Assert.True(found != null, $"no active {name} {tag}");
        return found!;
    }

    public static string Text(Scene scene, string name) => Find(scene, name).Get<Label>()!.text;

    /// <summary>Presses and releases the mouse over the middle of a control, as a player would.</summary>
    public static void Click(HeadlessHost host, SceneObject control)
    {
        var centre = control.Get<ScreenRect>()!.ScreenArea.Center;
        float height = host.Runtime.Input.ScreenSize.Y;
        // Control positions are bottom-left based; the pointer is top-left based, as in a window.
        host.Script.Pointer = new Vector2(centre.X, height - centre.Y);
        host.Script.PointerHeld = true;
        host.Step();
        Assert.True(control.Scene.Controls().Selected == control, $"the press landed on {control.Scene.Controls().Selected?.Name ?? "nothing"}, not {control.Name}");
        host.Script.PointerHeld = false;
        host.Step();
    }

    public static void Click(HeadlessHost host, string name, string? tag = null) => Click(host, Find(host.Scene, name, tag));
}
