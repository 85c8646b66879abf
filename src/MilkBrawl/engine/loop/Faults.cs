using System.Diagnostics;

namespace MilkBrawl.Engine.Loop;

/// <summary>
/// Keeps one faulty component from taking the game down: the failing call is skipped, logged once per
/// distinct fault, and the loop goes on. A fault is the same when the same object (by name), component,
/// call, exception type and throw site meet again: messages often carry changing numbers, and copies of
/// one template share a name, so neither makes a new line.
/// </summary>
public sealed class Faults
{
    /// <summary>Distinct faults remembered; past this they are still counted but no longer told.</summary>
    public const int MaxTold = 1000;

    private readonly HashSet<string> _seen = new();
    private bool _toldLimit;

    public int Count { get; private set; }
    public int Distinct => _seen.Count;

    /// <summary>
    /// Told of every fault before it is skipped (who, call, exception). A host that must not let a fault pass
    /// (the test host) throws a <see cref="CaughtFaultException"/> from here, which no guard catches.
    /// </summary>
    public Action<string, string, Exception>? Caught { get; set; }

    public void Report(Component? c, string call, Exception e) =>
        Report(c == null ? "engine" : $"{c.Object?.Name ?? "?"}/{c.GetType().Name}", call, e);

    public void Report(SceneSystem s, string call, Exception e) => Report(s.GetType().Name, call, e);

    /// <summary>A fault of something that is no component or system (an input source, say), told by its own name.</summary>
    public void Report(string who, string call, Exception e)
    {
        Count++;
        Caught?.Invoke(who, call, e);
        if (_seen.Count >= MaxTold)
        {
            if (!_toldLimit) DevLog.Warn($"[fault] more than {MaxTold} distinct faults; further ones are counted, not told");
            _toldLimit = true;
            return;
        }
        var key = $"{who}|{call}|{e.GetType().FullName}|{ThrowSite(e)}";
        if (_seen.Add(key))
            DevLog.Warn($"[fault] {who}.{call} threw {e.GetType().Name}: {e.Message} (call skipped){Environment.NewLine}{e.StackTrace}");
    }

    private static string ThrowSite(Exception e)
    {
        var frame = new StackTrace(e, false).GetFrame(0);
        var m = frame?.GetMethod();
        return m == null ? "" : $"{m.DeclaringType?.FullName}.{m.Name}+{frame!.GetILOffset()}";
    }

    /// <summary>Where the exception was thrown, as a reader wants it: method, and file and line when known.</summary>
    public static string DescribeThrowSite(Exception e)
    {
        var frame = new StackTrace(e, true).GetFrame(0);
        var m = frame?.GetMethod();
        if (m == null) return "an unknown site";
        var file = frame!.GetFileName();
        var where = file == null ? "" : $" ({Path.GetFileName(file)}:{frame.GetFileLineNumber()})";
        return $"{m.DeclaringType?.FullName}.{m.Name}{where}";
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

    public void Guard(SceneSystem s, string call, Action action)
    {
        try { action(); }
        catch (Exception e) when (!IsFatal(e)) { Report(s, call, e); }
    }

    public static bool IsFatal(Exception e) =>
        e is OutOfMemoryException or InsufficientExecutionStackException or CaughtFaultException;
}
