/*
 * Keeps a scene's pending calls in one list sorted by due time, then sequence number, so the next
 * call is at the front. Schedule inserts entries, the cancel methods remove them, and Tick takes
 * due ones off the front and calls them by name through Messages.
 */
namespace MilkBrawl.Engine.Loop;

/// <summary>Calls of a component's own method by name after a delay in game time, in due order then call order.</summary>
internal sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Seconds between repeats; negative means the call runs once.
        /// </summary>
        public float Interval;
        public long Seq;
        public bool Cancelled;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private long _seq;

    public DelayedCalls(Scene scene) => _scene = scene;

    public int Count => _entries.Count;

    public void Schedule(Component target, string method, float seconds, float interval)
    {
        // A request for an inactive object is dropped, not held until it becomes active.
        if (!target.Object.ActiveInHierarchy) return;
        var e = new Entry
        {
            Target = target,
            Method = method,
            Due = _scene.Runtime.Time.NowPrecise + Math.Max(0f, seconds),
            Interval = interval,
            Seq = _seq++,
        };
        Insert(e);
    }

    private void Insert(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && (_entries[i - 1].Due > e.Due || (_entries[i - 1].Due == e.Due && _entries[i - 1].Seq > e.Seq))) i--;
        _entries.Insert(i, e);
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method == null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void CancelOn(SceneObject obj)
    {
        foreach (var e in _entries)
            if (e.Target.Object == obj) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>Runs the calls that are due. A call made now for "now" runs next frame.</summary>
    public void Tick()
    {
        double now = _scene.Runtime.Time.NowPrecise;
        long limit = _seq;
        while (_entries.Count > 0)
        {
            var e = _entries[0];
            if (!GameTime.Reached(now, e.Due)) break;
            // One-shots scheduled during this tick number at or above the limit and wait. Repeats
            // may catch up: at interval 0.1, a 0.35 s frame can run three.
            if (e.Seq >= limit && e.Interval < 0) break;
            _entries.RemoveAt(0);
            // An inactive target loses its entry here, repeats included.
            if (e.Cancelled || e.Target.IsRemoved || !e.Target.Object.ActiveInHierarchy) continue;
            if (e.Interval >= 0)
            {
                // Counts from the old due time, so late frames cause no drift; the floor stops a
                // zero interval staying due forever.
                e.Due += Math.Max(e.Interval, 1e-4);
                e.Seq = _seq++;
                // Reinserted before the call, so the called method can cancel its own repeat.
                Insert(e);
            }
            Messages.Call(e.Target, e.Method, null, "delayed call ");
        }
    }
}
