using System.Numerics;

namespace MilkBrawl.Engine.Sound;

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
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    /// <summary>Where the music starts: under the effects, which stay clear over it.</summary>
    public const float DefaultMusicVolume = 0.5f;

    internal void Play(string clip, Vector3 position, float volume)
    {
        try
        {
            _output.PlayOnce(clip, position, Math.Clamp(volume * Volume, 0f, 1f));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_reported) DevLog.Warn($"sound output failed ({e.GetType().Name}: {e.Message}); sounds are skipped");
            _reported = true;
            _output = SilentAudioOutput.Instance;
        }
    }
}
