
namespace MilkBrawl.Scenes;

/// <summary>
/// Switches objects on before its first frame. Placed after the character spawner, it runs once the chosen
/// character is active, so the components of those objects see the player when they are created.
/// </summary>
public sealed class ActivateAfterSpawn : Component, IOnFirstFrame
{
    public SceneObject[] targets = Array.Empty<SceneObject>();

    public void OnFirstFrame()
    {
        foreach (var t in targets) t.SetActive(true);
    }
}
