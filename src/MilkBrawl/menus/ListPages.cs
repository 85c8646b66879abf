namespace MilkBrawl.Menus;

/// <summary>The page arithmetic the menus' long lists share: the page shown, turning it, and its "2 / 3" line.</summary>
public sealed class ListPages(int perPage)
{
    public int PerPage { get; } = perPage;
    public int Page { get; set; }

    public int CountFor(int items) => Math.Max(1, (items + PerPage - 1) / PerPage);

    /// <summary>The item shown on that row of the page.</summary>
    public int IndexOf(int row) => Page * PerPage + row;

    public void Next(int items)
    {
        if ((Page + 1) * PerPage < items) Page++;
    }

    public void Previous()
    {
        if (Page > 0) Page--;
    }

    /// <summary>"2 / 3", or nothing when everything fits on one page.</summary>
    public string Line(int items) => CountFor(items) == 1 ? "" : $"{Page + 1} / {CountFor(items)}";
}
