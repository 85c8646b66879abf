using System.Numerics;
using MilkBrawl.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips on the sound card: a few voices per clip so quick repeats overlap, panned
/// and softened by where the sound is from the listener (the camera drawn). The clips are built on a worker thread
/// at start and handed to the sound card on the game thread once ready; sounds asked for before that are skipped.
/// With no sound card every call is a quiet no-op.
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

    /// <summary>Environment variable naming a file that gets one line per sound played: clip, wall clock in ms, volume, pan.</summary>
    public const string TraceVariable = "MILKBRAWL_SOUND_TRACE";
    private readonly StreamWriter? _trace;

    public Vector3 ListenerPosition;
    public Vector3 ListenerRight = Vector3.UnitX;

    public DesktopAudio()
    {
        if (!MayHaveSoundCard())
        {
            DevLog.Write("sound: no sound card here, the game plays silent");
            return;
        }
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            DevLog.Write("sound: no sound card, the game plays silent");
            return;
        }
        _building = Task.Run(() => Sounds.All.Select(c => (c, Sounds.Wav(c)!)).ToList());
        // What was played and when, for checking a recording of the sound card against it.
        if (Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } tracePath)
        {
            try { _trace = new StreamWriter(tracePath, append: false) { AutoFlush = true }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { DevLog.Write($"sound: no trace at {tracePath}: {e.Message}"); }
        }
    }

    public bool DeviceReady => _ready;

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

    /// <summary>Hands finished clips to the sound card; call on the game thread (every frame is fine).</summary>
    public void Pump()
    {
        if (_loaded || _building is not { IsCompleted: true } task) return;
        _loaded = true;
        if (!task.IsCompletedSuccessfully)
        {
            DevLog.Write($"sound: the clips could not be built ({task.Exception?.GetBaseException().Message}); the game plays silent");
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

    public void PlayOnce(string clip, Vector3 position, float volume) => Play(clip, volume, Placement(position, out float pan), pan);

    /// <summary>A sound of the screen, not of a place (a button click): full volume, centred.</summary>
    public void PlayFlat(string clip, float volume) => Play(clip, volume, 1f, 0.5f);

    private void Play(string clip, float volume, float distanceGain, float pan)
    {
        if (!_ready) return;
        Pump();
        if (!_voices.TryGetValue(clip, out var voices)) return;
        float v = Math.Clamp(volume * distanceGain, 0f, 1f);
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
        _trace?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{clip} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} {v:F4} {pan:F3}"));
    }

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
        foreach (var voices in _voices.Values)
            for (int i = 1; i < voices.Length; i++) UnloadSoundAlias(voices[i]);
        foreach (var s in _owned) UnloadSound(s);
        _voices.Clear();
        _owned.Clear();
        CloseAudioDevice();
    }
}
