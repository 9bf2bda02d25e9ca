namespace Rotfall.Platform.Rendering;

/// <summary>One graphics preset: what the renderer spends on shadows, fog distance, lights and particles.</summary>
public sealed record QualityLevel
{
    public required string Name { get; init; }

    /// <summary>Side of the sun's shadow map in texels; 0 turns shadows off.</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>How far from the camera shadows reach (world units).</summary>
    public float ShadowDistance { get; init; }

    /// <summary>Shadow edge filter radius in texels (0 = hard edges, 1 = 3×3 taps, 2 = 5×5 taps).</summary>
    public int ShadowFilterRadius { get; init; }

    /// <summary>Multiplies the scene's fog start and end; shorter fog also shortens the draw distance.</summary>
    public float FogDistanceScale { get; init; } = 1f;

    /// <summary>Multiplies particle counts (bursts, emission rates and the particle cap).</summary>
    public float ParticleScale { get; init; } = 1f;

    /// <summary>Point lights used per frame (the nearest to the camera); at most 8.</summary>
    public int MaxPointLights { get; init; } = 8;

    /// <summary>Multisampling the host asks for when it opens the window (0 = none); takes effect at the next start.</summary>
    public int MsaaSamples { get; init; }

    /// <summary>Whether surfaces get the sun's highlight (left out of the shader when false).</summary>
    public bool Specular { get; init; } = true;

    /// <summary>Where scenery with a near and a far version switches to the far one (world units).</summary>
    public float DetailDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Past this the far versions of foliage and small props are not drawn (kept well inside the fog).</summary>
    public float FoliageDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Geometry whose nearest point is this far off is drawn with the cheap far shading.</summary>
    public float FarShadingDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Share of the window's size the 3D view is drawn at (0.5–1.0) before it is scaled up under the UI.</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>
    /// Whether the fully lit near scenery first lays down its depth alone, so each of its pixels is lit once. It
    /// pays where lighting those pixels outweighs submitting their triangles twice (measured: Medium only).
    /// </summary>
    public bool DepthPrepass { get; init; }

    /// <summary>Triangles the camera pass should stay under from the map's spawn views (what the map is built for).</summary>
    public int TriangleBudget { get; init; } = int.MaxValue;

    public bool ShadowsEnabled => ShadowMapSize > 0;
}
