namespace MilkBrawl.Battle;

/// <summary>Tags the battle code looks for, spelled as the scenes carry them.</summary>
public static class BattleTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    /// <summary>Floors, walls and obstacles that shield from blasts.</summary>
    public const string Ground = "Ground";
    public const string EquipPoint = "EquipPoint";

    // Hit zones of the player character.
    public const string Head = "Head";
    public const string Body = "Body";
    public const string Arm = "Arm";
    public const string Leg = "Leg";

    // Projectiles.
    public const string Bullet = "Bullet";
    public const string AI_Bullet = "AI_Bullet";
    public const string AI_SkillBullet = "AI_SkillBullet";

    // The heal item buttons.
    public const string Item_Button01 = "Item_Button01";
    public const string Item_Button02 = "Item_Button02";
}

/// <summary>By-name messages and delayed calls of the battle.</summary>
public static class BattleCalls
{
    public const string Crouch = "Crouch";
    public const string PlayerInit = "PlayerInit";
    public const string GoToMain = "GoToMain";
}

/// <summary>Object names the battle code finds by name.</summary>
public static class BattleObjects
{
    /// <summary>The child camera of every character.</summary>
    public const string MainCamera = "Main Camera";
}
