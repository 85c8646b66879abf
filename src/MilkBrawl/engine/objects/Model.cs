using System.Numerics;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// A lit primitive drawn at its object's placement: a box, sphere, capsule, cylinder, cone or plane
/// of <see cref="Size"/> (full extents; a capsule's and cylinder's height along y), offset and turned locally.
/// </summary>
public sealed class Model : Component
{
    public Shape Shape = Shape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Quaternion LocalTurn = Quaternion.Identity;
    public Color Color = Color.White;
    /// <summary>Added on top of lighting (glow); black means none.</summary>
    public Color Emissive = Color.Black;
    /// <summary>Drawn without lighting (effects, markers).</summary>
    public bool Unlit;
    public bool Visible = true;

    /// <summary>World matrix of the drawn primitive (its unit mesh scaled to <see cref="Size"/>).</summary>
    public Matrix4x4 DrawMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalTurn) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;
}
