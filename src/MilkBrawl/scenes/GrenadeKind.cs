namespace MilkBrawl.Scenes;

/// <summary>Which banana grenade a character throws.</summary>
public enum GrenadeKind
{
    /// <summary>The standard timed grenade.</summary>
    Standard,
    /// <summary>Splits into several small blasts.</summary>
    Multi,
    /// <summary>The small, strong grenade.</summary>
    Mini,
    /// <summary>The small grenade thrown flat and fast (its template is "Bullet_BananaMilk_Collision").</summary>
    MiniFlat,
    /// <summary>The big, slow, strongest grenade.</summary>
    Mega,
}
