using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>
/// One pointer notification. Positions are screen pixels, origin bottom-left, y up (as touches and as the
/// world positions of controls on an overlay).
/// </summary>
public sealed class PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? hit)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Hit = hit;
    }

    /// <summary>The finger id of a touch, or <see cref="ScreenControls.MousePointerId"/> for the mouse.</summary>
    public int PointerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>The topmost control under the pointer now, if any.</summary>
    public SceneObject? Hit { get; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
