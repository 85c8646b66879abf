using System.Globalization;

namespace MilkBrawl.Scenes;

/// <summary>
/// The game's music, written out note by note and synthesised at start like the clips: all in C major, a
/// farmyard bounce of bass and plucked chords under a whistled or reedy tune. Each theme is a loop of layers that
/// play in step; the battle's come in one by one as its clock runs. Also the yard's background loop (wind, birds,
/// a far cow and hens) and the stingers for a battle won or lost.
/// </summary>
public static class Songs
{
    public const string Menu = "menu";
    /// <summary>The menu's tune on wooden bars, for the shops.</summary>
    public const string Shop = "shop";
    public const string Battle = "battle";
    public const string MiniGame = "minigame";
    public const string Win = "win";
    public const string Loss = "loss";

    public const float MenuBpm = 108f, BattleBpm = 128f, MiniGameBpm = 140f;

    /// <summary>The battle's layers, in the order they come in.</summary>
    public const int BattleDrums = 0, BattleBass = 1, BattleChords = 2, BattleLead = 3, BattleHats = 4, BattleCounter = 5;

    /// <summary>Battle clock second at which each battle layer comes in.</summary>
    public static IReadOnlyList<float> BattleLayerStarts { get; } = [0f, 0f, 8f, 24f, 50f, 110f];

    /// <summary>The layers kept when the hit points run low: the beat and the bass, under the heart.</summary>
    public static IReadOnlyList<int> LowHealthLayers { get; } = [BattleDrums, BattleBass];

    /// <summary>Every theme by name.</summary>
    public static IReadOnlyList<string> Themes { get; } = [Menu, Shop, Battle, MiniGame];

    /// <summary>
    /// How the music gives way to a clip: its share of loudness and for how long (a blast, a level gained); it holds
    /// a little past the clip's end, so the music comes back after the rumble rather than under it.
    /// </summary>
    public static (float Depth, float Seconds)? DuckFor(string clip) => clip switch
    {
        Sounds.Blast => (0.35f, 1f),
        Sounds.BigBlast => (0.2f, 1.7f),
        Sounds.LevelUp => (0.3f, 1f),
        _ => null,
    };

    // Peak of a theme with all its layers up, at full music volume: the effects are normalised to 0.85.
    private const float ThemePeak = 0.26f;

    // One chord per bar (two where a bar is split), as MIDI roots: C, Am, F, G.
    private const int C = 60, Am = 57, F = 53, G = 55;

    /// <summary>A theme's layers, rendered; null for a name that is not one.</summary>
    public static float[][]? Layers(string theme)
    {
        float[][]? layers = theme switch
        {
            Menu => MenuLayers(marimba: false),
            Shop => MenuLayers(marimba: true),
            Battle => BattleLayers(),
            MiniGame => MiniGameLayers(),
            _ => null,
        };
        if (layers != null) MusicSynth.Balance(layers, ThemePeak);
        return layers;
    }

    /// <summary>A stinger, rendered once; null for a name that is not one.</summary>
    public static float[]? Stinger(string name)
    {
        var notes = new List<Note>();
        float bpm;
        switch (name)
        {
            case Win:
                bpm = 132f;
                notes.AddRange(Line("G4:.33 C5:.33 E5:.34 G5:1 E5:.5 G5:.5 C6:3", Instrument.Horn, 0.8f));
                notes.AddRange(Chord(3f, 3f, C, major: true, Instrument.Reed, 0.45f));
                notes.Add(new Note(3f, 3f, 36, Instrument.Bass, 0.9f));
                notes.Add(new Note(3f, 3f, 0, Instrument.Cymbal, 0.6f));
                foreach (float b in new[] { 0f, 0.33f, 0.67f, 1f, 2f, 2.5f, 3f }) notes.Add(new Note(b, 0.2f, 0, b == 3f ? Instrument.Kick : Instrument.Snare, b == 3f ? 1f : 0.5f));
                return Finish(MusicSynth.Render(notes, 7f, bpm, wrap: false));
            case Loss:
                bpm = 96f;
                notes.AddRange(Line("G4:.9 r:.1 F#4:.9 r:.1 F4:.9 r:.1 E4:3", Instrument.Horn, 0.8f));
                foreach (var (b, p) in new[] { (0f, 43), (1f, 42), (2f, 41), (3f, 40) }) notes.Add(new Note(b, b == 3f ? 3f : 0.8f, p - 12, Instrument.Bass, 0.7f));
                notes.Add(new Note(6f, 0.1f, 76, Instrument.Block, 0.6f));
                return Finish(MusicSynth.Render(notes, 7f, bpm, wrap: false));
            default:
                return null;
        }

        static float[] Finish(float[] s)
        {
            MusicSynth.Balance([s], ThemePeak * 1.2f);
            return s;
        }
    }

    private static float[][] MenuLayers(bool marimba)
    {
        // C | Am | F | G | C | Am | F G | C
        int[][] bars = [[C], [Am], [F], [G], [C], [Am], [F, G], [C]];
        var chords = new List<Note>();
        var bass = new List<Note>();
        var perc = new List<Note>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float b0 = bar * 4f;
            for (int half = 0; half < 2; half++)
            {
                int root = bars[bar][bars[bar].Length == 2 ? half : 0];
                bool major = root != Am;
                float at = b0 + half * 2f;
                if (marimba)
                    // The shop picks its chords out in eighths: up the chord and back.
                    for (int e = 0; e < 4; e++)
                    {
                        int[] tones = ChordTones(root, major);
                        chords.Add(new Note(at + e * 0.5f, 0.5f, tones[e == 3 ? 1 : e], Instrument.Pluck, 0.28f));
                    }
                else chords.AddRange(Chord(at, 2f, root, major, Instrument.Reed, 0.32f));
                bass.Add(new Note(at, 1f, root - 24, Instrument.Bass, 0.9f));
                bass.Add(new Note(at + 1f, 1f, root - 24 + 7, Instrument.Bass, 0.7f));
            }
            for (int beat = 0; beat < 4; beat++)
            {
                perc.Add(new Note(b0 + beat, 0.1f, 0, Instrument.Shaker, 0.5f));
                perc.Add(new Note(b0 + beat + 0.5f, 0.1f, 0, Instrument.Shaker, 0.8f));
            }
            perc.Add(new Note(b0, 0.2f, 0, Instrument.Kick, 0.55f));
            perc.Add(new Note(b0 + 2f, 0.2f, 0, Instrument.Kick, 0.45f));
            perc.Add(new Note(b0 + 1f, 0.1f, 79, Instrument.Block, 0.35f));
            perc.Add(new Note(b0 + 3f, 0.1f, 74, Instrument.Block, 0.35f));
        }
        const string tune = "C5:1 E5:1 G5:1 E5:1 A5:3 G5:1 F5:1 A5:1 C6:1 A5:1 G5:3 r:1 " +
                            "E5:1 G5:1 C6:1 G5:1 A5:1 G5:1 E5:1 C5:1 F5:1 A5:1 G5:1 B4:1 C5:3 r:1";
        var melody = marimba
            ? Line(tune, Instrument.Marimba, 0.75f)
            : Line(tune, Instrument.Whistle, 0.45f);
        const float beats = 32f;
        return [
            MusicSynth.Render(bass, beats, MenuBpm),
            MusicSynth.Render(chords, beats, MenuBpm),
            MusicSynth.Render(melody, beats, MenuBpm),
            MusicSynth.Render(perc, beats, MenuBpm),
        ];
    }

    private static float[][] BattleLayers()
    {
        // C | G | Am | F | C | G | F G | C
        int[][] bars = [[C], [G], [Am], [F], [C], [G], [F, G], [C]];
        var drums = new List<Note>();
        var bass = new List<Note>();
        var chords = new List<Note>();
        var hats = new List<Note>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float b0 = bar * 4f;
            drums.Add(new Note(b0, 0.3f, 0, Instrument.Kick));
            drums.Add(new Note(b0 + 2f, 0.3f, 0, Instrument.Kick));
            if (bar % 2 == 1) drums.Add(new Note(b0 + 2.5f, 0.3f, 0, Instrument.Kick, 0.7f));
            drums.Add(new Note(b0 + 1f, 0.2f, 0, Instrument.Snare, 0.75f));
            drums.Add(new Note(b0 + 3f, 0.2f, 0, Instrument.Snare, 0.75f));
            drums.Add(new Note(b0 + 3.5f, 0.1f, 84, Instrument.Block, 0.4f));
            if (bar == bars.Length - 1)
                foreach (float b in new[] { 3.25f, 3.5f, 3.75f }) drums.Add(new Note(b0 + b, 0.2f, 0, Instrument.Snare, 0.5f));
            for (int half = 0; half < 2; half++)
            {
                int root = bars[bar][bars[bar].Length == 2 ? half : 0];
                bool major = root != Am;
                float at = b0 + half * 2f;
                // Boom-chick: the bass on the beat, the chord on the off-beat.
                bass.Add(new Note(at, 0.9f, root - 24, Instrument.Bass, 0.75f));
                bass.Add(new Note(at + 1f, 0.45f, root - 24 + 7, Instrument.Bass, 0.55f));
                bass.Add(new Note(at + 1.5f, 0.45f, root - 12, Instrument.Bass, 0.45f));
                foreach (float off in new[] { 0.5f, 1.5f })
                    chords.AddRange(Chord(at + off, 0.35f, root, major, Instrument.Pluck, 0.3f));
            }
            for (int e = 0; e < 8; e++) hats.Add(new Note(b0 + e * 0.5f, 0.1f, 0, Instrument.Hat, e % 2 == 1 ? 0.9f : 0.45f));
            if (bar % 2 == 0) hats.Add(new Note(b0, 0.3f, 0, Instrument.Cowbell, 0.6f));
            hats.Add(new Note(b0 + 2.5f, 0.3f, 0, Instrument.Cowbell, 0.35f));
        }
        var lead = Line("E5:1 G5:1 C6:1 G5:.5 E5:.5 D5:1 G5:1 B5:1 A5:.5 G5:.5 " +
                        "A5:1 C6:1 B5:.5 A5:.5 G5:1 F5:1 A5:1 C6:2 " +
                        "E5:.5 E5:.5 G5:1 C6:1 G5:1 D5:.5 D5:.5 G5:1 B5:1 D6:1 " +
                        "C6:1 A5:1 B5:1 G5:1 C6:3 r:1", Instrument.Chip, 0.8f);
        var counter = Line("E4:4 D4:4 C4:4 C4:4 E4:4 D4:4 C4:2 D4:2 E4:4", Instrument.Whistle, 0.22f)
            .Select(n => n with { Pitch = n.Pitch + 12 }).ToList();
        const float beats = 32f;
        return [
            MusicSynth.Render(drums, beats, BattleBpm),
            MusicSynth.Render(bass, beats, BattleBpm),
            MusicSynth.Render(chords, beats, BattleBpm),
            MusicSynth.Render(lead, beats, BattleBpm),
            MusicSynth.Render(hats, beats, BattleBpm),
            MusicSynth.Render(counter, beats, BattleBpm),
        ];
    }

    private static float[][] MiniGameLayers()
    {
        // C | F | G | C | Am | F | G | G
        int[] bars = [C, F, G, C, Am, F, G, G];
        var drums = new List<Note>();
        var bass = new List<Note>();
        var lead = new List<Note>();
        var chords = new List<Note>();
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float b0 = bar * 4f;
            int root = bars[bar];
            bool major = root != Am;
            var tones = ChordTones(root, major);
            for (int beat = 0; beat < 4; beat++)
            {
                drums.Add(new Note(b0 + beat, 0.25f, 0, Instrument.Kick, 0.9f));
                drums.Add(new Note(b0 + beat + 0.5f, 0.1f, 0, Instrument.Hat, 0.8f));
                if (beat % 2 == 1) drums.Add(new Note(b0 + beat, 0.2f, 0, Instrument.Snare, 0.6f));
                bass.Add(new Note(b0 + beat, 0.45f, root - 24, Instrument.Bass, 0.9f));
                bass.Add(new Note(b0 + beat + 0.5f, 0.45f, root - 12, Instrument.Bass, 0.6f));
                chords.AddRange(Chord(b0 + beat + 0.5f, 0.3f, root, major, Instrument.Pluck, 0.22f));
            }
            // Up and down the chord in eighths; every fourth bar lands on a held note.
            if (bar % 4 == 3) lead.Add(new Note(b0, 3.5f, tones[0] + 12, Instrument.Chip, 0.5f));
            else
                for (int e = 0; e < 8; e++) lead.Add(new Note(b0 + e * 0.5f, 0.45f, tones[pattern[e]] + 12, Instrument.Chip, 0.45f));
        }
        const float beats = 32f;
        return [
            MusicSynth.Render(drums, beats, MiniGameBpm),
            MusicSynth.Render(bass, beats, MiniGameBpm),
            MusicSynth.Render(chords, beats, MiniGameBpm),
            MusicSynth.Render(lead, beats, MiniGameBpm),
        ];
    }

    /// <summary>Root, third, fifth and octave of a chord in the octave above the root given.</summary>
    private static int[] ChordTones(int root, bool major) => [root, root + (major ? 4 : 3), root + 7, root + 12];

    private static IEnumerable<Note> Chord(float beat, float beats, int root, bool major, Instrument on, float gain)
    {
        var t = ChordTones(root, major);
        for (int i = 0; i < 3; i++) yield return new Note(beat, beats, t[i], on, gain);
    }

    /// <summary>
    /// A tune from a line of "pitch:beats" steps one after the other, "r" for a rest ("C5:1 E5:.5 r:.5").
    /// </summary>
    public static List<Note> Line(string steps, Instrument on, float gain)
    {
        var notes = new List<Note>();
        float at = 0f;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = step.IndexOf(':');
            if (colon <= 0) throw new FormatException($"\"{step}\" is not pitch:beats");
            float beats = float.Parse(step[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
            var name = step[..colon];
            if (name != "r") notes.Add(new Note(at, beats, Pitch(name), on, gain));
            at += beats;
        }
        return notes;
    }

    /// <summary>MIDI pitch of a note name such as "C5", "F#4" or "Bb3" (C4 is 60).</summary>
    public static int Pitch(string name)
    {
        int letter = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { letter++; i++; }
        else if (i < name.Length && name[i] == 'b') { letter--; i++; }
        int octave = int.Parse(name[i..], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + letter;
    }

    /// <summary>The yard: a slow wind, birds now and then, a cow and some hens far off. A loop of 24 s.</summary>
    public static float[] Yard()
    {
        const int rate = SoundSynth.SampleRate;
        const float seconds = 24f;
        int n = (int)(seconds * rate), fold = rate;
        var s = new float[n + fold];
        // Wind: low noise whose colour swells and settles a whole number of times per loop.
        float y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float swell = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t * 2f / seconds) + 0.15f * MathF.Sin(MathF.Tau * t * 5f / seconds + 1f);
            float k = 1f - MathF.Exp(-MathF.Tau * (180f + 260f * swell) / rate);
            y += (SoundSynth.Hash(21, (uint)i) - y) * k;
            y2 += (y - y2) * k;
            s[i] = y2 * 0.5f * swell;
        }
        // What ran past the loop's end is blended over its start.
        for (int i = 0; i < fold; i++)
        {
            float u = i / (float)fold;
            s[i] = s[i] * u + s[n + i] * (1f - u);
        }
        var loop = s.AsSpan(0, n).ToArray();
        // Birds: short rising chirps in twos and threes.
        foreach (var (at, count, hz) in new[] { (1.2f, 3, 3200f), (5.6f, 2, 3800f), (9.9f, 3, 2900f), (14.1f, 2, 3500f), (19.4f, 4, 3100f), (22.3f, 2, 4000f) })
            for (int c = 0; c < count; c++)
                SoundSynth.Tone(loop, at + c * 0.11f, 0.07f, hz, hz * 1.25f, Wave.Sine, 0.05f, attack: 0.01f, decay: 20f);
        // A far cow: a low voice that sags, partials thinned as distance thins them.
        var moo = new float[(int)(1.6f * rate)];
        SoundSynth.Tone(moo, 0f, 1.6f, 150f, 118f, Wave.Triangle, 0.06f, attack: 0.25f, decay: 0.8f);
        SoundSynth.Tone(moo, 0f, 1.6f, 300f, 236f, Wave.Sine, 0.02f, attack: 0.3f, decay: 1f);
        for (int i = 0; i < moo.Length; i++) loop[(int)(7.5f * rate) + i] += moo[i];
        // Hens: quick clucks.
        foreach (float at in new[] { 16.0f, 16.18f, 16.33f, 17.1f, 17.26f })
            SoundSynth.Tone(loop, at, 0.06f, 720f, 560f, Wave.Triangle, 0.035f, attack: 0.004f, decay: 30f);
        return loop;
    }
}
