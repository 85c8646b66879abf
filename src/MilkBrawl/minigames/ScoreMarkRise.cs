using System.Numerics;

namespace MilkBrawl.MiniGames;

/// <summary>Lifts a floating score mark and fades it out over its short life.</summary>
public sealed class ScoreMarkRise : Component, IOnFrame
{
    public const float SECONDS = 0.9f;
    public const float SPEED = 1.4f;

    private float _age;

    public void OnFrame()
    {
        _age += Time.Delta;
        Transform.Position += new Vector3(0, SPEED * Time.Delta, 0);
        if (Get<WorldLabel>() is { } label)
        {
            float a = Math.Clamp(1f - _age / SECONDS, 0f, 1f);
            label.Color = label.Color.WithAlpha(a);
            label.Shadow = label.Shadow.WithAlpha(0.6f * a);
        }
    }
}
