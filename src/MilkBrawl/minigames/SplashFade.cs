using System.Numerics;

namespace MilkBrawl.MiniGames;

/// <summary>A milk splash: bursts open in a blink, then fades out over the last part of its life.</summary>
public sealed class SplashFade : Component, IOnFirstFrame, IOnFrame
{
    public const float BURST_SECONDS = 0.12f;

    /// <summary>How long the splash lives; whoever copies it removes it then.</summary>
    public float seconds = 1f;

    private float _age;
    private Vector3 _scale;
    private List<(Model Model, float Alpha)> _models = new();

    public void OnFirstFrame()
    {
        _scale = Transform.LocalScale;
        foreach (var m in Object.GetAllInChildren<Model>()) _models.Add((m, m.Color.A));
        Apply();
    }

    public void OnFrame()
    {
        _age += Time.Delta;
        Apply();
    }

    private void Apply()
    {
        float grow = 0.3f + 0.7f * Math.Clamp(_age / BURST_SECONDS, 0f, 1f);
        Transform.LocalScale = _scale * grow;
        float fadeFrom = seconds * 0.5f;
        float left = _age <= fadeFrom ? 1f : Math.Clamp(1f - (_age - fadeFrom) / (seconds - fadeFrom), 0f, 1f);
        foreach (var (m, a) in _models) m.Color = m.Color.WithAlpha(a * left);
    }

    protected internal override void OnCopied(Component original)
    {
        _age = 0f;
        _models = new();
    }
}
