using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>The fall-out volume under the world: a player who drops into it comes back high above the arena's centre.</summary>
public sealed class Replace : Component, IOnCreate, ITriggerEntered
{
    public static readonly Vector3 RESPAWN = new(0f, 50f, 0f);

    public SceneObject? player;

    public void OnCreate() => player = Scene.FindByTag(BattleTags.Player);

    public void TriggerEntered(Collider other)
    {
        // Only the position: the fall goes on with the speed it had.
        if (player != null && other.Object == player) player.Transform.Position = RESPAWN;
    }
}
