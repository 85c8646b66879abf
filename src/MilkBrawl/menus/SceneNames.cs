using MilkBrawl.Scenes;

namespace MilkBrawl.Menus;

/// <summary>The scenes the menu buttons load by name.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string Shop = "Shop";
    public const string Game = GameScene.Name;
    public const string MiniGameShop = "MiniGameShop";
}
