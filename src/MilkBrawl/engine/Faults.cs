namespace MilkBrawl.Engine;

/// <summary>
/// Keeps one faulty component from taking the game down: the failing call is skipped,
/// logged once per distinct fault (object, call, exception), and the loop goes on.
/// </summary>
public sealed class Faults
{
    private readonly HashSet<string> _seen = new();

    public int Count { get; private set; }
    public int Distinct => _seen.Count;

    public void Report(Component? c, string call, Exception e)
    {
        Count++;
        string who = c == null ? "engine" : $"{c.Object?.Name ?? "?"}/{c.GetType().Name}";
        string key = $"{who}|{call}|{e.GetType().FullName}|{e.Message}";
        if (_seen.Add(key))
            DevLog.Write($"[fault] {who}.{call} threw {e.GetType().Name}: {e.Message} (call skipped){Environment.NewLine}{e.StackTrace}");
    }

    public void Guard(Component c, string call, Action action)
    {
        try { action(); }
        catch (Exception e) when (!IsFatal(e)) { Report(c, call, e); }
    }

    public TResult Guard<TState, TResult>(Component c, string call, TState state, Func<TState, TResult> f, TResult onFault)
    {
        try { return f(state); }
        catch (Exception e) when (!IsFatal(e)) { Report(c, call, e); return onFault; }
    }

    private static bool IsFatal(Exception e) => e is OutOfMemoryException or InsufficientExecutionStackException;
}
