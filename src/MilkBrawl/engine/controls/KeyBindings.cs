using System.Collections.Immutable;

namespace MilkBrawl.Engine.Controls;

/// <summary>The named inputs a player can put on a key or mouse button of their own.</summary>
public enum InputAction
{
    Throw, Heal1, Heal2, SwitchWeapon, Jump, Run, Crouch, Pause, Forward, Left, Back, Right,
}

/// <summary>
/// The keys and mouse buttons of a desktop, by the names settings and screens use ("Space", "LeftShift", "W",
/// "MouseLeft" …). Gamepad controls are not bindable and have names of their own (<see cref="Pad"/>).
/// </summary>
public static class PhysicalControls
{
    public const string MouseLeft = "MouseLeft";
    public const string MouseRight = "MouseRight";
    public const string MouseMiddle = "MouseMiddle";
    public const string MouseSide = "MouseSide";
    public const string MouseExtra = "MouseExtra";
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Space = "Space";

    /// <summary>Every key and mouse button a binding may name.</summary>
    public static readonly ImmutableArray<string> All = Build();

    private static readonly HashSet<string> s_known = new(All, StringComparer.Ordinal);

    public static bool IsKnown(string name) => s_known.Contains(name);

    public static bool IsMouse(string name) => name.StartsWith("Mouse", StringComparison.Ordinal);

    private static ImmutableArray<string> Build()
    {
        var b = ImmutableArray.CreateBuilder<string>();
        for (char c = 'A'; c <= 'Z'; c++) b.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) b.Add(c.ToString());
        b.AddRange(Space, Enter, "Tab", Escape, "Backspace", "LeftShift", "RightShift", "LeftControl", "RightControl",
            "LeftAlt", "RightAlt", "Up", "Down", "Left", "Right", "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "Minus", "Equal", "LeftBracket", "RightBracket", "Semicolon", "Apostrophe", "Comma", "Period", "Slash",
            "Backslash", "Grave", "CapsLock");
        for (int f = 1; f <= 12; f++) b.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        b.AddRange(MouseLeft, MouseRight, MouseMiddle, MouseSide, MouseExtra);
        return b.ToImmutable();
    }

    /// <summary>The gamepad's controls, as a device reports them held.</summary>
    public static class Pad
    {
        public const string A = "PadA", B = "PadB", X = "PadX", Y = "PadY";
        public const string Up = "PadUp", Down = "PadDown", Left = "PadLeft", Right = "PadRight";
        public const string Start = "PadStart", RightTrigger = "PadRightTrigger";
        public const string LeftShoulder = "PadLeftShoulder", RightShoulder = "PadRightShoulder", LeftStickPress = "PadLeftStickPress";
    }
}

/// <summary>
/// Which key or mouse button each named input is on. Compared by value; changed by making a new one.
/// Kept in the settings file as "bind.NAME=KEY" lines.
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    private readonly ImmutableDictionary<InputAction, string> _map;

    public static readonly IReadOnlyList<InputAction> Actions = Enum.GetValues<InputAction>();

    /// <summary>What the named inputs are on out of the box.</summary>
    public static readonly KeyBindings Default = new(new Dictionary<InputAction, string>
    {
        [InputAction.Throw] = PhysicalControls.MouseLeft,
        [InputAction.Heal1] = "1",
        [InputAction.Heal2] = "2",
        [InputAction.SwitchWeapon] = "Tab",
        [InputAction.Jump] = PhysicalControls.Space,
        [InputAction.Run] = "LeftShift",
        [InputAction.Crouch] = "C",
        [InputAction.Pause] = PhysicalControls.Escape,
        [InputAction.Forward] = "W",
        [InputAction.Left] = "A",
        [InputAction.Back] = "S",
        [InputAction.Right] = "D",
    }.ToImmutableDictionary());

    private KeyBindings(ImmutableDictionary<InputAction, string> map) => _map = map;

    public string this[InputAction action] => _map.TryGetValue(action, out var k) ? k : Default._map[action];

    /// <summary>The name of an input in the settings file ("bind.jump").</summary>
    public static string SettingName(InputAction action) => "bind." + action switch
    {
        InputAction.Throw => "throw",
        InputAction.Heal1 => "heal1",
        InputAction.Heal2 => "heal2",
        InputAction.SwitchWeapon => "switch_weapon",
        InputAction.Jump => "jump",
        InputAction.Run => "run",
        InputAction.Crouch => "crouch",
        InputAction.Pause => "pause",
        InputAction.Forward => "forward",
        InputAction.Left => "left",
        InputAction.Back => "back",
        _ => "right",
    };

    public static bool TryParseSettingName(string name, out InputAction action)
    {
        foreach (var a in Actions)
            if (SettingName(a) == name) { action = a; return true; }
        action = default;
        return false;
    }

    /// <summary>The input bound to a control, if any.</summary>
    public InputAction? ActionOn(string control)
    {
        foreach (var a in Actions)
            if (this[a] == control) return a;
        return null;
    }

    /// <summary>Puts an input on a control; an input already there moves to the control this one leaves (a swap).</summary>
    public KeyBindings Bind(InputAction action, string control)
    {
        var old = this[action];
        var map = _map;
        if (ActionOn(control) is { } other && other != action) map = map.SetItem(other, old);
        return new KeyBindings(map.SetItem(action, control));
    }

    /// <summary>Puts an input on a control and leaves every other where it is (reading a file).</summary>
    public KeyBindings With(InputAction action, string control) => new(_map.SetItem(action, control));

    public bool Equals(KeyBindings? other) =>
        other != null && Actions.All(a => this[a] == other[a]);

    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var a in Actions) h.Add(this[a]);
        return h.ToHashCode();
    }
}
