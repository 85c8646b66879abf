namespace MilkBrawl.MiniGames;

/// <summary>Scene names of the three mini-games and the names their components look for.</summary>
public static class MiniGameNames
{
    public const string Training = "Training";
    public const string Shooting = "Shooting";
    public const string Jumping = "Jumping";

    /// <summary>The player's milk projectile.</summary>
    public const string BulletTag = "Bullet";
}
