using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws the models under <paramref name="root"/> (a template, say) into the current target, as the scene's
    /// drawing would, but through a camera of their own and with <paramref name="place"/> applied after the
    /// root's own placement is taken off: a character shown on its own in a menu. Leaves out the sky and fog;
    /// puts a soft shadow under the root.
    /// </summary>
    internal void DrawModelsAlone(SceneObject root, Matrix4x4 place, Vector3 eye, Vector3 target, float fieldOfView, float aspect, int heightPx)
    {
        // It reuses the scene's lists: a frame held by the hit-stop must be drawn anew after it.
        _lastFrame = null;
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(MathX.Up, forward));
        _eye = eye;
        _viewForward = forward;
        _viewRight = right;
        _viewUp = Vector3.Cross(forward, right);
        _viewFar = 100f;
        _tanHalfHigh = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanHalfWide = _tanHalfHigh * aspect;
        _sideHigh = MathF.Sqrt(1f + _tanHalfHigh * _tanHalfHigh);
        _sideWide = MathF.Sqrt(1f + _tanHalfWide * _tanHalfWide);
        _pixelsPerUnit = heightPx * 0.5f / _tanHalfHigh;

        foreach (var l in _opaque) l.Clear();
        foreach (var l in _opaqueKeys) l.Clear();
        _clear.Clear();
        _shadows.Clear();

        Matrix4x4.Invert(root.Transform.WorldMatrix, out var unplace);
        var delta = unplace * place;
        foreach (var o in root.Subtree())
            foreach (var c in o.Components)
                if (c is Model { Visible: true } m && m.Color.A > 0f) AddModel(m, delta, m.Color, m.Emissive);

        var foot = Matrix4x4.CreateScale(1.1f, 1f, 1.1f) * Matrix4x4.CreateTranslation(place.Translation + new Vector3(0, 0.01f, 0));
        var shadow = Matrix4x4.Transpose(s_mirror * foot * s_mirror);
        shadow.M41 = shadow.M42 = shadow.M43 = 0f;
        shadow.M44 = -(1f + 0.45f * 0.99f);
        _shadows.Add(shadow);

        Rlgl.SetClipPlanes(0.05f, _viewFar);
        BeginMode3D(new Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(target),
            Up = Mirror(_viewUp),
            FovY = fieldOfView,
            Projection = CameraProjection.Perspective,
        });
        SetShaderValue(_lit, _light.Sun, Mirror(Vector3.Normalize(new Vector3(-0.45f, -0.7f, -0.55f))), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _light.SunColor, SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _light.Sky, SkyAmbient, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _light.Ground, GroundAmbient, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _light.View, Mirror(eye), ShaderUniformDataType.Vec3);
        // The battle's sun shadows belong to its own camera and scenery: none here.
        SetShaderValue(_lit, _light.SunShadow, 0f, ShaderUniformDataType.Float);
        // Fog that starts past the far plane: none.
        SetShaderValue(_lit, _light.FogRange, new Vector2(1000f, 2000f), ShaderUniformDataType.Vec2);
        FlushSolid();
        FlushSeeThrough();
        EndMode3D();
    }
}
