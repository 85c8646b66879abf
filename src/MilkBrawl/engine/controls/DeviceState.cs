using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// What a desktop's devices hold in one frame, by control name (<see cref="PhysicalControls"/>): keys, mouse
/// buttons and gamepad buttons, the gamepad's sticks and the mouse.
/// </summary>
public sealed class DeviceState
{
    public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    /// <summary>Stick leans, -1..1, y up.</summary>
    public Vector2 LeftStick, RightStick;
    /// <summary>Mouse movement this frame in window pixels (y down).</summary>
    public Vector2 MouseDelta;
    /// <summary>The mouse in window pixels, origin top-left.</summary>
    public Vector2 Pointer;

    public void Clear()
    {
        Held.Clear();
        LeftStick = RightStick = MouseDelta = Vector2.Zero;
    }
}
