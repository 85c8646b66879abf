using System.Numerics;

namespace MilkBrawl.Tests.Ui;

/// <summary>Builds a one-scene host with a given screen and lets a test tap, drag and lift fingers on it.</summary>
internal static class UiHarness
{
    public static HeadlessHost Host(Action<Scene> build, Vector2? screen = null, bool mobile = true)
    {
        var registry = new SceneRegistry().Register("ui", build);
        var host = new HeadlessHost(registry, isMobile: mobile);
        host.Runtime.Input.ScreenSize = screen ?? new Vector2(1920, 1080);
        host.Load("ui");
        return host;
    }

    /// <summary>A finger down and up at one point, one frame each.</summary>
    public static void Tap(this HeadlessHost host, Vector2 at, int finger = 0)
    {
        host.Script.PutFinger(finger, at);
        host.Step();
        host.Script.LiftFinger(finger);
        host.Step();
    }

    /// <summary>A finger down at the first point, moved through the rest one frame each, then lifted.</summary>
    public static void Drag(this HeadlessHost host, int finger, params Vector2[] path)
    {
        foreach (var p in path)
        {
            host.Script.PutFinger(finger, p);
            host.Step();
        }
        host.Script.LiftFinger(finger);
        host.Step();
    }

    /// <summary>A panel at a fixed place on screen (the overlay at 1920x1080 is one pixel per unit).</summary>
    public static Panel PanelAt(Scene scene, string name, SceneObject parent, float x, float y, float w, float h)
    {
        var rect = new ScreenRect { Anchor = Anchors.BottomLeft, Pivot = Anchors.BottomLeft, Position = new Vector2(x, y), Size = new Vector2(w, h) };
        return scene.CreatePanel(name, parent, rect, Color.White);
    }
}

/// <summary>Writes every pointer notification its object gets, with the frame it came in.</summary>
internal sealed class PointerProbe : Component, IOnPointer, IOnDrag, IOnClick
{
    public List<string> Log = new();

    private void Write(string what, PointerEvent e) =>
        Log.Add($"{Name}:{what}@{e.Position.X:0},{e.Position.Y:0}");

    public void PointerPressed(PointerEvent e) => Write("press", e);
    public void PointerReleased(PointerEvent e) => Write("release", e);
    public void Dragged(PointerEvent e) => Write("drag", e);
    public void DragEnded(PointerEvent e) => Write("end", e);
    public void Clicked(PointerEvent e) => Write("click", e);
}
