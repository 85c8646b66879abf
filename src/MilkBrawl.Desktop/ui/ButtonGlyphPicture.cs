using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PadNames = MilkBrawl.Engine.Controls.PhysicalControls.Pad;
using RColor = Raylib_cs.Color;

namespace MilkBrawl.Desktop.Ui;

/// <summary>
/// The gamepad's buttons drawn in a line of text, one picture per <see cref="ButtonGlyphs"/> character: the face
/// buttons as a diamond of four with the named one large and lettered in its place, bumpers as flat bars,
/// triggers as taller caps with a square foot, the sticks as a ring round a cap (a double ring for a press),
/// Start as a pill with three lines, the d-pad as a cross with the named arm filled. Told apart by shape and
/// letter, never by colour: the body takes the text's colour, the ink its opposite.
/// </summary>
internal static class ButtonGlyphPicture
{
    /// <summary>Pictures stand a little taller than the letters round them, so their own letters stay readable.</summary>
    private const float Tall = 1.3f;

    /// <summary>How wide a picture is for a line <paramref name="px"/> tall, gap after it included.</summary>
    public static float Width(string control, float px) => Box(control, px * Tall) + px * 0.2f;

    private static float Box(string control, float h) => control switch
    {
        PadNames.LeftShoulder or PadNames.RightShoulder => h * 1.5f,
        PadNames.LeftTrigger or PadNames.RightTrigger => h * 1.25f,
        PadNames.Start => h * 1.2f,
        PadNames.A or PadNames.B or PadNames.X or PadNames.Y => h * 1.32f,
        _ => h,
    };

    public static void Draw(string control, Vector2 topLeft, float px, RColor body, Font font)
    {
        var ink = Luma(body) > 0.55f ? new RColor((byte)28, (byte)32, (byte)40, body.A) : new RColor((byte)255, (byte)255, (byte)255, body.A);
        float h = px * Tall;
        float w = Box(control, h);
        var c = new Vector2(topLeft.X + w / 2, topLeft.Y + px / 2);
        switch (control)
        {
            case PadNames.A:
            case PadNames.B:
            case PadNames.X:
            case PadNames.Y:
                Face(control, new Vector2(topLeft.X, c.Y), h, body, ink, font);
                break;
            case PadNames.LeftShoulder:
            case PadNames.RightShoulder:
            {
                var r = new Rectangle(c.X - w / 2, c.Y - h * 0.34f, w, h * 0.68f);
                DrawRectangleRounded(r, 0.5f, 6, body);
                Letters(control == PadNames.LeftShoulder ? "LB" : "RB", c, h * 0.55f, ink, font);
                break;
            }
            case PadNames.LeftTrigger:
            case PadNames.RightTrigger:
            {
                var r = new Rectangle(c.X - w / 2, c.Y - h * 0.48f, w, h * 0.96f);
                DrawRectangleRounded(r, 0.8f, 8, body);
                DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.55f, r.Width, r.Height * 0.45f), body);
                Letters(control == PadNames.LeftTrigger ? "LT" : "RT", c + new Vector2(0, h * 0.04f), h * 0.55f, ink, font);
                break;
            }
            case PadNames.LeftStickPress:
            case PadNames.RightStickPress:
            case ButtonGlyphs.LeftStick:
            case ButtonGlyphs.RightStick:
            {
                bool press = control is PadNames.LeftStickPress or PadNames.RightStickPress;
                float rad = h * 0.5f;
                DrawRing(c, rad - h * 0.07f, rad, 0, 360, 32, body);
                if (press) DrawRing(c, rad - h * 0.16f, rad - h * 0.11f, 0, 360, 32, body);
                float cap = press ? rad - h * 0.19f : rad - h * 0.11f;
                DrawCircleV(c, cap, body);
                bool left = control is PadNames.LeftStickPress or ButtonGlyphs.LeftStick;
                Letters(left ? "L" : "R", c, cap * 1.45f, ink, font);
                break;
            }
            case PadNames.Start:
            {
                var r = new Rectangle(c.X - w / 2, c.Y - h * 0.32f, w, h * 0.64f);
                DrawRectangleRounded(r, 1f, 8, body);
                for (int i = -1; i <= 1; i++)
                    DrawRectangleRec(new Rectangle(c.X - h * 0.24f, c.Y + i * h * 0.14f - h * 0.035f, h * 0.48f, h * 0.07f), ink);
                break;
            }
            default:
                Cross(control, c, h, body);
                break;
        }
    }

    /// <summary>A lettered face button, with a small diamond of the four beside it telling which one it is.</summary>
    private static void Face(string control, Vector2 left, float h, RColor body, RColor ink, Font font)
    {
        float rad = h * 0.5f;
        var own = left + new Vector2(rad, 0);
        DrawCircleV(own, rad, body);
        Letters(control[^1..], own, h * 0.72f, ink, font);
        var map = left + new Vector2(h * 1.14f, -h * 0.3f);
        float d = h * 0.13f, dot = h * 0.06f;
        (string Name, Vector2 At)[] spots =
        [
            (PadNames.Y, map + new Vector2(0, -d)), (PadNames.A, map + new Vector2(0, d)),
            (PadNames.X, map + new Vector2(-d, 0)), (PadNames.B, map + new Vector2(d, 0)),
        ];
        foreach (var (name, at) in spots)
            if (name == control) DrawCircleV(at, dot * 1.35f, body);
            else DrawRing(at, dot * 0.45f, dot, 0, 360, 12, body);
    }

    private static void Cross(string control, Vector2 c, float px, RColor body)
    {
        float arm = px * 0.3f, len = px * 0.48f;
        var dim = new RColor(body.R, body.G, body.B, (byte)(body.A * 0.35f));
        DrawRectangleRec(new Rectangle(c.X - arm / 2, c.Y - len, arm, len * 2), dim);
        DrawRectangleRec(new Rectangle(c.X - len, c.Y - arm / 2, len * 2, arm), dim);
        var lit = control switch
        {
            PadNames.Up => new Rectangle(c.X - arm / 2, c.Y - len, arm, len - arm / 2),
            PadNames.Down => new Rectangle(c.X - arm / 2, c.Y + arm / 2, arm, len - arm / 2),
            PadNames.Left => new Rectangle(c.X - len, c.Y - arm / 2, len - arm / 2, arm),
            _ => new Rectangle(c.X + arm / 2, c.Y - arm / 2, len - arm / 2, arm),
        };
        DrawRectangleRec(lit, body);
    }

    private static void Letters(string text, Vector2 centre, float px, RColor ink, Font font)
    {
        var size = MeasureTextEx(font, text, px, 0);
        DrawTextEx(font, text, new Vector2(MathF.Round(centre.X - size.X / 2), MathF.Round(centre.Y - size.Y / 2)), px, 0, ink);
    }

    private static float Luma(RColor c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
}
