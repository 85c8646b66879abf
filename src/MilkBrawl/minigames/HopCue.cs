using System.Numerics;

namespace MilkBrawl.MiniGames;

/// <summary>
/// Scene cue for the menu's milk carton: every few seconds it turns the carton a little and calls its
/// "MilkShooter" by name, so the carton hops round and round instead of running off.
/// </summary>
public sealed class HopCue : Component, IOnFirstFrame
{
    public float interval = 1.6f;
    public float turn_degrees = 60f;

    public void OnFirstFrame() => StartRoutine(Hops());

    private IEnumerator<Wait?> Hops()
    {
        var wait = Wait.Seconds(interval);
        var body = Get<Body>()!;
        var turn = Quaternion.CreateFromAxisAngle(MathX.Up, turn_degrees * MathF.PI / 180f);
        while (true)
        {
            yield return wait;
            body.Velocity = Vector3.Zero;
            body.Rotation = Quaternion.Normalize(turn * body.Rotation);
            Send(MilkForce.MilkShooterMessage);
        }
    }
}
