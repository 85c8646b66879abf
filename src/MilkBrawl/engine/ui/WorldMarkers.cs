using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// A text shown over an object in the world (an enemy's level), drawn on top of the scene at the screen
/// point of the object's position plus <see cref="Offset"/>, sized by distance. <see cref="Height"/> is the
/// line height in world units.
/// </summary>
public sealed class WorldLabel : Component
{
    public string text = "";
    /// <summary>The string-table name of the text, when it is a fixed one: a change of language rewrites it.</summary>
    public string? key;
    public float Height = 0.35f;
    public Color Color = Color.White;
    public Color Shadow = new(0, 0, 0, 0.6f);
    public Vector3 Offset;
    /// <summary>Not drawn beyond this distance from the camera.</summary>
    public float MaxDistance = 60f;

    public Vector3 Anchor => Transform.Position + Offset;

    /// <summary>A short mark shown after the text, in its colour (an enemy's tier), so the text itself stays as it is.</summary>
    public string? mark;

    private string? _shownFor, _shown;

    /// <summary>What is drawn: the text, then the mark after a space.</summary>
    public string Shown
    {
        get
        {
            if (string.IsNullOrEmpty(mark)) return text;
            if (!ReferenceEquals(_shownFor, text)) { _shownFor = text; _shown = text + " " + mark; }
            return _shown!;
        }
    }
}

/// <summary>
/// A bar shown over an object in the world (an enemy's hit points). Its filled share is the horizontal
/// scale of its own object, clamped to 0..1, so code shows a share by setting that scale; the bar empties
/// towards its left end. <see cref="Size"/> is the full bar in world units.
/// </summary>
public sealed class WorldBar : Component
{
    public Vector2 Size = new(1f, 0.12f);
    public Color Color = new(0.9f, 0.15f, 0.15f);
    public Color BackColor = new(0, 0, 0, 0.55f);
    public Vector3 Offset;
    public float MaxDistance = 60f;

    public float Share
    {
        get
        {
            float s = Transform.LocalScale.X;
            return float.IsNaN(s) ? 0f : Math.Clamp(s, 0f, 1f);
        }
    }

    public Vector3 Anchor => Transform.Position + Offset;
}
