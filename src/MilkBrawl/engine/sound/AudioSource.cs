namespace MilkBrawl.Engine.Sound;

/// <summary>Plays clips by name from its object's place through the process-wide <see cref="Audio"/> output.</summary>
public sealed class AudioSource : Component
{
    public float Volume = 1f;
    public bool Mute;

    /// <summary>Plays a clip once; an empty name, a muted source or an inactive object plays nothing.</summary>
    public void PlayOnce(string? clip)
    {
        if (string.IsNullOrEmpty(clip) || Mute || !IsLive) return;
        Runtime.Audio.Play(clip, Transform.Position, Volume);
    }
}
