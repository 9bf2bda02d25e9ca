namespace Rotfall.Platform.Rendering;

/// <summary>What a particle system does to its object once it has finished (no emission, no live particles).</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
