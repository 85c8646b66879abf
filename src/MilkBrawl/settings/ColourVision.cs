namespace MilkBrawl.Settings;

/// <summary>Which colour vision the game's palette is remapped for; off draws it as designed.</summary>
public enum ColourVision
{
    Off,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}
