
namespace MilkBrawl.Menus;

/// <summary>The two-tab page switch shared by the main menu and the shop.</summary>
internal static class CategoryTabs
{
    /// <summary>Shows the page of the tab that was pressed, by its name; any other name changes nothing.</summary>
    public static void Switch(string? pressed, SceneObject[] content, SceneObject[] category,
        MenuPicture sprite_active, MenuPicture sprite_inactive)
    {
        int page = pressed switch
        {
            MenuNames.Category01 => 0,
            MenuNames.Category02 => 1,
            _ => -1,
        };
        if (page < 0) return;
        content[0].SetActive(page == 0);
        content[1].SetActive(page == 1);
        (page == 0 ? sprite_active : sprite_inactive).ShowOn(category[0].Get<Panel>());
        (page == 1 ? sprite_active : sprite_inactive).ShowOn(category[1].Get<Panel>());
    }
}
