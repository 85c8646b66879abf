namespace MilkBrawl.Player;

/// <summary>Animation parameters of the player characters.</summary>
public static class PlayerAnim
{
    public const string isGround = "isGround";
    public const string jump = "jump";
    public const string move_x = "move_x";
    public const string move_y = "move_y";
    public const string runed = "runed";
    public const string crouched = "crouched";
    public const string attacked = "attacked";
    /// <summary>The crouching state of the character's animation.</summary>
    public const string CrouchState = "Crouch";
}

/// <summary>Tags of the battle screen's player buttons (the heal buttons' tags are the battle's).</summary>
public static class ButtonTags
{
    public const string Run_Button = "Run_Button";
    public const string Attack_Button = "Attack_Button";
    public const string Jump_Button = "Jump_Button";
    public const string Change_Button = "Change_Button";
}

/// <summary>Object names of the milk pool.</summary>
public static class PoolNames
{
    /// <summary>The folder under the scene's "etc" root that holds the pool.</summary>
    public const string Folder = "Pooling";
    public const string Pooling = "etc/" + Folder;
    public const string Bullet = "bullet_default_{0}";
    /// <summary>The banana thrown flat and fast like the milk.</summary>
    public const string FlatBanana = "Bullet_BananaMilk_Collision";
}

/// <summary>Delayed calls of the player's components.</summary>
public static class PlayerCalls
{
    public const string Init = "Init";
}
