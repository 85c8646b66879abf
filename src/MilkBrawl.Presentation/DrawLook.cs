using System.Numerics;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Presentation;

/// <summary>How an object is drawn this frame beyond its placement: a move (world space, applied after the placement), a white flash and a glow.</summary>
public readonly record struct DrawLook(bool Moved, Matrix4x4 Delta, float Flash, EColor Glow)
{
    public static readonly DrawLook None = new(false, Matrix4x4.Identity, 0f, EColor.Black);
}
