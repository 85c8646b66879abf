namespace MilkBrawl.Scenes;

/// <summary>
/// Marks the battle arena's root: a host asks the scene for it to know there is an arena to dress, and how big
/// it is, without knowing the scene's name or its objects'.
/// </summary>
public sealed class Arena : Component
{
    /// <summary>Half the side of the square floor, inside the walls.</summary>
    public float Half = GameScene.ArenaHalf;
}
