namespace MilkBrawl.Engine.Sound;

/// <summary>
/// Mixes the music and the background loop into one stream, sample by sample, for a sound card that asks for
/// more as it plays. A theme is a set of layers of one length played in step, so a layer brought in or out stays
/// on the beat; every change of loudness slides over a stretch of samples (no click), a new theme fades in over
/// the old one, a stinger plays once in place of the theme, and <see cref="Duck"/> lowers the music for a moment
/// (under a blast). Controls come from the game thread and reading from the sound card's: both take one lock.
/// </summary>
public sealed class MusicMixer
{
    private const int Rate = SoundSynth.SampleRate;
    /// <summary>A layer comes in or goes out over this long.</summary>
    public const float LayerSeconds = 1.5f;
    /// <summary>One theme gives way to the next over this long.</summary>
    public const float ThemeSeconds = 0.8f;
    /// <summary>How fast a duck takes hold and lets go.</summary>
    public const float DuckInSeconds = 0.01f, DuckOutSeconds = 0.6f;

    private sealed class Voice(string name, float[][] layers)
    {
        public readonly string Name = name;
        public readonly float[][] Layers = layers;
        public readonly float[] Gain = new float[layers.Length];
        public readonly float[] Target = new float[layers.Length];
        public int Position;
        public float Fade;
        public float FadeTarget = 1f;
    }

    private readonly object _gate = new();
    private Voice? _current, _leaving;
    private float[]? _stinger;
    private int _stingerAt;
    private float[]? _ambience;
    private int _ambienceAt;
    private float _ambienceGain, _ambienceTarget;
    private float _duck = 1f, _duckTo = 1f;
    private int _duckHold;
    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>The theme playing (or fading in); none during a stinger or silence.</summary>
    public string? Theme
    {
        get { lock (_gate) return _current?.Name; }
    }

    /// <summary>Loudness of the music (themes and stingers), 0 to 1.</summary>
    public float MusicVolume
    {
        get { lock (_gate) return _musicVolume; }
        set { lock (_gate) _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    }

    /// <summary>Loudness of the background loop, which belongs with the effects, 0 to 1.</summary>
    public float EffectsVolume
    {
        get { lock (_gate) return _effectsVolume; }
        set { lock (_gate) _effectsVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    }

    /// <summary>
    /// Plays a theme from its start, fading in over the one before; the same theme again only sets its layers.
    /// <paramref name="layers"/> must all be one length; <paramref name="gains"/> are the layers' loudness (missing ones are 0).
    /// </summary>
    public void Play(string name, float[][] layers, ReadOnlySpan<float> gains)
    {
        if (layers.Length == 0 || layers.Any(l => l.Length != layers[0].Length || l.Length == 0))
            throw new ArgumentException("a theme's layers are of one length, none empty", nameof(layers));
        lock (_gate)
        {
            if (_current is { } c && c.Name == name && ReferenceEquals(c.Layers, layers))
            {
                c.FadeTarget = 1f;
                SetTargets(c, gains);
                return;
            }
            _stinger = null;
            if (_current != null) { _leaving = _current; _leaving.FadeTarget = 0f; }
            var v = new Voice(name, layers);
            SetTargets(v, gains);
            // Layers asked for at the start are there at once; the theme as a whole fades in.
            Array.Copy(v.Target, v.Gain, v.Gain.Length);
            v.Fade = _leaving == null ? 1f : 0f;
            _current = v;
        }
    }

    /// <summary>Sets the playing theme's layer loudness; they slide there over <see cref="LayerSeconds"/>.</summary>
    public void SetLayers(ReadOnlySpan<float> gains)
    {
        lock (_gate)
            if (_current != null) SetTargets(_current, gains);
    }

    private static void SetTargets(Voice v, ReadOnlySpan<float> gains)
    {
        for (int i = 0; i < v.Target.Length; i++) v.Target[i] = i < gains.Length ? Math.Clamp(gains[i], 0f, 1f) : 0f;
    }

    /// <summary>Fades the theme out and plays <paramref name="samples"/> once in its place; then the music is silent.</summary>
    public void Stinger(float[] samples)
    {
        lock (_gate)
        {
            if (_current != null) { _leaving = _current; _leaving.FadeTarget = 0f; _current = null; }
            _stinger = samples;
            _stingerAt = 0;
        }
    }

    /// <summary>Fades the music out.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            if (_current != null) { _leaving = _current; _leaving.FadeTarget = 0f; _current = null; }
            _stinger = null;
        }
    }

    /// <summary>
    /// Lowers the music to <paramref name="depth"/> of its loudness for <paramref name="seconds"/>, then lets it
    /// back up; a deeper or longer duck while one holds wins.
    /// </summary>
    public void Duck(float depth, float seconds)
    {
        lock (_gate)
        {
            _duckTo = MathF.Min(_duckHold > 0 ? _duckTo : 1f, Math.Clamp(depth, 0f, 1f));
            _duckHold = Math.Max(_duckHold, (int)(MathF.Max(seconds, 0f) * Rate));
        }
    }

    /// <summary>The background loop and its loudness (before the effects volume); a new loop starts from its start.</summary>
    public void Ambience(float[]? loop, float gain)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(loop, _ambience))
            {
                _ambience = loop is { Length: > 0 } ? loop : null;
                _ambienceAt = 0;
                _ambienceGain = 0f;
            }
            _ambienceTarget = Math.Clamp(gain, 0f, 1f);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the next samples of the mix.</summary>
    public void Read(Span<float> into)
    {
        const float layerStep = 1f / (LayerSeconds * Rate), themeStep = 1f / (ThemeSeconds * Rate);
        const float duckIn = 1f / (DuckInSeconds * Rate), duckOut = 1f / (DuckOutSeconds * Rate);
        const float ambienceStep = 1f / (2f * Rate);
        lock (_gate)
        {
            for (int i = 0; i < into.Length; i++)
            {
                float duckGoal = _duckHold > 0 ? _duckTo : 1f;
                if (_duckHold > 0) _duckHold--;
                _duck = _duck > duckGoal ? MathF.Max(duckGoal, _duck - duckIn) : MathF.Min(duckGoal, _duck + duckOut);

                float music = 0f;
                if (_current != null) music += Next(_current, layerStep, themeStep);
                if (_leaving != null)
                {
                    music += Next(_leaving, layerStep, themeStep);
                    if (_leaving.Fade <= 0f) _leaving = null;
                }
                if (_stinger != null)
                {
                    music += _stinger[_stingerAt++];
                    if (_stingerAt >= _stinger.Length) _stinger = null;
                }

                float bed = 0f;
                if (_ambience != null)
                {
                    _ambienceGain = Slide(_ambienceGain, _ambienceTarget, ambienceStep);
                    bed = _ambience[_ambienceAt] * _ambienceGain;
                    if (++_ambienceAt >= _ambience.Length) _ambienceAt = 0;
                }
                into[i] = music * _duck * _musicVolume + bed * _effectsVolume;
            }
        }
    }

    private static float Next(Voice v, float layerStep, float themeStep)
    {
        v.Fade = Slide(v.Fade, v.FadeTarget, themeStep);
        float sum = 0f;
        for (int l = 0; l < v.Layers.Length; l++)
        {
            float g = v.Gain[l] = Slide(v.Gain[l], v.Target[l], layerStep);
            if (g > 0f) sum += v.Layers[l][v.Position] * g;
        }
        if (++v.Position >= v.Layers[0].Length) v.Position = 0;
        return sum * v.Fade;
    }

    private static float Slide(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
