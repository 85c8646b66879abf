using System.Numerics;

namespace MilkBrawl.Projectiles;

/// <summary>A splash or blast effect: swells from <see cref="StartScale"/> to <see cref="EndScale"/> and fades out over its lifetime.</summary>
public sealed class EffectPuff : Component, IOnFirstFrame, IOnFrame
{
    public float StartScale = 0.5f;
    public float EndScale = 1.5f;
    public float Lifetime = 0.5f;

    private float _born;
    // Taken at the first frame, so a copy fades its own models from the colours it was copied with.
    private List<(Model Model, float Alpha)> _models = new();

    public void OnFirstFrame()
    {
        _born = Time.Now;
        // Its frame call follows in the same frame and shows the start.
        _models = Object.GetAllInChildren<Model>().Select(m => (m, m.Color.A)).ToList();
    }

    public void OnFrame() => Apply(Lifetime > 0f ? (Time.Now - _born) / Lifetime : 1f);

    private void Apply(float t)
    {
        t = MathX.Clamp01(t);
        // Fast at first, then slowing, as a burst spreads.
        float eased = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(StartScale + (EndScale - StartScale) * eased);
        foreach (var (m, a) in _models) m.Color = m.Color.WithAlpha(a * (1f - t * t));
    }
}
