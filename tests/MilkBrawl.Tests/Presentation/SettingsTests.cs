/*
 * Pins down how GameSettings turns text into settings and back, and how it behaves on disk. The
 * parsing tests go through Parse and Format alone, while the file tests use Save and Load on a
 * temporary folder. xUnit builds a new instance of the class for each test case, so each data row
 * starts with its own folder, which Dispose gives up afterwards. The last test leaves settings
 * aside and checks the order in which a button's own call and the scene's click listeners run.
 */
using System.Numerics;
using System.Text;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;
using MilkBrawl.Tests.Ui;

namespace MilkBrawl.Tests.Presentation;

[Covers("settings", "engine/objects", "engine/storage", "engine/ui")]
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-settings");

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(0.35f, false, true)]
    [InlineData(0.7f, true, false)]
    public void Settings_come_back_as_they_were_kept(float volume, bool fullscreen, bool invertY)
    {
        var s = new GameSettings { Volume = volume, Fullscreen = fullscreen, InvertY = invertY };
        Assert.True(s.Save(_dir));
        // Relies on GameSettings comparing by value: s is never handed to Load, which only gets
        // the folder.
        Assert.Equal(s, GameSettings.Load(_dir));
        Assert.False(File.Exists(GameSettings.PathIn(_dir) + ".tmp"));
    }

    /// <summary>
    /// Out-of-range numbers are clamped (7 gives 1, -2 gives 0), while unreadable ones leave the
    /// default of 1. A repeated key takes its last good value, so 0.2 then 0.6 gives 0.6. In the
    /// last row the control character spoils the fullscreen key, yet the volume line before it
    /// still counts.
    /// </summary>
    [Theory]
    [InlineData("", 1f, false)]
    [InlineData("volume=0.5\nfullscreen=true", 0.5f, true)]
    [InlineData("  volume = 0.25 \r\n fullscreen = True \r\n", 0.25f, true)]
    [InlineData("volume=7\n", 1f, false)]
    [InlineData("volume=-2\n", 0f, false)]
    [InlineData("volume=NaN\nvolume=Infinity\n", 1f, false)]
    [InlineData("volume=0,5\nfullscreen=yes\n", 1f, false)]
    [InlineData("# volume=0.1\n=0.2\nvolume\nvolume=0.3=4\ncolour=blue\n", 1f, false)]
    [InlineData("volume=0.2\nvolume=0.6\n", 0.6f, false)]
    [InlineData("\0\0\u00ff\ufffd\nvolume=0.4\n\u0001fullscreen=true", 0.4f, false)]
    public void Bad_lines_cost_only_themselves(string text, float volume, bool fullscreen)
    {
        var s = GameSettings.Parse(text);
        Assert.Equal(volume, s.Volume, 4);
        Assert.Equal(fullscreen, s.Fullscreen);
    }

    [Theory]
    [InlineData("", GameSettings.DefaultMusicVolume)]
    [InlineData("music_volume=0.25\nvolume=0.5\n", 0.25f)]
    [InlineData(" music_volume = 0 \r\n", 0f)]
    [InlineData("music_volume=3\n", 1f)]
    [InlineData("music_volume=NaN\nmusic_volume=loud\n", GameSettings.DefaultMusicVolume)]
    public void The_music_volume_is_its_own_line_apart_from_the_master_volume(string text, float music)
    {
        var s = GameSettings.Parse(text);
        Assert.Equal(music, s.MusicVolume, 4);
        // The round trip is compared exactly, so Format must write the volume with enough digits
        // to read back as the same float.
        Assert.Equal(s, GameSettings.Parse(s.Format()));
        // The first assertion shows that volume leaves music_volume alone; this one shows the
        // reverse.
        Assert.Equal(1f, GameSettings.Parse("music_volume=0.2\n").Volume);
    }

    /// <summary>
    /// Only the digits 0 and 1 count here, unlike fullscreen, which takes words: "true", "2" and
    /// "-1" are all passed over.
    /// </summary>
    [Theory]
    [InlineData("invert_y=1\n", true)]
    [InlineData(" invert_y = 1 \r\n", true)]
    [InlineData("invert_y=0\n", false)]
    [InlineData("invert_y=1\ninvert_y=0\n", false)]
    [InlineData("invert_y=true\ninvert_y=2\ninvert_y=-1\n", false)]
    [InlineData("volume=0.5\n", false)]
    public void Invert_y_is_kept_as_0_or_1(string text, bool invertY)
    {
        Assert.Equal(invertY, GameSettings.Parse(text).InvertY);
        Assert.Contains(invertY ? "invert_y=1" : "invert_y=0", new GameSettings { InvertY = invertY }.Format());
    }

    /// <summary>
    /// An unknown word does not undo an earlier good one: medium followed by ultra stays medium. A
    /// number or an empty value leaves the preset null.
    /// </summary>
    [Theory]
    [InlineData("graphics=low\n", "low")]
    [InlineData(" graphics = High \r\n", "high")]
    [InlineData("graphics=medium\ngraphics=ultra\n", "medium")]
    [InlineData("graphics=2\ngraphics=\n", null)]
    [InlineData("volume=0.5\n", null)]
    public void The_graphics_preset_is_a_word_and_none_until_the_first_start_chose_one(string text, string? preset)
    {
        var s = GameSettings.Parse(text);
        Assert.Equal(preset, s.Graphics?.Code());
        // Kept as it was read: a file without the line stays without it, so the next start still measures.
        Assert.Equal(s, GameSettings.Parse(s.Format()));
        Assert.Equal(preset != null, s.Format().Contains("graphics="));
    }

    [Fact]
    public void A_missing_oversized_binary_or_folder_shaped_file_gives_the_defaults()
    {
        var defaults = new GameSettings();
        Assert.Equal(defaults, GameSettings.Load(Path.Combine(_dir, "nowhere")));

        var path = GameSettings.PathIn(_dir);
        // The volume line is valid and the padding puts the file 11 bytes over MaxBytes, so
        // getting the defaults instead of 0.5 shows that the whole file is refused, not just its
        // tail.
        File.WriteAllText(path, "volume=0.5\n" + new string('#', GameSettings.MaxBytes));
        Assert.Equal(defaults, GameSettings.Load(_dir));

        var junk = new byte[4096];
        // The fixed seed gives the same junk on every run, so a failure can be repeated.
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        Assert.Equal(1f, GameSettings.Load(_dir).Volume);

        // The file has to go first, since a folder cannot be created under a name that a file
        // holds.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Equal(defaults, GameSettings.Load(_dir));
        // Nor can it be written over: saving says so and leaves the folder alone.
        Assert.False(new GameSettings { Volume = 0.2f }.Save(_dir));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void Saving_into_a_folder_that_takes_no_files_says_so()
    {
        var folder = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(folder);
        using var ro = ReadOnlyFolder.TryMake(folder, out var why);
        // Where the folder cannot be made read-only there is nothing to test, so the case passes
        // once a reason is given.
        if (ro == null)
        {
            Assert.True(why.Length > 0);
            return;
        }
        Assert.False(new GameSettings { Volume = 0.2f }.Save(folder));
        Assert.Equal(new GameSettings(), GameSettings.Load(folder));
    }

    [Fact]
    public void The_written_file_is_plain_lines_a_person_can_edit()
    {
        Assert.True(new GameSettings { Volume = 0.5f, Fullscreen = true }.Save(_dir));
        var text = File.ReadAllText(GameSettings.PathIn(_dir), Encoding.UTF8);
        // Ordinal matching with "\n" pins the decimal point and the bare line feed, whatever the
        // machine's culture or platform.
        Assert.Contains("volume=0.5\n", text, StringComparison.Ordinal);
        Assert.Contains("fullscreen=true\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_is_told_to_listeners_after_the_button_has_it()
    {
        var order = new List<string>();
        TapButton? button = null;
        var host = UiHarness.Host(s =>
        {
            var canvas = s.CreateOverlay("c");
            var p = UiHarness.PanelAt(s, "b", canvas, 100, 100, 200, 100);
            button = p.Object.Add(new TapButton());
            button.ClickCalls.Add(new BoundCall(p.Object.Add(new Recorder { Seen = order }), nameof(Recorder.Hit)));
        });
        host.Scene.Controls().Clicked += o => order.Add("told " + o.Name);
        host.Tap(new Vector2(150, 150));
        // This second tap is meant to miss the button; if it hit, the list would hold more than
        // one pair.
        host.Tap(new Vector2(900, 900));
        Assert.Equal(new[] { "clicked", "told b" }, order);
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set in the initialiser before the first Hit, which adds to it without a null
        /// check.
        /// </summary>
        public List<string> Seen = null!;
        public void Hit() => Seen.Add("clicked");
    }
}
