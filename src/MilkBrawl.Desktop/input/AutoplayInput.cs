
namespace MilkBrawl.Desktop.Input;

/// <summary>
/// The autopilot plays, and the person at the window keeps the menus: Escape, F1 and F3 from the keyboard, and the
/// mouse on the on-screen controls while the cursor is free (the pause menu's buttons and sliders). Nothing else of
/// the keyboard, mouse or gamepad reaches the game, so an unattended seeded run plays as before.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    private static readonly Key[] s_kept = { Key.Escape, Key.F1, Key.F3 };

    private readonly IInputSource _pilot;
    private readonly DesktopInput _person;
    private readonly InputFrame _scratch = new();

    public AutoplayInput(IInputSource pilot, DesktopInput person)
    {
        _pilot = pilot;
        _person = person;
    }

    public void Poll(InputFrame frame, Runtime runtime)
    {
        _scratch.Clear();
        _person.Poll(_scratch, runtime);
        _pilot.Poll(frame, runtime);
        foreach (var k in s_kept)
            if (_scratch.Held.Contains(k)) frame.Held.Add(k);
        if (!runtime.Input.CursorLocked && !runtime.Input.IsMobile)
        {
            frame.Pointer = _scratch.Pointer;
            frame.PointerHeld = _scratch.PointerHeld;
        }
    }
}
