namespace MilkBrawl.Engine.Ui;

/// <summary>
/// A button: a press and release on it calls every bound method, in the order bound. Clicking it makes it
/// the selected control, so a shared handler can read which button it was (its tag or name).
/// </summary>
public sealed class TapButton : Component, IOnPointer, IOnClick, IOnDeactivate
{
    public bool Interactable = true;
    public List<BoundCall> ClickCalls = new();

    private int _held;

    /// <summary>Held down by at least one pointer.</summary>
    public bool IsHeld => _held > 0;

    /// <summary>Binds a click to a method of a component, by name.</summary>
    public TapButton Bind(Component target, string method)
    {
        ClickCalls.Add(new BoundCall(target, method));
        return this;
    }

    /// <summary>Binds a click to a component's own method; the compiler checks it exists.</summary>
    public TapButton Bind(Action method) =>
        Bind(method.Target as Component ?? throw new ArgumentException("a click calls a component's method", nameof(method)), method.Method.Name);

    void IOnPointer.PointerPressed(PointerEvent e)
    {
        if (Interactable) _held++;
    }

    void IOnPointer.PointerReleased(PointerEvent e)
    {
        if (_held > 0) _held--;
    }

    void IOnClick.Clicked(PointerEvent e) => Click();

    /// <summary>Runs the bound calls as a click would (nothing while not interactable).</summary>
    public void Click()
    {
        if (!Interactable) return;
        // A handler may bind more; run the ones bound when the click came.
        foreach (var call in ClickCalls.ToArray()) call.Invoke();
    }

    // A hidden button gets no release; it starts unheld when shown again.
    public void OnDeactivated() => _held = 0;

    protected internal override void OnCopied(Component original) => _held = 0;
}
