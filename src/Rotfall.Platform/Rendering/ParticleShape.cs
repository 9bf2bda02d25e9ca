namespace Rotfall.Platform.Rendering;

/// <summary>Where particles start and which way they fly. Cones and hemispheres open along the object's +Z.</summary>
public enum ParticleShape
{
    Point,
    Sphere,
    Hemisphere,
    Cone,
}
