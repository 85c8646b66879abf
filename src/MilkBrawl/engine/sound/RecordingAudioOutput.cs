using System.Numerics;

namespace MilkBrawl.Engine.Sound;

/// <summary>Keeps every sound played, for tests and headless runs to look at.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<PlayedSound> _played = new();

    /// <summary>Oldest first; at most <see cref="Capacity"/> are kept.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public int Capacity { get; set; } = 10_000;

    public void PlayOnce(string clip, Vector3 position, float volume)
    {
        lock (_played)
        {
            if (_played.Count >= Capacity) _played.RemoveAt(0);
            _played.Add(new PlayedSound(clip, position, volume));
        }
    }

    public int Count(string clip)
    {
        lock (_played) return _played.Count(p => p.Clip == clip);
    }

    public void Clear()
    {
        lock (_played) _played.Clear();
    }
}
