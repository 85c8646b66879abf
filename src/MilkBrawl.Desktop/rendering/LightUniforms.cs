using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// Where a shader built on the shared light block keeps that block's uniforms: the instanced shapes and the baked
/// scenery look them up, and set the light every lit surface of a frame shares, the same way.
/// </summary>
internal readonly record struct LightUniforms(
    int Sun, int SunColor, int Sky, int Ground, int View, int Fog, int FogRange, int SunShadow, int LightVP, int ShadowTexel, int Grade, int ShadowSoft)
{
    public static LightUniforms Find(Shader s) => new(
        GetShaderLocation(s, "sunDir"), GetShaderLocation(s, "sunColor"), GetShaderLocation(s, "skyAmbient"),
        GetShaderLocation(s, "groundAmbient"), GetShaderLocation(s, "viewPos"), GetShaderLocation(s, "fogColor"),
        GetShaderLocation(s, "fogRange"), GetShaderLocation(s, "sunShadow"), GetShaderLocation(s, "lightVP"),
        GetShaderLocation(s, "shadowTexel"), GetShaderLocation(s, "grade"), GetShaderLocation(s, "shadowSoft"));

    /// <summary>The sun, the sky's and the ground's ambient, the eye (already mirrored) and the fog.</summary>
    public void SetAir(Shader s, Vector3 sun, Vector3 sunColour, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fogColour, Vector2 fogRange)
    {
        SetShaderValue(s, Sun, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(s, SunColor, sunColour, ShaderUniformDataType.Vec3);
        SetShaderValue(s, Sky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(s, Ground, ground, ShaderUniformDataType.Vec3);
        SetShaderValue(s, View, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(s, Fog, fogColour, ShaderUniformDataType.Vec3);
        SetShaderValue(s, FogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Where the sun's depth map is and how fine it is.</summary>
    public void SetSunMap(Shader s, SunShadow map)
    {
        SetShaderValue(s, ShadowSoft, map.Softness, ShaderUniformDataType.Float);
        SetShaderValueMatrix(s, LightVP, map.LightViewProjection);
        SetShaderValue(s, ShadowTexel, new Vector2(1f / map.Size, 1f / map.Size), ShaderUniformDataType.Vec2);
    }
}
