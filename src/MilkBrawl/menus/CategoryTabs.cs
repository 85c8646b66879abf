
namespace MilkBrawl.Menus;

/// <summary>The tabbed page switch shared by the main menu (four pages) and the shop (two).</summary>
internal static class CategoryTabs
{
    /// <summary>Shows the page of the tab that was pressed, by its name; any other name changes nothing.</summary>
    public static void Switch(string? pressed, SceneObject[] content, SceneObject[] category,
        MenuPicture sprite_active, MenuPicture sprite_inactive)
    {
        int page = Array.IndexOf(MenuNames.Categories, pressed);
        if (page < 0 || page >= content.Length) return;
        for (int i = 0; i < content.Length; i++)
        {
            content[i].SetActive(i == page);
            (i == page ? sprite_active : sprite_inactive).ShowOn(category[i].Get<Panel>());
        }
    }
}
