using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MilkBrawl.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips on the sound card: a few voices per clip so quick repeats overlap, panned
/// and softened by where the sound is from the listener (the camera drawn). The clips are built on a worker thread
/// at start and handed to the sound card on the game thread once ready; sounds asked for before that are skipped.
/// With no sound card every call is a quiet no-op. The music and the yard's background are mixed into one stream
/// that the sound card pulls on its own thread, so a long frame or a scene loading never leaves a gap in them; their
/// loops are rendered on another worker at start and come in when ready.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, ICueSounds, IDisposable
{
    private const int VoicesPerClip = 4;
    /// <summary>Beyond this distance from the listener a sound is not heard.</summary>
    private const float Hearing = 70f;

    private readonly bool _ready;
    private readonly Task<List<(string Clip, byte[] Wav)>>? _building;
    private readonly Dictionary<string, Sound[]> _voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    private readonly List<Sound> _owned = new();
    private bool _loaded;

    private sealed record MusicBank(Dictionary<string, float[][]> Themes, Dictionary<string, float[]> Stingers, float[] Yard);
    private readonly Task<MusicBank>? _rendering;
    private MusicBank? _music;
    private AudioStream _stream;
    private bool _streaming;
    private string? _theme;
    // The sound card's thread calls a plain function: it finds the one mixer of the process here.
    private static MusicMixer? s_mixer;
    private readonly MusicMixer _mixer = new();

    /// <summary>Environment variable naming a file that gets one line per sound played: clip, wall clock in ms, volume, pan.</summary>
    public const string TraceVariable = "MILKBRAWL_SOUND_TRACE";
    private readonly StreamWriter? _trace;

    public Vector3 ListenerPosition;
    public Vector3 ListenerRight = Vector3.UnitX;

    public DesktopAudio()
    {
        if (!MayHaveSoundCard())
        {
            DevLog.Warn(NoDevice);
            return;
        }
        // The sound library's own complaints would come before ours; one sentence says it all.
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            DevLog.Warn(DeviceRefused);
            return;
        }
        _building = Task.Run(() => Sounds.All.Select(c => (c, Sounds.Wav(c)!)).ToList());
        _rendering = Task.Run(() => new MusicBank(
            Songs.Themes.ToDictionary(t => t, t => Songs.Layers(t)!),
            new[] { Songs.Win, Songs.Loss }.ToDictionary(t => t, t => Songs.Stinger(t)!),
            Songs.Yard()));
        // What was played and when, for checking a recording of the sound card against it.
        if (Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } tracePath)
        {
            try { _trace = new StreamWriter(tracePath, append: false) { AutoFlush = true }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { DevLog.Warn($"sound: no trace at {tracePath}: {e.Message}"); }
        }
    }

    public bool DeviceReady => _ready;

    public const string NoDevice =
        "sound: no sound device was found (no sound card, sound server or ALSA setting), so the game plays silent; connect or enable a sound output and start the game again to hear it";
    public const string DeviceRefused =
        "sound: the sound device could not be opened, so the game plays silent; check the system's sound output (or close the program holding it) and start the game again to hear it";

    /// <summary>
    /// On Linux, whether any way to a sound card is set up (a device, a sound server, an ALSA configuration). Where
    /// none is, the sound library would only print a page of complaints before failing, so it is not started.
    /// </summary>
    private static bool MayHaveSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || File.Exists("/etc/asound.conf")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    /// <summary>Whether the clips are on the sound card yet.</summary>
    public bool Loaded => _loaded;

    /// <summary>Hands finished clips and music to the sound card; call on the game thread (every frame is fine).</summary>
    public void Pump()
    {
        PumpMusic();
        if (_loaded || _building is not { IsCompleted: true } task) return;
        _loaded = true;
        if (!task.IsCompletedSuccessfully)
        {
            DevLog.Warn($"sound: the clips could not be built ({task.Exception?.GetBaseException().Message}); the game plays silent");
            return;
        }
        foreach (var (clip, wav) in task.Result)
        {
            var wave = LoadWaveFromMemory(".wav", wav);
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound)) continue;
            _owned.Add(sound);
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++) voices[i] = LoadSoundAlias(sound);
            _voices[clip] = voices;
            _next[clip] = 0;
        }
        DevLog.Write($"sound: {_voices.Count} of {task.Result.Count} clips ready");
    }

    private unsafe void PumpMusic()
    {
        if (_music != null || _rendering is not { IsCompleted: true } task) return;
        if (!task.IsCompletedSuccessfully)
        {
            DevLog.Write($"sound: the music could not be built ({task.Exception?.GetBaseException().Message}); it stays silent");
            _music = new MusicBank(new(), new(), []);
            return;
        }
        _music = task.Result;
        s_mixer = _mixer;
        _stream = LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        if (!IsAudioStreamValid(_stream))
        {
            DevLog.Write("sound: no stream for the music; it stays silent");
            return;
        }
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
        _streaming = true;
        DevLog.Write($"sound: music ready ({_music.Themes.Count} themes)");
    }

    /// <summary>The sound card wants <paramref name="frames"/> more samples of the music stream (on its own thread).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames);
        try
        {
            Span<float> mix = stackalloc float[512];
            for (int done = 0; done < into.Length; done += mix.Length)
            {
                var part = mix[..Math.Min(mix.Length, into.Length - done)];
                if (s_mixer is { } m) m.Read(part);
                else part.Clear();
                for (int i = 0; i < part.Length; i++) into[done + i] = (short)(Math.Clamp(part[i], -1f, 1f) * short.MaxValue);
            }
        }
        catch (Exception)
        {
            // Nothing may leave this thread: a failed read plays silence.
            into.Clear();
        }
    }

    /// <summary>Follows what the director wants: the theme, its layers, a stinger, the yard; and the two volumes.</summary>
    public void Follow(MusicDirector director, float musicVolume, float effectsVolume)
    {
        if (!_streaming || _music == null) return;
        _mixer.MusicVolume = musicVolume;
        _mixer.EffectsVolume = effectsVolume;
        // The yard stays under the music: a bed, not a tune of its own.
        _mixer.Ambience(_music.Yard, 0.25f * director.Ambience);
        if (director.Stinger is { } stinger && _music.Stingers.TryGetValue(stinger, out var sting))
        {
            _mixer.Stinger(sting);
            _theme = null;
            Trace("stinger:" + stinger, musicVolume, 0.5f);
        }
        if (director.Theme is { } theme && _music.Themes.TryGetValue(theme, out var layers))
        {
            _mixer.Play(theme, layers, director.Layers);
            if (theme != _theme) Trace("music:" + theme, musicVolume, 0.5f);
            _theme = theme;
        }
        else if (director.Theme == null && _theme != null && director.Stinger == null)
        {
            _mixer.Stop();
            _theme = null;
        }
    }

    public void PlayOnce(string clip, Vector3 position, float volume) => Play(clip, volume, Placement(position, out float pan), pan);

    /// <summary>A sound of the screen, not of a place (a button click): full volume, centred.</summary>
    public void PlayFlat(string clip, float volume) => Play(clip, volume, 1f, 0.5f);

    /// <summary>The player's volume for the battle's sounds, 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The player's volume for the sounds of the menus and the HUD (clicks, the loading's end), 0 to 1.</summary>
    public float InterfaceVolume { get; set; } = 1f;

    private static bool OfInterface(string clip) => clip is Sounds.Click or Sounds.LoadingDone;

    private void Play(string clip, float volume, float distanceGain, float pan)
    {
        if (!_ready) return;
        Pump();
        if (!_voices.TryGetValue(clip, out var voices)) return;
        float v = Math.Clamp(volume * distanceGain * (OfInterface(clip) ? InterfaceVolume : EffectsVolume), 0f, 1f);
        if (v <= 0.001f) return;
        // The next voice that is free, else the oldest one again.
        int start = _next[clip], pick = start;
        for (int i = 0; i < voices.Length; i++)
        {
            int k = (start + i) % voices.Length;
            if (!IsSoundPlaying(voices[k])) { pick = k; break; }
        }
        _next[clip] = (pick + 1) % voices.Length;
        var s = voices[pick];
        SetSoundVolume(s, v);
        SetSoundPan(s, pan);
        PlaySound(s);
        Trace(clip, v, pan);
        // The music makes room for a blast (the nearer, the more) and for a level gained.
        if (_streaming && Songs.DuckFor(clip) is { } duck)
        {
            float depth = 1f - (1f - duck.Depth) * Math.Clamp(distanceGain, 0f, 1f);
            _mixer.Duck(depth, duck.Seconds);
            Trace("duck", depth, pan);
        }
    }

    private void Trace(string what, float volume, float pan) =>
        _trace?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} {volume:F4} {pan:F3}"));

    /// <summary>Loudness from distance and the pan (0.5 centre; the drawing library puts 1 on the left).</summary>
    private float Placement(Vector3 position, out float pan)
    {
        var rel = position - ListenerPosition;
        float d = rel.Length();
        pan = 0.5f;
        if (d < 1e-3f) return 1f;
        float side = Vector3.Dot(rel / d, ListenerRight);
        pan = 0.5f - 0.35f * side;
        float near = Math.Clamp(1f - (d - 4f) / Hearing, 0f, 1f);
        return near <= 0f ? 0f : 0.2f + 0.8f * near * near;
    }

    public void Dispose()
    {
        _trace?.Dispose();
        if (!_ready) return;
        if (_streaming)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _streaming = false;
        }
        s_mixer = null;
        foreach (var voices in _voices.Values)
            for (int i = 1; i < voices.Length; i++) UnloadSoundAlias(voices[i]);
        foreach (var s in _owned) UnloadSound(s);
        _voices.Clear();
        _owned.Clear();
        CloseAudioDevice();
    }
}
