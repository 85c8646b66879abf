using System.Numerics;

namespace MilkBrawl.Engine.Sound;

/// <summary>Where sounds go. The desktop host plays them on the sound card; headless runs record them.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, from a place in the world, at a volume from 0 to 1. Unknown clips are ignored.</summary>
    void PlayOnce(string clip, Vector3 position, float volume);
}

/// <summary>One sound played.</summary>
public readonly record struct PlayedSound(string Clip, Vector3 Position, float Volume);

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

/// <summary>Plays nothing (no sound card, or sound switched off).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    public void PlayOnce(string clip, Vector3 position, float volume) { }
}

/// <summary>
/// The runtime's sound output. It starts as a recorder; the desktop host installs its own (which stays silent when
/// there is no sound card). A failing output is reported once and then bypassed: sound never stops the game.
/// </summary>
public sealed class Audio
{
    private IAudioOutput _output = new RecordingAudioOutput();
    private bool _reported;

    public IAudioOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? SilentAudioOutput.Instance;
            _reported = false;
        }
    }

    /// <summary>The recorder, when that is the current output.</summary>
    public RecordingAudioOutput? Recorder => _output as RecordingAudioOutput;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The music's volume, 0 to 1: apart from the master volume, which the effects follow.</summary>
    public float MusicVolume { get; set; } = GameSettings.DefaultMusicVolume;

    internal void Play(string clip, Vector3 position, float volume)
    {
        try
        {
            _output.PlayOnce(clip, position, Math.Clamp(volume * Volume, 0f, 1f));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_reported) DevLog.Write($"sound output failed ({e.GetType().Name}: {e.Message}); sounds are skipped");
            _reported = true;
            _output = SilentAudioOutput.Instance;
        }
    }
}
