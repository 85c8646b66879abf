using System.Numerics;

namespace MilkBrawl.Tests.MiniGames;

internal static class Clicks
{
    /// <summary>Presses and releases the mouse on the middle of a control, one frame each, as a player would.</summary>
    public static void Click(this HeadlessHost host, SceneObject control)
    {
        var area = control.Get<ScreenRect>()!.ScreenArea;
        var screen = host.Runtime.Input.ScreenSize;
        host.Script.Pointer = new Vector2(area.Center.X, screen.Y - area.Center.Y);
        host.Script.PointerHeld = true;
        host.Step();
        host.Script.PointerHeld = false;
        host.Step();
    }

    /// <summary>An empty scene standing in for a scene a test only needs to see loaded.</summary>
    public static SceneRegistry WithEmpty(this SceneRegistry registry, params string[] names)
    {
        foreach (var n in names) registry.Register(n, s => s.Create(n));
        return registry;
    }
}
