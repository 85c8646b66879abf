using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// One pointer notification. Positions are screen pixels, origin bottom-left, y up (as touches and as the
/// world positions of controls on an overlay).
/// </summary>
public sealed class PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? hit)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Hit = hit;
    }

    /// <summary>The finger id of a touch, or <see cref="ScreenControls.MousePointerId"/> for the mouse.</summary>
    public int PointerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>The topmost control under the pointer now, if any.</summary>
    public SceneObject? Hit { get; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

/// <summary>Pointer down and up on a control (or its children). The release goes to the control that got the press.</summary>
public interface IOnPointer
{
    void PointerPressed(PointerEvent e);
    void PointerReleased(PointerEvent e);
}

/// <summary>
/// Dragging that started on a control: <see cref="Dragged"/> once the pointer has moved past the drag
/// threshold and then for every movement, <see cref="DragEnded"/> when it lifts, wherever it is then.
/// </summary>
public interface IOnDrag
{
    void Dragged(PointerEvent e);
    void DragEnded(PointerEvent e);
}

/// <summary>A press and release on the same control.</summary>
public interface IOnClick
{
    void Clicked(PointerEvent e);
}

/// <summary>Called each time the host draws the screen, before it draws the texts shown this frame.</summary>
public interface IOnScreenDraw
{
    void OnScreenDraw();
}

/// <summary>
/// A call of a component's method by name, as a scene binds a control's event to it. Copies of a template
/// point at the copied component, so a copied button calls its own copy.
/// </summary>
[CopiedWithObject]
public sealed class BoundCall
{
    public Component? Target;
    public string Method = "";
    private bool _warned;

    public BoundCall() { }

    public BoundCall(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>Calls the method (with the argument when it takes one). A removed target is skipped.</summary>
    public void Invoke(object? argument = null)
    {
        var t = Target;
        if (t == null || t.IsRemoved || t.Object == null || t.Object.IsRemoved) return;
        if (!Messages.HasReceiver(t, Method))
        {
            if (!_warned) Messages.TellUnanswered(t.Runtime, "bound call", t.GetType().Name + " on " + t.Object.Name, Method);
            _warned = true;
            return;
        }
        Messages.Call(t, Method, argument, "bound call ");
    }

    public override string ToString() => $"{Target?.GetType().Name}.{Method}";
}
