using System.Numerics;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

/// <summary>What the window's devices become for the game, with the bindings out of the box.</summary>
[Covers("engine/controls", "settings")]
public class DeviceMappingTests
{
    private static InputFrame Fill(string held, Vector2 left = default, Vector2 right = default, Vector2 mouse = default,
        bool touch = false, float dt = 0.1f, GameSettings? settings = null)
    {
        var d = new DeviceState { LeftStick = left, RightStick = right, MouseDelta = mouse };
        foreach (var c in held.Split(' ', StringSplitOptions.RemoveEmptyEntries)) d.Held.Add(c);
        var frame = new InputFrame();
        DeviceMapping.Fill(d, settings ?? new GameSettings(), frame, dt, touch, invertY: false);
        return frame;
    }

    private static string Meanings(InputFrame f) =>
        string.Join(" ", f.Held.Select(k => k.ToString()).Concat(f.Buttons).Order(StringComparer.Ordinal));

    [Theory]
    // The pad's buttons of play, then the menu's fixed ones on the same pad.
    [InlineData("PadRightTrigger", "Fire1")]
    [InlineData("PadX", "Fire2")]
    [InlineData("PadY", "Fire3")]
    [InlineData("PadRightShoulder", "Tab")]
    [InlineData("PadA", "Enter Space")]            // jumps, and presses a menu's button
    [InlineData("PadB", "Back C")]                 // crouches, and goes back in a menu
    [InlineData("PadLeftStickPress", "LeftShift")]
    [InlineData("PadStart", "Escape")]
    [InlineData("PadUp PadLeft", "Left Up")]
    [InlineData("PadDown PadRight", "Down Right")]
    // The keyboard: bound keys, and the fixed keys beside them.
    [InlineData("1", "Digit1 Fire2")]
    [InlineData("2 3", "Digit2 Digit3 Fire3")]
    [InlineData("Tab LeftShift C", "C LeftShift Tab")]
    [InlineData("Escape", "Escape")]
    [InlineData("Enter", "Enter")]
    [InlineData("Space", "Enter Space")]
    [InlineData("W A S D", "A D S W")]
    [InlineData("Q E R F1 F3 F11", "E F1 F11 F3 Q R")]
    [InlineData("MouseLeft", "Fire1")]
    [InlineData("MouseRight PadLeftShoulder F", "")]  // nothing is on them out of the box
    public void Each_pad_button_and_key_stands_for_its_game_input_and_its_menu_key(string held, string expected)
    {
        Assert.Equal(expected, Meanings(Fill(held)));
    }

    [Theory]
    [InlineData(0.6f, 0f, "D Right")]
    [InlineData(-0.4f, -0.4f, "A Down Left S")]   // a diagonal past the round dead zone, both ways
    [InlineData(0.1f, 0.7f, "Up W")]
    [InlineData(0.3f, 0.3f, "")]
    public void The_left_stick_walks_and_moves_a_menus_focus_the_same_way(float x, float y, string expected)
    {
        Assert.Equal(expected, Meanings(Fill("", left: new Vector2(x, y))));
    }

    [Theory]
    [InlineData("", 0f, 0f, 0f, false, null)]
    [InlineData("W", 0f, 0f, 0f, false, InputDevice.KeyboardMouse)]
    [InlineData("", 0f, 0f, 3f, false, InputDevice.KeyboardMouse)]   // only the mouse moved
    [InlineData("", 0f, 0f, 3f, true, null)]                         // a phone's mouse is a finger: no device of its own
    [InlineData("W", 0f, 0f, 0f, true, InputDevice.Touch)]
    [InlineData("PadA", 0f, 0f, 0f, false, InputDevice.Gamepad)]
    [InlineData("W PadA", 0f, 0f, 0f, false, InputDevice.Gamepad)]
    [InlineData("", 0.6f, 0f, 0f, false, InputDevice.Gamepad)]
    [InlineData("", 0.4f, 0f, 0f, false, null)]                      // a stick resting a little off centre
    [InlineData("", 0f, 0.2f, 0f, false, InputDevice.Gamepad)]
    [InlineData("", 0f, 0.1f, 0f, false, null)]
    [InlineData("NotAKey", 0f, 0f, 0f, false, null)]
    public void The_device_last_played_is_the_one_pressed_or_moved_so_the_help_shows_its_pictures(
        string held, float leftX, float rightX, float mouseX, bool touch, InputDevice? expected)
    {
        var f = Fill(held, left: new Vector2(leftX, 0), right: new Vector2(rightX, 0), mouse: new Vector2(mouseX, 0), touch: touch);
        Assert.Equal(expected, f.Device);
    }

    [Fact]
    public void Keys_and_pad_buttons_are_reported_by_name_for_a_binding_and_unknown_names_are_not()
    {
        var f = Fill("W PadB MouseSide NotAKey");
        Assert.Equal(new[] { "MouseSide", "PadB", "W" }, f.Physical.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void On_a_phone_the_mouse_is_a_finger_its_buttons_throw_nothing_and_its_movement_turns_nothing()
    {
        var desk = Fill("MouseLeft", mouse: new Vector2(10, -20));
        Assert.Contains(Input.Fire1, desk.Buttons);
        Assert.True(desk.PointerHeld);
        Assert.Equal(Input.Fire1, desk.PointerButton);
        // 0.25 degrees a pixel at the default sensitivity: the yaw turns axis × 220 × 5 × 0.007, the pitch axis × 100 × 5 × 0.005.
        Assert.Equal(10 * 0.25f, desk.Axes[Input.MouseX] * 220 * 5 * 0.007f, 3);
        Assert.Equal(20 * 0.25f, desk.Axes[Input.MouseY] * 100 * 5 * 0.005f, 3);

        var phone = Fill("MouseLeft", mouse: new Vector2(10, -20), touch: true);
        Assert.Empty(phone.Buttons);
        Assert.True(phone.PointerHeld);
        Assert.Null(phone.PointerButton);
        Assert.Equal(0f, phone.Axes[Input.MouseX]);
        Assert.Equal(0f, phone.Axes[Input.MouseY]);
    }

    [Fact]
    public void The_right_stick_looks_with_the_mouse_and_adds_to_it()
    {
        // A full lean right for a tenth of a second at 15 axis units a second (1.5), and 7.7 pixels of mouse,
        // which turn 7.7 × 0.25 degrees: 0.25 of an axis unit at 7.7 degrees a unit.
        var f = Fill("", right: new Vector2(1, 0), mouse: new Vector2(7.7f, 0), dt: 0.1f);
        Assert.Equal(1.75f, f.Axes[Input.MouseX], 3);
        Assert.Equal(0f, f.Axes[Input.MouseY], 3);
    }
}
