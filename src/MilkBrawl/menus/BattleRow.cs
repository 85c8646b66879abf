namespace MilkBrawl.Menus;

/// <summary>A row's report button: which row it is.</summary>
public sealed class BattleRow : Component
{
    public BattleList list = null!;
    public int row;

    public void Report() => list.ShowReport(row);
}
