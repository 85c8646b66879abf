using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Presentation;

/// <summary>
/// The drawn picture's short freeze on a kill and on a blast close to the player: the frame that showed the moment
/// stays on screen a few frames while the game plays on underneath, then the drawing catches up with it. It only
/// reads the frame's events, so the battle, its seed and its replays never know.
/// </summary>
public sealed class HitStop
{
    /// <summary>How long the picture holds after a kill, and after a close blast (seconds of real time).</summary>
    public const float KillHold = 4f / 60f, BlastHold = 5f / 60f;
    /// <summary>A blast this near the player (metres) is felt; a far one is only seen.</summary>
    public const float CloseBlast = 8f;
    /// <summary>Live drawing between two holds, so a run of kills never freezes the view for long.</summary>
    public const float LiveBetween = 8f / 60f;

    private float _left, _live = LiveBetween;

    /// <summary>Whether the picture of the last frame is held (not drawn anew) this frame.</summary>
    public bool Holding { get; private set; }

    public void Reset()
    {
        _left = 0f;
        _live = LiveBetween;
        Holding = false;
    }

    /// <summary>
    /// Reads the frame just played and says whether its picture is the held one. Called once a drawn frame,
    /// after the game's step.
    /// </summary>
    /// <param name="dt">The real time the frame stands for.</param>
    /// <param name="strength">How much of the hold is wanted, 0 (none) to 1 (as designed): the player's shake setting.</param>
    public bool Update(Scene scene, float dt, float strength)
    {
        // Half a frame's slack, so a hold of four frames' time holds four frames.
        float slack = dt * 0.5f;
        if (_left > slack)
        {
            _left -= dt;
            _live = 0f;
            return Holding = true;
        }
        _left = 0f;
        _live += dt;
        float want = Wanted(scene) * Math.Clamp(strength, 0f, 1f);
        if (want > slack && _live >= LiveBetween - slack) _left = want;
        return Holding = false;
    }

    /// <summary>The longest hold the frame's events ask for: a kill, or a blast near the player.</summary>
    public static float Wanted(Scene scene)
    {
        float want = 0f;
        SceneObject? player = null;
        foreach (ref readonly var e in scene.Runtime.Events.ThisFrame)
        {
            if (e is { Kind: GameEventKind.EnemyHit, Kill: true }) want = MathF.Max(want, KillHold);
            else if (e.Kind == GameEventKind.Blast && (player ??= scene.FindByTag(BattleTags.Player)) is { } p
                     && System.Numerics.Vector3.Distance(p.Transform.Position, e.Position) <= CloseBlast)
                want = MathF.Max(want, BlastHold);
        }
        return want;
    }
}
