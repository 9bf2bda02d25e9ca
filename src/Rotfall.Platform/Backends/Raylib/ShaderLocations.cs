/*
 * Looks up the lighting shader's uniforms by name in one compiled program and keeps the resulting
 * integers for later uploads. The constructor does all the work, and the get-only properties then
 * hold its results. The strings must match the GLSL declarations in ShaderSources letter for
 * letter, because a misspelt name raises no error: it yields -1, and OpenGL silently ignores
 * writes to that location.
 */
using Raylib_cs;

namespace Rotfall.Platform.Backends;

/// <summary>Uniform locations of one lighting shader variant, looked up once (-1 where the variant has no such uniform).</summary>
internal readonly struct ShaderLocations
{
    /// <summary>
    /// Locations belong to the linked program passed in, so another variant or a recompiled shader
    /// needs its own instance. A default instance holds zeros, which can be real locations, not -1.
    /// </summary>
    public ShaderLocations(Shader s)
    {
        ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        SunDir = Raylib.GetShaderLocation(s, "sunDir");
        SunColor = Raylib.GetShaderLocation(s, "sunColor");
        AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        // The three point light uniforms are declared only when POINT_LIGHTS is above 0. Looking
        // up an array by its bare name gives the location of element 0.
        PointCount = Raylib.GetShaderLocation(s, "pointCount");
        PointPos = Raylib.GetShaderLocation(s, "pointPos");
        PointColor = Raylib.GetShaderLocation(s, "pointColor");
        // Declared only under SHADOWS. The vertex stage reads lightVP and shadowNormalOffset, the
        // fragment stage the others; one lookup serves both because locations are per program.
        ShadowOn = Raylib.GetShaderLocation(s, "shadowOn");
        ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        ShadowFilter = Raylib.GetShaderLocation(s, "shadowFilter");
        ShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
        ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
        LightVp = Raylib.GetShaderLocation(s, "lightVP");
        FogParams = Raylib.GetShaderLocation(s, "fogParams");
        FogColor = Raylib.GetShaderLocation(s, "fogColor");
        Emission = Raylib.GetShaderLocation(s, "emission");
        Surface = Raylib.GetShaderLocation(s, "surface");
        TexTransform = Raylib.GetShaderLocation(s, "texTransform");
        Mvp = Raylib.GetShaderLocation(s, "mvp");
        MatModel = Raylib.GetShaderLocation(s, "matModel");
        MatNormal = Raylib.GetShaderLocation(s, "matNormal");
        ColDiffuse = Raylib.GetShaderLocation(s, "colDiffuse");
    }

    public int Mvp { get; }
    public int MatModel { get; }
    public int MatNormal { get; }
    public int ColDiffuse { get; }

    public int ViewPos { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int PointCount { get; }
    public int PointPos { get; }
    public int PointColor { get; }
    public int ShadowOn { get; }
    public int ShadowMap { get; }
    public int ShadowTexel { get; }
    public int ShadowFilter { get; }
    public int ShadowBias { get; }
    public int ShadowNormalOffset { get; }
    public int LightVp { get; }
    public int FogParams { get; }
    public int FogColor { get; }
    public int Emission { get; }
    public int Surface { get; }
    public int TexTransform { get; }
}
