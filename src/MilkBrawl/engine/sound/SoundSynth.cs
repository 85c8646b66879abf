using System.Buffers.Binary;

namespace MilkBrawl.Engine.Sound;

/// <summary>
/// Builds short sounds in code: tones that glide in pitch, filtered noise, envelopes, and the WAV file bytes
/// (16-bit mono PCM) that a sound output loads. Noise comes from a hash of the sample index, so a sound is the
/// same on every run and nothing draws from the game's random source.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    public const int HeaderBytes = 44;

    /// <summary>Silence of the given length.</summary>
    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    public static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(seconds, 0f) * SampleRate));

    /// <summary>
    /// Adds a tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially) between
    /// <paramref name="start"/> and <paramref name="start"/> + <paramref name="length"/> seconds, shaped by a quick
    /// attack and an exponential decay.
    /// </summary>
    public static void Tone(float[] into, float start, float length, float fromHz, float toHz, Wave wave, float gain,
        float attack = 0.005f, float decay = 4f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = fromHz * MathF.Pow(toHz / fromHz, u);
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 0.7f : -0.7f,
                _ => 2f * p - 1f,
            };
            into[s0 + i] += v * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose cut-off glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, with the same envelope as <see cref="Tone"/>.
    /// </summary>
    public static void Noise(float[] into, float start, float length, float fromHz, float toHz, float gain,
        float attack = 0.002f, float decay = 6f, uint seed = 1)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float y = 0f;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = fromHz * MathF.Pow(toHz / fromHz, u);
            float k = 1f - MathF.Exp(-MathF.Tau * hz / SampleRate);
            y += (Hash(seed, (uint)i) - y) * k;
            into[s0 + i] += y * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Rises over <paramref name="attack"/>, then decays exponentially and ends at zero at <paramref name="length"/>.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float tail = MathF.Min(1f, (length - t) / 0.01f);
        return a * MathF.Exp(-decay * MathF.Max(0f, t - attack)) * tail;
    }

    /// <summary>A value in [-1, 1] from a seed and an index.</summary>
    public static float Hash(uint seed, uint i)
    {
        uint x = i * 0x9E3779B9u ^ seed * 0x85EBCA6Bu;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> and rounds off what would clip.</summary>
    public static void Normalize(float[] samples, float peak = 0.85f)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * k * 1.1f) / MathF.Tanh(1.1f);
    }

    /// <summary>The samples as a WAV file: RIFF header, 16-bit signed mono PCM at <paramref name="rate"/>.</summary>
    public static byte[] ToWav(ReadOnlySpan<float> samples, int rate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[HeaderBytes + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return b;
    }
}
