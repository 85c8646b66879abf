
/*
 * Maps each clip name to a recipe, which is a length in seconds plus a delegate that writes tones
 * and noise into a sample buffer. A request looks the name up, makes a buffer of that length, runs
 * the delegate on it and normalises the result; the WAV form wraps those same samples. No result
 * is kept here, so each request synthesises the clip again. Unknown names give null or a length of
 * 0 rather than an exception, so a misspelt name goes unreported here.
 */
namespace MilkBrawl.Scenes;

/// <summary>
/// The game's sound clips by name, each synthesised in code: the names the scenes' audio sources play, and the
/// recipe of each. Clips are short and built once at start.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// These strings are the lookup keys, compared ordinally and so case-sensitive. A new name also
    /// needs an entry in the recipe table, or it yields no samples and is absent from the list of
    /// names.
    /// </summary>
    public const string Throw = "milk_throw";
    public const string EnemyThrow = "enemy_throw";
    public const string Splash = "splash";
    public const string Blast = "blast";
    public const string BigBlast = "blast_big";
    public const string Pickup = "pickup";
    public const string Heal = "heal";
    public const string Hit = "hit";
    public const string EnemyDown = "enemy_down";
    public const string LevelUp = "level_up";
    public const string Click = "click";
    public const string LoadingDone = "loading_done";
    /// <summary>The player's throw landed on an enemy.</summary>
    public const string HitMark = "hit_mark";
    /// <summary>The player's throw finished an enemy.</summary>
    public const string KillMark = "kill_mark";
    /// <summary>One beat of the low-health heart.</summary>
    public const string Heartbeat = "heartbeat";

    /// <summary>
    /// Must stay above the list of names: static initialisers run in textual order, and that list
    /// reads this table's keys. Entries use the indexer form, so a repeated key would silently
    /// replace the earlier recipe.
    /// </summary>
    private static readonly Dictionary<string, (float Seconds, Action<float[]> Build)> s_recipes = new(StringComparer.Ordinal)
    {
        [Throw] = (0.22f, s =>
        {
            // Each noise layer in the table passes its own fixed seed, from 3 to 10.
            SoundSynth.Noise(s, 0f, 0.22f, 900f, 3500f, 0.9f, attack: 0.06f, decay: 14f, seed: 3);
            SoundSynth.Tone(s, 0f, 0.16f, 320f, 180f, Wave.Sine, 0.25f, attack: 0.03f, decay: 12f);
        }),
        [EnemyThrow] = (0.2f, s =>
        {
            SoundSynth.Noise(s, 0f, 0.2f, 600f, 2200f, 0.7f, attack: 0.05f, decay: 15f, seed: 4);
        }),
        [Splash] = (0.32f, s =>
        {
            SoundSynth.Noise(s, 0f, 0.32f, 4000f, 500f, 1f, attack: 0.002f, decay: 11f, seed: 5);
            SoundSynth.Tone(s, 0.02f, 0.08f, 900f, 1400f, Wave.Sine, 0.3f, decay: 30f);
            // Overlaps the previous blip slightly: that one spans 0.02 to 0.10 s, this one 0.09 to
            // 0.16 s.
            SoundSynth.Tone(s, 0.09f, 0.07f, 700f, 1200f, Wave.Sine, 0.22f, decay: 30f);
        }),
        [Blast] = (0.8f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.8f, 110f, 38f, Wave.Sine, 1f, attack: 0.004f, decay: 5f);
            SoundSynth.Noise(s, 0f, 0.7f, 2500f, 160f, 1.1f, attack: 0.002f, decay: 6f, seed: 6);
        }),
        [BigBlast] = (1.5f, s =>
        {
            SoundSynth.Tone(s, 0f, 1.5f, 90f, 28f, Wave.Sine, 1f, attack: 0.006f, decay: 2.6f);
            SoundSynth.Noise(s, 0f, 1.4f, 1800f, 90f, 1.2f, attack: 0.003f, decay: 3.2f, seed: 7);
            // A second, quieter rumble from 0.18 to 1.28 s, with a slower attack than the first,
            // inside the 1.5 s clip.
            SoundSynth.Noise(s, 0.18f, 1.1f, 700f, 120f, 0.5f, attack: 0.05f, decay: 3f, seed: 8);
        }),
        [Pickup] = (0.2f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.08f, 660f, 880f, Wave.Square, 0.35f, decay: 10f);
            // Starts 0.01 s before the first note ends and finishes at 0.20 s, exactly the clip's
            // length.
            SoundSynth.Tone(s, 0.07f, 0.13f, 990f, 1320f, Wave.Square, 0.35f, decay: 12f);
        }),
        [Heal] = (0.5f, s =>
        {
            float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
            // Later notes start later but are shortened by the same amount, so all end together at
            // 0.5 s: the last starts at 0.24 s and lasts 0.26 s.
            for (int i = 0; i < notes.Length; i++)
                SoundSynth.Tone(s, i * 0.08f, 0.5f - i * 0.08f, notes[i], notes[i], Wave.Sine, 0.5f, attack: 0.01f, decay: 6f);
        }),
        [Hit] = (0.18f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.18f, 200f, 80f, Wave.Triangle, 1f, attack: 0.002f, decay: 16f);
            SoundSynth.Noise(s, 0f, 0.05f, 3000f, 1200f, 0.6f, decay: 50f, seed: 9);
        }),
        [EnemyDown] = (0.35f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.3f, 700f, 140f, Wave.Square, 0.45f, attack: 0.002f, decay: 8f);
            SoundSynth.Noise(s, 0f, 0.35f, 3000f, 400f, 0.6f, attack: 0.002f, decay: 10f, seed: 10);
        }),
        [LevelUp] = (0.85f, s =>
        {
            float[] notes = [392f, 523.25f, 659.25f, 783.99f, 1046.5f];
            // Notes start 0.09 s apart and last 0.16 s, so neighbours overlap by 0.07 s; the last
            // is held longer with a gentler decay.
            for (int i = 0; i < notes.Length; i++)
                SoundSynth.Tone(s, i * 0.09f, i == notes.Length - 1 ? 0.5f : 0.16f, notes[i], notes[i], Wave.Triangle, 0.5f, attack: 0.005f,
                    decay: i == notes.Length - 1 ? 3f : 8f);
        }),
        [Click] = (0.05f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.05f, 1500f, 900f, Wave.Sine, 0.7f, attack: 0.001f, decay: 60f);
        }),
        [HitMark] = (0.07f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.07f, 2100f, 1700f, Wave.Triangle, 0.6f, attack: 0.001f, decay: 45f);
        }),
        [KillMark] = (0.22f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.08f, 1400f, 1400f, Wave.Triangle, 0.6f, attack: 0.001f, decay: 25f);
            SoundSynth.Tone(s, 0.06f, 0.16f, 2100f, 2100f, Wave.Triangle, 0.6f, attack: 0.001f, decay: 14f);
        }),
        [Heartbeat] = (0.45f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.14f, 70f, 45f, Wave.Sine, 1f, attack: 0.004f, decay: 22f);
            // The second, weaker thump follows a 0.06 s gap and ends at 0.36 s, leaving 0.09 s of
            // quiet at the clip's end.
            SoundSynth.Tone(s, 0.2f, 0.16f, 62f, 40f, Wave.Sine, 0.8f, attack: 0.004f, decay: 20f);
        }),
        [LoadingDone] = (0.6f, s =>
        {
            SoundSynth.Tone(s, 0f, 0.6f, 880f, 880f, Wave.Sine, 0.5f, attack: 0.005f, decay: 5f);
            // Joins at 0.12 s, about a fifth above the first note, and ends with it at 0.6 s.
            SoundSynth.Tone(s, 0.12f, 0.48f, 1318.5f, 1318.5f, Wave.Sine, 0.45f, attack: 0.005f, decay: 5f);
        }),
    };

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> All { get; } = s_recipes.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Length of a clip in seconds; 0 for a name that is not a clip.</summary>
    public static float LengthOf(string clip) => s_recipes.TryGetValue(clip, out var r) ? r.Seconds : 0f;

    /// <summary>A clip's samples, normalised; null for a name that is not a clip.</summary>
    public static float[]? Samples(string clip)
    {
        if (!s_recipes.TryGetValue(clip, out var r)) return null;
        var s = SoundSynth.Silence(r.Seconds);
        // The delegate returns nothing; it fills the buffer in place.
        r.Build(s);
        // Comes after the whole recipe has run, so the layers are scaled together and keep the
        // balance their volumes set.
        SoundSynth.Normalize(s);
        return s;
    }

    /// <summary>A clip as WAV file bytes; null for a name that is not a clip.</summary>
    public static byte[]? Wav(string clip) => Samples(clip) is { } s ? SoundSynth.ToWav(s) : null;
}
