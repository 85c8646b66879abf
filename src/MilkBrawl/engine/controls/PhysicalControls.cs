using System.Collections.Immutable;

namespace MilkBrawl.Engine.Controls;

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
        public const string Start = "PadStart", RightTrigger = "PadRightTrigger", LeftTrigger = "PadLeftTrigger";
        public const string LeftShoulder = "PadLeftShoulder", RightShoulder = "PadRightShoulder", LeftStickPress = "PadLeftStickPress";
        public const string RightStickPress = "PadRightStickPress";

        public static bool IsPad(string name) => name.StartsWith("Pad", StringComparison.Ordinal);
    }
}
