using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>A world marker placed on screen: its centre (pixels, origin bottom-left) and its drawn size in pixels.</summary>
public readonly record struct PlacedMarker(Component Marker, Vector2 Centre, Vector2 Size, float Distance);
