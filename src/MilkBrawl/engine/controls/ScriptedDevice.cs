using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// A scripted desktop for tests: holds keys, mouse and gamepad controls by name and leans sticks, and goes
/// through the same mapping as the window (bindings and settings of the runtime included).
/// </summary>
public sealed class ScriptedDevice : IInputSource
{
    public DeviceState State { get; } = new();

    public ScriptedDevice Hold(string control) { State.Held.Add(control); return this; }
    public ScriptedDevice Release(string control) { State.Held.Remove(control); return this; }

    public void Poll(InputFrame frame, Runtime runtime)
    {
        DeviceMapping.Fill(State, runtime.Settings, frame, runtime.Time.UnscaledDelta, runtime.Input.IsMobile, runtime.Input.InvertY);
        State.MouseDelta = Vector2.Zero;
    }
}
