namespace MilkBrawl.Engine.Ui;

/// <summary>
/// Passes the pointer notifications of its control on to methods bound by name (the scene's wiring, e.g. a
/// stick base whose drag calls a controller elsewhere). Each method gets the <see cref="PointerEvent"/>
/// when it takes one argument.
/// </summary>
public sealed class PointerRelay : Component, IOnPointer, IOnDrag
{
    public List<BoundCall> PressCalls = new();
    public List<BoundCall> ReleaseCalls = new();
    public List<BoundCall> DragCalls = new();
    public List<BoundCall> DragEndCalls = new();

    void IOnPointer.PointerPressed(PointerEvent e) => Run(PressCalls, e);
    void IOnPointer.PointerReleased(PointerEvent e) => Run(ReleaseCalls, e);
    void IOnDrag.Dragged(PointerEvent e) => Run(DragCalls, e);
    void IOnDrag.DragEnded(PointerEvent e) => Run(DragEndCalls, e);

    private static void Run(List<BoundCall> calls, PointerEvent e)
    {
        foreach (var c in calls.ToArray()) c.Invoke(e);
    }
}
