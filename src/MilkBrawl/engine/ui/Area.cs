using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>An axis-aligned rectangle: corner (x, y), width and height, in floats.</summary>
public readonly record struct Area(float X, float Y, float Width, float Height)
{
    public Area(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included, so a finger exactly on a border counts as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Area Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>The smallest area holding both corners, whichever way round they are.</summary>
    public static Area FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Area(min, max - min);
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##}x{Height:0.##})");
}
