/*
 * Keeps a scene's routines and moves each from one yielded wait to the next. Start runs a body at
 * once up to its first yield, and Tick later resumes those whose wait is over. Stopping only
 * clears a flag; the list shrinks solely at the end of Tick, so bodies may start or stop routines
 * while it loops.
 */
namespace MilkBrawl.Engine.Loop;

internal sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();

    public RoutineRunner(Scene scene) => _scene = scene;

    /// <summary>
    /// Includes stopped routines until the next Tick drops them.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait?> body)
    {
        var r = new Routine(owner, body);
        if (!owner.Object.ActiveInHierarchy)
        {
            // Routines only run on active objects.
            r.IsRunning = false;
            return r;
        }
        // Listed before its first advance, so a StopAll called from the body already finds it.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Object == obj) r.IsRunning = false;
    }

    private void Advance(Routine r)
    {
        bool more = _scene.Runtime.Faults.Guard(r.Owner, "routine", r.Body, static b => b.MoveNext(), false);
        // The body may have stopped its own routine during MoveNext.
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        var w = r.Body.Current;
        r.Current = w;
        var time = _scene.Runtime.Time;
        // At frame 10 and time 2.0, a 0.5 second wait gives ResumeFrame 11 and Due 2.5; even a
        // zero wait skips to the next frame.
        r.ResumeFrame = time.FrameCount + 1;
        r.Due = w is { What: Wait.Kind.Seconds } ? time.NowPrecise + w.Duration : 0;
    }

    /// <summary>Resumes every routine whose wait is over, once per frame.</summary>
    public void Tick()
    {
        var time = _scene.Runtime.Time;
        // Routines started during this loop land past n and wait for the next Tick.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // Deactivation ends a routine for good; reactivating the object does not resume it.
            if (r.Owner.IsRemoved || !r.Owner.Object.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (time.FrameCount < r.ResumeFrame) continue;
            var w = r.Current;
            if (w != null)
            {
                if (w.What == Wait.Kind.Seconds && !GameTime.Reached(time.NowPrecise, r.Due)) continue;
                if (w.What == Wait.Kind.Until && !_scene.Runtime.Faults.Guard(r.Owner, "routine wait", w.Condition!, static c => c(), true)) continue;
            }
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
