namespace Rotfall.Platform.Rendering;

/// <summary>How a material is drawn: solid, blended by alpha, or added on top (glows, flashes).</summary>
public enum MaterialBlend
{
    Opaque,
    Transparent,
    Additive,
}
