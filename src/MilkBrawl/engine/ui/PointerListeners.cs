namespace MilkBrawl.Engine.Ui;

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
