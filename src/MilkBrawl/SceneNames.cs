namespace MilkBrawl;

/// <summary>The names of the game's scenes: what menus, battles and mini-games load, and what each scene registers as.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string Shop = "Shop";
    public const string Game = "Game";
    public const string MiniGameShop = "MiniGameShop";

    // The three mini-games, in the order of the mini-game shop's buttons.
    public const string Training = "Training";
    public const string Shooting = "Shooting";
    public const string Jumping = "Jumping";
}
