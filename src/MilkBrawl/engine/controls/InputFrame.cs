using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<string> Buttons = new();
    /// <summary>Axis values such as "Mouse X" / "Mouse Y" (mouse movement this frame).</summary>
    public readonly Dictionary<string, float> Axes = new();
    public readonly List<Touch> Touches = new();
    /// <summary>Pointer in window pixels, origin top-left (the mouse; for on-screen controls).</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>The named button the pointer's press also reports (the left mouse button is "Fire1" on a desktop), or null.</summary>
    public string? PointerButton;
    /// <summary>The keys and mouse buttons held, by name (<see cref="PhysicalControls"/>), whatever they are bound to.</summary>
    public readonly HashSet<string> Physical = new(StringComparer.Ordinal);
    /// <summary>The device the player touched in this frame, if the source can tell.</summary>
    public InputDevice? Device;

    public void CopyTo(InputFrame to)
    {
        to.Clear();
        to.Held.UnionWith(Held);
        to.Buttons.UnionWith(Buttons);
        foreach (var (k, v) in Axes) to.Axes[k] = v;
        to.Touches.AddRange(Touches);
        to.Pointer = Pointer;
        to.PointerHeld = PointerHeld;
        to.PointerButton = PointerButton;
        to.Device = Device;
        to.Physical.UnionWith(Physical);
    }

    public void Clear()
    {
        Held.Clear();
        Physical.Clear();
        Buttons.Clear();
        Axes.Clear();
        Touches.Clear();
        PointerHeld = false;
        PointerButton = null;
        Device = null;
    }
}
