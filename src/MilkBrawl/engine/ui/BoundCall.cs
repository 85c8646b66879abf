namespace MilkBrawl.Engine.Ui;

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
