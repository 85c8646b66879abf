/*
 * Checks that comfort, access and pad settings survive a save and load, and that the parser deals
 * with an unusable value by itself, by falling back to the default or to the nearest limit. Only
 * the round trip writes and reads a settings file, in the temporary folder that the constructor
 * creates. The other tests hand text straight to GameSettings.Parse, or work on PadBindings alone.
 * xUnit builds a new instance of the class for each test case, so no folder is shared between
 * cases.
 */
using System.Text;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The comfort, access and gamepad settings in the settings file: kept, read back, and bad lines refused alone.</summary>
[Covers("settings", "engine/controls", "engine/storage")]
public sealed class AccessSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new("milkbrawl-access-settings");

    public AccessSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_comfort_and_pad_setting_comes_back_as_it_was_kept()
    {
        // Neither button is in the default layout, so these binds displace nothing, and Heal1 must
        // still be written as X below.
        var pad = PadBindings.Default.Bind(InputAction.Jump, PhysicalControls.Pad.LeftShoulder).Bind(InputAction.Throw, PhysicalControls.Pad.LeftTrigger);
        // The values that have a known default in the next test all differ from it here, so a
        // setting lost on the way to or from the file shows up as a mismatch.
        var kept = new GameSettings
        {
            PadBindings = pad, AimAssist = false, Captions = true, RunHold = true, CrouchHold = true,
            ScreenShake = 0, Flashes = 3, FieldOfView = 95, EffectsVolume = 0.4f, InterfaceVolume = 0f,
            ColourVision = ColourVision.Tritanopia, UiScale = 130,
        };
        Assert.True(kept.Save(_dir));
        var text = File.ReadAllText(GameSettings.PathIn(_dir), Encoding.UTF8);
        // The line break ends each expected entry, so "flashes=3" cannot be met by "flashes=30".
        foreach (var line in new[] { "pad.jump=LeftShoulder\n", "pad.throw=LeftTrigger\n", "pad.heal1=X\n", "aim_assist=0\n", "captions=1\n",
                     "run_hold=1\n", "crouch_hold=1\n", "screen_shake=0\n", "flashes=3\n", "field_of_view=95\n", "effects_volume=0.4\n", "interface_volume=0\n",
                     "colour_vision=tritanopia\n", "ui_scale=130\n" })
            Assert.Contains(line, text, StringComparison.Ordinal);
        var back = GameSettings.Load(_dir);
        // This passes only if GameSettings compares by value, pad bindings included, because the
        // loaded object is a different instance from the saved one.
        Assert.Equal(kept, back);
        Assert.Equal(PhysicalControls.Pad.LeftShoulder, back.PadBindings[InputAction.Jump]);
    }

    [Fact]
    public void Out_of_the_box_the_pad_has_its_usual_layout_and_the_comforts_are_as_designed()
    {
        var s = GameSettings.Parse("");
        // The expected buttons stand in the order of PadBindings.Actions, so reordering that list
        // fails this test even when no binding has changed.
        Assert.Equal(
            [PhysicalControls.Pad.RightTrigger, PhysicalControls.Pad.X, PhysicalControls.Pad.Y, PhysicalControls.Pad.RightShoulder,
             PhysicalControls.Pad.A, PhysicalControls.Pad.LeftStickPress, PhysicalControls.Pad.B],
            PadBindings.Actions.Select(a => s.PadBindings[a]));
        Assert.Equal((true, false, false, false, 10, 10, 60, 1f, 1f),
            (s.AimAssist, s.Captions, s.RunHold, s.CrouchHold, s.ScreenShake, s.Flashes, s.FieldOfView, s.EffectsVolume, s.InterfaceVolume));
    }

    [Theory]
    [InlineData("pad.jump=Start\n", "A")]              // Start is the pause's, not a binding's
    [InlineData("pad.jump=PadX\n", "A")]               // written without "Pad"
    [InlineData("pad.jump=Space\n", "A")]              // a key is no pad button
    [InlineData("pad.jump= RightStickPress \n", "RightStickPress")]
    [InlineData("pad.forward=A\npad.pause=B\n", "A")]  // the moves and the pause have no pad binding
    public void A_pad_line_naming_no_button_it_may_use_keeps_the_default(string text, string jump)
    {
        var notes = new List<string>();
        var s = GameSettings.Parse(text, notes);
        // The control names carry a "Pad" prefix that the file leaves out: "pad.jump=A" in the
        // file stands for "PadA" in the bindings.
        Assert.Equal("Pad" + jump, s.PadBindings[InputAction.Jump]);
        Assert.Equal(PadBindings.Default[InputAction.Crouch], s.PadBindings[InputAction.Crouch]);
        // Only the refused jump lines must leave exactly one note. The RightStickPress row is
        // accepted despite its spaces, and the last row does not start with pad.jump, so neither
        // is counted here.
        if (jump == "A" && text.StartsWith("pad.jump", StringComparison.Ordinal)) Assert.Single(notes);
    }

    [Theory]
    [InlineData("colour_vision=protanopia\n", ColourVision.Protanopia, false)]
    [InlineData("colour_vision=Deuteranopia\n", ColourVision.Deuteranopia, false)]
    [InlineData("colour_vision=off\n", ColourVision.Off, false)]
    [InlineData("colour_vision=2\n", ColourVision.Off, true)]        // a number is not a name, though the enum would take it
    [InlineData("colour_vision=red\n", ColourVision.Off, true)]
    [InlineData("colour_vision=\n", ColourVision.Off, true)]
    public void The_colour_vision_line_names_one_of_four_or_is_off_with_a_note(string text, ColourVision vision, bool noted)
    {
        var notes = new List<string>();
        Assert.Equal(vision, GameSettings.Parse(text, notes).ColourVision);
        Assert.Equal(noted, notes.Count == 1);
    }

    /// <summary>
    /// A whole number outside the range goes to the nearest limit, so a shake of 11 gives 10,
    /// flashes of -3 give 0 and a view of 140 gives 100. Text that is not a whole number, such as
    /// "x" or "2.5", leaves the default of 10.
    /// </summary>
    [Theory]
    [InlineData("screen_shake=11\nflashes=-3\nfield_of_view=20\n", 10, 0, 60)]
    [InlineData("screen_shake=5\nflashes=x\nfield_of_view=140\n", 5, 10, 100)]
    [InlineData("screen_shake=2.5\nfield_of_view=75\n", 10, 10, 75)]
    public void Sliders_are_kept_inside_their_range(string text, int shake, int flashes, int fov)
    {
        var s = GameSettings.Parse(text);
        Assert.Equal((shake, flashes, fov), (s.ScreenShake, s.Flashes, s.FieldOfView));
    }

    [Fact]
    public void A_pad_binding_onto_a_taken_button_swaps_the_two()
    {
        // Jump starts on A and Heal1 on X, so binding Jump to X must hand A to Heal1. The distinct
        // count then proves that no button serves two actions.
        var b = PadBindings.Default.Bind(InputAction.Jump, PhysicalControls.Pad.X);
        Assert.Equal((PhysicalControls.Pad.X, PhysicalControls.Pad.A), (b[InputAction.Jump], b[InputAction.Heal1]));
        Assert.Equal(PadBindings.Actions.Count, PadBindings.Actions.Select(a => b[a]).Distinct().Count());
    }
}
