
namespace MilkBrawl.MiniGames;

/// <summary>Gives its own body a hop forward and up when the scene calls <see cref="MilkShooter"/> by name.</summary>
public sealed class MilkForce : Component, IOnFirstFrame
{
    public const string MilkShooterMessage = nameof(MilkShooter);
    public const float FORWARD_FORCE = 500f;
    public const float UP_FORCE = 50f;

    public Body rb = null!;

    public void OnFirstFrame() => rb = Get<Body>()!;

    public void MilkShooter()
    {
        rb.AddForce(Transform.Forward * FORWARD_FORCE);
        rb.AddForce(Transform.Up * UP_FORCE);
        DevLog.Write("??");
    }
}
