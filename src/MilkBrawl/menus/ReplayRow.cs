namespace MilkBrawl.Menus;

/// <summary>A row's watch button: which row it is.</summary>
public sealed class ReplayRow : Component
{
    public ReplayList list = null!;
    public int row;

    public void Watch() => list.Watch(row);
}
