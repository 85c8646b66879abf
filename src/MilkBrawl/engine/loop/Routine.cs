namespace MilkBrawl.Engine.Loop;

/// <summary>A running timed routine. It ends when its iterator ends, when stopped, or when its object is deactivated or removed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait?> Body { get; }
    internal Wait? Current;
    internal double Due;
    internal long ResumeFrame;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
