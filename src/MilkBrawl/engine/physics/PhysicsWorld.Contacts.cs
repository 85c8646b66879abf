/*
 * Turns the touches and overlaps of a physics step into notifications by comparing the pairs found
 * now with those kept from the step before. CompareContacts reads what the recorder collected
 * during the step, while CompareOverlaps tests the triggers itself; both swap their dictionaries
 * and add sorted events to one queue. EndPairsOf and IgnorePair end pairs between comparisons and
 * append to that queue directly. Dispatch empties it by calling the components on both sides, so
 * it has to run after the comparisons for their results to be heard in the same step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly ContactRecorder _recorder;
    /// <summary>
    /// Pairs touching as of the last comparison, by Key; _contactsNext is the spare that the next
    /// comparison fills before the two swap, so no dictionary is allocated per step.
    /// </summary>
    private Dictionary<long, ContactRecord> _contacts = new();
    private Dictionary<long, ContactRecord> _contactsNext = new();
    private Dictionary<long, TriggerPair> _overlaps = new();
    private Dictionary<long, TriggerPair> _overlapsNext = new();
    private readonly HashSet<long> _ignored = new();
    /// <summary>
    /// Events waiting for Dispatch. _stepEvents holds one comparison's events only until they are
    /// sorted and appended here, so sorting never disturbs what was queued earlier.
    /// </summary>
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PhysicsEvent> _stepEvents = new();
    private readonly List<long> _scratchKeys = new();
    private bool _dispatching;

    /// <summary>
    /// The smaller id goes in the high half, so the order of arguments does not matter: Key(7, 3)
    /// and Key(3, 7) both give 3 * 2^32 + 7 = 12884901895. ContactRecorder.IsIgnored builds the
    /// same number by itself, so the two layouts must change together.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// A collider without a binding does not count as resting, so a pair that includes one is not
    /// carried over.
    /// </summary>
    private static bool Resting(Collider c) =>
        c.Binding is { } b && (b.Handle.MotionType == MotionType.Static || !b.Handle.IsActive);

    private void CompareContacts()
    {
        var next = _contactsNext;
        next.Clear();
        foreach (var t in _recorder.Touches)
        {
            var a = t.A;
            var b = t.B;
            // The touch was noted during the step; a collider without a binding by now must not
            // start a contact.
            if (a.Binding == null || b.Binding == null) continue;
            var normal = t.Normal;
            // Records keep the lower id in A. Swapping the sides reverses the direction between
            // them, so the normal flips too.
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                normal = -normal;
            }
            long key = Key(a.Id, b.Id);
            // A pair may be noted several times in a step; the first touch supplies its point and
            // normal. A lasting contact gets a fresh record here, which is how the end event comes
            // to carry the last known point.
            if (!next.ContainsKey(key)) next[key] = new ContactRecord(a, b, t.Point, normal);
        }
        _stepEvents.Clear();
        foreach (var (key, rec) in _contacts)
        {
            if (next.ContainsKey(key)) continue;
            // Sleeping bodies are not tested, but what touched when they fell asleep still touches.
            if (Resting(rec.A) && Resting(rec.B)) next[key] = rec;
            else _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
        }
        foreach (var (key, rec) in next)
            if (!_contacts.ContainsKey(key))
                _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.ContactBegan, key, rec.A, rec.B, rec.Point, rec.Normal));
        (_contacts, _contactsNext) = (next, _contacts);
        QueueStepEvents();
    }

    private void CompareOverlaps()
    {
        var next = _overlapsNext;
        next.Clear();
        // Scenery does not sense scenery: a still trigger (an item, the fall-out volume) only looks at the solids
        // on bodies, which are few, instead of asking the world's tree, which is mostly scenery.
        _movingSolids.Clear();
        foreach (var c in _colliders)
            if (!c.IsTrigger && c.Binding is { IsStatic: false }) _movingSolids.Add(c);
        foreach (var trigger in _triggers)
        {
            // Relies on each collider in _triggers having a binding.
            var tb = trigger.Binding!;
            var box = tb.Shape.WorldBoundingBox;
            if (tb.IsStatic)
            {
                foreach (var other in _movingSolids)
                    if (!JBoundingBox.Disjoint(box, other.Binding!.Shape.WorldBoundingBox)) Sense(trigger, tb, other, next);
                continue;
            }
            // A trigger on a body can meet scenery as well, so it asks the tree for whatever
            // crosses its box.
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
                if (proxy is IColliderShape { Collider: var other } && !other.IsTrigger) Sense(trigger, tb, other, next);
        }
        _stepEvents.Clear();
        foreach (var (key, pair) in _overlaps)
            if (!next.ContainsKey(key))
                _stepEvents.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        foreach (var (key, pair) in next)
        {
            // An overlap reports Entered on its first step and Stayed on each later one, never
            // both in one step.
            var kind = _overlaps.ContainsKey(key) ? PhysicsEventKind.TriggerStayed : PhysicsEventKind.TriggerEntered;
            _stepEvents.Add(new PhysicsEvent(kind, key, pair.Trigger, pair.Other, default, default));
        }
        (_overlaps, _overlapsNext) = (next, _overlaps);
        QueueStepEvents();
    }

    private readonly List<Collider> _movingSolids = new();

    private void Sense(Collider trigger, ColliderBinding tb, Collider other, Dictionary<long, TriggerPair> next)
    {
        var ob = other.Binding;
        // Colliders sharing a rigid body, such as a character's capsule and its own trigger, do
        // not sense each other.
        if (other == trigger || ob == null || ob.Handle == tb.Handle) return;
        if (tb.IsStatic && ob.IsStatic) return;
        long key = Key(trigger.Id, other.Id);
        if (_ignored.Count > 0 && _ignored.Contains(key)) return;
        var tr = tb.Handle;
        var or = ob.Handle;
        // Callers have compared only bounding boxes, which can cross while the shapes are apart;
        // this tests the shapes themselves.
        if (!NarrowPhase.Overlap(tb.Shape, ob.Shape, tr.Orientation, or.Orientation, tr.Position, or.Position)) return;
        next[key] = new TriggerPair(trigger, other);
    }

    // Compared as numbers: an enum's own CompareTo boxes.
    private static readonly Comparison<PhysicsEvent> s_byKindThenPair =
        static (x, y) => x.Kind != y.Kind ? ((int)x.Kind).CompareTo((int)y.Kind) : x.Key.CompareTo(y.Key);

    /// <summary>Queues this step's events in a fixed order (kind, then pair), whatever order the solver found them in.</summary>
    private void QueueStepEvents()
    {
        if (_stepEvents.Count == 0) return;
        // Sort is not stable, but within one comparison a kind and key occur together only once,
        // so there are no ties to reorder.
        _stepEvents.Sort(s_byKindThenPair);
        _events.AddRange(_stepEvents);
        _stepEvents.Clear();
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the world.</summary>
    private void EndPairsOf(Collider c)
    {
        _scratchKeys.Clear();
        foreach (var (key, rec) in _contacts)
            if (rec.A == c || rec.B == c) _scratchKeys.Add(key);
        // Dictionary order is not something to rely on, so the keys are sorted to keep the order
        // of end events fixed.
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys)
        {
            var rec = _contacts[key];
            // Once removed here, the pair is unknown to the next comparison, which therefore does
            // not report its end a second time.
            _contacts.Remove(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
        }
        _scratchKeys.Clear();
        foreach (var (key, pair) in _overlaps)
            if (pair.Trigger == c || pair.Other == c) _scratchKeys.Add(key);
        _scratchKeys.Sort();
        foreach (var key in _scratchKeys)
        {
            var pair = _overlaps[key];
            _overlaps.Remove(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        }
    }

    private void Dispatch()
    {
        // A call made from inside a handler returns at once; the outer loop rereads Count and
        // reaches whatever was added.
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Handlers may end more contacts (deactivating objects); those are delivered in the same pass.
            for (int i = 0; i < _events.Count && i < 1_000_000; i++) Deliver(_events[i]);
        }
        finally
        {
            // Runs even when a handler's exception escapes, and also drops anything left beyond
            // the loop's cap, so the next pass starts empty.
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        // In contact events A has the lower id; in trigger events A is the trigger and B the
        // solid. B receives the stored normal and A its negation: for (0, 1, 0), A's contact reads
        // (0, -1, 0).
        switch (e.Kind)
        {
            case PhysicsEventKind.ContactBegan:
                Notify<IContactBegan, Contact>(e.A.Object, new Contact(e.A, e.B, e.Point, -e.Normal), static (l, c) => l.ContactBegan(c), "contact began");
                Notify<IContactBegan, Contact>(e.B.Object, new Contact(e.B, e.A, e.Point, e.Normal), static (l, c) => l.ContactBegan(c), "contact began");
                break;
            case PhysicsEventKind.ContactEnded:
                Notify<IContactEnded, Contact>(e.A.Object, new Contact(e.A, e.B, e.Point, -e.Normal), static (l, c) => l.ContactEnded(c), "contact ended");
                Notify<IContactEnded, Contact>(e.B.Object, new Contact(e.B, e.A, e.Point, e.Normal), static (l, c) => l.ContactEnded(c), "contact ended");
                break;
            case PhysicsEventKind.TriggerEntered:
                Notify<ITriggerEntered, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerEntered(o), "trigger entered");
                Notify<ITriggerEntered, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerEntered(o), "trigger entered");
                break;
            case PhysicsEventKind.TriggerStayed:
                Notify<ITriggerStayed, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerStayed(o), "trigger stayed");
                Notify<ITriggerStayed, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerStayed(o), "trigger stayed");
                break;
            case PhysicsEventKind.TriggerExited:
                Notify<ITriggerExited, Collider>(e.A.Object, e.B, static (l, o) => l.TriggerExited(o), "trigger exited");
                Notify<ITriggerExited, Collider>(e.B.Object, e.A, static (l, o) => l.TriggerExited(o), "trigger exited");
                break;
        }
    }

    private void Notify<TListener, TArg>(SceneObject obj, TArg arg, Action<TListener, TArg> call, string what) where TListener : class
    {
        if (obj.IsRemoved) return;
        var comps = obj.Components;
        int n = comps.Count;
        // The count taken beforehand keeps components added by a handler from hearing this event;
        // the second test guards against the list shrinking meanwhile.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked just before each call, so a component that an earlier handler switched off
            // is skipped.
            if (c is not TListener l || !c.IsLive) continue;
            Runtime.Faults.Guard(c, what, (l, arg, call), static s => { s.call(s.l, s.arg); return true; }, false);
        }
    }

    private Runtime Runtime => Scene.Runtime;

    // ---- ignoring pairs -------------------------------------------------------------------------

    /// <summary>Makes two colliders pass through each other (or stops doing so). Holds across deactivation and return.</summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        // Ids are needed before the key can be built, and this lets a pair be ignored before
        // either collider has entered the world.
        EnsureId(a);
        EnsureId(b);
        long key = Key(a.Id, b.Id);
        if (!ignore)
        {
            // No event is queued here; if the two still meet, a later comparison reports them as a
            // new pair.
            _ignored.Remove(key);
            return;
        }
        if (!_ignored.Add(key)) return;
        if (a.Binding is { } ba && b.Binding is { } bb && !_disposed)
        {
            // Pairs already touching keep their cached contact unless it is dropped.
            var (lo, hi) = ba.Shape.ShapeId < bb.Shape.ShapeId ? (ba.Shape, bb.Shape) : (bb.Shape, ba.Shape);
            if (Jitter.GetArbiter(lo.ShapeId, hi.ShapeId, out var arbiter)) Jitter.Remove(arbiter);
            // Ended here because the pair leaves the dictionary now; the handlers hear of it at
            // the next Dispatch, or in the current pass if one is running.
            if (_contacts.Remove(key, out var rec))
                _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnded, key, rec.A, rec.B, rec.Point, rec.Normal));
            if (_overlaps.Remove(key, out var pair))
                _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExited, key, pair.Trigger, pair.Other, default, default));
        }
    }

    /// <summary>
    /// Id 0 means none has been assigned, so such a collider cannot be part of an ignored pair.
    /// </summary>
    public bool IsPairIgnored(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignored.Contains(Key(a.Id, b.Id));

    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>
    /// The declaration order is the delivery order within a comparison: ends come before
    /// beginnings, and exits before entries and stays. Reordering the members changes what handlers
    /// see first.
    /// </summary>
    private enum PhysicsEventKind { ContactEnded, ContactBegan, TriggerExited, TriggerEntered, TriggerStayed }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, long Key, Collider A, Collider B, Vector3 Point, Vector3 Normal);
}
