using System.Collections.Immutable;

namespace MilkBrawl.Settings;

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
