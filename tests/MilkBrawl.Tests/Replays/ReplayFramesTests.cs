/*
 * Checks that the writer and reader of replay frames agree, using a six-frame script and a few
 * small replays built in place. The script goes through the writer into a replay, and the reader's
 * frames are then compared with the script, field by field. Other tests measure what a repeated
 * frame costs in bytes, what the validator accepts and refuses, and which sums the hash gives for
 * known text.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

/// <summary>
/// Frames written as changes from the one before must read back as the whole input they were, field by field: a
/// field dropped or kept too long plays another battle than the one recorded.
/// </summary>
[Covers("engine/controls", "engine/replays")]
public class ReplayFramesTests
{
    /// <summary>
    /// Runs the setter on a fresh frame, so a field the setter leaves out keeps its default. The
    /// round trip expects that default back, which is how a value kept too long shows up.
    /// </summary>
    private static InputFrame Input(Action<InputFrame> set)
    {
        var f = new InputFrame();
        set(f);
        return f;
    }

    /// <summary>Six frames where each field changes, holds, and goes away again.</summary>
    private static readonly (double Duration, bool? Focus, Vector2 Screen, InputFrame Input)[] Script =
    [
        (0.016, null, new Vector2(1280, 720), Input(f =>
        {
            f.Held.Add(Key.W);
            f.Buttons.Add("Fire1");
            f.Pointer = new Vector2(10, 20);
            f.Physical.Add("W");
        })),
        (0.016, false, new Vector2(1280, 720), Input(f =>
        {
            // W, Fire1 and the pointer hold from the frame before, while LeftShift, Jump, both
            // axes and the pointer button are new. One frame therefore mixes kept and changed
            // fields.
            f.Held.UnionWith([Key.W, Key.LeftShift]);
            f.Buttons.UnionWith(["Fire1", "Jump"]);
            f.Axes["Mouse X"] = 0.5f;
            f.Axes["Mouse Y"] = -2f;
            f.Pointer = new Vector2(10, 20);
            f.PointerHeld = true;
            f.PointerButton = "Fire1";
            f.Device = InputDevice.KeyboardMouse;
            f.Physical.UnionWith(["W", "LeftShift"]);
        })),
        (0.02, true, new Vector2(800, 600), Input(f =>
        {
            // W, Fire1 and both axes are gone here although LeftShift and Jump stay, so a reader
            // that only ever adds to its sets would fail. PointerHeld drops back to false while
            // PointerButton stays.
            f.Held.Add(Key.LeftShift);
            f.Buttons.Add("Jump");
            f.Touches.Add(new Touch(3, new Vector2(100, 200), new Vector2(1, -1), TouchPhase.Moved));
            f.Touches.Add(new Touch(7, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began));
            f.Pointer = new Vector2(11, 21);
            f.PointerButton = "Fire1";
            f.Device = InputDevice.Touch;
            f.Physical.Add("LeftShift");
        })),
        (0.02, null, new Vector2(800, 600), Input(f =>
        {
            // The touches end and Device returns to its default; keys, buttons and pointer hold.
            // The next frame empties the keys and buttons too.
            f.Held.Add(Key.LeftShift);
            f.Buttons.Add("Jump");
            f.Pointer = new Vector2(11, 21);
            f.PointerButton = "Fire1";
            f.Physical.Add("LeftShift");
        })),
        (0.25, null, new Vector2(800, 600), Input(f =>
        {
            f.Pointer = new Vector2(11, 21);
            f.Device = InputDevice.Gamepad;
        })),
        (0.25, true, new Vector2(800, 600), Input(f => f.Axes["Mouse X"] = 1f)),
    ];

    /// <summary>
    /// Sends the script through the writer and fills in only frames, count and duration. The
    /// durations sum to 0.572 s (twice 0.016, twice 0.02, twice 0.25).
    /// </summary>
    private static Replay Recorded()
    {
        var w = new ReplayFrames.Writer();
        foreach (var (d, focus, screen, input) in Script) w.Add(d, focus, screen, input);
        Assert.Equal(Script.Length, w.Count);
        return new Replay { Frames = w.ToArray(), FrameCount = w.Count, Duration = Script.Sum(s => s.Duration) };
    }

    [Fact]
    public void Each_frame_reads_back_as_the_whole_input_it_was_recorded_with()
    {
        var reader = new ReplayFrames.Reader(Recorded());
        foreach (var (d, focus, screen, input) in Script)
        {
            Assert.True(reader.Next());
            var f = reader.Frame;
            int i = reader.Index;
            // Compared without a tolerance, so the duration must come back as the same double.
            Assert.Equal(d, f.Duration);
            Assert.Equal(focus, f.Focus);
            Assert.Equal(screen, f.ScreenSize);
            var got = f.Input;
            Assert.True(input.Held.SetEquals(got.Held), $"frame {i}: keys {string.Join(",", got.Held)}");
            Assert.True(input.Buttons.SetEquals(got.Buttons), $"frame {i}: buttons {string.Join(",", got.Buttons)}");
            // Sorted by name on both sides, because the order in which a dictionary lists its
            // entries is not part of the input. Touches below are compared in order.
            Assert.Equal(input.Axes.OrderBy(a => a.Key), got.Axes.OrderBy(a => a.Key));
            Assert.Equal(input.Touches, got.Touches);
            Assert.Equal(input.Pointer, got.Pointer);
            Assert.Equal(input.PointerHeld, got.PointerHeld);
            Assert.Equal(input.PointerButton, got.PointerButton);
            Assert.Equal(input.Device, got.Device);
            Assert.True(input.Physical.SetEquals(got.Physical), $"frame {i}: physical {string.Join(",", got.Physical)}");
        }
        // The reader must stop by itself after the sixth frame, with Index left at 6.
        Assert.False(reader.Next());
        Assert.Equal(Script.Length, reader.Index);
    }

    [Fact]
    public void Frames_that_repeat_the_one_before_cost_a_byte_each()
    {
        var w = new ReplayFrames.Writer();
        var still = Input(f => { f.Held.Add(Key.W); f.Pointer = new Vector2(3, 4); });
        w.Add(0.016, null, new Vector2(640, 360), still);
        // Taken after the first frame, whose own size the test leaves open; the hundred repeats
        // must then add exactly 100 bytes.
        long first = w.Length;
        for (int i = 0; i < 100; i++) w.Add(0.016, null, new Vector2(640, 360), still);
        Assert.Equal(first + 100, w.Length);
    }

    [Fact]
    public void The_frames_of_a_replay_file_sum_to_its_length_and_a_frame_too_long_is_refused()
    {
        var replay = Recorded();
        Assert.Equal(Script.Sum(s => s.Duration), ReplayFrames.Validate(replay), 9);

        var w = new ReplayFrames.Writer();
        w.Add(0.5, null, Vector2.Zero, new InputFrame());
        // MaxFrameSeconds is 1, so this frame lasts the 1.5 s named in the message, which counts
        // frames from one. The declared Duration of 2 equals 0.5 + 1.5, so the length itself
        // agrees.
        w.Add(Replay.MaxFrameSeconds + 0.5, null, Vector2.Zero, new InputFrame());
        var stalled = new Replay { Frames = w.ToArray(), FrameCount = 2, Duration = 2 };
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFrames.Validate(stalled));
        Assert.Contains("frame 2 lasts 1.5 s", e.Message);

        // Bytes past the frames it declares: damaged.
        var longer = new Replay { Frames = replay.Frames, FrameCount = Script.Length - 1, Duration = 1 };
        Assert.Throws<ReplayRefusedException>(() => ReplayFrames.Validate(longer));
    }

    [Theory]
    [InlineData("", 0xcbf29ce484222325UL)]
    [InlineData("a", 0xaf63dc4c8601ec8cUL)]
    [InlineData("foobar", 0x85944171f73967e8UL)]
    public void File_sums_are_the_standard_64_bit_fnv_1a_so_a_file_written_by_one_build_checks_in_the_next(string text, ulong sum)
    {
        Assert.Equal(sum, StateHash.Of(System.Text.Encoding.ASCII.GetBytes(text)));
        // The text form is sixteen lowercase hex digits, padded with zeros at the front: the sum
        // for "a" reads af63dc4c8601ec8c.
        Assert.Equal(sum.ToString("x16", System.Globalization.CultureInfo.InvariantCulture), StateHash.Text(sum));
    }
}
