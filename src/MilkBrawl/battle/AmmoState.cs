namespace MilkBrawl.Battle;

/// <summary>How the player stands for ammunition, as the HUD warns of it.</summary>
public enum AmmoState
{
    Fine,
    /// <summary>Milk is down to a few throws (bananas may be gone as well).</summary>
    MilkLow,
    /// <summary>Milk is gone, bananas are left.</summary>
    MilkOut,
    /// <summary>Milk is fine, bananas are gone.</summary>
    BananasOut,
    /// <summary>Nothing left to throw.</summary>
    AllOut,
}
