using MilkBrawl.Engine;

namespace MilkBrawl.Enemies;

/// <summary>
/// How an enemy looks while it throws: the arm winds up and whips over during the throw state, the body leans in.
/// Only drawn things move (no colliders), and only where something is drawn.
/// </summary>
public sealed class EnemyPose : Component, IOnFirstFrame, IOnFrame
{
    public Transform? arm;
    public Transform? look;
    public string throw_state = "";
    /// <summary>Share of the throw at which the hand lets go.</summary>
    public float release_at = 0.5f;

    private AnimationController? _controller;
    private float _shown;

    public void OnFirstFrame() => _controller = Get<AnimationController>();

    public void OnFrame()
    {
        if (!Runtime.HasDisplay || _controller == null || arm == null || look == null) return;
        float swing = 0f;
        if (_controller.CurrentStateName == throw_state)
        {
            float t = MathX.Clamp01(_controller.NormalizedTime);
            float r = Math.Clamp(release_at, 0.05f, 0.95f);
            swing = t < r ? -150f * (t / r) : -150f + 210f * ((t - r) / (1f - r));
        }
        if (swing == _shown) return;
        _shown = swing;
        arm.LocalRotation = MathX.FromEuler(swing, 0, 0);
        look.LocalRotation = MathX.FromEuler(swing * -0.04f, 0, 0);
    }
}
