namespace MilkBrawl.Engine.Ui;

/// <summary>
/// Something an overlay draws in its object's <see cref="ScreenRect"/>: a panel or a label.
/// Elements that are hit targets catch pointers (and so count as "over a control"); the pointer then goes
/// to the nearest object up the hierarchy that listens for it.
/// </summary>
public abstract class ScreenElement : Component
{
    public bool HitTarget = true;

    public ScreenRect? Rect => Object.Get<ScreenRect>();
}
