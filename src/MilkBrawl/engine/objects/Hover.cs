namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Bobs and turns its object's look while drawn (a pick-up floating over the floor). Only the drawing moves:
/// the object stays exactly where the game put it.
/// </summary>
public sealed class Hover : Component
{
    /// <summary>Highest lift above the rest position, in world units.</summary>
    public float Height = 0.18f;
    /// <summary>Seconds of one bob up and down.</summary>
    public float Period = 1.6f;
    /// <summary>Turn about the vertical axis, degrees per second.</summary>
    public float TurnSpeed = 70f;
    /// <summary>A glow that swells and fades with the bob; black for none.</summary>
    public Color Glow = Color.Black;
}
