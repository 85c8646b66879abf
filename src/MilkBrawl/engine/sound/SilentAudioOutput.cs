using System.Numerics;

namespace MilkBrawl.Engine.Sound;

/// <summary>Plays nothing (no sound card, or sound switched off).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    public void PlayOnce(string clip, Vector3 position, float volume) { }
}
