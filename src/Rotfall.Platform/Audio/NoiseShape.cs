namespace Rotfall.Platform.Audio;

/// <summary>How the synthesiser colours a noise burst.</summary>
public enum NoiseShape
{
    LowPass,
    HighPass,
    BandPass,
}
