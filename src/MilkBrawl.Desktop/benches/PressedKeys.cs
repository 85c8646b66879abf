namespace MilkBrawl.Desktop.Benches;

/// <summary>Presses a key for one frame when asked; nothing else.</summary>
internal sealed class PressedKeys : IInputSource
{
    private Key? _next;

    public void Press(Key key) => _next = key;

    public void Poll(InputFrame frame, Runtime runtime)
    {
        if (_next is { } k) frame.Held.Add(k);
        _next = null;
    }
}
