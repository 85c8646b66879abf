using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// A scripted gamepad and nothing else, for tests that play by pad alone: buttons held by their names
/// (<see cref="PhysicalControls.Pad"/>) and sticks leaned until told otherwise, through the window's own mapping
/// (the runtime's key and pad bindings included). A keyboard or mouse name is refused, so a test cannot lean on one.
/// </summary>
public sealed class ScriptedPad : IInputSource
{
    private readonly DeviceState _state = new();

    public ScriptedPad Hold(string button)
    {
        if (!PhysicalControls.Pad.IsPad(button)) throw new ArgumentException($"{button} is not a gamepad control", nameof(button));
        _state.Held.Add(button);
        return this;
    }

    public ScriptedPad Release(string button) { _state.Held.Remove(button); return this; }

    /// <summary>Leans the left stick (-1..1, y up) until the next lean.</summary>
    public ScriptedPad LeanLeft(Vector2 lean) { _state.LeftStick = lean; return this; }

    /// <summary>Leans the right stick (-1..1, y up) until the next lean.</summary>
    public ScriptedPad LeanRight(Vector2 lean) { _state.RightStick = lean; return this; }

    public void ReleaseAll() => _state.Clear();

    public void Poll(InputFrame frame, Runtime runtime) =>
        DeviceMapping.Fill(_state, runtime.Settings, frame, runtime.Time.UnscaledDelta, runtime.Input.IsMobile, runtime.Input.InvertY);
}
