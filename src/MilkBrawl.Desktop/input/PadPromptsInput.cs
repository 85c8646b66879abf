namespace MilkBrawl.Desktop.Input;

/// <summary>
/// Whatever the keyboard and mouse do counts as done on the gamepad, so its button pictures and aim assist can be
/// seen on a machine with no pad. The controls themselves are read as before.
/// </summary>
internal sealed class PadPromptsInput(IInputSource inner) : IInputSource
{
    public void Poll(InputFrame frame, Runtime runtime)
    {
        inner.Poll(frame, runtime);
        if (frame.Device is null or InputDevice.KeyboardMouse) frame.Device = InputDevice.Gamepad;
    }
}
