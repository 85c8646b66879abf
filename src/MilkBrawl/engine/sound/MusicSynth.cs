namespace MilkBrawl.Engine.Sound;

/// <summary>
/// Renders notes into a loop of samples at <see cref="SoundSynth.SampleRate"/>. What rings past the loop's end is
/// folded onto its start, so the loop plays round with no click or gap. Every partial is kept under half the sample
/// rate, so high notes do not fold back as off-key whistles; noise comes from <see cref="SoundSynth.Hash"/>, so a
/// loop is the same on every run.
/// </summary>
public static class MusicSynth
{
    private const int Rate = SoundSynth.SampleRate;
    private const float Nyquist = Rate * 0.45f;

    /// <summary>Frequency of a MIDI pitch (69 is A at 440 Hz).</summary>
    public static float Hz(int pitch) => 440f * MathF.Pow(2f, (pitch - 69) / 12f);

    /// <summary>Samples in a loop of <paramref name="beats"/> at <paramref name="bpm"/>.</summary>
    public static int LoopSamples(float beats, float bpm) => (int)MathF.Round(beats * 60f / bpm * Rate);

    /// <summary>
    /// A loop of <paramref name="beats"/> beats at <paramref name="bpm"/> with the notes played into it;
    /// <paramref name="wrap"/> false renders a one-shot instead (what rings past the end is cut with a short fade).
    /// </summary>
    public static float[] Render(IEnumerable<Note> notes, float beats, float bpm, bool wrap = true)
    {
        var into = new float[LoopSamples(beats, bpm)];
        float spb = 60f / bpm * Rate;
        foreach (var n in notes) Play(into, (int)MathF.Round(n.Beat * spb), n.Beats * spb / Rate, n, wrap);
        if (!wrap)
        {
            int fade = Math.Min(into.Length, Rate / 50);
            for (int i = 0; i < fade; i++) into[into.Length - 1 - i] *= i / (float)fade;
        }
        return into;
    }

    private static void Add(float[] into, int at, float v, bool wrap)
    {
        if (wrap) into[((at % into.Length) + into.Length) % into.Length] += v;
        else if (at >= 0 && at < into.Length) into[at] += v;
    }

    private static void Play(float[] into, int s0, float seconds, Note n, bool wrap)
    {
        float f = Hz(n.Pitch), g = n.Gain;
        switch (n.On)
        {
            case Instrument.Bass:
                Partials(into, s0, seconds + 0.08f, f, g, [1f, 0.45f, 0.2f, 0.08f], attack: 0.006f, decay: 2.2f, brightDecay: 3f, release: 0.06f, held: seconds, wrap: wrap);
                break;
            case Instrument.Pluck:
                Partials(into, s0, MathF.Max(seconds, 0.35f) + 0.3f, f, g, [1f, 0.6f, 0.42f, 0.3f, 0.2f, 0.14f, 0.09f], attack: 0.002f, decay: 4f, brightDecay: 5f, release: 0.05f, held: MathF.Max(seconds, 0.35f), wrap: wrap);
                break;
            case Instrument.Reed:
                Partials(into, s0, seconds + 0.15f, f, g * 0.5f, [1f, 0.5f, 0.33f, 0.25f, 0.18f], attack: 0.06f, decay: 0.15f, brightDecay: 0.2f, release: 0.12f, held: seconds, wrap: wrap);
                Partials(into, s0, seconds + 0.15f, f * 1.004f, g * 0.5f, [1f, 0.5f, 0.33f, 0.25f, 0.18f], attack: 0.07f, decay: 0.15f, brightDecay: 0.2f, release: 0.12f, held: seconds, wrap: wrap);
                break;
            case Instrument.Whistle:
                Partials(into, s0, seconds + 0.1f, f, g, [1f, 0.08f, 0.05f], attack: 0.025f, decay: 0.4f, brightDecay: 0f, release: 0.07f, held: seconds, vibrato: 0.006f, wrap: wrap);
                break;
            case Instrument.Marimba:
                Partials(into, s0, 0.9f, f, g, [1f, 0f, 0f, 0.35f, 0f, 0f, 0f, 0f, 0f, 0.12f], attack: 0.002f, decay: 5f, brightDecay: 4f, release: 0.05f, held: 0.85f, wrap: wrap);
                break;
            case Instrument.Chip:
                Partials(into, s0, seconds + 0.06f, f, g * 0.8f, [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f, 0f, 0.11f], attack: 0.004f, decay: 1.2f, brightDecay: 0.8f, release: 0.04f, held: seconds, vibrato: 0.003f, wrap: wrap);
                break;
            case Instrument.Horn:
                Partials(into, s0, seconds + 0.2f, f, g, [1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.16f, 0.1f], attack: 0.04f, decay: 0.3f, brightDecay: -0.6f, release: 0.15f, held: seconds, vibrato: 0.01f, wrap: wrap);
                break;
            case Instrument.Kick:
                Drum(into, s0, 0.28f, 150f, 48f, 0.05f, g, tone: 1f, noise: 0.08f, noiseHz: 2500f, decay: 12f, seed: 11, wrap);
                break;
            case Instrument.Snare:
                Drum(into, s0, 0.2f, 220f, 170f, 0.05f, g, tone: 0.45f, noise: 0.8f, noiseHz: 5000f, decay: 20f, seed: 12, wrap);
                break;
            case Instrument.Hat:
                Hiss(into, s0, 0.06f, g * 0.5f, attack: 0.001f, decay: 70f, seed: 13, wrap);
                break;
            case Instrument.Shaker:
                Hiss(into, s0, 0.09f, g * 0.35f, attack: 0.025f, decay: 40f, seed: 14, wrap);
                break;
            case Instrument.Cowbell:
                Partials(into, s0, 0.3f, 562f, g * 0.4f, [1f, 0f, 0.3f], attack: 0.001f, decay: 14f, brightDecay: 6f, release: 0.03f, held: 0.27f, wrap: wrap);
                Partials(into, s0, 0.3f, 845f, g * 0.35f, [1f, 0f, 0.2f], attack: 0.001f, decay: 14f, brightDecay: 6f, release: 0.03f, held: 0.27f, wrap: wrap);
                break;
            case Instrument.Block:
                Drum(into, s0, 0.08f, f, f * 0.85f, 0.02f, g * 0.6f, tone: 1f, noise: 0f, noiseHz: 1f, decay: 45f, seed: 15, wrap);
                break;
            case Instrument.Cymbal:
                Hiss(into, s0, seconds, g * 0.4f, attack: 0.01f, decay: 2.5f, seed: 16, wrap);
                break;
        }
    }

    /// <summary>
    /// A pitched voice from partials of the given strengths: quick attack, decay over the note, partial k decaying
    /// <paramref name="brightDecay"/>·k faster (a plucked string dulls; a negative one opens up), released after
    /// <paramref name="held"/> seconds; partials above the sample rate's limit are left out.
    /// </summary>
    private static void Partials(float[] into, int s0, float seconds, float f, float g, float[] strengths, float attack, float decay,
        float brightDecay, float release, float held, bool wrap, float vibrato = 0f)
    {
        int n = (int)(seconds * Rate);
        int count = 0;
        while (count < strengths.Length && f * (count + 1) < Nyquist) count++;
        if (count == 0) return;
        // Phases in turns; decays kept as running products (one multiply a sample instead of an exponential).
        Span<float> phase = stackalloc float[count];
        Span<float> fade = stackalloc float[count];
        Span<float> fadeStep = stackalloc float[count];
        float norm = 0f;
        for (int k = 0; k < count; k++)
        {
            norm += strengths[k];
            fade[k] = 1f;
            fadeStep[k] = brightDecay >= 0f ? MathF.Exp(-brightDecay * k / Rate) : 1f;
        }
        float scale = g / MathF.Max(norm, 1f) * 1.6f;
        float body = 1f, bodyStep = MathF.Exp(-decay / Rate);
        for (int i = 0; i < n; i++, body *= bodyStep)
        {
            float t = i / (float)Rate;
            float env = (attack > 0f ? MathF.Min(1f, t / attack) : 1f);
            if (t > held) env *= MathF.Max(0f, 1f - (t - held) / release);
            if (env <= 0f) { if (t > held) break; continue; }
            float vib = vibrato > 0f ? 1f + vibrato * Sine(5.5f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.15f) / 0.2f) : 1f;
            float v = 0f;
            for (int k = 0; k < count; k++)
            {
                float step = f * (k + 1) * vib / Rate;
                float p = phase[k] + step;
                phase[k] = p - MathF.Floor(p);
                if (strengths[k] == 0f) continue;
                // A negative one brings the upper partials in late, as a horn opens.
                float kd = brightDecay >= 0f ? fade[k] : MathF.Min(1f, t / (-brightDecay * 0.05f * k + 1e-4f));
                fade[k] *= fadeStep[k];
                v += strengths[k] * kd * Sine(phase[k]);
            }
            Add(into, s0 + i, v * scale * env * body, wrap);
        }
    }

    private const int SineSize = 4096;
    private static readonly float[] s_sine = Enumerable.Range(0, SineSize + 1).Select(i => MathF.Sin(i * MathF.Tau / SineSize)).ToArray();

    /// <summary>Sine of a phase in turns, from a table (linear between its entries: far below what is heard).</summary>
    private static float Sine(float turns)
    {
        float x = (turns - MathF.Floor(turns)) * SineSize;
        int i = (int)x;
        float u = x - i;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * u;
    }

    /// <summary>A drum: a tone falling in pitch over <paramref name="sweep"/> seconds plus a burst of filtered noise.</summary>
    private static void Drum(float[] into, int s0, float seconds, float fromHz, float toHz, float sweep, float g, float tone, float noise,
        float noiseHz, float decay, uint seed, bool wrap)
    {
        int n = (int)(seconds * Rate);
        double phase = 0;
        float y = 0f, k = 1f - MathF.Exp(-MathF.Tau * noiseHz / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / MathF.Max(sweep, 1e-3f));
            phase += hz / Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-decay * t) * MathF.Min(1f, (seconds - t) / 0.01f);
            y += (SoundSynth.Hash(seed, (uint)i) - y) * k;
            float v = tone * MathF.Sin((float)(phase - Math.Floor(phase)) * MathF.Tau) + noise * y * 1.5f;
            Add(into, s0 + i, v * g * env, wrap);
        }
    }

    /// <summary>High noise (white noise less its low part): hats and shakers.</summary>
    private static void Hiss(float[] into, int s0, float seconds, float g, float attack, float decay, uint seed, bool wrap)
    {
        int n = (int)(seconds * Rate);
        float low = 0f, k = 1f - MathF.Exp(-MathF.Tau * 3000f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = SoundSynth.Hash(seed, (uint)i);
            low += (w - low) * k;
            Add(into, s0 + i, (w - low) * g * SoundSynth.Envelope(t, seconds, attack, decay), wrap);
        }
    }

    /// <summary>Scales a set of layers together so their sum peaks at <paramref name="peak"/>: the layers keep their balance.</summary>
    public static void Balance(float[][] layers, float peak)
    {
        if (layers.Length == 0) return;
        float max = 0f;
        for (int i = 0; i < layers[0].Length; i++)
        {
            float sum = 0f;
            foreach (var l in layers) sum += l[i];
            max = MathF.Max(max, MathF.Abs(sum));
        }
        if (max < 1e-6f) return;
        float k = peak / max;
        foreach (var l in layers)
            for (int i = 0; i < l.Length; i++) l[i] *= k;
    }
}
