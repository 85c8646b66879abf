namespace MilkBrawl.MiniGames;

/// <summary>Scene names of the three mini-games and the names their components look for.</summary>
public static class MiniGameNames
{
    public const string Training = "Training";
    public const string Shooting = "Shooting";
    public const string Jumping = "Jumping";
    /// <summary>Where every mini-game returns.</summary>
    public const string Main = "Main";

    /// <summary>The player character.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The player's milk projectile.</summary>
    public const string BulletTag = "Bullet";
}
