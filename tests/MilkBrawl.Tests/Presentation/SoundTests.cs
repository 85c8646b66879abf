/*
 * Checks the game's sound from the bytes of its clips up to the playing of effects and the volume
 * fader. The clip tests take their names from Sounds.All and read the finished WAV bytes at fixed
 * offsets, while the synthesiser tests feed SoundSynth small sample buffers and measure what comes
 * out. The last two tests run a host started by the physics harness: they build objects in its
 * setup callback, step it, then look at a recording output or at the master volume. No state is
 * shared between tests, as each makes its own buffers or host.
 */
using System.Buffers.Binary;
using System.Numerics;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Presentation;

[Covers("scenes", "engine/loop", "engine/maths", "engine/objects", "engine/sound", "engine/ui")]
public class SoundTests
{
    /// <summary>
    /// One theory case per clip name, so a clip added to Sounds.All is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var c in Sounds.All) d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_a_wav_file_of_its_length_that_is_heard_and_never_clips(string clip)
    {
        var wav = Sounds.Wav(clip)!;
        var s = wav.AsSpan();
        // The offsets are those of a plain 44-byte WAV header with a 16-byte format chunk; an
        // extra chunk before the data would shift the later fields and fail these checks.
        Assert.True(s[..4].SequenceEqual("RIFF"u8));
        Assert.True(s[8..12].SequenceEqual("WAVE"u8));
        Assert.True(s[12..16].SequenceEqual("fmt "u8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));   // mono
        Assert.Equal(SoundSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.True(s[36..40].SequenceEqual("data"u8));
        int data = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        Assert.Equal(wav.Length - SoundSynth.HeaderBytes, data);
        // The RIFF size leaves out its own eight bytes, the tag and the size field, hence the
        // length less 8.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));

        // Two bytes per sample, as the format is 16-bit mono.
        int samples = data / 2;
        Assert.Equal(SoundSynth.SampleCount(Sounds.LengthOf(clip)), samples);
        int peak = 0, atLimit = 0;
        for (int i = 0; i < samples; i++)
        {
            // Widened to int before Abs, because Abs of a short throws on -32768, which has no
            // positive short.
            int v = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(s[(SoundSynth.HeaderBytes + i * 2)..]));
            peak = Math.Max(peak, v);
            if (v >= short.MaxValue - 1) atLimit++;
        }
        // The loudest sample must lie between 16383 and 32765: at least about half of full scale,
        // yet short of the limit.
        Assert.InRange(peak, short.MaxValue / 2, short.MaxValue - 2);
        Assert.Equal(0, atLimit);
        // Ends quietly, so a clip cut off at its end does not click.
        int last = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(s[(wav.Length - 2)..]));
        // 32767 / 50 is 655, so the final sample must stay below about 2% of full scale.
        Assert.True(last < short.MaxValue / 50, $"{clip} ends at {last}");
    }

    [Fact]
    public void Clips_are_the_same_on_every_build_and_differ_from_one_another()
    {
        var first = Sounds.All.ToDictionary(c => c, c => Sounds.Wav(c)!);
        foreach (var c in Sounds.All) Assert.Equal(first[c], Sounds.Wav(c));
        // Arrays compare by reference, so Distinct on them would find no duplicates; the Base64
        // text makes equal bytes equal.
        Assert.Equal(Sounds.All.Count, first.Values.Select(Convert.ToBase64String).Distinct().Count());
        Assert.Null(Sounds.Wav("no such clip"));
        Assert.Equal(0f, Sounds.LengthOf("no such clip"));
    }

    [Theory]
    [InlineData(440f, Wave.Sine)]
    [InlineData(1000f, Wave.Square)]
    [InlineData(220f, Wave.Triangle)]
    public void A_steady_tone_has_its_pitch(float hz, Wave wave)
    {
        var s = SoundSynth.Silence(0.5f);
        SoundSynth.Tone(s, 0f, 0.5f, hz, hz, wave, 0.5f, attack: 0.001f, decay: 0f);
        // A wave rises through zero once per cycle, so 440 Hz over half a second gives about 220
        // upward crossings. The margin of 2 leaves room for the cycles cut at either end.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, hz * 0.5f - 2, hz * 0.5f + 2);
    }

    [Fact]
    public void Out_of_range_samples_are_limited_in_the_file()
    {
        var wav = SoundSynth.ToWav(new[] { 2f, -3f, float.NaN, 0.5f });
        var s = wav.AsSpan(SoundSynth.HeaderBytes);
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(s));
        // The negative limit is -32767, not -32768, so both sides are limited alike; NaN comes out
        // as silence.
        Assert.Equal(-short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(s[2..]));
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(s[4..]));
        // 0.5 * 32767 is 16383.5, which MathF.Round takes to the even neighbour, 16384.
        Assert.Equal((short)MathF.Round(0.5f * short.MaxValue), BinaryPrimitives.ReadInt16LittleEndian(s[6..]));
    }

    [Fact]
    public void An_effect_copied_in_plays_its_clip_once_from_where_it_appears_and_a_muted_one_does_not()
    {
        SceneObject? loud = null, quiet = null;
        var host = Start(s =>
        {
            loud = s.CreateTemplate("splash");
            loud.Add(new AudioSource { Volume = 0.5f });
            loud.Add(new PlayOnStart { Clip = Sounds.Splash });
            quiet = s.CreateTemplate("quiet");
            quiet.Add(new AudioSource { Mute = true });
            quiet.Add(new PlayOnStart { Clip = Sounds.Splash });
        });
        var recorder = new RecordingAudioOutput();
        // Swapped in before the copies are made, so that it hears them start.
        host.Runtime.Audio.Output = recorder;
        host.Scene.Copy(loud!, new Vector3(3, 0, 4), Quaternion.Identity);
        host.Scene.Copy(quiet!, new Vector3(1, 0, 1), Quaternion.Identity);
        host.Step(10);
        // Ten steps have run, so a clip started again on a later step would show up as a second
        // entry.
        Assert.Equal(new[] { new PlayedSound(Sounds.Splash, new Vector3(3, 0, 4), 0.5f) }, recorder.Played);
    }

    [Theory]
    [InlineData(0.3f, 0.8f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void The_volume_fader_starts_at_the_master_volume_and_sets_it(float start, float moved)
    {
        Fader? fader = null;
        Label? label = null;
        var host = Start(s =>
        {
            var canvas = s.CreateOverlay("c");
            // The fader runs from 0 to 10 while the volume runs from 0 to 1: a volume of 0.3 has
            // to show as 3.
            fader = s.CreateFader("v", canvas, ScreenRect.Stretch(), 0f, 10f, 10f, wholeNumbers: false);
            label = s.CreateLabel("n", canvas, ScreenRect.Stretch(), "", 20, Color.White);
            fader.Object.Add(new VolumeFader { fader = fader, label = label });
        });
        var audio = host.Runtime.Audio;
        audio.Volume = start;
        host.Step();
        Assert.Equal(start * 10f, fader!.Value, 3);
        // Taking over the volume must not change it: a fader writing its own initial value first
        // would fail here.
        Assert.Equal(start, audio.Volume, 3);
        fader.NormalizedValue = moved;
        host.Step();
        Assert.Equal(moved, audio.Volume, 3);
        // The label shows the fader's scale in whole numbers, so 0.8 reads "8".
        Assert.Equal(((int)MathF.Round(moved * 10)).ToString(System.Globalization.CultureInfo.InvariantCulture), label!.text);
    }
}
