namespace MilkBrawl.Desktop.App;

/// <summary>Time one frame took: the loop step (game code and physics) and the drawing (scene, overlays, presenting).</summary>
public readonly record struct FrameTiming(double UpdateMs, double DrawMs, int DrawCalls, int Instances);
