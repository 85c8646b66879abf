/*
 * Checks the music in three stages: the samples Songs and MusicSynth render, the MusicMixer that
 * plays them, and the MusicDirector that picks theme and layers from the running scene. The sound
 * tests work on plain float arrays: Sum builds the mix the mixer is compared with, while Rms,
 * LargestStep and Goertzel turn samples into loudness, click size and the strength of one
 * frequency. Order matters in the mixer tests, because each Read moves playback on by the length
 * of its array, so a place in the reference is the total read before it. The last test drives a
 * headless battle and calls the director's Update by hand.
 */
using MilkBrawl.Battle;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The music as rendered and mixed, and what the game asks of it scene by scene.</summary>
[Covers("battle", "scenes", "engine/loop", "engine/objects", "engine/sound")]
public class MusicTests
{
    /// <summary>
    /// Also serves as one second of samples, so Rate / 10 is a tenth of a second.
    /// </summary>
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// The tempo goes with the theme because the expected loop length is worked out from it; the
    /// menu and the shop share one.
    /// </summary>
    public static TheoryData<string, float> Themes() => new()
    {
        { Songs.Menu, Songs.MenuBpm }, { Songs.Shop, Songs.MenuBpm }, { Songs.Battle, Songs.BattleBpm }, { Songs.MiniGame, Songs.MiniGameBpm },
    };

    /// <summary>
    /// Adds the layers at full gain. The first layer sets the length, so a shorter one after it
    /// would throw and the tail of a longer one would be dropped.
    /// </summary>
    private static float[] Sum(float[][] layers)
    {
        var mix = new float[layers[0].Length];
        foreach (var l in layers)
            for (int i = 0; i < mix.Length; i++) mix[i] += l[i];
        return mix;
    }

    /// <summary>
    /// Root of the mean square, summed in double so that long loops keep their precision. An empty
    /// span gives 0, as the divisor is at least 1.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var v in s) e += v * v;
        return (float)Math.Sqrt(e / Math.Max(1, s.Length));
    }

    /// <summary>
    /// A click shows as a big jump between neighbouring samples: 0, 0.2, -0.1 gives 0.3. The jump
    /// from the last sample back to the first is not included, so loop seams are checked
    /// separately.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        float m = 0f;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_is_eight_bars_of_layers_in_step_heard_under_the_effects_and_round_without_a_click(string theme, float bpm)
    {
        var layers = Songs.Layers(theme)!;
        // Eight bars of four beats are 32 beats, which at 120 bpm would last 16 s. Sum also relies
        // on the layers being equally long.
        Assert.All(layers, l => Assert.Equal(MusicSynth.LoopSamples(32f, bpm), l.Length));
        var mix = Sum(layers);
        float peak = mix.Max(MathF.Abs);
        // Under the effects (normalised to 0.85), yet never faint: a tenth of a second of it is never silent.
        Assert.InRange(peak, 0.2f, 0.3f);
        // Steps through whole windows only; a remainder shorter than a tenth of a second is not
        // measured.
        for (int at = 0; at + Rate / 10 <= mix.Length; at += Rate / 10)
            Assert.True(Rms(mix.AsSpan(at, Rate / 10)) > 0.004f, $"{theme} is silent at {at / (float)Rate:F1} s");
        // Every layer carries something of its own.
        Assert.All(layers, l => Assert.True(Rms(l) > 0.002f));
        // The step from the loop's end to its start is no bigger than the steps inside it.
        Assert.True(MathF.Abs(mix[0] - mix[^1]) <= LargestStep(mix), $"{theme} jumps {mix[0] - mix[^1]} at its seam");
        // Asking for the theme again must give equal samples with no tolerance, so the rendering
        // has to be repeatable.
        Assert.Equal(mix, Sum(Songs.Layers(theme)!));
    }

    [Fact]
    public void Notes_are_in_tune_and_high_notes_keep_under_the_sample_rate()
    {
        // Pitches count semitones with C4 at 60: a sharp adds one, and Bb3 is B3 (59) less one,
        // 58.
        Assert.Equal((60, 61, 58, 69, 36), (Songs.Pitch("C4"), Songs.Pitch("C#4"), Songs.Pitch("Bb3"), Songs.Pitch("A4"), Songs.Pitch("C2")));
        Assert.Equal(440f, MusicSynth.Hz(69), 3);
        // An unknown note name and a note with no length after a colon both throw, so a typing
        // slip in a song cannot pass as a rest.
        Assert.Throws<FormatException>(() => Songs.Line("H4:1", Instrument.Pluck, 1f));
        Assert.Throws<FormatException>(() => Songs.Line("C4", Instrument.Pluck, 1f));

        // One A held on the chip voice: its strongest frequency is the A, and nothing folds back below it.
        var a = MusicSynth.Render([new Note(0f, 3.5f, 81, Instrument.Chip)], 4f, 120f);
        // Note 81 is twelve semitones above A4, so 880 Hz. The other two frequencies lie below it
        // and are not its multiples, so they should hold next to nothing.
        float at880 = Goertzel(a, 880f), between = Goertzel(a, 620f), below = Goertzel(a, 300f);
        Assert.True(at880 > 20f * between && at880 > 20f * below, $"880 Hz {at880}, 620 Hz {between}, 300 Hz {below}");
        // Six octaves up every partial but the first is dropped rather than aliased.
        var high = MusicSynth.Render([new Note(0f, 1f, 117, Instrument.Chip)], 2f, 120f);
        // Note 117 is 48 semitones above A4, so 440 * 16 = 7040 Hz; 3000 Hz lies below that, where
        // folded partials could show.
        Assert.True(Goertzel(high, MusicSynth.Hz(117)) > 10f * Goertzel(high, 3000f));
    }

    /// <summary>
    /// Goertzel's filter: one pass of a two-step recurrence tuned to hz, then the magnitude from
    /// its last two states. Dividing by the length makes a full-scale sine at hz come out near 0.5
    /// however long the array is.
    /// </summary>
    private static float Goertzel(float[] s, float hz)
    {
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var x in s)
        {
            double s0 = x + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (float)Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / s.Length;
    }

    [Fact]
    public void The_mixer_plays_a_loop_round_brings_layers_in_smoothly_and_ducks_then_lets_go()
    {
        var layers = Songs.Layers(Songs.Battle)!;
        int n = layers[0].Length;
        var mixer = new MusicMixer();
        mixer.Play(Songs.Battle, layers, [1f, 1f, 1f, 1f, 1f, 1f]);
        var twice = new float[2 * n];
        mixer.Read(twice);
        var one = Sum(layers);
        // Compares the second round only: sample n + i has to match sample i of the loop, which
        // fails if the wrap drops or repeats a sample.
        for (int i = 0; i < n; i += 97) Assert.Equal(one[i], twice[n + i], 5);

        // A layer brought in takes LayerSeconds to reach full loudness, with no step bigger than the music's own.
        var m2 = new MusicMixer();
        m2.Play(Songs.Battle, layers, [1f]);
        var before = new float[Rate];
        m2.Read(before);
        m2.SetLayers([1f, 1f, 1f, 1f]);
        var coming = new float[(int)(MusicMixer.LayerSeconds * Rate)];
        m2.Read(coming);
        Assert.True(LargestStep(coming) <= LargestStep(one) * 1.01f);
        // One second was already read into before, so coming starts at sample Rate of the loop and
        // is measured against the same passage with all four layers full.
        int from = Rate, to = from + coming.Length;
        float early = Rms(coming.AsSpan(0, Rate / 10)), full = Rms(Sum(layers[..4]).AsSpan(from, Rate / 10));
        Assert.True(early < 0.5f * full, $"{early} against {full}");

        // A duck lowers the music within a few hundredths of a second and lets it back after its time.
        var m3 = new MusicMixer();
        m3.Play(Songs.Battle, layers, [1f, 1f, 1f, 1f, 1f, 1f]);
        var lead = new float[Rate / 2];
        m3.Read(lead);
        m3.Duck(0.3f, 0.5f);
        var ducked = new float[Rate / 2];
        m3.Read(ducked);
        var back = new float[Rate];
        m3.Read(back);
        var reference = Sum(layers);
        // Compares one passage in both arrays: at is the loop position where got began, and start
        // is the offset into it.
        float Ratio(float[] got, int at, int start, int len) => Rms(got.AsSpan(start, len)) / Rms(reference.AsSpan(at + start, len));
        // The window runs from 0.05 s to 0.45 s, after the dip has settled and before its 0.5 s
        // are over.
        Assert.InRange(Ratio(ducked, Rate / 2, Rate / 20, Rate * 4 / 10), 0.27f, 0.33f);
        // This array starts a second in, just as the duck's time ends, so the window leaves the
        // music 0.7 s to recover.
        Assert.InRange(Ratio(back, Rate, Rate * 7 / 10, Rate * 3 / 10), 0.97f, 1.03f);
    }

    [Fact]
    public void A_stinger_replaces_the_theme_once_and_a_new_theme_fades_in_over_the_old()
    {
        var mixer = new MusicMixer();
        var menu = Songs.Layers(Songs.Menu)!;
        mixer.Play(Songs.Menu, menu, [1f, 1f, 1f, 1f]);
        mixer.Read(new float[Rate]);
        var shop = Songs.Layers(Songs.Shop)!;
        mixer.Play(Songs.Shop, shop, [1f, 1f, 1f, 1f]);
        Assert.Equal(Songs.Shop, mixer.Theme);
        // Reads a tenth of a second more than the crossfade, so its end is checked for a click
        // too.
        var change = new float[(int)(MusicMixer.ThemeSeconds * Rate) + Rate / 10];
        mixer.Read(change);
        Assert.True(LargestStep(change) <= MathF.Max(LargestStep(Sum(menu)), LargestStep(Sum(shop))) * 1.01f);

        var win = Songs.Stinger(Songs.Win)!;
        mixer.Stinger(win);
        // The theme name clears at once, although the old theme's sound is still fading out.
        Assert.Null(mixer.Theme);
        var after = new float[win.Length + Rate];
        mixer.Read(after);
        // Once the old theme has gone (ThemeSeconds) only the stinger sounds, and after it silence.
        int gone = (int)(MusicMixer.ThemeSeconds * Rate) + 1;
        for (int i = gone; i < win.Length; i += 13) Assert.Equal(win[i], after[i], 5);
        Assert.All(after.Skip(win.Length), v => Assert.Equal(0f, v));
        Assert.Null(Songs.Stinger("none"));
        Assert.Null(Songs.Layers("none"));
    }

    [Fact]
    public void The_yard_loops_round_quietly_and_the_effects_volume_sets_it()
    {
        var yard = Songs.Yard();
        Assert.InRange(yard.Max(MathF.Abs), 0.05f, 0.3f);
        Assert.True(MathF.Abs(yard[0] - yard[^1]) <= LargestStep(yard));
        var mixer = new MusicMixer { EffectsVolume = 0.5f };
        mixer.Ambience(yard, 1f);
        var s = new float[yard.Length + 3 * Rate];
        mixer.Read(s);
        // It fades in at the start, then plays at half with the effects turned to half.
        for (int i = 3 * Rate; i < yard.Length; i += 101) Assert.Equal(yard[i] * 0.5f, s[i], 5);
        // The read runs three seconds past the loop's end, so this checks the second round, with
        // no new fade at the seam.
        for (int i = 0; i < 2 * Rate; i += 101) Assert.Equal(yard[i] * 0.5f, s[yard.Length + i], 5);
    }

    [Fact]
    public void Each_scene_has_its_theme_and_a_battle_s_layers_build_with_its_clock_and_thin_out_at_low_hit_points()
    {
        Assert.Equal(
            [Songs.Menu, Songs.Shop, Songs.Shop, Songs.Battle, Songs.MiniGame, Songs.MiniGame, Songs.MiniGame, null],
            new[] { SceneNames.Main, SceneNames.Shop, SceneNames.MiniGameShop, SceneNames.Game, SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping, "Lineup" }
                .Select(MusicDirector.ThemeOf));

        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 5, prefs: new MemoryPreferenceStore());
        host.Load(GameScene.Name);
        var director = new MusicDirector();
        var gm = GameManager.instance;
        Assert.True(host.RunUntil(() => gm.game_ui_folder.ActiveSelf && gm.current_ai_count > 0, 600));
        director.Update(host.Scene);
        Assert.Equal(Songs.Battle, director.Theme);
        // One gain for each battle layer: only the first two sound when the fighting starts.
        Assert.Equal([1f, 1f, 0f, 0f, 0f, 0f], director.Layers.ToArray());

        // The player stands still: hit points enough to outlast that.
        gm.player_hp = gm.player_hp_max = 1_000_000;
        Assert.True(host.RunUntil(() =>
        {
            director.Update(host.Scene);
            return BattleView.Of(host.Scene)!.ClockSeconds >= Songs.BattleLayerStarts[Songs.BattleLead];
        }, 60 * 40));
        Assert.Equal(Songs.Battle, director.Theme);
        Assert.Equal([1f, 1f, 1f, 1f, 0f, 0f], director.Layers.ToArray());

        // A fifth of the maximum, 200,000 here, and never below 1 so the player stays alive. The
        // third and fourth layers must drop out although the clock is past their starts.
        gm.player_hp = Math.Max(1, gm.player_hp_max / 5);
        host.Step();
        director.Update(host.Scene);
        Assert.Equal([1f, 1f, 0f, 0f, 0f, 0f], director.Layers.ToArray());
        gm.player_hp = gm.player_hp_max;
        host.Step();
        director.Update(host.Scene);
        Assert.Equal([1f, 1f, 1f, 1f, 0f, 0f], director.Layers.ToArray());

        // The battle's end: the stinger once, then no theme until the next scene.
        gm.GameOver(true);
        // Polled after each Update because the stinger is reported by a single one; the next
        // Update clears it.
        Assert.True(host.RunUntil(() =>
        {
            director.Update(host.Scene);
            return director.Stinger != null;
        }, 600));
        Assert.Equal(Songs.Win, director.Stinger);
        Assert.Null(director.Theme);
        host.Step();
        director.Update(host.Scene);
        Assert.Null(director.Stinger);
        Assert.Null(director.Theme);
        host.Runtime.LoadScene(MainScene.Name);
        host.Step();
        director.Update(host.Scene);
        Assert.Equal(Songs.Menu, director.Theme);
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 1f], director.Layers.ToArray());
    }
}
