namespace MilkBrawl.Engine.Controls;

/// <summary>An input source that reports nothing.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();
    public void Poll(InputFrame frame, Runtime runtime) { }
}
