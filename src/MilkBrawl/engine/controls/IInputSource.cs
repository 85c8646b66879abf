namespace MilkBrawl.Engine.Controls;

/// <summary>Where input comes from: the keyboard, mouse and gamepad in a window; a script in tests; the autopilot.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's state. Called once at the start of every frame.</summary>
    void Poll(InputFrame frame, Runtime runtime);
}
