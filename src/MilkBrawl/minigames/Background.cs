using System.Numerics;

namespace MilkBrawl.MiniGames;

/// <summary>
/// The menu's milk fountain: for the first minute of its scene, one drop every 0.2 s of game time leaves
/// <see cref="Shooter"/> and is shot upward, then left to fall. Drops take care of their own removal.
/// </summary>
public sealed class Background : Component, IOnFirstFrame
{
    public const int MAX_DROP = 300;
    public const float DROP_INTERVAL = 0.2f;
    public static readonly Vector3 DROP_FORCE = new(0f, 100f, 0f);

    public SceneObject Shooter = null!;
    public SceneObject milk = null!;
    public Body milk_rigidbody = null!;

    /// <summary>Drops released by the running stream (for the fountain's owner and tests).</summary>
    public int Released { get; private set; }

    public void OnFirstFrame()
    {
        milk_rigidbody = milk.Get<Body>()!;
        StartRoutine(MilkShoot());
    }

    private IEnumerator<Wait?> MilkShoot()
    {
        int count = 0;
        Released = 0;
        var wait = Wait.Seconds(DROP_INTERVAL);
        while (true)
        {
            yield return wait;
            var drop = Copy(milk_rigidbody.Object, Shooter.Transform.Position, Shooter.Transform.Rotation);
            drop.Get<Body>()!.AddForce(DROP_FORCE);
            count++;
            Released = count;
            if (count >= MAX_DROP) yield break;
        }
    }
}
