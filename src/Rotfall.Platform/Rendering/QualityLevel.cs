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

    public bool ShadowsEnabled => ShadowMapSize > 0;
}
