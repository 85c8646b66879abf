namespace MilkBrawl.Engine.Ui;

/// <summary>
/// The gamepad's buttons as pictures inside a text: each control has one character of the private-use range, which
/// a host draws as that button's picture (face buttons in their diamond, bumpers, triggers, sticks, Start, d-pad)
/// instead of a letter from the font. Texts stay plain strings, so labels, layout and tests need nothing new.
/// </summary>
public static class ButtonGlyphs
{
    /// <summary>The left and right sticks themselves (walk, look): no press, so not physical controls.</summary>
    public const string LeftStick = "PadLeftStick", RightStick = "PadRightStick";

    private const char First = '\uE100';

    /// <summary>Every control with a picture, in the order of their characters.</summary>
    public static readonly IReadOnlyList<string> Controls =
    [
        PhysicalControls.Pad.A, PhysicalControls.Pad.B, PhysicalControls.Pad.X, PhysicalControls.Pad.Y,
        PhysicalControls.Pad.LeftShoulder, PhysicalControls.Pad.RightShoulder,
        PhysicalControls.Pad.LeftTrigger, PhysicalControls.Pad.RightTrigger,
        PhysicalControls.Pad.LeftStickPress, PhysicalControls.Pad.RightStickPress,
        LeftStick, RightStick, PhysicalControls.Pad.Start,
        PhysicalControls.Pad.Up, PhysicalControls.Pad.Down, PhysicalControls.Pad.Left, PhysicalControls.Pad.Right,
    ];

    /// <summary>The one-character text that draws a control's picture; null for a control with none.</summary>
    public static string? Of(string control)
    {
        for (int i = 0; i < Controls.Count; i++)
            if (Controls[i] == control) return ((char)(First + i)).ToString();
        return null;
    }

    /// <summary>The control a character draws, or null for an ordinary character.</summary>
    public static string? ControlOf(char c) => c >= First && c < First + Controls.Count ? Controls[c - First] : null;

    public static bool IsGlyph(char c) => ControlOf(c) != null;

    /// <summary>
    /// A text with each "{PadA}"-style name of a control (as in <see cref="Controls"/>) turned into its picture;
    /// anything else between braces stays as written.
    /// </summary>
    public static string Fill(string text)
    {
        if (text.IndexOf('{') < 0) return text;
        var b = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                b.Append(text, i, text.Length - i);
                break;
            }
            b.Append(text, i, open - i);
            var glyph = Of(text[(open + 1)..close]);
            if (glyph != null) b.Append(glyph);
            else b.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return b.ToString();
    }

    /// <summary>Whether a text holds any button picture.</summary>
    public static bool Within(string? text)
    {
        if (text == null) return false;
        foreach (var c in text)
            if (IsGlyph(c)) return true;
        return false;
    }
}
