using System.Collections.Immutable;

namespace MilkBrawl.Settings;

/// <summary>
/// Which gamepad button each named input of play is on. The sticks walk and look, Start pauses, the d-pad, A and B
/// keep the menus: those are fixed. Compared by value; changed by making a new one. Kept in the settings file as
/// "pad.NAME=BUTTON" lines, the button by its name without the "Pad" of <see cref="PhysicalControls.Pad"/> ("A",
/// "RightTrigger").
/// </summary>
public sealed class PadBindings : IEquatable<PadBindings>
{
    private readonly ImmutableDictionary<InputAction, string> _map;

    /// <summary>The inputs a pad button can be given: the moves are on the left stick, the pause on Start.</summary>
    public static readonly IReadOnlyList<InputAction> Actions =
    [
        InputAction.Throw, InputAction.Heal1, InputAction.Heal2, InputAction.SwitchWeapon,
        InputAction.Jump, InputAction.Run, InputAction.Crouch,
    ];

    /// <summary>The buttons a pad binding may name.</summary>
    public static readonly IReadOnlyList<string> Buttons =
    [
        PhysicalControls.Pad.A, PhysicalControls.Pad.B, PhysicalControls.Pad.X, PhysicalControls.Pad.Y,
        PhysicalControls.Pad.LeftShoulder, PhysicalControls.Pad.RightShoulder,
        PhysicalControls.Pad.LeftTrigger, PhysicalControls.Pad.RightTrigger,
        PhysicalControls.Pad.LeftStickPress, PhysicalControls.Pad.RightStickPress,
    ];

    public static readonly PadBindings Default = new(new Dictionary<InputAction, string>
    {
        [InputAction.Throw] = PhysicalControls.Pad.RightTrigger,
        [InputAction.Heal1] = PhysicalControls.Pad.X,
        [InputAction.Heal2] = PhysicalControls.Pad.Y,
        [InputAction.SwitchWeapon] = PhysicalControls.Pad.RightShoulder,
        [InputAction.Jump] = PhysicalControls.Pad.A,
        [InputAction.Run] = PhysicalControls.Pad.LeftStickPress,
        [InputAction.Crouch] = PhysicalControls.Pad.B,
    }.ToImmutableDictionary());

    private PadBindings(ImmutableDictionary<InputAction, string> map) => _map = map;

    public string this[InputAction action] => _map.TryGetValue(action, out var b) ? b : Default._map[action];

    public static bool IsButton(string control) => Buttons.Contains(control);

    /// <summary>The name of an input in the settings file ("pad.jump").</summary>
    public static string SettingName(InputAction action) => "pad." + KeyBindings.SettingName(action)["bind.".Length..];

    public static bool TryParseSettingName(string name, out InputAction action)
    {
        foreach (var a in Actions)
            if (SettingName(a) == name) { action = a; return true; }
        action = default;
        return false;
    }

    /// <summary>How a button is written in the settings file: "RightTrigger" for "PadRightTrigger".</summary>
    public static string FileName(string button) => button["Pad".Length..];

    /// <summary>The button a settings file names, or null when it names none a binding may use.</summary>
    public static string? FromFileName(string value)
    {
        var b = "Pad" + value;
        return IsButton(b) ? b : null;
    }

    /// <summary>The input bound to a button, if any.</summary>
    public InputAction? ActionOn(string button)
    {
        foreach (var a in Actions)
            if (this[a] == button) return a;
        return null;
    }

    /// <summary>Puts an input on a button; an input already there moves to the button this one leaves (a swap).</summary>
    public PadBindings Bind(InputAction action, string button)
    {
        var old = this[action];
        var map = _map;
        if (ActionOn(button) is { } other && other != action) map = map.SetItem(other, old);
        return new PadBindings(map.SetItem(action, button));
    }

    /// <summary>Puts an input on a button and leaves every other where it is (reading a file).</summary>
    public PadBindings With(InputAction action, string button) => new(_map.SetItem(action, button));

    public bool Equals(PadBindings? other) => other != null && Actions.All(a => this[a] == other[a]);

    public override bool Equals(object? obj) => Equals(obj as PadBindings);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var a in Actions) h.Add(this[a]);
        return h.ToHashCode();
    }
}
