namespace MilkBrawl.MiniGames;

/// <summary>Scene names of the three mini-games, in the order of the mini-game shop's buttons.</summary>
public static class MiniGameNames
{
    public const string Training = "Training";
    public const string Shooting = "Shooting";
    public const string Jumping = "Jumping";
}
