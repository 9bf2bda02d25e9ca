namespace Rotfall.Platform.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the object moves (smoke, sparks).</summary>
    World,

    /// <summary>Particles move with the object (a muzzle flash on a moving gun).</summary>
    Local,
}
